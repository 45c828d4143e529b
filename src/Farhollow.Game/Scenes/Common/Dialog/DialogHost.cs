using Farhollow.Game.UI;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Common.Dialogs;

/// <summary>
/// The press target of a dialog's background panel: it draws nothing (the host's dim layer
/// shows the darkening) and hands a press to its dialog.
/// </summary>
public sealed class DialogBackground : Graphic, IPointerHandler
{
    public Dialog? dialog;

    public DialogBackground()
    {
        color = new Color(0, 0, 0, 0);
    }

    public void OnPointerDown(UIRoot root) => dialog?.OnBackgroundPressed();
    public void OnPointerUp(UIRoot root) { }
    public void OnPointerClick(UIRoot root) { }
}

/// <summary>
/// The dialogs of one window: opens them (from the asset store or the built-in resources, with
/// the duplicate rule and the fill callback one frame later), keeps them as a stack in the order
/// they opened, and draws one dim layer just under the front-most dialog, as dark as that
/// dialog's background fade. It also is the window side of the shell's alert and confirmation.
/// </summary>
/// <remarks>
/// Main thread only. Dialogs hang under the scene's "MainCanvas" (the root when a scene has
/// none), so a scene change removes them with the scene, without their close steps.
/// </remarks>
public sealed class DialogHost
{
    public const string DimName = "DialogDim";

    private readonly ScreenContext context;
    private readonly List<Dialog> stack = new();
    private UINode? dim;
    private Image? dimImage;

    internal ScreenContext Context => context;

    internal DialogHost(ScreenContext context)
    {
        this.context = context;
        Alerts = new WindowAlert(this);
        Confirms = new WindowConfirm(this);
    }

    /// <summary>The window side of <see cref="Shell.Alert"/>: one alert at a time, the later ones shown after it.</summary>
    public WindowAlert Alerts { get; }

    /// <summary>The window side of <see cref="Shell.Confirm"/>.</summary>
    public WindowConfirm Confirms { get; }

    /// <summary>The open dialogs, the oldest first (closing ones included until they are gone).</summary>
    public IReadOnlyList<Dialog> Stack
    {
        get
        {
            stack.RemoveAll(d => d.node == null || d.node.destroyed);
            return stack;
        }
    }

    /// <summary>The front-most dialog that is not closing, if any.</summary>
    public Dialog? Top => Stack.LastOrDefault(d => !d.IsClosing);

    /// <summary>The one dim layer, while a dialog shows one.</summary>
    public UINode? Dim => dim is { destroyed: false } ? dim : null;

    /// <summary>How dark the dim layer is now.</summary>
    public float DimAlpha => dim is { destroyed: false } && dim.activeSelf && dimImage != null ? dimImage.color.A / 255f : 0f;

    /// <summary>Where dialogs hang: the scene's main canvas, else the root.</summary>
    public UINode Parent => UIFunctions.MainCanvasObject() is { destroyed: false } canvas && canvas.Root == context.Root ? canvas : context.Root.Node;

    /// <summary>Whether a live dialog is named exactly so (the duplicate rule: the whole name, "/" included).</summary>
    public bool IsOpen(string name) => context.Root.FindNode(name) != null;

    /// <summary>Opens the dialog T stored in the asset store under the reference (see <see cref="Dialog.Show{T}(string, bool, Action{T}?, UINode?, bool)"/>).</summary>
    public void Show<T>(string reference, bool openDuplicate, Action<T>? callback, UINode? targetObject, bool mute) where T : Dialog =>
        _ = ShowAsync(reference, openDuplicate, callback, targetObject, mute);

