using Farhollow.Game.Scenes.Adventure;
using Farhollow.Game.Scenes.Title;
using Farhollow.Game.UI;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Common;

/// <summary>
/// The scene switcher: holds the current scene's root node under the UI root, and changes scenes
/// by name with a fade of a full-window black overlay (half the time darkening, half brightening).
/// Scenes come from a closed registry; an unknown name is logged and the current scene stays.
/// Every change is logged; the current <see cref="Scene"/> may refuse it (<see cref="Scene.CanExit"/>);
/// the old scene gets <see cref="Scene"/>'s exit and is removed only once the fade has darkened,
/// then the new one is built, hung in the window and entered.
/// </summary>
/// <remarks>Main thread only. Plugged into the frame loop after the UI; tests step it by hand.</remarks>
public sealed class SceneManager : IFrameParticipant, ISceneService
{
    public const string OverlayLayer = "Overlay";

    private static readonly Dictionary<string, Func<UINode>> Registry = new()
    {
        [SplashScreen.SceneName] = SplashScreen.Build,
        [TitleScene.SceneName] = TitleScene.Build,
        [AdventureScene.SceneName] = AdventureScene.Build,
        [PartyFormation.PartyScene.SceneName] = PartyFormation.PartyScene.Build,
        [Village.BuildingScene.SceneName] = Village.BuildingScene.Build,
        [CardDetail.CardsScene.SceneName] = CardDetail.CardsScene.Build,
        [Shop.ShopScene.SceneName] = Shop.ShopScene.Build,
    };

    // What a scene reads ahead while the screen darkens towards it, besides its layout's texts.
    private static readonly Dictionary<string, Action> Preparers = new()
    {
        [SplashScreen.SceneName] = SplashScreen.Prepare,
        [TitleScene.SceneName] = TitleScene.Prepare,
        [AdventureScene.SceneName] = AdventureScene.Prepare,
    };

    private UIRoot root = null!;
    private ISceneService? previous;
    private UINode fadeNode = null!;
    private Image fadeImage = null!;
    private string? pending;
    private float fadeLength;
    private float fadeTime;
    private bool darkening;
    private UINode? heldBack;
    private float heldBackAlpha;

    /// <summary>The first scene; none leaves the window empty until a change.</summary>
    public string? FirstScene { get; set; } = SplashScreen.SceneName;

    public static IReadOnlyCollection<string> SceneNames => Registry.Keys;

    /// <summary>Adds a scene to the registry (tests; the game's scenes are listed above).</summary>
    internal static void Register(string sceneName, Func<UINode> build) => Registry[sceneName] = build;

    internal static void Unregister(string sceneName) => Registry.Remove(sceneName);

    public UINode? CurrentNode { get; private set; }

    /// <summary>The current scene's component.</summary>
    public Scene? CurrentScene => CurrentNode?.GetComponent<Scene>();

    /// <summary>Builds the registered scene without showing it (the smoke test of every scene).</summary>
    public static UINode Build(string sceneName) => Registry[sceneName]();
    public string? CurrentName { get; private set; }
    public bool IsFading => pending != null || fadeTime < fadeLength;

    /// <summary>The overlay's opacity, 0 (clear) to 1 (black).</summary>
    public float FadeAlpha => fadeImage.color.A / 255f;

    public void Start(GameHost host) => Install(UIRoot.Current ?? throw new InvalidOperationException("the UI layer must start before the scenes"));

    /// <summary>Hangs the fade overlay under the root, becomes the shell's scene service and opens the first scene.</summary>
    public void Install(UIRoot uiRoot)
    {
        root = uiRoot;
        fadeNode = new UINode("SceneFade", root.Node) { layer = OverlayLayer }.Stretch();
        fadeImage = fadeNode.AddComponent(new Image { color = new Color(0, 0, 0, 0), raycast = false });
        previous = Shell.Scenes;
        Shell.Scenes = this;
        root.Context.Scenes = this;
        if (FirstScene == null) return;
        // Built now, drawn at the end of the first frame: what its preparer starts is ready by then.
        Prepare(FirstScene);
        Show(FirstScene);
    }

    public void ChangeScene(string sceneName, float fadeSeconds) => Change(sceneName, fadeSeconds, false);

