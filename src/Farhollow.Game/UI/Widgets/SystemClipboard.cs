using Raylib_cs;

namespace Farhollow.Game.UI.Widgets;

/// <summary>
/// The system clipboard while the game's window is open; before and after it (and in tests
/// without a window) a clipboard in memory. The default of <see cref="TextInput.Clipboard"/>.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class SystemClipboard : IClipboard
{
    private readonly MemoryClipboard fallback = new();

    public string? GetText() => Raylib.IsWindowReady() ? Raylib.GetClipboardText_() : fallback.GetText();

    public void SetText(string text)
    {
        if (Raylib.IsWindowReady()) Raylib.SetClipboardText(text);
        else fallback.SetText(text);
    }
}
