namespace Farhollow.Game.Scenes.Adventure;

/// <summary>
/// The dialogs the map screens open that later screens provide: each stays empty (the tap does
/// nothing, the button stays hidden) until its screen puts itself in.
/// </summary>
public static class AdventureHooks
{
    /// <summary>The adventure dialog: the history, its cave and the party.</summary>
    public static Action<AdventureHistory, Cave, Party>? ShowAdventure;

    /// <summary>The list of a cave's past adventures.</summary>
    public static Action<Cave>? ShowHistoryList;

    public static Action? ShowPartyList;
    public static Action? ShowSettings;
    public static Action<Map>? ShowChat;
    public static Action<Monster>? ShowCreature;
    public static Action<Material>? ShowMaterial;

    /// <summary>The recipe list with the given recipes.</summary>
    public static Action<List<CardRecipe>>? ShowRecipeList;

    /// <summary>The recipe list with the given recipes and an action run when it closes.</summary>
    public static Action<List<CardRecipe>, Action?>? ShowRecipeListThen;
}

/// <summary>
/// The replays the adventure screens open (battle, boss, trap and rest). The replay screens put
/// themselves in; until they do, the rows' taps do nothing and the boss replay never opens.
/// </summary>
public static class ReplayHooks
{
    /// <summary>A battle replay: the battle, its cave, and whether it is the boss fight.</summary>
    public static Action<BattleHistory, Cave, bool>? ShowBattle;
    public static Action<Trap>? ShowTrap;
    public static Action<Rest>? ShowRest;
}

/// <summary>
/// The village's crafting dialog, opened from elsewhere (a recipe chest of an adventure, a recipe
/// tile): a recipe and the callback run once its card is filed.
/// </summary>
public static class CraftHooks
{
    public static Action<CardRecipe, Action>? ShowCraft;
}