    /// <summary>The same, yielding the placed dialog once it exists (none when it was refused or could not be made).</summary>
    public Task<T?> ShowAsync<T>(string reference, bool openDuplicate, Action<T>? callback, UINode? targetObject, bool mute) where T : Dialog
    {
        if (!mute) context.Sounds.PlaySEToShowDialog();
        if (!openDuplicate && IsOpen(reference)) return Task.FromResult<T?>(null);
        var key = UILayouts.DialogKey(reference);
        if (!UILayouts.IsRegistered(key))
        {
            Util.ErrorLog(reference + "\nThis dialog is not registered in the asset store (" + key + ").");
            return Task.FromResult<T?>(null);
        }
        var parent = targetObject ?? Parent;
        return AssetParts.CreateAsync<T>(key, parent, dialog =>
        {
            if (targetObject != null) dialog.node.SetParent(Parent, true);
            Place(dialog, reference, callback);
        });
    }

    /// <summary>Opens a built-in dialog from the resources under "Prefabs/Dialog/" + path, at once.</summary>
    public T? ShowFromResources<T>(string resourcesPath, bool openDuplicate, Action<T>? callback, bool mute) where T : Dialog
    {
        if (!mute) context.Sounds.PlaySEToShowDialog();
        if (!openDuplicate && IsOpen(resourcesPath)) return null;
        var dialog = AssetParts.CreateFromResources<T>("Dialog/" + resourcesPath, Parent);
        if (dialog == null) return null;
        Place(dialog, resourcesPath, callback);
        return dialog;
    }

    private void Place<T>(T dialog, string name, Action<T>? callback) where T : Dialog
    {
        dialog.node.name = name;
        dialog.node.layer = UIRoot.DialogLayer;
        dialog.Context = context;
        if (dialog.backgroundPanel != null)
        {
            var press = dialog.backgroundPanel.GetComponent<DialogBackground>() ?? dialog.backgroundPanel.AddComponent(new DialogBackground());
            press.dialog = dialog;
            // A layout that paints its own darkening would double the dim layer's.
            foreach (var image in dialog.backgroundPanel.Components.OfType<Image>()) image.enabled = false;
        }
        stack.Add(dialog);
        dialog.node.OnDestroyed(() => stack.Remove(dialog));
        // The open animations start on creation, so the dialog never shows a frame at rest first.
        if (dialog.node.activeInHierarchy) dialog.EnsureStarted();
        // Filled one frame after its creation, in that frame's queue phase, while it still exists.
        if (callback != null)
            context.Scheduler.NextFrame(() =>
            {
                if (!dialog.node.destroyed) callback(dialog);
            });
        Refresh();
    }

    /// <summary>
    /// Puts the dim layer just under the front-most dialog that shows a background (one still
    /// opening before one closing), as dark as its fade; hides it when none does. Moves it only
    /// when its place changed, so the draw list stays as it is on quiet frames.
    /// </summary>
    public void Refresh()
    {
        var open = Stack;
        Dialog? under = null;
        for (var i = open.Count - 1; i >= 0 && under == null; i--)
            if (!open[i].IsClosing && open[i].backgroundPanel != null) under = open[i];
        for (var i = open.Count - 1; i >= 0 && under == null; i--)
            if (open[i].backgroundPanel != null) under = open[i];
        if (under == null)
        {
            if (dim is { destroyed: false }) dim.SetActive(false);
            return;
        }
        if (dim == null || dim.destroyed)
        {
            dim = new UINode(DimName) { layer = UIRoot.DialogLayer };
            dimImage = dim.AddComponent(new Image { color = new Color(0, 0, 0, 0), raycast = false });
        }
        var parent = under.node.parent ?? context.Root.Node;
        if (dim.parent != parent) parent.AddChild(dim);
        dim.Stretch();
        var siblings = parent.Children;
        var at = IndexOf(siblings, under.node);
        var mine = IndexOf(siblings, dim);
        if (mine != at - 1) dim.SetSiblingIndex(mine < at ? at - 1 : at);
        dim.SetActive(true);
        dimImage!.color = new Color(0, 0, 0, (int)MathF.Round(Math.Clamp(under.BackgroundDim, 0f, 1f) * 255));
    }

