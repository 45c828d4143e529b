/// <summary>
/// One battle, simulated to its end in a single call. Everything that happens is written into
/// the record, which the replay plays back later without simulating again.
/// </summary>
public partial class Battle
{
    public static int DamageReduced = 20;

    /// <summary>
    /// State shared by the whole simulation: the combatants, the turn counter, the cave rules and
    /// the record. It is built last in the constructor, since it needs the finished lists.
    /// </summary>
    public BattleData battleData;

    /// <summary>
    /// The party members passed in fight as themselves, so damage and MP loss stay on them after
    /// the battle. The snapshot is taken first, before keys and battle data are attached, to give
    /// the history a starting state.
    /// </summary>
    public Battle(AdventureParty currentParty, List<Monster> battleMonsters, Cave.Kind caveKind, int caveLevel, bool isBoss)
    {
        var snapshot = currentParty.CreateSnapshot();
        var snapshotMembers = snapshot.Creatures();
        var party = new List<AdventureCreature>();
        var key = 1;
        foreach (var member in currentParty.Creatures())
        {
            member.primaryKey = key;
            // The key links a fighter to its copy in the history. A copy is free only while its
            // key is 0, so two members with the same modelId are paired with different copies.
            var copy = snapshotMembers.FirstOrDefault(c => c.modelId == member.modelId && c.primaryKey == 0);
            if (copy != null) copy.primaryKey = key;
            party.Add(member);
            member.battleData = new BattleCreatureData(member);
            member.beforeActionHp = member.hp;
            key++;
        }
        var monsters = new List<AdventureCreature>();
        var monsterCopies = new List<AdventureCreature>();
        foreach (var monster in battleMonsters)
        {
            // Each monster yields two creatures under one key: the one that fights, and one for
            // the history that the simulation does not touch. Numbering goes on from the party:
            // three members and two monsters take 1 to 5, and BattleData receives 6 as the next
            // free key.
            var combatant = new AdventureCreature(monster, key);
            monsterCopies.Add(new AdventureCreature(combatant, key));
            monsters.Add(combatant);
            combatant.battleData = new BattleCreatureData(combatant);
            key++;
        }
        var history = new BattleHistory(snapshot, monsterCopies);
        battleData = new BattleData(history, party, monsters, key)
        {
            isBoss = isBoss,
            caveKind = caveKind,
            caveLevel = caveLevel,
        };
    }

    /// <summary>
    /// Relies on the constructor having given each combatant its battleData. A creature that joins
    /// later needs its own before any method here handles it.
    /// </summary>
    private static BattleCreatureData Data(AdventureCreature creature) => creature.battleData!;

    /// <summary>
    /// Entries are replayed in the order they are added, so the place of a call to Record among the
    /// state changes matters.
    /// </summary>
    private void Record(BattleAction action) => battleData.Add(action);

    /// <summary>
    /// Start effects come first, then turns until the status leaves InBattle, then the effects that
    /// outlast the battle are copied back. The status is tested only between turns, so both action
    /// phases of a turn run before the end is noticed.
    /// </summary>
    public BattleHistory Run()
    {
        // The using declaration keeps this hold until Run returns, or until an exception leaves
        // it.
        using var span = Creature.HoldForBattle();
        Record(new BattleAction(BattleAction.Kind.Start));
        BattleStart();
        while (battleData.GetStatus() == BattleData.Status.InBattle)
        {
            NextTurn();
            StartAction();
            RunAction();
        }
        BattleEnd();
        battleData.battleHistory.result = battleData.GetStatus();
        return battleData.battleHistory;
    }

