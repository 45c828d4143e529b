/*
 * Runs short text scripts against a CameraController, turning each step into hand-made CameraInput
 * values and Update calls of 1/30 s. The camera is made by the first step that needs it, so a
 * stored zoom can be put in place beforehand. Expectations inside the script read the position,
 * the zoom, the static UsingCamera flag and what was written to the preferences. Those preferences
 * and the flag are shared static state, replaced before each script and put back after it.
 */
using System.Globalization;
using System.Numerics;
using Farhollow.Game.Scenes.Adventure;

/// <summary>
/// The map camera frame by frame, without a window, over a background of 10 x 10 cells (cell
/// (0, 0) to (9, 9), one unit each). The window is 540 x 960 with the view centre at (270, 480).
/// </summary>
public sealed class CameraControllerTests : IDisposable
{
    /// <summary>
    /// Nine of these frames make the 0.3 s that a GotoHome takes; after eight, about 0.267 s, it is
    /// still gliding.
    /// </summary>
    private const float Frame = 1f / 30f;

    private readonly IPreferences previousPreferences = Preferences.Current;
    private readonly RecordingPreferences preferences = new();

    public CameraControllerTests()
    {
        // In place before a camera exists, because the camera takes its first zoom from the stored
        // value.
        Preferences.Current = preferences;
        PlayerStatus.UsingCamera = false;
    }

    public void Dispose()
    {
        Preferences.Current = previousPreferences;
        PlayerStatus.UsingCamera = false;
    }

    private static TileMapController Background()
    {
        var tilemap = new Tilemap("Background", Vector2.One, Vector2.Zero, new BoundsInt(0, 0, 0, 10, 10, 1));
        var sprite = new TileSprite("Pictures/Maps/Tiles.png", "Grass0", 0, 0, 100, 100);
        // Each of the 100 cells gets a tile, so the drag limits come from the edge of the
        // background and not from gaps in it.
        for (var x = 0; x < 10; x++)
            for (var y = 0; y < 10; y++) tilemap.SetTile(new Vector3Int(x, y), sprite);
        return new TileMapController(tilemap);
    }

