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
}
