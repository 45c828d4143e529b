/*
 * Shows the screen of a RewardedVideoOverlay and feeds it time. The static Open makes the view on
 * the window's root, then Open(overlay) ties it to its logic, which from then on gets the elapsed
 * time through Update and the presses of the close button. The view decides nothing itself:
 * ShowCountdown writes the number it is given, and Close removes the node.
 */
using System.Numerics;
using Farhollow.Game.Platform;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Village;

/// <summary>
/// The shown video of the desktop stand-in: a full-window panel on the "Overlay" layer, above
/// every dialog, that takes every press, wheel turn and key while open. It shows the countdown
/// and a close button; the overlay's logic decides the reward.
/// </summary>
public sealed class VideoOverlayView : AssetParts, IVideoOverlayView, IPointerHandler, IKeyHandler
{
    public const string Reference = "VideoAdOverlay";
    public const string ResourcesPath = "Overlay/" + Reference;
    public static string Key => UILayouts.ResourcesPrefix + ResourcesPath;

    public Text titleText = null!, countdownText = null!, leaveText = null!;
    public Button closeButton = null!;
    public RewardedVideoOverlay? overlay;

    /// <summary>
    /// LayoutTexts is given the table's name without its "Layouts/" prefix, so a table "Layouts/X"
    /// is asked for as "X". VillageLayouts.Register declares the captions under the same shortened
    /// name.
    /// </summary>
    private static string Caption(string key, params object?[] args) => LayoutTexts.Get(RewardedVideoOverlay.TextTable["Layouts/".Length..], key, args);

    /// <summary>A new view hung on the window's root; none without a window.</summary>
    public static IVideoOverlayView? Open()
    {
        var root = UIRoot.Current;
        if (root == null) return null;
        return CreateFromResources<VideoOverlayView>(ResourcesPath, root.Node);
    }

    public static UINode BuildLayout()
    {
        var root = new UINode("VideoAdOverlay") { layer = RewardedVideoOverlay.LayerName }.Stretch();
        root.AddComponent(new Image { color = new Color(8, 6, 14, 245) });
        var view = root.AddComponent(new VideoOverlayView());
        var screen = new UINode("Screen", root).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(480, 300));
        // The picture parts and the texts have raycast off, so a press on them falls to the root
        // panel, which swallows it.
        screen.AddComponent(new Image { color = new Color(40, 34, 64, 255), raycast = false });
        var icon = new UINode("PrayerIcon", screen).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        icon.AddComponent(new Image { sprite = ConfirmDialog.PrayerPicture, preserveAspect = true, raycast = false });
        view.titleText = DialogLayout.AddText(root, "TitleText", Caption(RewardedVideoOverlay.TitleKey), new Vector2(0, 280), new Vector2(480, 60), 32);
        view.countdownText = DialogLayout.AddText(root, "CountdownText", "", new Vector2(0, -150), new Vector2(480, 60), 34);
        view.leaveText = DialogLayout.AddText(root, "LeaveText", Caption(RewardedVideoOverlay.LeaveKey), new Vector2(0, -220), new Vector2(480, 60), 20);
        foreach (var t in new[] { view.titleText, view.countdownText, view.leaveText }) t.raycast = false;
        view.closeButton = DialogLayout.AddButton(root, "CloseButton", Caption(RewardedVideoOverlay.CloseKey), new Vector2(0, -320), new Vector2(220, 70), 26);
        // The field is read at the press, because no overlay is set yet while the layout is built.
        // The press goes to the overlay, not to the view's own Close.
        view.closeButton.AddListener(() => view.overlay?.Close());
        return root;
    }

    public void Open(RewardedVideoOverlay overlay) => this.overlay = overlay;

    public void ShowCountdown(int secondsLeft) => countdownText.SetPlainText(Caption(RewardedVideoOverlay.CountdownKey, secondsLeft));

    public void Close()
    {
        // Dropped first, so a later Update or press reaches no overlay; the destroyed check lets a
        // second call pass without effect.
        overlay = null;
        if (!node.destroyed) node.Destroy();
    }

    /// <summary>
    /// Without a root there is no clock, and the overlay gets 0 as the elapsed time.
    /// </summary>
    public override void Update() => overlay?.Update(node.Root?.Clock.deltaTime ?? 0);

    // Everything under the panel waits while it is open.
    public override bool raycastTarget => true;
    public void OnPointerDown(UIRoot root) { }
    public void OnPointerUp(UIRoot root) { }
    public void OnPointerClick(UIRoot root) { }
    /// <summary>
    /// True reports the key as taken, whichever it is.
    /// </summary>
    public bool OnKey(KeyboardKey key) => true;
}