    /// <summary>
    /// Each script is steps split by ";": "pref V" (stored zoom before the camera is made), "at X,Y"
    /// (camera centre), "press PX,PY", "move PX,PY" (held), "release", "pinch D0,D1" (two fingers D0
    /// pixels apart, then D1, still down), "lift" (fingers up), "wheel N", "home X,Y", "frames N"
    /// (idle frames) and "expect k=v ..." (x, y, v, using, pref; "pref=-" for not written).
    /// </summary>
    [Theory]
    [InlineData("a press moving 0.4 units stays a tap", "at 5,5; press 270,480; move 230,480; expect x=5 using=false; release; expect x=5 using=false")]
    [InlineData("a press moving 0.6 units drags the map with the pointer", "at 5,5; press 270,480; move 210,480; expect x=5.6 y=5 using=true; release; expect x=5.6 using=false")]
    [InlineData("a drag moves the view up when the pointer goes down", "at 5,5; press 270,480; move 270,560; expect x=5 y=5.8 using=true")]
    [InlineData("at zoom 2 the same 0.6 units are half the pixels", "pref 2; at 5,5; press 270,480; move 240,480; expect x=5.6 v=2 using=true")]
    [InlineData("a drag stops at the last position inside the background", "at 8.5,5; press 270,480; move 210,480; expect x=9.1; move 150,480; expect x=9.7; move 90,480; expect x=9.7 y=5 using=true; move 90,440; expect x=9.7 y=5")]
    [InlineData("a still pointer moves nothing after its drag", "at 5,5; press 270,480; move 210,480; frames 5; expect x=5.6")]
    [InlineData("a pinch widening 500 px from 2 gives 1, written when the fingers lift", "pref 2; pinch 100,600; expect v=1 pref=-; lift; expect v=1 pref=1")]
    [InlineData("a pinch narrowing 250 px from 1 gives 1.5", "pref 1; pinch 600,350; lift; expect v=1.5 pref=1.5")]
    [InlineData("a pinch past the limit stays at 1", "pref 2; pinch 100,900; lift; expect v=1 pref=1")]
    [InlineData("wheel notches back out by 0.1 each and forward comes closer", "wheel -3; expect v=1.3 pref=-; wheel 1; expect v=1.2 pref=-; frames 1; expect v=1.2 pref=1.2")]
    [InlineData("the wheel stops at 1 and at 2", "wheel 2; frames 1; expect v=1 pref=-; wheel -15; frames 1; expect v=2 pref=2")]
    [InlineData("a stored zoom outside the limits is read inside them", "pref 5; expect v=2")]
    [InlineData("a stored zoom below the limits reads 1", "pref 0.2; expect v=1")]
    [InlineData("GotoHome glides and ends exactly after 0.3 s", "at 0,0; home 3,4; expect using=true; frames 8; expect using=true; frames 1; expect x=3 y=4 using=false")]
    [InlineData("a long GotoHome still ends on its point", "at 0,0; home 40,-30; frames 9; expect x=40 y=-30 using=false")]
    public void The_camera_follows_its_script(string name, string script)
    {
        CameraController? camera = null;
        // A script without an "at" step starts from the middle of the map, away from the edges.
        CameraController Camera() => camera ??= new CameraController { targetMap = Background(), position = new Vector3(5, 5, 0) };
        var step = 0;
        foreach (var raw in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            step++;
            var word = raw.Split(' ', 2);
            var arg = word.Length > 1 ? word[1] : "";
            switch (word[0])
            {
                case "pref":
                    // Written to the inner store, past the recorder, so that a seeded zoom does
                    // not count as one the camera wrote.
                    preferences.inner.SetFloat(nameof(PrefsKeys.OrthographicSize), F(arg));
                    break;
                case "at":
                    Camera().position = new Vector3(Pair(arg), 0);
                    break;
                case "press":
                    // A press is also held in its first frame, and its position is the start from
                    // which the later moves are measured.
                    Camera().Update(Frame, Pointer(Pair(arg), pressed: true, held: true));
                    break;
                case "move":
                    // At zoom 1, 100 pixels are one unit: from 270 to 210 is 60 pixels, so x goes
                    // from 5 to 5.6. At zoom 2, 30 pixels do the same. A move that would leave the
                    // background is dropped, not shortened: from 9.7 another 0.6 would reach 10.3,
                    // so x stays 9.7.
                    Camera().Update(Frame, Pointer(Pair(arg), held: true));
                    break;
                case "release":
                    Camera().Update(Frame, new CameraInput { loaded = true, released = true });
                    break;
                case "pinch":
                    // The pair holds two finger distances here, not a point.
                    var (from, to) = (Pair(arg).X, Pair(arg).Y);
                    // The first frame only sets the starting distance and the second applies the
                    // change. 500 pixels are one step of zoom: narrowing from 600 to 350 takes 1
                    // to 1.5, while widening from 100 to 900 would take 2 to 0.4 and stops at 1.
                    Camera().Update(Frame, Fingers(from, TouchPhase.Began, TouchPhase.Began));
                    Camera().Update(Frame, Fingers(to, TouchPhase.Moved, TouchPhase.Moved));
                    break;
                case "lift":
                    // A frame without touches ends the pinch, and only then is the zoom written.
                    Camera().Update(Frame, new CameraInput { loaded = true });
                    break;
                case "wheel":
                    // Each notch is 0.1, so -3 takes the zoom from 1 to 1.3. The write waits for a
                    // frame in which the wheel is still.
                    Camera().Update(Frame, new CameraInput { loaded = true, wheel = F(arg) });
                    break;
                case "home":
                    // Only starts the glide; the position moves in the "frames" steps that follow.
                    Camera().GotoHome(Pair(arg));
                    break;
                case "frames":
                    // Idle means that nothing changes, not that the button is let go: a drag under
                    // way stays held at its last pointer position. Camera() is evaluated before
                    // the arguments, so the camera exists by the time isMouseDown is read.
                    for (var i = 0; i < int.Parse(arg, CultureInfo.InvariantCulture); i++) Camera().Update(Frame, new CameraInput { loaded = true, held = camera!.isMouseDown, pointer = lastPointer });
                    break;
                case "expect":
                    foreach (var pair in arg.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    {
                        var (key, value) = (pair.Split('=')[0], pair.Split('=')[1]);
                        // A script may hold several expectations for one key, so the message names
                        // the step, counted from 1.
                        var where = name + ", step " + step + ": " + key;
                        switch (key)
                        {
                            case "x": Assert.True(Near(F(value), Camera().position.X), where + " is " + Camera().position.X); break;
                            case "y": Assert.True(Near(F(value), Camera().position.Y), where + " is " + Camera().position.Y); break;
                            case "v": Assert.True(Near(F(value), Camera().v), where + " is " + Camera().v); break;
                            case "using": Assert.True(bool.Parse(value) == PlayerStatus.UsingCamera, where); break;
                            case "pref":
                                // Makes the camera even if no step has needed it yet, so that a
                                // write during its creation would be noticed.
                                _ = Camera();
                                var stored = preferences.written.GetValueOrDefault(nameof(PrefsKeys.OrthographicSize));
                                // A key that was not written reads as null, because the
                                // dictionary's values are nullable; "-" asks for just that.
                                if (value == "-") Assert.True(stored == null, where + " was written: " + stored);
                                else Assert.True(stored is { } s && Near(F(value), s), where + " is " + stored);
                                break;
                            default: throw new ArgumentException("unknown expectation " + key);
                        }
                    }
                    break;
                default:
                    throw new ArgumentException("unknown step " + raw);
            }
        }
    }

    /// <summary>
    /// Remembered by Pointer so that idle frames can repeat the last position; a jump to another
    /// point would count as a move.
    /// </summary>
    private Vector2 lastPointer;

    private CameraInput Pointer(Vector2 at, bool pressed = false, bool held = false)
    {
        lastPointer = at;
        return new CameraInput { loaded = true, pointer = at, pressed = pressed, held = held };
    }

    /// <summary>
    /// The fingers lie evenly on both sides of the view centre, at 220 and 320 for a distance of
    /// 100, so their midpoint stays put and only the distance changes.
    /// </summary>
    private static CameraInput Fingers(float distance, TouchPhase first, TouchPhase second) => new()
    {
        loaded = true,
        touches = new[] { new CameraTouch(new Vector2(270 - distance / 2, 480), first), new CameraTouch(new Vector2(270 + distance / 2, 480), second) },
    };

    /// <summary>
    /// The scripts use a decimal point, which must be read the same under any system culture.
    /// </summary>
    private static float F(string text) => float.Parse(text, CultureInfo.InvariantCulture);

    private static Vector2 Pair(string text)
    {
        var parts = text.Split(',');
        return new Vector2(F(parts[0]), F(parts[1]));
    }

    /// <summary>
    /// Positions and zooms are sums of float steps, so an exact comparison would fail on rounding.
    /// </summary>
    private static bool Near(float expected, float actual) => MathF.Abs(expected - actual) < 1e-4f;

    /// <summary>Preferences that remember what was written through them, apart from what the test put in first.</summary>
    private sealed class RecordingPreferences : IPreferences
    {
        public readonly MemoryPreferences inner = new();
        public readonly Dictionary<string, float?> written = new();

        public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public float GetFloat(string key, float defaultValue) => inner.GetFloat(key, defaultValue);
        /// <summary>
        /// Only float writes are recorded, which is how the zoom is stored; the other members pass
        /// straight to the inner store.
        /// </summary>
        public void SetFloat(string key, float value)
        {
            written[key] = value;
            inner.SetFloat(key, value);
        }
        public string GetString(string key, string defaultValue) => inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) => inner.DeleteKey(key);
    }
}
