using Farhollow.Game.UI;

namespace Farhollow.Game.Scenes.Common;

/// <summary>
/// The base of every screen: the component on a scene's "MainCanvas". The scene manager builds
/// the scene, hangs it in the window, hands it the <see cref="ScreenContext"/> and calls
/// <see cref="OnEnter"/>; before a change it asks <see cref="CanExit"/>, and once the fade has
/// darkened it calls <see cref="OnExit"/> and removes the scene with everything under it (its
/// dialogs included, without their close steps).
/// </summary>
/// <remarks>
/// Main thread only. A scene starts its work in <see cref="OnEnter"/> (subscriptions owned by its
/// node end with it); per-frame work goes in <see cref="UIComponent.Update"/>, deferred work
/// through <see cref="ScreenContext.Scheduler"/>.
/// </remarks>
public abstract class Scene : UIComponent
{
    private int exitHolds;

    /// <summary>The window this scene is shown in; set before <see cref="OnEnter"/>.</summary>
    public ScreenContext Context { get; internal set; } = null!;

    /// <summary>The name it was opened by ("TitleScene", "AdventureScene", ...).</summary>
    public string Name { get; internal set; } = "";

    /// <summary>True from <see cref="OnEnter"/> until <see cref="OnExit"/>.</summary>
    public bool Entered { get; private set; }

    /// <summary>Runs once the scene hangs in the window, before the first update of its components.</summary>
    protected virtual void OnEnter() { }

    /// <summary>Runs when the scene is about to be removed (the fade has darkened), before its node is destroyed.</summary>
    protected virtual void OnExit() { }

    /// <summary>Whether the scene may be left now; a refused change is logged and dropped.</summary>
    public virtual bool CanExit() => exitHolds == 0;

    /// <summary>Refuses every change of scene until the hold is disposed (a transfer that must not be cut).</summary>
    public IDisposable HoldExit()
    {
        exitHolds++;
        return new Hold(this);
    }

    private sealed class Hold : IDisposable
    {
        private Scene? scene;
        public Hold(Scene scene) => this.scene = scene;
        public void Dispose()
        {
            if (scene == null) return;
            scene.exitHolds--;
            scene = null;
        }
    }

    internal void Enter(ScreenContext context, string name)
    {
        Context = context;
        Name = name;
        Entered = true;
        OnEnter();
    }

    internal void Exit()
    {
        if (!Entered) return;
        Entered = false;
        OnExit();
    }
}
