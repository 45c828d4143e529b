using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.Scenes.Common.Talk;

namespace Farhollow.Game.UI;

/// <summary>
/// What a scene or a dialog works with, handed to it instead of each reading the process-wide
/// holders: the saved game, scene changes, the dialog host, the conversation queue, the menu
/// sounds, and the frame clock with its deferred work and timers. One context belongs to each
/// UI root; the static fronts (<see cref="Dialog.Show{T}(string, bool, Action{T}?, UINode?, bool)"/>,
/// <see cref="UISounds"/>, <see cref="UIFunctions"/>, <see cref="Shell"/>) reach the same objects.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class ScreenContext
{
    private ISceneService? scenes;

    internal ScreenContext(UIRoot root)
    {
        Root = root;
        Dialogs = new DialogHost(this);
        Talks = new ConversationQueue(this);
    }

    /// <summary>The context of the installed UI root, if any.</summary>
    public static ScreenContext? Current => UIRoot.Current?.Context;

    public UIRoot Root { get; }

    /// <summary>The dialog stack with its one dim layer, and the window side of alerts and confirmations.</summary>
    public DialogHost Dialogs { get; }

    /// <summary>The conversations, played one at a time in the order asked.</summary>
    public ConversationQueue Talks { get; }

    /// <summary>The saved game; none before it has loaded.</summary>
    public GameData? Data => DataCenter.data;

    /// <summary>Whether the saved game has loaded.</summary>
    public bool Loaded => DataCenter.loaded;

    /// <summary>Scene changes: the scene manager of this window, else the shell's service.</summary>
    public ISceneService Scenes
    {
        get => scenes ?? Shell.Scenes;
        set => scenes = value;
    }

    /// <summary>The menu sounds (show-dialog, close, select).</summary>
    public IUISoundHook Sounds => UISounds.Hook;

    /// <summary>Next-frame, after-frames and after-time work on the frame clock.</summary>
    public FrameScheduler Scheduler => Root.Scheduler;

    /// <summary>The one-shot timers of the frame clock.</summary>
    public ITimerService Timers => Root.Scheduler;

    /// <summary>Seconds since the previous frame.</summary>
    public float DeltaTime => Root.Clock.deltaTime;

    /// <summary>Puts this window's alert, confirmation and conversation player behind the shell's services.</summary>
    public void WireShell()
    {
        Shell.Alert = Dialogs.Alerts;
        Shell.Confirm = Dialogs.Confirms;
        Shell.Talk = Talks;
    }

    /// <summary>Gives the shell's services back to headless stand-ins when they are still this window's.</summary>
    public void UnwireShell()
    {
        if (ReferenceEquals(Shell.Alert, Dialogs.Alerts)) Shell.Alert = new HeadlessAlert();
        if (ReferenceEquals(Shell.Confirm, Dialogs.Confirms)) Shell.Confirm = new HeadlessConfirm();
        if (ReferenceEquals(Shell.Talk, Talks)) Shell.Talk = new HeadlessTalk();
    }

    /// <summary>The end of the frame's update phase: the dialog host settles its dim layer.</summary>
    internal void AfterUpdate() => Dialogs.Refresh();
}
