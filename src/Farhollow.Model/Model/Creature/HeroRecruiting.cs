/// <summary>
/// The extra heroes the village's Party building offers, one per building level, and the
/// recruiting of one for prayer: the hero is filed with a party of its own, which becomes current.
/// </summary>
public static class HeroRecruiting
{
    /// <summary>The offer: hero master name and the Party building level that unlocks it.</summary>
    public static readonly IReadOnlyList<(string masterName, int buildingLevel)> Offer = new[]
    {
        ("Hero2", 1),
        ("Hero3", 2),
        ("Hero4", 3),
        ("Hero5", 4),
    };

    /// <summary>The hero masters on offer now, in offer order: unlocked by the Party building and not yet recruited.</summary>
    public static List<string> OfferedMasterNames(GameData data)
    {
        var level = data.GetBuilding(Building.Kind.Party)?.level ?? 0;
        var owned = data.GetCards<Character>().Select(c => c.MasterName).ToHashSet(StringComparer.Ordinal);
        return Offer.Where(o => level >= o.buildingLevel && !owned.Contains(o.masterName)).Select(o => o.masterName).ToList();
    }

    /// <summary>Candidate heroes for the offer, made one after the other; the caller owns them until recruited.</summary>
    public static async Task<List<Character>> CreateCandidates(GameData data)
    {
        var list = new List<Character>();
        foreach (var name in OfferedMasterNames(data)) list.Add(await Character.Create(name));
        return list;
    }

    /// <summary>
    /// Pays the hero's prayer and gives it a party of its own, made current. Short of prayer the
    /// payment tells the player and nothing changes. A hero already owned is not recruited again.
    /// </summary>
    public static bool Recruit(GameData data, Character hero)
    {
        if (data.GetCards<Character>().Any(c => c.MasterName == hero.MasterName)) return false;
        if (!data.UsePrayer(hero.NeedPrayer)) return false;
        data.AddParty(hero);
        return true;
    }
}
