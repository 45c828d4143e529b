/*
 * Checks the way from pointer, wheel and keys to the node that receives them, and the scripted
 * input that can take the mouse's place. Most tests lay out boxes in a UIHarness, set the pointer,
 * run a frame and then look at the hit list, the button states or the listeners that fired. Boxes
 * are placed in UI coordinates, whereas the pointer works in window coordinates, so positions go
 * through Window first. The script tests need no harness: they read a ScriptedInputSource frame by
 * frame and, where the script waits, advance a ScriptTimeline after each read.
 */
using System.Numerics;
using Raylib_cs;

[Collection("UI layer")]
public class InputTests
{
    /// <summary>
    /// Places a node by its centre, measured from the parent's lower-left corner, and gives it a
    /// picture that takes hits unless raycast is false.
    /// </summary>
    private static UINode Box(UINode parent, string name, Vector2 centre, Vector2 size, bool raycast = true)
    {
        var n = new UINode(name, parent).Place(Vector2.Zero, centre, size);
        n.AddComponent(new Image { raycast = raycast });
        return n;
    }

    /// <summary>
    /// UI y grows upwards and window y downwards over a height of 960, so (105, 105) becomes (105,
    /// 855).
    /// </summary>
    private static Vector2 Window(Vector2 ui) => new(ui.X, 960 - ui.Y);

    [Fact]
    public void Hits_come_front_most_first_with_dialog_layer_above_later_screen_nodes()
    {
        using var ui = new UIHarness();
        var back = Box(ui.Canvas!, "back", new(100, 100), new(100, 100));
        var front = Box(back, "front", new(50, 50), new(40, 40));
        var dialog = Box(ui.Canvas!, "dialog", new(120, 120), new(100, 100));
        dialog.layer = UIRoot.DialogLayer;
        var lateScreen = Box(ui.Canvas!, "late", new(110, 110), new(100, 100));
        var noHits = Box(ui.Canvas!, "decor", new(100, 100), new(200, 200), raycast: false);
        noHits.layer = "Overlay";

        // The point lies inside all five boxes; even the small front box covers 80 to 120 both
        // ways.
        ui.Pointer = Window(new(105, 105));
        ui.Frame();
        var hits = UIFunctions.GetTapObjects();
        // The dialog layer comes first, then the later sibling before the earlier one, and a child
        // before its parent. The decor covers the point too but takes no hits, so its layer does
        // not matter.
        Assert.Equal(new[] { "dialog", "late", "front", "back" }, hits.Select(h => h.name));
        Assert.True(UIFunctions.IsTapFrontObject(dialog));
        Assert.False(UIFunctions.IsTapFrontObject(back));
        Assert.True(UIFunctions.IsTapObject(back));

        // No frame runs before the next query, so an inactive node has to drop out of the hits at
        // once.
        dialog.SetActive(false);
        Assert.Equal("late", UIFunctions.GetTapObjects()[0].name);
    }

    [Fact]
    public void Nothing_is_front_most_over_empty_space_or_outside_a_clip()
    {
        using var ui = new UIHarness();
        var clip = new UINode("clip", ui.Canvas).Place(Vector2.Zero, new(100, 100), new(100, 100));
        clip.clipChildren = true;
        var inside = Box(clip, "row", new(50, 120), new(100, 100)); // half of it sticks out above the clip
        ui.Pointer = Window(new(400, 800));
        ui.Frame();
        Assert.Empty(UIFunctions.GetTapObjects());
        Assert.False(UIFunctions.IsTapFrontObject(inside));
        Assert.True(UIFunctions.IsCameraControll());

        // The clip spans y 50 to 150 and the row 120 to 220. At 140 the point is inside both; at
        // 160 it is still on the row but above the clip, so nothing is hit.
        ui.Pointer = Window(new(100, 140));
        ui.Frame();
        Assert.True(UIFunctions.IsTapFrontObject(inside));
        ui.Pointer = Window(new(100, 160));
        ui.Frame();
        Assert.Empty(UIFunctions.GetTapObjects());
    }

