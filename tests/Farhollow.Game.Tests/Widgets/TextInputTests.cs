/*
 * Tests a one-line text field on two levels: whole frames of simulated input through a UI harness,
 * and the editing rules directly on TextEditState. Fixture builds a focused field, and its Type
 * method steps the UI root once with a snapshot of keys and text; the field's events land in lists
 * the tests read back. Clipboard and focus are static on TextInput, so a fixture must be disposed,
 * and the shared xUnit collection keeps these tests from running in parallel with each other.
 */
using System.Numerics;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Widgets;
using Raylib_cs;

[Collection("UI layer")]
public class TextInputTests
{
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so this holds the clipboard that was
        /// in place before the memory one replaces it.
        /// </summary>
        private readonly IClipboard previousClipboard = TextInput.Clipboard;
        public readonly UIHarness ui = new();
        public readonly MemoryClipboard clipboard = new();
        public readonly TextInput input;
        public readonly List<string> changes = new();
        public readonly List<string> submitted = new();

        public Fixture(int limit = 0)
        {
            TextInput.Clipboard = clipboard;
            var n = new UINode("InputText", ui.Canvas).Place(Vector2.Zero, new Vector2(270, 480), new Vector2(400, 60));
            input = n.AddComponent(new TextInput { characterLimit = limit });
            input.onValueChanged += changes.Add;
            input.onSubmit += submitted.Add;
            // The click gives the field the focus, without which typed text would go nowhere. The
            // field is 400 x 60 around (270, 480), so it spans x 70 to 470 and y 450 to 510; the
            // pointer test below depends on these numbers.
            ui.Click(ui.CentreOf(n));
            Assert.True(input.isFocused);
        }

        /// <summary>One frame with keys pressed and text typed.</summary>
        public void Type(string text = "", bool control = false, bool shift = false, params KeyboardKey[] keys) =>
            ui.Root.Step(ui.Delta, new InputSnapshot(0, ui.Pointer, false, false, false, 0, keys) { typed = text, control = control, shift = shift });

        /// <summary>
        /// All the keys go into one frame, and the tests expect them to be handled in array order,
        /// repeats included: Left, Left, Backspace is three edits.
        /// </summary>
        public void Keys(bool shift, params KeyboardKey[] keys) => Type("", false, shift, keys);
        public void Ctrl(KeyboardKey key) => Type("", true, false, key);

