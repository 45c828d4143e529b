/// <summary>The developer check of a cave definition: the first problem found is shown, prefixed by the cave's name.</summary>
public sealed class CaveCheckTests : IDisposable
{
    private readonly MapFixture world = new();

    public CaveCheckTests()
    {
        world.Content.Write("Assets/Model/Material/1/Moss.asset",
            "{\"class\":\"MaterialMaster\",\"level\":1,\"LCGetMessage\":["
            + string.Join(",", new[] { "Japanese", "English", "French", "ChineseSimplified" }.Select(l => "{\"language\":\"" + l + "\",\"message\":\"Found some moss.\"}")) + "]}");
        ResourceMaster.Store = world.Content.Store();
    }

    public void Dispose()
    {
        CaveMaster.checkedMaterials.Clear();
        CaveMaster.checkedMonsters.Clear();
        world.Dispose();
    }

    private const string Moss = "\"materialMasters\":[\"Assets/Model/Material/1/Moss.asset\"]";

    [Theory]
    [InlineData("", "のボスが設定されてません")]
    [InlineData("\"bossFrontMonsterMasters\":[\"Assets/Model/Monster/10/Big.asset\"],\"bossEncount\":0", "のボスと遭遇する時間が設定されてません")]
    [InlineData("\"bossEncount\":0,\"traps\":[null]", "のトラップ設定が不正です。")]
    [InlineData("\"bossEncount\":0,\"materialMasters\":[\"\"]", "の素材設定が不正です。")]
    [InlineData("\"bossEncount\":0", "の素材設定が設定されていません。")]
    [InlineData("\"bossEncount\":0," + Moss, "[Check]のクリアー報酬が設定されていません。")]
    public void A_faulty_definition_is_reported_once(string fields, string message)
    {
        world.Cave("Check", fields);
        var cave = world.LoadCave("Check");
        cave.DebugCheck();
        Assert.Equal("Check" + message, Assert.Single(world.Alert.Shown));
    }

    [Fact]
    public void A_sound_definition_passes_and_production_builds_check_nothing()
    {
        world.Cave("1_1xRuins", "\"bossEncount\":0," + Moss);
        var cave = world.LoadCave("1_1xRuins");
        cave.DebugCheck();
        Assert.Empty(world.Alert.Shown);

        world.Cave("Bad", "");
        Settings.ProductionMode = true;
        world.LoadCave("Bad").DebugCheck();
        Assert.Empty(world.Alert.Shown);
    }

    [Fact]
    public void A_clear_recipe_that_makes_nothing_is_reported_after_its_load()
    {
        world.Content.Write("Assets/Model/CardRecipe/1/Empty.asset",
            "{\"class\":\"CardRecipeMaster\",\"needRecipeCards\":[{\"materialCard\":\"Assets/Model/Material/1/Moss.asset\",\"needCount\":1}]}");
        world.Cave("Rec", "\"bossEncount\":0," + Moss + ",\"cardRecipeMaster\":\"Assets/Model/CardRecipe/1/Empty.asset\"");
        var cave = world.LoadCave("Rec");
        CaveMaster.checkedRecipes.Clear();
        Assert.Null(cave.DebugProblem());
        Assert.Equal("のEmptyのレシピが設定されていません。", world.Run(cave.DebugContentProblem()));
        CaveMaster.checkedRecipes.Clear();
        cave.DebugCheck();
        world.Dispatcher.RunUntil(Task.Delay(50), TimeSpan.FromSeconds(5));
        Assert.Equal("RecのEmptyのレシピが設定されていません。", Assert.Single(world.Alert.Shown));
        CaveMaster.checkedRecipes.Clear();
    }
}