    private void BattleStart()
    {
        foreach (var creature in battleData.GetAllCreatures(true))
        {
            var data = Data(creature);
            var card = creature.Original;
            if (card != null)
            {
                foreach (var passive in card.PassiveCards(true))
                {
                    var kind = passive.EffectAtStart;
                    // An effect already present is not added again, so two passives that start
                    // with the same kind give it once, with the value of the first.
                    if (kind == EffectOnCreature.Kind.None || data.GetEffect(kind) != null) continue;
                    Record(new BattleAction(BattleAction.Kind.AttackAnimation, creature, BattleCreatureData.EffectAttackAnimationName(kind)));
                    data.AddEffect(creature, kind, battleData, 0, passive.EffectValueAtStart, false);
                }
            }
            // Adds to the existing action points rather than replacing them, which gives this
            // creature a head start in the first turn.
            if (data.HasUniqueWithPassive(AdditionalEffect.UniqueAttribute.FirstAction)) data.actionPoint += GameSettings.ReadyToActionPoint;
            // Sand slows the party only, for DrowTurn, and members with the Fly attribute are
            // spared.
            if (battleData.caveKind == Cave.Kind.Sand && battleData.IsParty(creature) && !data.HasUniqueWithPassive(AdditionalEffect.UniqueAttribute.Fly))
            {
                Record(new BattleAction(BattleAction.Kind.AttackAnimation, creature, BattleCreatureData.EffectAttackAnimationName(EffectOnCreature.Kind.Slow)));
                data.AddEffect(creature, EffectOnCreature.Kind.Slow, battleData, GameSettings.DrowTurn, 0, false);
            }
        }
    }

    /// <summary>
    /// Advances each combatant, settles its effects, then moves the turn counters and applies
    /// automatic recovery when due.
    /// </summary>
    private void NextTurn()
    {
        foreach (var creature in battleData.allCreatures)
        {
            var data = Data(creature);
            data.NextTurn(battleData);
            // Tested after the combatant's own NextTurn, so one that is dead by then skips the
            // handling of its effects.
            if (!creature.IsAlive()) continue;
            List<EffectOnCreature>? ended = null;
            foreach (var effect in data.effectOnCreatures)
            {
                // Expired effects are gathered here and removed after the loop, because removing
                // one during the enumeration would make it throw. An effect that expires this turn
                // no longer blocks action; one that still does ends the current action and sets
                // the points to 0, so none build up while it lasts.
                if (effect.IsRemoveEffectIfTimeGoesBy) (ended ??= new List<EffectOnCreature>()).Add(effect);
                else if (!effect.CanAction)
                {
                    data.EndAction(true);
                    data.actionPoint = 0;
                }
            }
            if (ended != null)
                foreach (var effect in ended) data.RemoveEffect(effect, battleData);
        }
        battleData.currentTurn += 1;
        var history = battleData.battleHistory;
        history.totalTurn += 1;
        // Recovery comes only on multiples of AutoRecoveryTurn: if that were 10, on turns 10, 20
        // and so on.
        if (history.totalTurn % GameSettings.AutoRecoveryTurn != 0) return;
        foreach (var creature in battleData.GetAllCreatures(true))
        {
            var card = creature.Original;
            if (card == null) continue;
            var data = Data(creature);
            if (card.AutoHealHP > 0)
            {
                var gained = data.HealHP(card.AutoHealHP);
                if (gained > 0) Record(new BattleAction(BattleAction.Kind.HealHP, creature, gained));
            }
            if (card.AutoHealMP > 0)
            {
                var gained = data.HealMP(card.AutoHealMP);
                if (gained > 0) Record(new BattleAction(BattleAction.Kind.HealMP, creature, gained));
            }
        }
    }

    private void StartAction()
    {
        // Ends only when no creature is ready to start. data.StartAction must therefore take the
        // creature out of that choice, or the loop would not finish.
        while (battleData.GetStartActionCreature() is { } creature)
        {
            var data = Data(creature);
            var skill = data.ChoiceActionCard(battleData);
            // An EquipAndDamage skill is recorded as an ordinary action, since it works through
            // the weapon strike. The skill itself is still handed to StartAction.
            if (skill != null && skill.skillKind != AdditionalEffect.Kind.EquipAndDamage)
                Record(new BattleAction(BattleAction.Kind.BeginSkill, creature, skill));
            else
                Record(new BattleAction(BattleAction.Kind.BeginAction, creature));
            data.StartAction(skill);
        }
    }

    private void RunAction()
    {
        while (battleData.GetActionCreature() is { } creature)
        {
            var data = Data(creature);
            // A cursed creature loses its action on a coin toss. EndAction below still runs, so
            // the lost action is used up and the loop moves on.
            if (data.GetEffect(EffectOnCreature.Kind.Curse) != null && Util.RandBool())
            {
                Record(new BattleAction(BattleAction.Kind.NotAciton, creature));
            }
            else
            {
                // Both skills are read before Action runs, so the cave rule judges the skills the
                // action began with even if the fields change meanwhile.
                var skill = data.useSkill;
                var equipSkill = data.equipSkill;
                Action(creature, skill);
                AfterActionCaveRule(creature, skill, equipSkill);
            }
            data.EndAction(false);
        }
    }