    [Fact]
    public void A_button_fires_on_release_over_itself_even_within_one_frame()
    {
        using var ui = new UIHarness();
        var a = Box(ui.Canvas!, "a", new(100, 100), new(80, 80)).AddComponent(new Button());
        var b = Box(ui.Canvas!, "b", new(300, 100), new(80, 80)).AddComponent(new Button());
        var fired = new List<string>();
        a.AddListener(() => fired.Add("a"));
        b.AddListener(() => fired.Add("b"));

        ui.Click(Window(new(100, 100)));
        Assert.Equal(new[] { "a" }, fired);

        // Press on a, slide to b, release there: nobody fires.
        ui.Press(Window(new(100, 100)));
        // The press alone changes the state; the listener waits for the release.
        Assert.Equal(Button.State.Pressed, a.state);
        ui.Pointer = Window(new(300, 100));
        ui.Frame(held: true);
        // Sliding off drops the pressed look while the pointer is still held.
        Assert.Equal(Button.State.Normal, a.state);
        // The release happens over b, which never saw the press, and a is no longer under the
        // pointer, so the list must not grow.
        ui.Frame(release: true);
        Assert.Equal(new[] { "a" }, fired);
        ui.Frame();
        // Hover is checked a frame after the release, with the pointer resting on b.
        Assert.Equal(Button.State.Hover, b.state);

        // A button that is not interactable takes nothing.
        b.interactable = false;
        ui.Click(Window(new(300, 100)));
        Assert.Equal(new[] { "a" }, fired);
    }

    [Fact]
    public void A_child_without_a_handler_passes_the_press_to_its_button_but_a_covering_picture_blocks_it()
    {
        using var ui = new UIHarness();
        var button = Box(ui.Canvas!, "button", new(100, 100), new(80, 80)).AddComponent(new Button());
        // The icon sits at the centre of the button and is the front-most hit there, so the click
        // can only arrive by passing from the icon to its parent.
        Box(button.node, "icon", new(40, 40), new(20, 20));
        var count = 0;
        button.AddListener(() => count++);
        ui.Click(Window(new(100, 100)));
        Assert.Equal(1, count);

        // The cover is a later sibling, not a child of the button. A press climbs through parents
        // but does not fall through to nodes behind, so the count stays at 1.
        Box(ui.Canvas!, "cover", new(100, 100), new(200, 200));
        ui.Click(Window(new(100, 100)));
        Assert.Equal(1, count);
    }

    [Fact]
    public void Guarded_taps_within_the_window_are_ignored_and_the_wiring_ends_with_its_owner()
    {
        using var ui = new UIHarness();
        var now = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        var previous = Button.Now;
        Button.Now = () => now;
        try
        {
            // The owner is a separate node from the button, so that it can be destroyed later
            // while the button lives on.
            var owner = new UINode("owner", ui.Canvas);
            var button = Box(ui.Canvas!, "b", new(100, 100), new(80, 80)).AddComponent(new Button());
            var count = 0;
            button.OnClickGuarded(owner, 1000, () => count++);
            ui.Click(Window(new(100, 100)));
            // 999 ms after the accepted tap is still inside the window of 1000.
            now = now.AddMilliseconds(999);
            ui.Click(Window(new(100, 100)));
            Assert.Equal(1, count);
            // Now 1001 ms after the accepted tap, though only 2 ms after the ignored one: the
            // window counts from the accepted tap.
            now = now.AddMilliseconds(2);
            ui.Click(Window(new(100, 100)));
            Assert.Equal(2, count);
            // Two sounds for three clicks, since the ignored one makes none.
            Assert.Equal(2, ui.Sounds.Count("Select"));

            owner.Destroy();
            // Five seconds puts the click well outside the window, so only the owner's destruction
            // can explain why it is not counted.
            now = now.AddSeconds(5);
            ui.Click(Window(new(100, 100)));
            Assert.Equal(2, count);
        }
        finally
        {
            Button.Now = previous;
        }
    }

    [Fact]
    public void Scripted_clicks_fill_the_same_snapshot_as_the_mouse()
    {
        var idle = new IdleSource();
        // The text reads frame:x:y in window coordinates.
        var source = new ScriptedInputSource(idle, new[] { ScriptedInput.Parse("--click", "3:270:630") });
        Assert.False(source.Read(2).pressed);
        var s = source.Read(3);
        // Press and release share one snapshot, which is why a button must be able to fire within
        // a single frame.
        Assert.True(s.pressed && s.released);
        Assert.Equal(new Vector2(270, 630), s.pointer);
        Assert.False(source.Read(4).pressed);
        // The pointer stays where the script clicked and does not jump back to the idle source's
        // (5, 5).
        Assert.Equal(new Vector2(270, 630), source.Read(4).pointer);
        Assert.Throws<ArgumentException>(() => ScriptedInput.Parse("--click", "3:270"));
        Assert.Throws<ArgumentException>(() => ScriptedInput.Parse("--click", "-1:1:1"));
    }

