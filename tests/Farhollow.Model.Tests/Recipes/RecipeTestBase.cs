/// <summary>A game state with a material store, recipes built in code, and the shell's answers recorded.</summary>
public abstract class RecipeTestBase : SkillTestBase
{
    private readonly GameData? savedData = DataCenter.data;
    private readonly IAlertService savedAlert = Shell.Alert;
    private readonly IConfirmService savedConfirm = Shell.Confirm;

    protected readonly GameData Data = new();
    protected readonly HeadlessAlert Alerts = new();
    protected readonly HeadlessConfirm Confirms = new();

    protected RecipeTestBase()
    {
        // Game code reads these statics, so the test's own state and recorders are installed
        // there; a test then sees through Data, Alerts and Confirms exactly what the code changed
        // or showed.
        DataCenter.data = Data;
        Shell.Alert = Alerts;
        Shell.Confirm = Confirms;
    }

    public new void Dispose()
    {
        DataCenter.data = savedData;
        Shell.Alert = savedAlert;
        Shell.Confirm = savedConfirm;
        base.Dispose();
    }

    /// <summary>
    /// The product and the materials must already have a reference, since the recipe points to them
    /// by key. Level and name form the recipe's own path, so level 4 and "Tonic" give the master
    /// name "4/Tonic". The product master is also set directly, and the recipe joins the shared
    /// master pool.
    /// </summary>
    protected static CardRecipeMaster RecipeOf(IResourceMaster made, int level, string name, Card.Rare rare, params (MaterialMaster material, int count)[] needs)
    {
        var master = new CardRecipeMaster { rare = rare, makeCardMaster = made, makeCard = AssetReference.FromKey(made.reference!) };
        foreach (var (material, count) in needs)
            master.needRecipeCards.Add(new CardRecipeMaster.NeedRecipeCard { materialCard = AssetReference.FromKey(material.reference!), needCount = count });
        master.reference = CardAssetPath.Of("CardRecipe", level, name);
        Model.PooLResourceMasters.Add(master);
        return master;
    }

    protected Material Own(MaterialMaster master, int count)
    {
        var material = Run(() => Material.Create(master));
        material.count = count;
        Data.AddCard(material);
        // Read back from Data, so the caller checks the stack the game holds and not the object
        // that was passed in.
        return Data.GetCard<Material>(material)!;
    }

    protected void OwnCraftBuilding(int level)
    {
        var master = new BuildingMaster { reference = "Assets/Model/Building/Craft.asset" };
        Model.PooLResourceMasters.Add(master);
        var building = new Building { level = level };
        Run(() => building.SetMaster("Craft"));
        Data.buildings.Add(building);
    }

    /// <summary>
    /// The bit is added with OR, so help flags already set are kept.
    /// </summary>
    protected void SeenFirstCraftTalk() => Data.helpBit |= (ulong)HelpBit.AfterCreateRecipe;
}

/// <summary>Draws the scripted values first, then seeded ones, for flows whose tail rolls many stats.</summary>
public sealed class PrefixRandomSource : IRandomSource
{
    private readonly Queue<int> prefix;
    /// <summary>
    /// The fixed seed makes the draws after the prefix the same on each run.
    /// </summary>
    private readonly SeededRandomSource rest = new(5);

    public PrefixRandomSource(params int[] values) { prefix = new Queue<int>(values); }

    /// <summary>
    /// Counts the prefix only; 0 means all the scripted values were drawn, however many seeded
    /// draws followed.
    /// </summary>
    public int Remaining => prefix.Count;

    /// <summary>
    /// Prefix values are returned as given, without a check against the bounds, so a test has to
    /// supply values that fit each call. With five values, the sixth call is the first to use the
    /// seeded source and its range.
    /// </summary>
    public int Next(int minInclusive, int maxExclusive) => prefix.Count > 0 ? prefix.Dequeue() : rest.Next(minInclusive, maxExclusive);
}