    /// <summary>The restart's way back: the title with its 0.5-second fade, whatever the scene shown says.</summary>
    public void ShowTitle() => Change(TitleScene.SceneName, 0.5f, true);

    private void Change(string sceneName, float fadeSeconds, bool force)
    {
        if (!Registry.ContainsKey(sceneName))
        {
            Util.ErrorLog("There is no scene named " + sceneName);
            return;
        }
        var current = CurrentScene;
        if (!force && current != null && !current.CanExit())
        {
            GameLog.Write("info", "Scene change to " + sceneName + " refused: " + CurrentName + " cannot be left now");
            return;
        }
        GameLog.Write("info", "Scene change: " + (CurrentName ?? "(none)") + " -> " + sceneName + " over " + fadeSeconds.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + " s");
        if (!(fadeSeconds > 0))
        {
            pending = null;
            fadeTime = fadeLength = 0;
            SetFade(0);
            Show(sceneName);
            return;
        }
        // A change asked during a fade takes the place of the one under way.
        if (pending != null && darkening)
        {
            pending = sceneName;
            return;
        }
        pending = sceneName;
        darkening = true;
        fadeLength = fadeSeconds / 2f;
        fadeTime = 0;
        Prepare(sceneName);
    }

    /// <summary>
    /// Starts reading what the scene's first frame needs (its layout's texts, and what its preparer
    /// names) on workers, so that the frame that builds it at black does not read it.
    /// </summary>
    private static void Prepare(string sceneName)
    {
        LayoutTexts.Prefetch(sceneName);
        if (!Preparers.TryGetValue(sceneName, out var prepare)) return;
        try { prepare(); }
        catch (Exception e) { Util.ErrorLog("The scene " + sceneName + " could not be prepared\n" + e); }
    }

    public void Update(float deltaSeconds)
    {
        if (heldBack != null)
        {
            heldBack.alpha = heldBackAlpha;
            heldBack = null;
        }
        if (fadeLength <= 0 || fadeTime >= fadeLength && pending == null) return;
        fadeTime += deltaSeconds;
        var progress = Math.Clamp(fadeTime / fadeLength, 0f, 1f);
        if (darkening)
        {
            SetFade(progress);
            if (progress < 1f) return;
            var name = pending!;
            pending = null;
            Show(name);
            // Built at black, the scene is drawn from the next frame on: its build and its first
            // draw (pictures uploaded, texts laid out the first time) then take a frame each.
            if (CurrentNode != null)
            {
                heldBack = CurrentNode;
                heldBackAlpha = heldBack.alpha;
                heldBack.alpha = 0;
            }
            darkening = false;
            fadeTime = 0;
            return;
        }
        SetFade(1f - progress);
    }

    private void SetFade(float alpha)
    {
        fadeImage.color = new Color(0, 0, 0, (int)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255));
        // While dark the overlay also takes the taps, so nothing under it reacts mid-change.
        fadeImage.raycast = alpha > 0.5f;
    }

    /// <summary>Destroys the current scene (and with it its dialogs) and builds the named one.</summary>
    private void Show(string sceneName)
    {
        if (CurrentScene is { } leaving)
        {
            try { leaving.Exit(); }
            catch (Exception e) { Util.ErrorLog("The scene " + CurrentName + " failed on leaving\n" + e); }
        }
        CurrentNode?.Destroy();
        CurrentNode = null;
        CurrentName = null;
        UINode node;
        try { node = Registry[sceneName](); }
        catch (Exception e)
        {
            Util.ErrorLog("The scene " + sceneName + " could not be built\n" + e);
            return;
        }
        root.Node.AddChild(node);
        fadeNode.SetAsLastSibling();
        CurrentNode = node;
        CurrentName = sceneName;
        var scene = node.GetComponent<Scene>();
        if (scene == null)
        {
            Util.ErrorLog("The scene " + sceneName + " has no scene component");
            return;
        }
        try { scene.Enter(root.Context, sceneName); }
        catch (Exception e) { Util.ErrorLog("The scene " + sceneName + " failed on entering\n" + e); }
    }

    public void Draw() { }

    public void Stop()
    {
        if (Shell.Scenes == this && previous != null) Shell.Scenes = previous;
        if (root != null && ReferenceEquals(root.Context.Scenes, this)) root.Context.Scenes = null!;
    }
}
