using Farhollow.Game.UI;

namespace Farhollow.Game.Scenes.AdventureRun;

/// <summary>
/// The loot tiles of a run: one temporary card per material, then per monster, a repeat adding
/// to its tile's count. The cards are never filed here; their owner files or releases them.
/// </summary>
public static class LootCards
{
    /// <summary>
    /// Loads the loot into the list, each card awaited before the next name. Stops (false) once
    /// the owner has closed; a card arriving then is released at once.
    /// </summary>
    public static async Task<bool> Build(AdventureHistory history, List<Card> into, Func<bool> closed, bool markNew)
    {
        var data = DataCenter.data;
        var repeat = Settings.ProductionMode ? 1 : Settings.DebugModeReward;
        foreach (var name in history.MaterialMasterNames())
            if (!await Add(name, into, closed, n => into.OfType<Material>().FirstOrDefault(m => m.IsEqual(n)), () => Material.Create(name),
                    m => markNew && data?.GetCard<Material>(m) == null, (m, first) => m.count = first ? 1 : m.count + 1)) return false;
        foreach (var name in history.MonsterMasterNamesWithReward())
            if (!await Add(name, into, closed, n => into.OfType<Monster>().FirstOrDefault(m => m.IsEqual(n)), () => Monster.Create(name),
                    m => markNew && data?.GetCard<Monster>(m) == null, (m, first) => m.count = first ? 1 : m.count + repeat)) return false;
        return !closed();
    }

    private static async Task<bool> Add<T>(string name, List<Card> into, Func<bool> closed, Func<string, T?> existing, Func<Task<T>> create,
        Func<T, bool> isNew, Action<T, bool> count) where T : Card
    {
        if (closed()) return false;
        if (existing(name) is { } held)
        {
            count(held, false);
            return true;
        }
        T card;
        try
        {
            card = await create().OnMainThread();
        }
        catch (Exception e)
        {
            // A loot name whose master is gone is left out; the rest still comes.
            Util.ErrorLog("The reward " + name + " could not be made\n" + e.Message);
            return !closed();
        }
        if (closed())
        {
            card.DestroyAssets();
            return false;
        }
        if (card.Master == null) return true;
        count(card, true);
        card.newFlg = isNew(card);
        into.Add(card);
        return true;
    }

    public static void Release(List<Card> cards)
    {
        foreach (var card in cards) card.DestroyAssets();
        cards.Clear();
    }
}