    private void BattleEnd()
    {
        foreach (var creature in battleData.partyMember)
        {
            // The member's list is emptied and rebuilt from the battle effects that do not end
            // with the battle. Stacked effects of one kind are carried over once, and monsters are
            // left out.
            creature.effectOnCreatures.Clear();
            foreach (var effect in Data(creature).effectOnCreatures)
                if (!effect.IsRemoveEffectIfFinishBattle && !creature.effectOnCreatures.Contains(effect.kind))
                    creature.effectOnCreatures.Add(effect.kind);
        }
    }

    /// <summary>Whether the action strikes with the element: the skill's, else the weapon's, accessory's or weapon skill's.</summary>
    public static bool IsUseAttribute(AdditionalEffect.AttributeType attributeType, AdventureCreature actionCreature, Skill? useSkill, Skill? equipSkill)
    {
        // A used skill decides alone: a Wind skill from the holder of a Fire weapon counts as Wind
        // only. Equipment is looked at only when there is no such skill.
        if (useSkill != null) return useSkill.AttributeType == attributeType;
        var card = actionCreature.Original;
        return card?.Weapon?.AdditionalEffectKind == attributeType
            || card?.Accessory?.AdditionalEffectKind == attributeType
            || equipSkill?.AttributeType == attributeType;
    }

    /// <summary>
    /// Lets some caves answer an action that used their element. Friend and foe are affected alike,
    /// the actor included. Only RunAction calls this, so the Fire damage dealt here does not set
    /// off the rule again.
    /// </summary>
    private void AfterActionCaveRule(AdventureCreature actor, Skill? skill, Skill? equipSkill)
    {
        switch (battleData.caveKind)
        {
            case Cave.Kind.FireBom when IsUseAttribute(AdditionalEffect.AttributeType.Fire, actor, skill, equipSkill):
                Record(new BattleAction(BattleAction.Kind.FireBomMessage));
                foreach (var creature in battleData.GetAllCreatures(true))
                {
                    Record(new BattleAction(BattleAction.Kind.AttackAnimation, creature, BattleCreatureData.AttributeAnimationName(AdditionalEffect.AttributeType.Fire)));
                    var data = Data(creature);
                    // The cave level is the base damage, so level 40 becomes 80 for a creature
                    // weak to Fire, before its mind and guard reduce it. It does not count as
                    // magic, so MagicProtect gives no help, and an immune creature takes no hit.
                    var damage = Util.CreateRandonValue(data.CreateAttributeDamaged(AdditionalEffect.AttributeType.Fire, battleData.caveLevel, false));
                    if (damage > 0) data.Damaged(damage, battleData, BattleAction.Kind.Damage);
                }
                break;
            case Cave.Kind.ThunderStan when IsUseAttribute(AdditionalEffect.AttributeType.Thunder, actor, skill, equipSkill):
                Record(new BattleAction(BattleAction.Kind.ThunderStanMessage));
                foreach (var creature in battleData.GetAllCreatures(true))
                {
                    var data = Data(creature);
                    // The 50 is the chance for the effect to land on a creature without immunity;
                    // the Sleep rule below uses the same figure.
                    if (data.IsEffectResistance(EffectOnCreature.Kind.Stan, 50, battleData)) continue;
                    Record(new BattleAction(BattleAction.Kind.AttackAnimation, creature, BattleCreatureData.EffectAttackAnimationName(EffectOnCreature.Kind.Stan)));
                    data.StanAction(battleData);
                }
                break;
            case Cave.Kind.SleepWind when IsUseAttribute(AdditionalEffect.AttributeType.Wind, actor, skill, equipSkill):
                Record(new BattleAction(BattleAction.Kind.SleepWind));
                foreach (var creature in battleData.GetAllCreatures(true))
                {
                    var data = Data(creature);
                    if (data.IsEffectResistance(EffectOnCreature.Kind.Sleep, 50, battleData)) continue;
                    Record(new BattleAction(BattleAction.Kind.AttackAnimation, creature, BattleCreatureData.EffectAttackAnimationName(EffectOnCreature.Kind.Sleep)));
                    data.AddEffect(actor, EffectOnCreature.Kind.Sleep, battleData, 0, 0, false);
                }
                break;
        }
    }
}
