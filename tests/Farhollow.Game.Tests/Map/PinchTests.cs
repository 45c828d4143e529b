using System.Numerics;

/// <summary>A scripted two-finger pinch played through the map view into the camera, as the window's walk plays it.</summary>
[Collection("UI layer")]
public sealed class PinchTests : IDisposable
{
    private readonly IPreferences preferences = Preferences.Current;

    private sealed class IdleSource : IInputSource
    {
        public InputSnapshot Read(long frame) => InputSnapshot.Idle(frame, new Vector2(-100, -100));
    }

    public PinchTests() => Preferences.Current = new MemoryPreferences();

    public void Dispose()
    {
        Preferences.Current = preferences;
        PlayerStatus.UsingCamera = false;
    }

    [Theory]
    [InlineData(2f, "3:270:480:100:600:5", 1f)]     // apart by 500 pixels: from 2 down to 1
    [InlineData(1f, "3:270:480:600:350:5", 1.5f)]   // together by 250: from 1 up to 1.5
    [InlineData(2f, "3:270:480:100:900:8", 1f)]     // past the limit it stays at 1
    public void A_scripted_pinch_zooms_the_map_and_the_zoom_is_kept_when_the_fingers_lift(float start, string pinch, float expected)
    {
        PrefsEx.SetFloat(PrefsKeys.OrthographicSize, start);
        using var ui = new UIHarness(0.05f);
        var view = MapView.Build(ui.Canvas!);
        var script = ScriptedInput.Parse("--pinch", pinch);
        var source = new ScriptedInputSource(new IdleSource(), new[] { script });
        var seen = new List<int>();
        for (long frame = 1; frame <= script.LastFrame; frame++)
        {
            var input = source.Read(frame);
            seen.Add(input.touches.Count);
            ui.Frame(input);
        }
        // Down from the pinch's frame to the one before its end, lifted on the last.
        Assert.Equal(new[] { 0, 0 }, seen.Take(2));
        Assert.All(seen.Skip(2).Take(seen.Count - 3), n => Assert.Equal(2, n));
        Assert.Equal(0, seen[^1]);
        Assert.Equal(expected, view.camera.v, 3);
        Assert.Equal(expected, PrefsEx.GetFloat(PrefsKeys.OrthographicSize, 0), 3);
    }

    [Theory]
    [InlineData("1:2:3:4")]
    [InlineData("1:2:3:4:-5")]
    [InlineData("1:2:3:4:5:0")]
    public void A_malformed_pinch_is_refused_with_its_form(string value)
    {
        var error = Assert.Throws<ArgumentException>(() => ScriptedInput.Parse("--pinch", value));
        Assert.Contains("FRAME:X:Y:D1:D2[:FRAMES]", error.Message);
    }
}
