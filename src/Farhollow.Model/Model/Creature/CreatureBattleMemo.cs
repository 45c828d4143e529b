/// <summary>
/// Inside one battle nothing changes what a creature wears, knows or does as its job: the battle
/// works on its combatants' points and effects only. So while a battle runs, the cards that work
/// passively on a creature are worked out once and read back in the same order for each of the
/// many sums a turn asks for. Outside a battle every read walks the live cards as before.
/// </summary>
public partial class Creature
{
    // The battle running on this thread (0: none). Each battle takes a fresh number, so cards
    // remembered in an earlier battle, or on another thread, never count.
    [ThreadStatic] private static long battleScope;
    private static long lastBattleScope;

    [NonSerialized] private long memoScope;
    [NonSerialized] private Armor[]? memoPassives;
    [NonSerialized] private Armor[]? memoPassivesWithoutLeft;
    [NonSerialized] private Skill[]? memoHalfSkills;
    [NonSerialized] private Equip[]? memoEquips;

    /// <summary>Marks the battle's span on this thread; an inner call keeps the outer battle's span.</summary>
    internal static BattleSpan HoldForBattle()
    {
        if (battleScope != 0) return default;
        battleScope = Interlocked.Increment(ref lastBattleScope);
        return new BattleSpan(true);
    }

    internal readonly struct BattleSpan : IDisposable
    {
        private readonly bool owns;
        public BattleSpan(bool owns) => this.owns = owns;
        public void Dispose()
        {
            if (owns) battleScope = 0;
        }
    }

    private bool MemoValid()
    {
        var scope = battleScope;
        if (scope == 0) return false;
        if (memoScope != scope)
        {
            memoScope = scope;
            memoPassives = null;
            memoPassivesWithoutLeft = null;
            memoHalfSkills = null;
            memoEquips = null;
            memoSumCount = 0;
        }
        return true;
    }

    // The bonus sums asked for in this battle, by the stat read (each stat passes one shared
    // function) and whether a left-hand accessory counts.
    private const int RememberedSums = 32;
    [NonSerialized] private (Func<Armor, int> Stat, bool WithLeft, int Value)[]? memoSums;
    [NonSerialized] private int memoSumCount;

    private bool BattleSum(Func<Armor, int> stat, bool withLeft, out int value)
    {
        value = 0;
        if (!MemoValid() || memoSums == null) return false;
        for (var i = 0; i < memoSumCount; i++)
        {
            ref var entry = ref memoSums[i];
            if (ReferenceEquals(entry.Stat, stat) && entry.WithLeft == withLeft)
            {
                value = entry.Value;
                return true;
            }
        }
        return false;
    }

    private int RememberSum(Func<Armor, int> stat, bool withLeft, int value)
    {
        if (battleScope == 0 || memoScope != battleScope) return value;
        memoSums ??= new (Func<Armor, int>, bool, int)[RememberedSums];
        if (memoSumCount < RememberedSums) memoSums[memoSumCount++] = (stat, withLeft, value);
        return value;
    }

    private struct Collecting : IPassiveVisitor
    {
        public List<Armor> Cards;
        public bool Visit(Armor card) { Cards.Add(card); return false; }
    }

    /// <summary>The passive cards in their order, remembered for the battle; null outside a battle.</summary>
    private Armor[]? BattlePassives(bool isIncludeLeftEquip)
    {
        if (!MemoValid()) return null;
        ref var memo = ref isIncludeLeftEquip ? ref memoPassives : ref memoPassivesWithoutLeft;
        if (memo == null)
        {
            var collecting = new Collecting { Cards = new List<Armor>() };
            WalkPassives(ref collecting, isIncludeLeftEquip);
            memo = collecting.Cards.ToArray();
        }
        return memo;
    }

    /// <summary>The other jobs' half-impact features, remembered for the battle; null outside a battle.</summary>
    private Skill[]? BattleHalfSkills()
    {
        if (!MemoValid()) return null;
        return memoHalfSkills ??= HasHalfImpactPassive() ? HalfOtherJobFeaturesSkills().ToArray() : Array.Empty<Skill>();
    }

    /// <summary>The worn cards and fixed features (<see cref="Equips"/>), remembered for the battle; null outside a battle.</summary>
    private Equip[]? BattleEquips()
    {
        if (!MemoValid()) return null;
        return memoEquips ??= EquipsUncached().ToArray();
    }
}
