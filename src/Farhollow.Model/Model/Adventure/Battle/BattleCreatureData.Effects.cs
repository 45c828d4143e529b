/// <summary>Damage, healing, death and status effects booked on a combatant, each step recorded.</summary>
public partial class BattleCreatureData
{
    /// <summary>
    /// The hit is recorded before HP changes, so the Death entry follows the damage that caused it.
    /// It expects a living creature: a hit on a fallen one would record Death again.
    /// </summary>
    public void Damaged(int value, BattleData battleData, BattleAction.Kind kind)
    {
        battleData.Add(new BattleAction(kind, creature, value));
        creature.Damaged(value);
        if (!creature.IsAlive()) Death(battleData);
    }

    public void Death(BattleData battleData)
    {
        // The effects are dropped as a group, without a RemoveEffect entry for each.
        effectOnCreatures.Clear();
        deathTurnPoint = 0;
        StanAction(null);
        battleData.Add(new BattleAction(BattleAction.Kind.Death, creature));
    }

    public int DamagedMP(int value, BattleData battleData)
    {
        // Returns and records the MP actually lost as reported by the creature, which need not
        // equal the value asked for.
        var lost = creature.DamagedMP(value);
        if (lost > 0) battleData.Add(new BattleAction(BattleAction.Kind.DamageMP, creature, lost));
        return lost;
    }

    /// <summary>
    /// The dead gain 0, so ordinary healing cannot revive anyone.
    /// </summary>
    public int HealHP(int value) => creature.IsAlive() ? creature.HealHP(value) : 0;

    public int HealMP(int value) => creature.IsAlive() ? creature.HealMP(value) : 0;

    /// <summary>
    /// Returns the first effect of the kind, or null. Several of one kind can exist together,
    /// because AddEffect does not look for an earlier one.
    /// </summary>
    public EffectOnCreature? GetEffect(EffectOnCreature.Kind kind)
    {
        foreach (var effect in effectOnCreatures)
            if (effect.kind == kind) return effect;
        return null;
    }

    /// <summary>
    /// Two lists are kept in step: effectOnCreatures holds each instance, while the creature lists
    /// each kind once. The overloads below build the instance and end here.
    /// </summary>
    public void AddEffect(EffectOnCreature effectOnCreature, BattleData battleData)
    {
        effectOnCreatures.Add(effectOnCreature);
        if (!creature.IsExistEffect(effectOnCreature.kind)) creature.AddEffect(effectOnCreature.kind);
        battleData.Add(new BattleAction(BattleAction.Kind.AddEffect, creature, effectOnCreature.kind));
    }

    public void AddEffect(AdventureCreature actionCreature, EffectOnCreature.Kind kind, BattleData battleData, int effectTime, int value, bool isMagic)
    {
        var effect = new EffectOnCreature(kind, effectTime, actionCreature) { value = Util.CreateRandonValue(value) };
        AddEffect(effect, battleData);
    }

    public void AddEffect(AdventureCreature actionCreature, Skill skill, BattleData battleData)
    {
        // Magic skills add half the caster's MagicPower before the random spread: BaseValue 20
        // with MagicPower 31 gives 20 + 15 = 35.
        var value = skill.BaseValue;
        if (skill.IsMagic) value += (actionCreature.Original?.MagicPower ?? 0) / 2;
        var effect = new EffectOnCreature(skill.EffectAttack, 0, actionCreature) { value = Util.CreateRandonValue(value) };
        AddEffect(effect, battleData);
    }

    public void RemoveEffect(EffectOnCreature effectOnCreature, BattleData battleData)
    {
        effectOnCreatures.Remove(effectOnCreature);
        // While another instance of the kind remains, the creature keeps the kind and nothing is
        // recorded. With two Sleep effects, removing the first changes only the list; removing the
        // second clears the kind and writes the entry.
        if (GetEffect(effectOnCreature.kind) != null) return;
        creature.RemoveEffect(effectOnCreature.kind);
        battleData.Add(new BattleAction(BattleAction.Kind.RemoveEffect, creature, effectOnCreature.kind));
    }