    private static int IndexOf(IReadOnlyList<UINode> list, UINode node)
    {
        for (var i = 0; i < list.Count; i++) if (list[i] == node) return i;
        return -1;
    }
}

/// <summary>
/// The window's alert: one on screen at a time; an alert asked while one is open waits and
/// shows when it closes, so none is lost. An alert a scene change removes shows again in the
/// next scene. Each callback runs when its own alert closes.
/// </summary>
public sealed class WindowAlert : IAlertService
{
    public const string Reference = "AlertDialog";

    private readonly DialogHost host;
    private readonly LinkedList<(string message, Action? callback)> waiting = new();
    private (string message, Action? callback)? showing;
    private AlertDialog? dialog;

    internal WindowAlert(DialogHost host) => this.host = host;

    /// <summary>Whether an alert is on screen: this queue's or one opened by <see cref="AlertDialog.Show(string, Action?)"/>.</summary>
    public bool IsOpen => showing != null || host.IsOpen(Reference);

    /// <summary>Alerts waiting behind the one on screen.</summary>
    public int Waiting => waiting.Count;

    /// <summary>Told each message as its alert goes on screen (the window tests' trace).</summary>
    public static Action<string>? Opened;

    /// <summary>The dialog on screen, once it was opened.</summary>
    public AlertDialog? OpenDialog => dialog is { node.destroyed: false } ? dialog : null;

    public void Show(string message, Action? callback = null)
    {
        waiting.AddLast((message ?? "", callback));
        if (showing == null) OpenNext();
    }

    private void OpenNext()
    {
        if (showing != null || waiting.Count == 0) return;
        // An alert opened directly is on screen: this one follows when it has gone.
        if (host.Stack.FirstOrDefault(d => d is AlertDialog && d.node.name == Reference) is { } other)
        {
            other.node.OnDestroyed(() => host.Context.Scheduler.NextFrame(OpenNext));
            return;
        }
        var next = waiting.First!.Value;
        waiting.RemoveFirst();
        showing = next;
        var opened = host.ShowFromResources<AlertDialog>(Reference, true, null, false);
        if (opened == null)
        {
            Util.ErrorLine("The alert could not be shown: " + next.message);
            Finished(runCallback: true);
            return;
        }
        dialog = opened;
        opened.Fill(next.message, () => Finished(runCallback: true));
        Opened?.Invoke(next.message);
        opened.node.OnDestroyed(() =>
        {
            // Removed with its scene before it was closed: it shows again on the next frame.
            if (dialog != opened || opened.closedByClose) return;
            waiting.AddFirst(showing!.Value);
            showing = null;
            dialog = null;
            host.Context.Scheduler.NextFrame(OpenNext);
        });
    }

    private void Finished(bool runCallback)
    {
        var done = showing;
        showing = null;
        dialog = null;
        if (runCallback && done?.callback is { } callback)
        {
            try { callback(); }
            catch (Exception e) { Util.ErrorLog("The alert's callback failed\n" + e); }
        }
        // The closed one is still in the tree until its last frame ends; the next opens after.
        if (showing == null && waiting.Count > 0) host.Context.Scheduler.NextFrame(OpenNext);
    }
}

/// <summary>The window's confirmation (<see cref="ConfirmDialog"/>): several may be open; confirming pays and runs through <see cref="Confirmation.Confirm"/>.</summary>
public sealed class WindowConfirm : IConfirmService
{
    public const string Reference = "ConfirmDialog";

    private readonly DialogHost host;

    internal WindowConfirm(DialogHost host) => this.host = host;

    public void Show(string message, Action? callback, int usePrayer)
    {
        var dialog = host.ShowFromResources<ConfirmDialog>(Reference, true, d => d.Fill(message, callback, usePrayer), false);
        if (dialog == null) Util.ErrorLine("The confirmation could not be shown: " + message);
    }
}
