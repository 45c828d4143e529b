using Farhollow.Game.Scenes.Common.Dialogs;

/// <summary>
/// The village headless: a loaded game state, a UI root stepped by frame with the village's
/// layouts, an asset store that answers late, buildings at the levels a test asks for.
/// </summary>
public sealed class VillageScope : IDisposable
{
    public const string Store = "store";

    private readonly IRandomSource random = Util.Random;
    private readonly IRewardedVideoService? service = VideoAd.Service;
    private readonly Func<UINode?> animationParent = Farhollow.Game.Scenes.Village.RecipeAnimationPanel.Parent;

    public VillageScope(int assetDelayFrames = 3)
    {
        Cards = new CardScope(assetDelayFrames);
        Farhollow.Game.Scenes.Village.VillageLayouts.Register();
        VideoAd.Reset();
        Data.gold = 10000;
        Data.prayer = 300;
    }

    public CardScope Cards { get; }
    public UIHarness UI => Cards.UI;
    public GameData Data => Cards.Data;
    public HeadlessAlert Alerts => Cards.Alerts;
    public HeadlessConfirm Confirms => (HeadlessConfirm)Shell.Confirm;
    public HeadlessTalk Talks => (HeadlessTalk)Shell.Talk;
    public FrameDelayAssetStore? DelayStore => ResourceMaster.Store as FrameDelayAssetStore;

    /// <summary>A building at the level, its pool started so many hours ago; built ones are owned.</summary>
    public Building Building(Building.Kind kind, int level, int poolHours = 0)
    {
        var b = new Building();
        Cards.Wait(b.SetMaster(kind.ToString()));
        b.level = level;
        b.lastActionTime = ShellScope.Start.AddHours(-poolHours);
        if (level > 0) Data.AddBuilding(b);
        return b;
    }

    public Material Own(string key, int count) => Cards.Material(key, count);

    /// <summary>Opens a dialog and runs frames until it has opened and been filled.</summary>
    public T Open<T>(Action show) where T : Dialog
    {
        show();
        T? dialog = null;
        UI.FramesUntil(() => (dialog = Opened<T>()) is { IsShown: true }, 400);
        UI.Frames(2);
        Assert.NotNull(dialog);
        return dialog!;
    }

    public T? Opened<T>() where T : Dialog => UI.Root.Context.Dialogs.Stack.OfType<T>().LastOrDefault(d => !d.IsClosing);

    public IEnumerable<string> OpenDialogs => UI.Root.Context.Dialogs.Stack.Where(d => !d.IsClosing).Select(d => d.GetType().Name);

    public int Held(string key) => DelayStore?.HeldCount(key) ?? 0;

    public static string MaterialKey(string name) => "Assets/Model/Material/" + name + ".asset";

    public void Dispose()
    {
        Util.Random = random;
        VideoAd.Service = service;
        VideoAd.Reset();
        Farhollow.Game.Scenes.Village.RecipeAnimationPanel.Parent = animationParent;
        Cards.Dispose();
    }
}

/// <summary>Scripted draws first, then seeded ones (the card factories draw their stats after the craft's rolls).</summary>
public sealed class CraftDraws : IRandomSource
{
    private readonly Queue<int> prefix;
    private readonly SeededRandomSource rest = new(7);

    public CraftDraws(params int[] values) => prefix = new Queue<int>(values);

    public int Remaining => prefix.Count;

    public int Next(int minInclusive, int maxExclusive) => prefix.Count > 0 ? prefix.Dequeue() : rest.Next(minInclusive, maxExclusive);
}

/// <summary>A video service driven by the test: loads answer at once; the shown video waits for the test.</summary>
public sealed class HandVideoService : IRewardedVideoService, IRewardedVideo
{
    private Action<int>? rewarded;

    public int Loads { get; private set; }
    public int Shows { get; private set; }

    public void Load(string unitId, Action<IRewardedVideo> loaded, Action<int, string> failed)
    {
        Loads++;
        loaded(this);
    }

    public bool CanShow() => rewarded == null;

    public void Show(Action<int> rewarded)
    {
        Shows++;
        this.rewarded = rewarded;
    }

    public void Watch(int amount)
    {
        var r = rewarded;
        rewarded = null;
        r?.Invoke(amount);
    }
}
