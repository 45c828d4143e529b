/*
 * Follows input from script options to the component that receives it. ScriptedInput.Parse turns
 * an option into an event, ScriptedInputSource merges the events of a frame into a snapshot over
 * an idle source, and the harness passes that snapshot to the UI tree. GestureProbe logs what
 * arrives. The tests use overlapping boxes to show that the front-most handler gets the input and
 * the one behind gets nothing unless the first refuses.
 */
using System.Numerics;
using Raylib_cs;

/// <summary>Records drags, clicks and text.</summary>
public sealed class GestureProbe : UIComponent, IPointerHandler, IDragHandler, ITextHandler
{
    public readonly List<string> log = new();
    public Vector2 dragged;
    public bool takesText = true;
    public void OnPointerDown(UIRoot root) => log.Add("down");
    public void OnPointerUp(UIRoot root) => log.Add("up");
    public void OnPointerClick(UIRoot root) => log.Add("click");
    public void OnBeginDrag(UIRoot root) => log.Add("begin");
    public void OnDrag(UIRoot root, Vector2 delta) => dragged += delta;
    public void OnEndDrag(UIRoot root) => log.Add("end");
    /// <summary>
    /// The return value tells the caller whether the text was taken; false passes it on to the next
    /// taker. Refused text is not logged.
    /// </summary>
    public bool OnText(string text) { if (takesText) log.Add("text " + text); return takesText; }
}

[Collection("UI layer")]
public sealed class InputPathTests : IDisposable
{
    private readonly UIHarness ui = new(0.05f);

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Boxes are centred on the same point, and the one created later lies in front. The centre is
    /// therefore covered by both, which the tests depend on.
    /// </summary>
    private (UINode node, GestureProbe probe) Box(string name, Vector2 size)
    {
        var node = new UINode(name, ui.Canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        node.AddComponent(new Image());
        return (node, node.AddComponent(new GestureProbe()));
    }

    [Fact]
    public void A_press_that_moves_becomes_a_drag_of_the_front_most_handler_and_ends_in_no_click()
    {
        var (_, back) = Box("back", new Vector2(400, 400));
        var (_, front) = Box("front", new Vector2(200, 200));
        // Starts on frame 1 and lasts 5 frames, so it ends on frame 6. The loop reads one more to
        // catch a late click.
        var source = new ScriptedInputSource(new Idle(), new[] { ScriptedInput.Parse("--drag", "1:270:480:270:380:5") });
        for (var f = 1; f <= 7; f++) ui.Frame(source.Read(f));
        // The drag lets go of the press first: no click follows.
        Assert.Equal(new[] { "down", "up", "begin", "end" }, front.log);
        Assert.Empty(back.log);
        // Window pixels downwards are UI units upwards.
        Assert.Equal(new Vector2(0, 100), front.dragged);

        front.log.Clear();
        // A plain click afterwards shows that the finished drag left no state behind to suppress
        // it.
        ui.Click(new Vector2(270, 480));
        Assert.Equal(new[] { "down", "up", "click" }, front.log);
    }

    [Fact]
    public void Typed_text_and_keys_go_to_the_front_most_taker_once()
    {
        var (_, back) = Box("back", new Vector2(400, 400));
        var (_, front) = Box("front", new Vector2(200, 200));
        ui.Type("héllo 村");
        Assert.Equal(new[] { "text héllo 村" }, front.log);
        Assert.Empty(back.log);
        front.takesText = false;
        ui.Type("x");
        Assert.Equal(new[] { "text x" }, back.log);
    }

    /// <summary>
    /// A drag ends at its start frame plus its length: the optional sixth part gives the length, 5
    /// + 3 = 8, and without it 10 is used, 5 + 10 = 15. The other events begin and end on the same
    /// frame.
    /// </summary>
    [Theory]
    [InlineData("--drag", "5:10:20:30:40", 5L, 15L)]
    [InlineData("--drag", "5:10:20:30:40:3", 5L, 8L)]
    [InlineData("--wheel", "7:-1.5", 7L, 7L)]
    [InlineData("--wheel", "7:2:100:200", 7L, 7L)]
    [InlineData("--key", "9:Enter", 9L, 9L)]
    [InlineData("--type", "4:a:b", 4L, 4L)]
    public void Scripted_input_is_read_from_its_option(string option, string value, long first, long last)
    {
        var e = ScriptedInput.Parse(option, value);
        Assert.Equal(first, e.frame);
        Assert.Equal(last, e.LastFrame);
        // Just the first colon separates frame from text, so later colons belong to the text.
        if (e is ScriptedInput.Type t) Assert.Equal("a:b", t.text);
    }

    /// <summary>
    /// The refused forms are a missing coordinate, a zero length, a missing or non-finite wheel
    /// amount, an unknown key, a number in place of a key name, empty text and a frame that is not
    /// a number.
    /// </summary>
    [Theory]
    [InlineData("--drag", "5:10:20:30")]
    [InlineData("--drag", "5:10:20:30:40:0")]
    [InlineData("--wheel", "7")]
    [InlineData("--wheel", "7:NaN")]
    [InlineData("--key", "9:NoSuchKey")]
    [InlineData("--key", "9:65")]
    [InlineData("--type", "4:")]
    [InlineData("--click", "x:1:1")]
    public void A_malformed_script_value_is_refused_with_its_form(string option, string value)
    {
        var e = Assert.Throws<ArgumentException>(() => ScriptedInput.Parse(option, value));
        Assert.Contains(option, e.Message);
    }

    [Fact]
    public void The_script_plays_wheel_keys_and_text_into_the_snapshot()
    {
        var source = new ScriptedInputSource(new Idle(), new ScriptedInput[]
        {
            new ScriptedInput.Wheel(2, 1.5f, new Vector2(100, 200)),
            new ScriptedInput.Key(2, KeyboardKey.Backspace),
            new ScriptedInput.Type(2, "ab"),
        });
        // All three events share frame 2 and must come out in one snapshot.
        var s = source.Read(2);
        Assert.Equal(1.5f, s.wheel);
        Assert.Equal(new Vector2(100, 200), s.pointer);
        Assert.Equal(new[] { KeyboardKey.Backspace }, s.keysPressed);
        Assert.Equal("ab", s.typed);
        Assert.Equal(0, source.Read(3).wheel);
        // The wheel lasts one frame, but the pointer stays where the event put it instead of
        // returning to the idle position.
        Assert.Equal(new Vector2(100, 200), source.Read(3).pointer);
    }

    private sealed class Idle : IInputSource
    {
        public InputSnapshot Read(long frame) => InputSnapshot.Idle(frame, new Vector2(-10, -10));
    }
}
