using System.Text;

namespace Farhollow.Game.UI.Widgets;

/// <summary>Where cut, copied and pasted text goes.</summary>
public interface IClipboard
{
    string? GetText();
    void SetText(string text);
}

/// <summary>A clipboard inside the process, for tests and for a window without one.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? text;
    public string? GetText() => text;
    public void SetText(string value) => text = value;
}

/// <summary>
/// The text, caret and selection of a one-line text input, and every edit on them. Lengths and
/// positions count 16-bit characters; the caret never stands inside a surrogate pair and a cut
/// never splits one. Control characters, line breaks and direction overrides never get in, from
/// typing or pasting. Plain arithmetic, tested without a window.
/// </summary>
public sealed class TextEditState
{
    /// <summary>The most any input holds, also without a limit of its own: a pasted book stops here.</summary>
    public const int HardLimit = 1000;

    private string text = "";
    private int characterLimit;

    /// <summary>The most 16-bit characters the text may hold; 0 for no limit of its own (<see cref="HardLimit"/> still holds).</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            if (text.Length > Limit) Text = text;
        }
    }

    private int Limit => characterLimit > 0 ? Math.Min(characterLimit, HardLimit) : HardLimit;

    /// <summary>The text; what is set is cleaned and cut to the limit, and the caret goes to its end.</summary>
    public string Text
    {
        get => text;
        set
        {
            text = Fit(Clean(value ?? ""), Limit);
            Caret = SelectionAnchor = text.Length;
        }
    }

    public int Caret { get; private set; }

    /// <summary>The other end of the selection; equal to the caret when nothing is selected.</summary>
    public int SelectionAnchor { get; private set; }

    public bool HasSelection => Caret != SelectionAnchor;
    public int SelectionStart => Math.Min(Caret, SelectionAnchor);
    public int SelectionEnd => Math.Max(Caret, SelectionAnchor);
    public string SelectedText => text.Substring(SelectionStart, SelectionEnd - SelectionStart);

    /// <summary>The text without control characters, line breaks, direction overrides and broken surrogates.</summary>
    public static string Clean(string input)
    {
        StringBuilder? sb = null;
        for (var i = 0; i < input.Length; i++)
        {
            var c = input[i];
            var keep = true;
            var pair = false;
            if (char.IsHighSurrogate(c))
            {
                pair = i + 1 < input.Length && char.IsLowSurrogate(input[i + 1]);
                keep = pair;
            }
            else if (char.IsLowSurrogate(c) || char.IsControl(c) || IsDroppedFormat(c)) keep = false;
            if (!keep || sb != null)
            {
                sb ??= new StringBuilder(input, 0, i, input.Length);
                if (keep)
                {
                    sb.Append(c);
                    if (pair) sb.Append(input[i + 1]);
                }
            }
            if (pair) i++;
        }
        return sb?.ToString() ?? input;
    }

    // Line and paragraph separators, and the marks that turn text direction around (they let a
    // name show other than it reads).
    private static bool IsDroppedFormat(char c) =>
        c is '\u2028' or '\u2029' || (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069');

    /// <summary>The longest start of the text within the length, not ending inside a surrogate pair.</summary>
    public static string Fit(string value, int length)
    {
        if (value.Length <= length) return value;
        if (length <= 0) return "";
        if (char.IsHighSurrogate(value[length - 1])) length--;
        return value.Substring(0, length);
    }

    /// <summary>Types or pastes text at the caret, replacing the selection; what does not fit under the limit is dropped. True when the text changed.</summary>
    public bool Insert(string input)
    {
        var clean = Clean(input ?? "");
        var removed = HasSelection;
        if (removed) DeleteSelection();
        var piece = Fit(clean, Limit - text.Length);
        if (piece.Length == 0) return removed;
        text = text.Insert(Caret, piece);
        Caret = SelectionAnchor = Caret + piece.Length;
        return true;
    }

    public bool Backspace()
    {
        if (HasSelection) return DeleteSelection();
        if (Caret == 0) return false;
        var from = StepBack(Caret);
        text = text.Remove(from, Caret - from);
        Caret = SelectionAnchor = from;
        return true;
    }

    public bool Delete()
    {
        if (HasSelection) return DeleteSelection();
        if (Caret == text.Length) return false;
        var to = StepForward(Caret);
        text = text.Remove(Caret, to - Caret);
        return true;
    }

    private bool DeleteSelection()
    {
        var start = SelectionStart;
        text = text.Remove(start, SelectionEnd - start);
        Caret = SelectionAnchor = start;
        return true;
    }

    /// <summary>One character left; with extend the selection grows, without it a selection collapses to its left end.</summary>
    public void MoveLeft(bool extend)
    {
        if (!extend && HasSelection) SetCaret(SelectionStart, false);
        else SetCaret(StepBack(Caret), extend);
    }

    public void MoveRight(bool extend)
    {
        if (!extend && HasSelection) SetCaret(SelectionEnd, false);
        else SetCaret(StepForward(Caret), extend);
    }

    public void MoveHome(bool extend) => SetCaret(0, extend);
    public void MoveEnd(bool extend) => SetCaret(text.Length, extend);

    public void SelectAll()
    {
        SelectionAnchor = 0;
        Caret = text.Length;
    }

    /// <summary>Puts the caret at a position (snapped out of a surrogate pair); with extend the anchor stays.</summary>
    public void SetCaret(int index, bool extend)
    {
        index = Math.Clamp(index, 0, text.Length);
        if (index > 0 && index < text.Length && char.IsLowSurrogate(text[index]) && char.IsHighSurrogate(text[index - 1])) index--;
        Caret = index;
        if (!extend) SelectionAnchor = index;
    }

    public bool Copy(IClipboard clipboard)
    {
        if (!HasSelection) return false;
        clipboard.SetText(SelectedText);
        return true;
    }

    public bool Cut(IClipboard clipboard) => Copy(clipboard) && DeleteSelection();

    public bool Paste(IClipboard clipboard)
    {
        string? pasted;
        try { pasted = clipboard.GetText(); }
        catch (Exception e)
        {
            Util.ErrorLog("The clipboard could not be read: " + e.Message);
            return false;
        }
        return !string.IsNullOrEmpty(pasted) && Insert(pasted);
    }

    private int StepBack(int index) =>
        index >= 2 && char.IsLowSurrogate(text[index - 1]) && char.IsHighSurrogate(text[index - 2]) ? index - 2 : Math.Max(0, index - 1);

    private int StepForward(int index) =>
        index + 2 <= text.Length && char.IsHighSurrogate(text[index]) && char.IsLowSurrogate(text[index + 1]) ? index + 2 : Math.Min(text.Length, index + 1);

    /// <summary>The distance from the text's start to the position, with the measurer's advances.</summary>
    public static float XOf(string value, int index, ITextMeasurer measurer, float fontSize)
    {
        var x = 0f;
        for (var i = 0; i < index && i < value.Length; i++)
        {
            var cp = CodePointAt(value, ref i);
            x += measurer.Advance(cp, fontSize);
        }
        return x;
    }

    /// <summary>The position between characters nearest to a distance from the text's start.</summary>
    public static int IndexAt(string value, float x, ITextMeasurer measurer, float fontSize)
    {
        var at = 0f;
        for (var i = 0; i < value.Length; i++)
        {
            var start = i;
            var cp = CodePointAt(value, ref i);
            var advance = measurer.Advance(cp, fontSize);
            if (x < at + advance / 2) return start;
            at += advance;
        }
        return value.Length;
    }

    /// <summary>The code point at the index; moves the index onto the low half of a pair.</summary>
    private static int CodePointAt(string value, ref int index)
    {
        var c = value[index];
        if (char.IsHighSurrogate(c) && index + 1 < value.Length && char.IsLowSurrogate(value[index + 1]))
        {
            var cp = char.ConvertToUtf32(c, value[index + 1]);
            index++;
            return cp;
        }
        return c;
    }
}