    public void RemoveEffect(EffectOnCreature.Kind effectOnCreatureKind, BattleData battleData)
    {
        // Takes away only the first instance of the kind, then follows the same rule about any
        // that remain.
        var effect = GetEffect(effectOnCreatureKind);
        if (effect != null) effectOnCreatures.Remove(effect);
        if (GetEffect(effectOnCreatureKind) != null) return;
        creature.RemoveEffect(effectOnCreatureKind);
        battleData.Add(new BattleAction(BattleAction.Kind.RemoveEffect, creature, effectOnCreatureKind));
    }

    /// <summary>True when the combatant shrugs the effect off.</summary>
    public bool IsEffectResistance(EffectOnCreature.Kind kind, int damageRate, BattleData battleData)
    {
        if (creature.CanEffectResistance(kind)) return true;
        // In this cave, whoever fights against the party in a boss battle is immune to each effect
        // tested here.
        if (battleData.caveKind == Cave.Kind.InvalidEffectBoss && battleData.isBoss && !battleData.IsParty(creature)) return true;
        if (kind == EffectOnCreature.Kind.Tripwire)
        {
            var card = Card;
            // Dexterity and Intelligence help to avoid a Tripwire: a rate of 60 against Dexterity
            // 60 and Intelligence 20 falls to 60 - (10 + 10) = 40.
            damageRate -= (card?.Dexterity ?? 0) / 6 + (card?.Intelligence ?? 0) / 2;
        }
        // The rate is the chance of the effect landing, so a successful roll means no resistance.
        return !Util.RandSuccess(damageRate);
    }

    /// <summary>
    /// Only the kinds listed count against being normal; a creature with Curse or MagicMirror alone
    /// still passes.
    /// </summary>
    public bool IsNormal() => !effectOnCreatures.Any(e => e.kind is EffectOnCreature.Kind.Sleep or EffectOnCreature.Kind.Slow
        or EffectOnCreature.Kind.Eat or EffectOnCreature.Kind.Confusion or EffectOnCreature.Kind.Stone or EffectOnCreature.Kind.Stop
        or EffectOnCreature.Kind.Dark or EffectOnCreature.Kind.Tripwire or EffectOnCreature.Kind.Provocation);

    public bool IsUndead() => Card?.IsUndead() ?? false;

    /// <summary>Elemental damage as this combatant takes it, after weakness, resistance, guards and mind.</summary>
    public int CreateAttributeDamaged(AdditionalEffect.AttributeType attributeType, int damage, bool isMagic)
    {
        var card = Card;
        var weak = card?.HasAttribute(Creature.AttributeList.Weak, attributeType) ?? false;
        var invalid = card?.HasAttribute(Creature.AttributeList.Invalid, attributeType) ?? false;
        var strong = card?.HasAttribute(Creature.AttributeList.Strong, attributeType) ?? false;
        // The flags combine. From 100 damage: weak gives 200, weak with strong 100, weak with
        // invalid 50, strong alone 50, and invalid alone 0.
        if (weak && invalid) damage /= 2;
        else if (weak) { if (!strong) damage *= 2; }
        else if (invalid) return 0;
        else if (strong) damage /= 2;

        // Immunity has to return at once. If 0 went on to the guard step below, a positive guard
        // would raise it to 1.
        if (attributeType == AdditionalEffect.AttributeType.Earth && HasUniqueWithPassive(AdditionalEffect.UniqueAttribute.Fly)) return 0;
        if (attributeType == AdditionalEffect.AttributeType.Dark && IsUndead()) return 0;
        if (isMagic && GetEffect(EffectOnCreature.Kind.MagicProtect) != null) damage /= 2;
        damage -= (card?.MentalPower ?? 0) / 6;
        var guard = card?.MagicGuardRate ?? 0;
        // A positive guard cuts a percentage, at least 1 point, and leaves at least 1 damage: 200
        // at guard 30 becomes 140, 50 at guard 1 becomes 49, and 50 at guard 100 becomes 1.
        if (guard > 0)
        {
            var product = damage * guard;
            var cut = product < 100 ? 1 : product / 100;
            damage = cut < damage ? damage - cut : 1;
        }
        else if (guard < 0)
        {
            // A negative guard adds damage: 200 at guard -25 becomes 250.
            damage += -(damage * guard) / 100;
        }
        // Subtracting the mind's share can bring a small hit below zero, and a negative value must
        // not reach Damaged.
        return Math.Max(0, damage);
    }
}
