using System.Globalization;

/// <summary>
/// What the game keeps about one owned-card list so that looking a card up does not walk and sort
/// the whole list: the cards by id, and the list in the card screens' order, worked out once per
/// change. AddCard and RemoveCard keep the ids up to date; a list changed behind their back (a
/// different count, a different list) is indexed anew, and the order is checked against what it
/// was sorted by before it is handed out, so a card whose level, rarity, stats or name changed
/// is sorted again.
/// </summary>
internal sealed class CardShelf<T> where T : Card
{
    private List<T>? indexed;
    private int indexedCount;
    private readonly Dictionary<string, T> byId = new(StringComparer.Ordinal);

    private List<T>? sortedFrom;
    private T[] sourceOrder = Array.Empty<T>();
    private bool[] sourceDestroyed = Array.Empty<bool>();
    private SortKey[] sortKeys = Array.Empty<SortKey>();
    private CompareInfo? sortedWith;
    private T[] sorted = Array.Empty<T>();

    /// <summary>What the order of one card rests on; the same keys give the same order.</summary>
    private readonly record struct SortKey(int Level, Card.Rare Rare, int Sum, int Max, int Kind, string? Text);

    /// <summary>Changes whenever a card joins or leaves the list; a lookup's answer holds while it stays.</summary>
    public int Version { get; private set; }

    /// <summary>A card filed by AddCard: indexed by its id when it has one.</summary>
    public void Added(List<T> list, T card)
    {
        Version++;
        if (!ReferenceEquals(indexed, list) || indexedCount != list.Count - 1) return;
        indexedCount = list.Count;
        if (card.HasFileId) byId.TryAdd(card.GetId(), card);
    }

    /// <summary>A card taken out of play by RemoveCard.</summary>
    public void Removed(Card card)
    {
        Version++;
        if (card.HasFileId && byId.TryGetValue(card.GetId(), out var held) && ReferenceEquals(held, card)) byId.Remove(card.GetId());
    }

    /// <summary>The version after indexing the list anew when it was changed behind AddCard's back.</summary>
    public int VersionOf(List<T> list)
    {
        if (!ReferenceEquals(indexed, list) || indexedCount != list.Count) Reindex(list);
        return Version;
    }

    /// <summary>The owned, live card of the list whose id is <paramref name="id"/>; the first in list order when several claim it.</summary>
    public T? ById(List<T> list, string id)
    {
        VersionOf(list);
        if (byId.TryGetValue(id, out var card) && !card.IsDestroy() && card.IsEqualWithId(id)) return card;
        // Not indexed under that id (a card whose id came later, or a skill known by its master's
        // name): the list itself decides, and what it finds is remembered.
        foreach (var owned in list)
        {
            if (owned.IsDestroy() || !owned.IsEqualWithId(id)) continue;
            byId[id] = owned;
            return owned;
        }
        return null;
    }

    private void Reindex(List<T> list)
    {
        byId.Clear();
        foreach (var card in list)
            if (card.HasFileId && !card.IsDestroy()) byId.TryAdd(card.GetId(), card);
        indexed = list;
        indexedCount = list.Count;
        Version++;
    }

    /// <summary>A new list of the live cards in the card screens' order.</summary>
    public List<T> Sorted(List<T> list)
    {
        var culture = CultureInfo.CurrentCulture.CompareInfo;
        if (!IsSortedCurrent(list, culture)) Sort(list, culture);
        return new List<T>(sorted);
    }

    private bool IsSortedCurrent(List<T> list, CompareInfo culture)
    {
        if (!ReferenceEquals(sortedFrom, list) || !ReferenceEquals(sortedWith, culture) || sourceOrder.Length != list.Count) return false;
        for (var i = 0; i < sourceOrder.Length; i++)
        {
            var card = list[i];
            if (!ReferenceEquals(card, sourceOrder[i]) || card.IsDestroy() != sourceDestroyed[i]) return false;
        }
        for (var i = 0; i < sorted.Length; i++)
            if (KeyOf(sorted[i]) != sortKeys[i]) return false;
        return true;
    }

    private void Sort(List<T> list, CompareInfo culture)
    {
        sourceOrder = list.ToArray();
        sourceDestroyed = new bool[sourceOrder.Length];
        var live = new List<T>(sourceOrder.Length);
        for (var i = 0; i < sourceOrder.Length; i++)
        {
            var card = sourceOrder[i];
            sourceDestroyed[i] = card.IsDestroy();
            if (!sourceDestroyed[i]) live.Add(card);
        }
        live.Sort(GameData.CompareCards<T>);
        sorted = live.ToArray();
        sortKeys = new SortKey[sorted.Length];
        for (var i = 0; i < sorted.Length; i++) sortKeys[i] = KeyOf(sorted[i]);
        sortedFrom = list;
        sortedWith = culture;
    }

    private static SortKey KeyOf(T card)
    {
        switch (card)
        {
            case Weapon weapon:
                return new SortKey(card.ShowLevel, card.GetRare(), weapon.MinDamage + weapon.MaxDamage, weapon.MaxDamage, (int)weapon.kind, null);
            case Accessory accessory when typeof(T) == typeof(Accessory):
                return new SortKey(card.ShowLevel, card.GetRare(), 0, 0, (int)accessory.kind, accessory.fileName);
            case Armor armor when typeof(T) == typeof(Armor):
                return new SortKey(card.ShowLevel, card.GetRare(), armor.MinDefense + armor.MaxDefense, armor.MaxDefense, (int)armor.kind, null);
            default:
                return new SortKey(card.ShowLevel, card.GetRare(), 0, 0, 0, card.GetName());
        }
    }
}