        public void Dispose()
        {
            // The harness goes first, while the memory clipboard is still installed; then the
            // static is put back for whichever test runs next.
            ui.Dispose();
            TextInput.Clipboard = previousClipboard;
        }
    }

    [Fact]
    public void Typed_text_goes_in_at_the_caret_and_the_editing_keys_move_and_delete()
    {
        using var f = new Fixture();
        f.Type("Hallo");
        f.Keys(false, KeyboardKey.Left, KeyboardKey.Left, KeyboardKey.Backspace);
        f.Type("e");
        f.Keys(false, KeyboardKey.End);
        f.Type(" wörld");
        f.Keys(false, KeyboardKey.Home, KeyboardKey.Delete);
        f.Type("h");
        // Hallo, two left and a backspace: Halo; an "e": Haelo; at the end " wörld"; the first letter replaced.
        Assert.Equal("haelo wörld", f.input.text);
        // Home put the caret at 0, Delete left it there, and the typed "h" moved it to 1.
        Assert.Equal(1, f.input.State.Caret);
        // Five characters typed in one frame raise one change carrying the whole text, so the
        // first entry is not "H".
        Assert.Equal("Hallo", f.changes[0]);
        f.Keys(false, KeyboardKey.Enter);
        Assert.Equal(new[] { f.input.text }, f.submitted);
        Assert.False(f.input.isFocused);
        // Without the focus, typing goes nowhere.
        f.Type("zzz");
        Assert.DoesNotContain("zzz", f.input.text);
    }

    [Fact]
    public void Paste_drops_line_breaks_and_control_characters_and_stops_at_the_limit()
    {
        using var f = new Fixture(limit: 20);
        // Cleaning leaves 15 characters: "Mira", "of the" and "North" joined with nothing in place
        // of what was dropped.
        f.clipboard.SetText("Mira\r\nof the\tNorth\u0007\u202E");
        f.Ctrl(KeyboardKey.V);
        Assert.Equal("Miraof theNorth", f.input.text);
        f.clipboard.SetText("0123456789");
        f.Ctrl(KeyboardKey.V);
        // Of the ten pasted digits only the first five fit, 15 + 5 = 20: a paste that is too long
        // is cut, not refused.
        Assert.Equal(20, f.input.text.Length);
        Assert.Equal("Miraof theNorth01234", f.input.text);
        f.Type("x");
        Assert.Equal("Miraof theNorth01234", f.input.text);
        // Typed line breaks and tabs never get in either.
        f.Keys(false, KeyboardKey.Backspace, KeyboardKey.Backspace);
        // Two backspaces left 18 of 20 characters, so there is room, and only the filtering can
        // keep these two out.
        f.Type("\n\t");
        Assert.Equal("Miraof theNorth012", f.input.text);
    }

    [Fact]
    public void Selection_by_shift_and_ctrl_a_is_replaced_copied_and_cut()
    {
        using var f = new Fixture();
        f.Type("adventure");
        // The caret steps from 9 to 5 while the other end of the selection stays at 9, which
        // selects "ture".
        f.Keys(true, KeyboardKey.Left, KeyboardKey.Left, KeyboardKey.Left, KeyboardKey.Left);
        Assert.Equal("ture", f.input.State.SelectedText);
        f.Ctrl(KeyboardKey.C);
        Assert.Equal("ture", f.clipboard.GetText());
        // Copying left the selection in place, so the typed letter replaces all four characters.
        f.Type("r");
        Assert.Equal("advenr", f.input.text);
        f.Ctrl(KeyboardKey.A);
        f.Ctrl(KeyboardKey.X);
        Assert.Equal("", f.input.text);
        Assert.Equal("advenr", f.clipboard.GetText());
        // The placeholder child must be active again as soon as the cut has emptied the text.
        Assert.True(f.input.Node().FindChild("Placeholder")!.activeSelf);
        // A selection collapses to its edge on an unshifted arrow.
        f.Type("abc");
        f.Keys(true, KeyboardKey.Home);
        f.Keys(false, KeyboardKey.Right);
        Assert.False(f.input.State.HasSelection);
        // Shift+Home selected 0 to 3 with the caret at 0. Right goes to the right edge, 3, where a
        // plain step from the caret would give 1.
        Assert.Equal(3, f.input.State.Caret);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_editing_and_a_press_inside_puts_the_caret_under_the_pointer()
    {
        using var f = new Fixture();
        var ended = new List<string>();
        f.input.onEndEdit += ended.Add;
        f.Type("abcdefgh");
        // The fixed measurer gives 12 units a character at 24; the text starts 12 units in from the left edge (70).
        f.ui.Click(new Vector2(70 + 12 + 12 * 3 + 2, 480));
        // The click at x = 120 is 38 units into the text; 38 / 12 is a little over 3, so the caret
        // lands after "abc".
        Assert.Equal(3, f.input.State.Caret);
        f.ui.Click(new Vector2(500, 100));
        Assert.False(f.input.isFocused);
        // Losing the focus to a press elsewhere reports the text once, with no Enter needed.
        Assert.Equal(new[] { "abcdefgh" }, ended);
        Assert.Null(TextInput.Focused);
    }

    /// <summary>
    /// Control characters, line separators and direction marks are removed without a space in their
    /// place, while a complete surrogate pair passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("two\nlines\r\nhere\u2028", "twolineshere")]
    [InlineData("\u0000nul\u001Fesc\u007Fdel\u0085", "nulescdel")]
    [InlineData("\u202Eevil\u2066", "evil")]
    [InlineData("\uD83D\uDE00 ok", "\uD83D\uDE00 ok")]
    public void Clean_keeps_only_text_a_line_can_show(string input, string expected) =>
        Assert.Equal(expected, TextEditState.Clean(input));

    [Fact]
    public void Clean_drops_half_surrogate_pairs()
    {
        // Built here: a test case's data would not carry a lone surrogate through unchanged.
        Assert.Equal("lone high", TextEditState.Clean("lone" + (char)0xD83D + " high"));
        Assert.Equal("lone low", TextEditState.Clean("lone" + (char)0xDE00 + " low"));
        // A high half at the very end has no following character to pair with, so the check must
        // not read past the string.
        Assert.Equal("end", TextEditState.Clean("end" + (char)0xD83D));
    }

    [Fact]
    public void The_limit_counts_16_bit_characters_and_never_splits_a_pair()
    {
        var s = new TextEditState { CharacterLimit = 5 };
        // Insert returns true although only part of the text went in.
        Assert.True(s.Insert("abcd\uD83D\uDE00"));
        Assert.Equal("abcd", s.Text); // the pair would take the fifth and a sixth unit
        s.Text = "ab\uD83D\uDE00c";
        Assert.Equal(5, s.Text.Length);
        // Assigning Text leaves the caret at the end, here 5. The steps go 5 to 4 over "c", then 4
        // to 2 over the pair.
        s.MoveLeft(false);
        s.MoveLeft(false);
        Assert.Equal(2, s.Caret); // over the pair in one step
        s.SetCaret(3, false);
        Assert.Equal(2, s.Caret); // never inside the pair
        s.MoveRight(false);
        // MoveRight went from 2 to 4, and one Backspace removes both halves of the pair.
        Assert.True(s.Backspace());
        Assert.Equal("abc", s.Text);
        // Lowering the limit cuts what is there.
        s.Text = "abcde";
        s.CharacterLimit = 3;
        Assert.Equal("abc", s.Text);
        // No limit of its own still stops at the hard limit.
        var open = new TextEditState();
        open.Insert(new string('x', TextEditState.HardLimit + 50));
        Assert.Equal(TextEditState.HardLimit, open.Text.Length);
    }
}

internal static class TextInputTestExtensions
{
    /// <summary>
    /// The fixture keeps no reference to the node it creates, so tests reach the field's child
    /// nodes through this.
    /// </summary>
    public static UINode Node(this TextInput input) => input.node;
}
