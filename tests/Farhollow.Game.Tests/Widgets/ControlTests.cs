/*
 * Drives sliders and toggles through UIHarness with a simulated pointer, and checks the slider's
 * clamping and the theme's frames directly. Each pointer test places its nodes on the harness
 * canvas, sets the pointer, and steps a frame for each press, hold or release, since controls
 * react only as frames run. Node positions count y up from the bottom and pointer positions count
 * y down from the top of a 960-unit screen, so a node at y 500 is pressed at 460.
 */
using System.Numerics;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Widgets;

[Collection("UI layer")]
public class ControlTests
{
    [Fact]
    public void A_slider_takes_the_value_under_the_pointer_follows_the_drag_and_keeps_its_range()
    {
        using var ui = new UIHarness();
        // Track from x 100 to 428 (UI units); the handle's centre runs from 114 to 414.
        var n = new UINode("musicVolumeSlider", ui.Canvas).Place(Vector2.Zero, new Vector2(264, 500), new Vector2(328, 36));
        var slider = n.AddComponent(new Slider());
        var seen = new List<float>();
        slider.onValueChanged += seen.Add;

        // The handle's centre has 300 units to travel, so 75 units from its left end is 75 / 300 =
        // 0.25, and 225 units is 0.75.
        ui.Press(new Vector2(114 + 75, 460));
        Assert.Equal(0.25f, slider.value, 3);
        ui.Pointer = new Vector2(114 + 225, 460);
        ui.Frame(held: true);
        Assert.Equal(0.75f, slider.value, 3);
        // Far to the right of the track: a held slider keeps following the pointer and stops at
        // its upper end.
        ui.Pointer = new Vector2(900, 460);
        ui.Frame(held: true);
        Assert.Equal(1, slider.value);
        ui.Frame(release: true);
        ui.Pointer = new Vector2(114, 460);
        ui.Frame();
        Assert.Equal(1, slider.value); // no longer held: moving does nothing
        // The press and the two held moves each raised the event once; the release and the later
        // move raised none.
        Assert.Equal(3, seen.Count);
        // The handle's centre stands over the value.
        Assert.Equal(414, slider.Handle.WorldRect.center.X, 2);
        slider.value = 0;
        Assert.Equal(114, slider.Handle.WorldRect.center.X, 2);

        // The assignment of 0 above raised the fourth event. This setter changes the value but
        // leaves the count at four.
        slider.SetValueWithoutNotify(0.5f);
        Assert.Equal(4, seen.Count);
        slider.interactable = false;
        ui.Press(new Vector2(114, 460));
        Assert.Equal(0.5f, slider.value);
    }