    /// <summary>
    /// A wait holds the script on its frame until its node shows: the click after it keeps its
    /// distance from that moment, plays once, and a wait that runs out fails the run.
    /// </summary>
    [Fact]
    public void A_wait_holds_the_script_until_its_node_is_on_screen()
    {
        var script = new[]
        {
            ScriptedInput.Parse("--wait", "2:Adventure/ChatDialog:50"),
            ScriptedInput.Parse("--click", "4:270:630"),
            ScriptedInput.Parse("--focus", "4:off"),
        };
        var timeline = new ScriptTimeline(script);
        var source = new ScriptedInputSource(new IdleSource(), script, timeline);
        var shown = false;
        var clicks = new List<long>();
        // This is static, so it is cleared first to make sure that the value checked below comes
        // from the script, and cleared again afterwards.
        ScriptedFocus.Active = null;
        for (long real = 0; real < 20; real++)
        {
            if (source.Read(real).pressed) clicks.Add(real);
            // Read runs before Advance, so the node that appears at 9 releases the wait only after
            // that frame's input was read. Real frame 10 is then script frame 3 and real frame 11
            // is script frame 4, where the click is due: 9 + (4 - 2) = 11.
            shown = real >= 9;
            timeline.Advance(real, name => shown && name == "Adventure/ChatDialog");
        }
        // Held on script frame 2 from real frame 2 until the node came at 9, then two frames on.
        Assert.Equal(new long[] { 11 }, clicks);
        Assert.Equal(false, ScriptedFocus.Active);
        Assert.Null(timeline.Failure);
        ScriptedFocus.Active = null;

        // The limit is counted in real frames: five calls, for frames 0 to 4, are enough to make a
        // wait of 5 fail.
        var never = new ScriptTimeline(new[] { ScriptedInput.Parse("--wait", "0:Nothing:5") });
        for (long real = 0; real < 5; real++) never.Advance(real, _ => false);
        Assert.Contains("Nothing was not on screen within 5 frames", never.Failure);

        // An empty node name, a limit of zero and an unknown focus word are refused while parsing,
        // before any frame runs.
        Assert.Throws<ArgumentException>(() => ScriptedInput.Parse("--wait", "3:"));
        Assert.Throws<ArgumentException>(() => ScriptedInput.Parse("--wait", "3:Node:0"));
        Assert.Throws<ArgumentException>(() => ScriptedInput.Parse("--focus", "3:maybe"));
    }

    private sealed class IdleSource : IInputSource
    {
        public InputSnapshot Read(long frame) => InputSnapshot.Idle(frame, new Vector2(5, 5));
    }

    [Fact]
    public void Wheel_and_keys_go_to_the_front_most_taker()
    {
        using var ui = new UIHarness();
        var list = Box(ui.Canvas!, "list", new(100, 100), new(100, 100));
        var wheel = list.AddComponent(new WheelProbe());
        var back = new UINode("keysBack", ui.Canvas).AddComponent(new KeyProbe());
        var front = new UINode("keysFront", ui.Canvas).AddComponent(new KeyProbe());
        ui.Pointer = Window(new(100, 100));
        // The wheel amount goes to the list under the pointer. Of the two key takers the later
        // sibling is in front and is asked first.
        ui.Frame(wheel: -2, keys: KeyboardKey.Escape);
        Assert.Equal(-2, wheel.total);
        Assert.Single(front.keys);
        Assert.Empty(back.keys);
    }

    private sealed class WheelProbe : UIComponent, IWheelHandler
    {
        public float total;
        public void OnWheel(float amount) => total += amount;
    }

    private sealed class KeyProbe : UIComponent, IKeyHandler
    {
        public readonly List<KeyboardKey> keys = new();
        /// <summary>
        /// Returning true marks the key as taken, which is what keeps it from reaching the taker
        /// behind.
        /// </summary>
        public bool OnKey(KeyboardKey key) { keys.Add(key); return true; }
    }
}
