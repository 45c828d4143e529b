/// <summary>
/// The monster shop's list: the owned monsters that have not joined, by level from the highest,
/// then by the gold of their next level-up from the highest, then by master key as ordinal text.
/// </summary>
public static class MonsterShopList
{
    public static int Compare(Monster a, Monster b)
    {
        var byLevel = b.Level.CompareTo(a.Level);
        if (byLevel != 0) return byLevel;
        var byPrice = b.GetBasePrice().CompareTo(a.GetBasePrice());
        if (byPrice != 0) return byPrice;
        return string.CompareOrdinal(a.MasterName ?? "", b.MasterName ?? "");
    }

    /// <summary>The monsters waiting to join, in list order, as a new list.</summary>
    public static List<Monster> Arrange(GameData data) =>
        data.GetCards<Monster>().Where(m => !m.inParty).Order(Comparer<Monster>.Create(Compare)).ToList();
}