    /// <summary>Settings-like rows, each with a volume slider; the rows are built by code, not copied.</summary>
    private sealed class SliderRows : IScrollListDelegate
    {
        /// <summary>
        /// Thirty rows of 120 make 3600 units against a list 600 high, so there is room to scroll.
        /// </summary>
        public int GetNumberOfCells(ScrollList list) => 30;
        public float GetCellViewSize(ScrollList list, int dataIndex) => 120;
        /// <summary>
        /// The builder names its node "row"; the last argument gives the cell its name by index,
        /// which the test reads back as "BGMSettingsCellView 1".
        /// </summary>
        public UINode GetCellView(ScrollList list, int dataIndex) => list.GetCellView("BGMSettingsCellView", () =>
        {
            var row = new UINode("row");
            row.AddComponent(new Image());
            new UINode("musicVolumeSlider", row).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(328, 36)).AddComponent(new Slider());
            return row;
        }, "BGMSettingsCellView " + dataIndex);
    }

    [Fact]
    public void A_drag_that_starts_on_a_slider_in_a_list_row_moves_the_slider_not_the_list()
    {
        using var ui = new UIHarness();
        var listNode = new UINode("scroller", ui.Canvas).Place(Vector2.Zero, new Vector2(270, 480), new Vector2(500, 600));
        // Without inertia the list stops where the drag ends, so its position can be compared with
        // the drag's exact length.
        var list = listNode.AddComponent(new ScrollList { Delegate = new SliderRows(), inertia = false });
        list.ReloadData(0);
        var slider = list.GetActiveCell(1)!.GetComponentInChildren<Slider>()!;
        Assert.Equal("BGMSettingsCellView 1", list.GetActiveCell(1)!.name);
        var at = ui.CentreOf(slider.node);
        ui.Press(at);
        // The press on the centre gives 0.5 and 75 of 300 units more gives 0.75. The drag also
        // moves 60 units upwards, which would scroll the list if the list took it.
        ui.Pointer = at + new Vector2(75, -60);
        ui.Frame(held: true);
        ui.Frame(release: true);
        Assert.Equal(0, list.ScrollPosition);
        Assert.Equal(0.75f, slider.value, 3);
        // Beside the slider the same drag scrolls the list.
        var beside = ui.CentreOf(list.GetActiveCell(1)!) + new Vector2(220, 0);
        // The slider reaches 164 units from the row's centre and the list 250, so 220 is on the
        // row but off the slider.
        ui.Press(beside);
        ui.Pointer = beside + new Vector2(0, -60);
        ui.Frame(held: true);
        ui.Frame(release: true);
        Assert.Equal(60, list.ScrollPosition, 2);
        Assert.Equal(0.75f, slider.value, 3);
        // No row was created beyond those now in use, even after scrolling.
        Assert.Equal(list.ActiveCellCount, list.CreatedCellCount);
    }

    /// <summary>
    /// NaN compares false with everything, so plain comparisons would let it through; here it must
    /// become the lower end, 2. Whole sliders round, 4.6 to 5.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0, 1, false, 0.4f)]
    [InlineData(-3f, 0, 1, false, 0f)]
    [InlineData(float.NaN, 2, 8, false, 2f)]
    [InlineData(4.6f, 0, 10, true, 5f)]
    [InlineData(5f, 10, 0, false, 5f)] // ends given the other way round
    public void Slider_values_stay_in_range(float value, float min, float max, bool whole, float expected) =>
        Assert.Equal(expected, SliderMath.Clamp(value, min, max, whole));

    [Fact]
    public void A_toggle_flips_on_a_tap_and_a_group_keeps_one_on()
    {
        using var ui = new UIHarness();
        Toggle Make(string name, float x)
        {
            var n = new UINode(name, ui.Canvas).Place(Vector2.Zero, new Vector2(x, 300), new Vector2(44, 44));
            return n.AddComponent(new Toggle());
        }
        var free = Make("MapMusic", 100);
        var states = new List<bool>();
        free.onValueChanged += states.Add;
        ui.Click(new Vector2(100, 660));
        ui.Click(new Vector2(100, 660));
        Assert.Equal(new[] { true, false }, states);
        Assert.False(free.Checkmark.activeSelf);

        var group = new ToggleGroup();
        var a = Make("TabA", 200);
        var b = Make("TabB", 300);
        // A is already on when it joins, so the click on B must switch it off through the group.
        a.isOn = true;
        a.Group = group;
        b.Group = group;
        ui.Click(new Vector2(300, 660));
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        Assert.Same(b, group.ActiveToggle);
        ui.Click(new Vector2(300, 660)); // the one that is on stays on
        Assert.True(b.isOn);
        b.interactable = false;
        ui.Click(new Vector2(200, 660));
        Assert.True(a.isOn);
        Assert.False(b.isOn); // a disabled member still gives way to another
    }

    [Fact]
    public void The_theme_draws_frames_as_pictures_that_exist_or_as_a_plain_edge()
    {
        var frames = Theme.Current.Frames;
        foreach (var frame in new[] { frames.Dialog, frames.Panel, frames.Row, frames.Button, frames.Input, frames.Track })
        {
            Assert.NotNull(frame.sprite);
            var file = Path.Combine(ContentPaths.Root, frame.sprite!);
            Assert.True(File.Exists(file), file);
            var (w, h) = PngSize(file);
            // The two borders on each axis must leave some picture between them, or the frame has
            // no middle to stretch.
            Assert.True(frame.border.left + frame.border.right < w && frame.border.top + frame.border.bottom < h, frame.sprite);
        }
        var plain = new UINode("Panel");
        // The with expression changes a copy, so the shared theme keeps its picture. Without one,
        // the node itself takes the edge colour and a child on top takes the fill.
        Theme.ApplyFrame(plain, frames.Panel with { sprite = null });
        Assert.Equal(frames.Panel.edge, plain.GetComponent<Image>()!.color);
        Assert.Equal(frames.Panel.fill, plain.FindChild("FrameInner")!.GetComponent<Image>()!.color);
    }

    /// <summary>
    /// Reads the size from the PNG header without decoding the picture: width at byte 16, height at
    /// byte 20, both big-endian. Bytes 0, 0, 1, 44 give 256 + 44 = 300. The file must be a PNG of
    /// at least 24 bytes.
    /// </summary>
    private static (int width, int height) PngSize(string file)
    {
        var b = File.ReadAllBytes(file);
        static int Big(byte[] b, int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];
        return (Big(b, 16), Big(b, 20));
    }
}
