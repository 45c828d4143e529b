using System.Numerics;
using Farhollow.Game.Scenes.Cards;

/// <summary>
/// A loaded game state with cards from the content folder, a headless UI root stepped by frame,
/// and the shell's headless services; everything process-wide is put back on dispose.
/// </summary>
public sealed class CardScope : IDisposable
{
    private readonly IAssetStore previousStore = ResourceMaster.Store;

    public CardScope(int assetDelayFrames = 0)
    {
        Shell = new ShellScope();
        UI = new UIHarness(0.05f);
        if (assetDelayFrames > 0)
            ResourceMaster.Store = new FrameDelayAssetStore(new FolderAssetStore(ContentPaths.Root), assetDelayFrames);
        Data = new GameData();
        DataCenter.data = Data;
        DataCenter.loaded = true;
    }

    public ShellScope Shell { get; }
    public UIHarness UI { get; }
    public GameData Data { get; }
    public HeadlessAlert Alerts => (HeadlessAlert)global::Shell.Alert;

    /// <summary>Runs a load to its end, frames running meanwhile.</summary>
    public T Load<T>(Task<T> task)
    {
        UI.FramesUntil(() => task.IsCompleted, 3000);
        return task.GetAwaiter().GetResult();
    }

    public void Wait(Task task) => UI.FramesUntil(() => task.IsCompleted, 3000);

    public Material Material(string key, int count, bool own = true)
    {
        var m = Load(global::Material.Create(key));
        m.count = count;
        if (own) Data.materials.Add(m);
        return m;
    }

    public Weapon Weapon(string key = "3/Claymore")
    {
        var w = Load(global::Weapon.Create(key, 0, Card.Rare.Normal));
        Data.weapons.Add(w);
        return w;
    }

    public CardRecipe Recipe(string key)
    {
        var r = Load(CardRecipe.Create(key));
        Data.cardRecipes.Add(r);
        return r;
    }

    public Character Hero(string key = "Hero2")
    {
        var c = Load(Character.Create(key));
        Data.characters.Add(c);
        return c;
    }

    /// <summary>A tile under the canvas at its centre.</summary>
    public CardParts Tile()
    {
        var tile = CardParts.Build(UI.Canvas!, "Tile");
        UI.Frame();
        return tile;
    }

    public void Dispose()
    {
        DataCenter.data = null;
        DataCenter.loaded = false;
        ResourceMaster.Store = previousStore;
        UI.Dispose();
        Shell.Dispose();
    }
}

