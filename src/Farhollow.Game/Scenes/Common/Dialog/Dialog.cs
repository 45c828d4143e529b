using System.Collections;
using System.Numerics;
using Farhollow.Game.UI;

namespace Farhollow.Game.Scenes.Common.Dialogs;

using UI = global::UI;

/// <summary>
/// The base of every dialog: the dimmed background that fades in, the frame that pops open with a
/// small overshoot, the close button, closing by a press on the background, the close checks and
/// callbacks, and the squash-and-shrink close after which the dialog destroys itself.
/// </summary>
/// <remarks>
/// Main thread only. A dialog is named exactly as the reference it was opened with and sits on the
/// "Dialog" layer. A close request while the dialog is already closing is ignored, so its close
/// steps (the check, the sound, <see cref="AfterClose"/>) run once.
/// </remarks>
public class Dialog : AssetParts
{
    public const float BackgroundAlpha = 0.5f;

    // Set by each dialog's layout.
    public UINode? backgroundPanel;
    public UINode? framePanel;
    public Button? closeButton;

    /// <summary>A press on the dimmed background closes the dialog.</summary>
    public bool isCloseTapOutFrame = true;

    /// <summary>True from the moment the close animation starts.</summary>
    public bool IsClosing { get; private set; }

    /// <summary>True once the open animation has ended.</summary>
    public bool IsShown { get; protected set; }

    /// <summary>
    /// How dark the dim layer under this dialog is, 0 to <see cref="BackgroundAlpha"/>, as the
    /// background's fades set it. The background panel itself only takes presses; the dialog
    /// host draws the one dim layer under the front-most dialog.
    /// </summary>
    public float BackgroundDim { get; private set; }

    /// <summary>The screen context of the window the dialog opened in.</summary>
    public ScreenContext? Context { get; internal set; }

    /// <summary>Set by the host when the dialog was placed; cleared by a close (a scene change removes it without).</summary>
    internal bool closedByClose;

    public virtual void AfterShowAnimation() { }

    /// <summary>May the dialog close now? Dialogs play a sound, run a close callback or refuse here.</summary>
    public virtual bool BeforeClose() => true;

    public virtual void AfterClose() { }

    public override void Start()
    {
        // Closed before its first frame: the close animation already owns the frame.
        if (framePanel != null && !IsClosing)
        {
            StartCoroutine(ShowDialogEnumerator());
            if (backgroundPanel != null)
            {
                UI.SetStretchedRectOffset(backgroundPanel, -2, -2, -2, 2);
                StartCoroutine(ShowBackgroundEnumerator(backgroundPanel));
            }
        }
        closeButton?.OnClickGuarded(node, 1000, Close);
    }

    /// <summary>
    /// A press went down on the dialog's background (the input path brings it here only when the
    /// background is the front-most thing under the pointer).
    /// </summary>
    public virtual void OnBackgroundPressed()
    {
        if (IsClosing || !isCloseTapOutFrame) return;
        // Taps outside the frame belong to the conversation while one is shown.
        if ((Context ?? ScreenContext.Current)?.Talks.IsShowing == true) return;
        Close(false, true);
    }

    public void Close() => Close(false, true);

    public void Close(bool force, bool sound)
    {
        if (IsClosing || node.destroyed) return;
        if (!force && !BeforeClose()) return;
        closedByClose = true;
        if (sound) UISounds.Hook.PlaySEToClose();
        if (framePanel == null)
        {
            IsClosing = true;
            AfterClose();
            Destroy();
            return;
        }
        IsClosing = true;
        StartCoroutine(HideDialogEnumerator(backgroundPanel));
        if (backgroundPanel != null) StartCoroutine(HideBackgroundEnumerator(backgroundPanel));
    }

    private static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    public virtual IEnumerator ShowDialogEnumerator()
    {
        var frame = framePanel!;
        var animation = new UI.Animation(0.1f);
        while (animation.IsNext())
        {
            frame.localScale = Lerp(new Vector2(0.5f, 0.5f), new Vector2(1.1f, 1.1f), animation.Clamped);
            yield return null;
        }
        animation.ReSet(0.25f);
        while (animation.IsNext())
        {
            frame.localScale = Lerp(new Vector2(1.1f, 1.1f), Vector2.One, animation.Clamped);
            yield return null;
        }
        frame.localScale = Vector2.One;
        IsShown = true;
        AfterShowAnimation();
    }

    public virtual IEnumerator HideDialogEnumerator(UINode? background)
    {
        var frame = framePanel!;
        var animation = new UI.Animation(0.1f);
        while (animation.IsNext())
        {
            frame.localScale = Lerp(Vector2.One, new Vector2(0.8f, 1.1f), animation.Clamped);
            yield return null;
        }
        animation.ReSet(0.25f);
        while (animation.IsNext())
        {
            frame.localScale = Lerp(new Vector2(0.8f, 1.1f), new Vector2(2f, 0f), animation.Clamped);
            yield return null;
        }
        background?.SetActive(false);
        AfterClose();
        var root = node.Root;
        Destroy();
        node.Destroy();
        root?.UnloadUnusedAssets?.Invoke();
    }

    public virtual IEnumerator ShowBackgroundEnumerator(UINode background)
    {
        background.SetActive(true);
        BackgroundDim = 0;
        var animation = new UI.Animation(0.3f);
        while (animation.IsNext())
        {
            BackgroundDim = BackgroundAlpha * animation.Clamped;
            yield return null;
        }
        BackgroundDim = BackgroundAlpha;
    }

    public virtual IEnumerator HideBackgroundEnumerator(UINode background)
    {
        var animation = new UI.Animation(0.2f);
        while (animation.IsNext())
        {
            BackgroundDim = BackgroundAlpha * (1 - animation.Clamped);
            yield return null;
        }
        BackgroundDim = 0;
    }

    /// <summary>
    /// Opens the dialog stored in the asset store under the reference, through the window's
    /// dialog host. Unless muted the dialog sound plays first, even when the duplicate rule then
    /// refuses it. The callback receives the dialog one frame after it was created.
    /// </summary>
    public static void Show<T>(string reference, bool openDuplicate, Action<T>? callback, UINode? targetObject, bool mute) where T : Dialog =>
        Host()?.Show(reference, openDuplicate, callback, targetObject, mute);

    public static void Show<T>(string reference, UINode? targetObject = null, bool mute = false) where T : Dialog =>
        Show<T>(reference, true, null, targetObject, mute);

    /// <summary>Opens a built-in dialog from the resources under "Prefabs/Dialog/" + path.</summary>
    public static void ShowFromResources<T>(string resourcesPath, bool openDuplicate, Action<T>? callback, bool mute) where T : Dialog =>
        Host()?.ShowFromResources(resourcesPath, openDuplicate, callback, mute);

    public static void ShowFromResources<T>(string resourcesPath) where T : Dialog =>
        ShowFromResources<T>(resourcesPath, true, null, false);

    private static DialogHost? Host()
    {
        var host = ScreenContext.Current?.Dialogs;
        if (host == null) Util.WarningLog("No window to open a dialog in; the dialog is dropped.");
        return host;
    }
}
