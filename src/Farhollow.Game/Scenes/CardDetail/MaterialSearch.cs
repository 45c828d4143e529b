using Farhollow.Game.UI;

namespace Farhollow.Game.Scenes.CardDetail;

/// <summary>
/// The material the map looks for. The search holds a material of its own: the owned stack when
/// there is one, else a card made for the search (released when another search replaces it), so
/// the map can still draw it after the screen that opened the search released its temporary cards.
/// </summary>
public static class MaterialSearch
{
    private static Material? made;
    private static int generation;

    /// <summary>The card made for the search, when the player owns none (tests).</summary>
    public static Material? Made => made;

    /// <summary>The last card made, awaited (tests).</summary>
    public static Task Pending { get; private set; } = Task.CompletedTask;

    public static void Begin(GameData data, Material material)
    {
        var mine = ++generation;
        PlayerStatus.isSearchingMaterial = true;
        var owned = data.GetCard<Material>(material);
        if (owned != null)
        {
            Replace(owned);
            return;
        }
        // Until its own card is made the search shows the one it was given.
        PlayerStatus.searchMaterial = material;
        var key = material.Master?.GetMasterName();
        if (key == null) return;
        Pending = MakeFor(key, mine);
    }

    private static async Task MakeFor(string key, int mine)
    {
        Material copy;
        try { copy = await Material.Create(key).OnMainThread(); }
        catch (Exception e)
        {
            Util.WarningLog("The searched material " + key + " could not be made: " + e.Message);
            return;
        }
        if (mine != generation)
        {
            copy.DestroyAssets();
            return;
        }
        Replace(copy);
        made = copy;
    }

    private static void Replace(Material material)
    {
        if (made != null && !ReferenceEquals(made, material)) made.DestroyAssets();
        made = null;
        PlayerStatus.searchMaterial = material;
    }

    public static void ResetForTests()
    {
        made?.DestroyAssets();
        made = null;
        generation++;
        Pending = Task.CompletedTask;
        PlayerStatus.searchMaterial = null;
        PlayerStatus.isSearchingMaterial = false;
    }
}
