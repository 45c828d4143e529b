/// <summary>The live state of one battle; dropped when the battle ends.</summary>
public partial class BattleData
{
    public List<AdventureCreature> partyMember;
    public List<AdventureCreature> monsters;
    /// <summary>
    /// Party first, then monsters, joined once in the constructor. Both choosers below walk this
    /// order, so it settles ties.
    /// </summary>
    public List<AdventureCreature> allCreatures;
    public Cave.Kind caveKind = Cave.Kind.Normal;
    public int caveLevel = 1;
    public BattleHistory battleHistory;
    public int lastPrimaryKey;
    public int currentTurn;
    public bool isBoss;

    public BattleData(BattleHistory battleHistory, List<AdventureCreature> partyMember, List<AdventureCreature> monsters, int lastPrimaryKey)
    {
        this.battleHistory = battleHistory;
        this.partyMember = partyMember;
        this.monsters = monsters;
        allCreatures = partyMember.Concat(monsters).ToList();
        this.lastPrimaryKey = lastPrimaryKey;
    }

    public Status GetStatus()
    {
        // The order of these checks decides mixed cases: with both sides down the party still
        // loses, and a win past the turn limit stays a win. A draw needs survivors on both sides.
        if (!AnyAlive(partyMember)) return Status.Lose;
        if (!AnyAlive(monsters)) return Status.Win;
        if (currentTurn > GameSettings.DrowTurn) return Status.Drow;
        return Status.InBattle;
    }

    /// <summary>
    /// Steps stay in the order added, and ReplayToEnd applies them in that order, so add a step
    /// when its change happens.
    /// </summary>
    public void Add(BattleAction battleAction) => battleHistory.battleActions.Add(battleAction);

    private static bool AnyAlive(List<AdventureCreature> side)
    {
        foreach (var c in side)
            if (c.IsAlive()) return true;
        return false;
    }

    private static bool AnyAliveInFront(List<AdventureCreature> side)
    {
        foreach (var c in side)
            if (c.IsAlive() && c.isVanguard) return true;
        return false;
    }

    private static List<AdventureCreature> Of(List<AdventureCreature> side, bool isAliveOnly)
    {
        var list = new List<AdventureCreature>(side.Count);
        foreach (var c in side)
            if (!isAliveOnly || c.IsAlive()) list.Add(c);
        return list;
    }

    public List<AdventureCreature> GetAllCreatures(bool isAliveOnly) => Of(allCreatures, isAliveOnly);

    /// <summary>
    /// Presence in partyMember alone decides the side; the methods below treat a creature in
    /// neither list as a monster.
    /// </summary>
    public bool IsParty(AdventureCreature creature) => partyMember.Contains(creature);

    public List<AdventureCreature> GetMembers(AdventureCreature creature, bool isAliveOnly) =>
        Of(IsParty(creature) ? partyMember : monsters, isAliveOnly);

    public List<AdventureCreature> GetEnemies(AdventureCreature creature, bool isAliveOnly) =>
        Of(IsParty(creature) ? monsters : partyMember, isAliveOnly);

    public bool IsMember(AdventureCreature creature, AdventureCreature target) => IsParty(creature) == IsParty(target);

    private static BattleCreatureData Data(AdventureCreature creature) => creature.battleData!;

    /// <summary>The next combatant to choose an action: the most action points, the later in battle order on a tie.</summary>
    public AdventureCreature? GetStartActionCreature()
    {
        AdventureCreature? best = null;
        foreach (var c in allCreatures)
        {
            var d = c.battleData;
            if (d == null || !c.IsAlive() || !d.CanAction()) continue;
            // A ContinuousAction combatant still has actions left from ActionCount, so it is ready
            // whatever its points. One in StartAction has already chosen and is left to
            // GetActionCreature.
            var ready = d.status == BattleCreatureData.Status.ContinuousAction
                || (d.status == BattleCreatureData.Status.BeforeAction && d.actionPoint >= GameSettings.ReadyToActionPoint);
            if (!ready) continue;
            if (best == null || d.actionPoint >= Data(best).actionPoint) best = c;
        }
        return best;
    }

