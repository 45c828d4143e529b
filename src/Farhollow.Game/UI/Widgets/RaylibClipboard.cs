using Raylib_cs;

namespace Farhollow.Game.UI.Widgets;

/// <summary>The window's system clipboard. The window installs it as <see cref="TextInput.Clipboard"/>; tests keep a <see cref="MemoryClipboard"/>.</summary>
/// <remarks>Main thread only, with the window open.</remarks>
public sealed class RaylibClipboard : IClipboard
{
    public string? GetText() => Raylib.GetClipboardText_();

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