    /// <summary>The next combatant to carry out its chosen action, by the points gathered while waiting.</summary>
    public AdventureCreature? GetActionCreature()
    {
        AdventureCreature? best = null;
        foreach (var c in allCreatures)
        {
            var d = c.battleData;
            if (d == null || !c.IsAlive() || !d.CanAction()) continue;
            if (d.status != BattleCreatureData.Status.StartAction || d.startActionPoint < GameSettings.BeginActionPoint) continue;
            if (best == null || d.startActionPoint >= Data(best).startActionPoint) best = c;
        }
        return best;
    }

    /// <summary>Whom an actor's skill, or its plain attack, may reach, in battle order.</summary>
    public List<AdventureCreature> GetTargets(AdventureCreature actionCreature, Skill? useSkill)
    {
        var data = Data(actionCreature);
        var pattern = useSkill != null ? useSkill.Target : data.Target();

        // The forced target comes before the pattern and all later rules, so a provoked creature
        // aims at its provoker even with a healing or self skill.
        var fixedTarget = data.FixedTarget();
        if (fixedTarget != null)
        {
            if (fixedTarget.IsAlive()) return new List<AdventureCreature> { fixedTarget };
            // The forced target has fallen or turned to stone, so the effects bound to it go and
            // the normal rules apply. ToList copies the matches first, as removing from a list
            // while enumerating it would throw.
            foreach (var effect in data.effectOnCreatures.Where(e => e.target == fixedTarget).ToList())
                data.RemoveEffect(effect, this);
        }

        var card = actionCreature.Original;
        var flyer = card != null && card.HasUniqueWithPassive(AdditionalEffect.UniqueAttribute.Fly);
        // A flyer's plain attack ignores the weapon's pattern: it becomes EnemiesAll, which none
        // of the row checks below names. A flyer's skills keep their own pattern.
        if (useSkill != null || !flyer)
        {
            if (pattern == Equip.TargetType.EnemiesAndAlly) return GetAllCreatures(true);
            if (pattern == Equip.TargetType.Self) return new List<AdventureCreature> { actionCreature };
        }
        else
        {
            pattern = Equip.TargetType.EnemiesAll;
        }

        // Confusion widens the choice to everyone alive, the actor included. Self and
        // EnemiesAndAlly have already returned, so it does not alter them.
        if (data.GetEffect(EffectOnCreature.Kind.Confusion) != null) return GetAllCreatures(true);
        if (pattern == Equip.TargetType.None) return new List<AdventureCreature>();
        if (!pattern.IsAttack())
        {
            // IsAlive is false for a stone creature, so a Stone cure has to ask for all members;
            // the list then also holds those at 0 hit points.
            var cureStone = useSkill is { skillKind: AdditionalEffect.Kind.HealEffect, healEffect: EffectOnCreature.Kind.Stone };
            return GetMembers(actionCreature, !cureStone);
        }

        var ownFront = AnyAliveInFront(IsParty(actionCreature) ? partyMember : monsters);
        // AllFromBack needs the actor in the back and a living member in front. FrontFromFront is
        // refused from the back only while such a member lives, so a last survivor there can still
        // strike.
        if (pattern == Equip.TargetType.AllFromBack && (actionCreature.isVanguard || !ownFront)) return new List<AdventureCreature>();
        if (pattern == Equip.TargetType.FrontFromFront && !actionCreature.isVanguard && ownFront) return new List<AdventureCreature>();

        var candidates = GetEnemies(actionCreature, true);
        if (pattern is Equip.TargetType.FrontFromFront or Equip.TargetType.FrontWithBack or Equip.TargetType.Front)
        {
            // A living front row shields the back: with one of two front enemies down, only the
            // other is returned. With none left, the back becomes reachable.
            var front = candidates.Where(c => c.isVanguard).ToList();
            if (front.Count > 0) return front;
        }
        return candidates;
    }
}
