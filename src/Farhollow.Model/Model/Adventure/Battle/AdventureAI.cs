/// <summary>The battle AI: whom to aim at, and the creature's rules about when to use its skills.</summary>
public static class AdventureAI
{
    /// <summary>
    /// Highest AvoidRate still worth aiming at: the test is inclusive, so 90 counts as hittable and
    /// 91 does not.
    /// </summary>
    private const int HopelessAvoid = 90;

    /// <summary>
    /// Works on its own list of the living, so the caller's list stays untouched. A target
    /// preference of the creature decides before the skill is looked at; without one, the skill's
    /// kind narrows the list and chance picks.
    /// </summary>
    public static AdventureCreature? ChoiceTarget(BattleCreatureData actionCreature, List<AdventureCreature> creatures, Skill? skill)
    {
        var candidates = new List<AdventureCreature>(creatures.Count);
        foreach (var c in creatures)
            if (c.IsAlive()) candidates.Add(c);
        if (candidates.Count == 0) return null;
        var weaponKind = actionCreature.WeaponKind();
        bool Hittable(AdventureCreature c) => c.battleData == null || c.battleData.AvoidRate(weaponKind) <= HopelessAvoid;

        if (actionCreature.HasSpecialAttribute(AdditionalEffect.SpecialAttribute.LittleHPTarget))
        {
            // If everyone is too evasive, all the living are considered again, so this branch
            // finds a target. On equal hp the earlier one in the list wins.
            var pool = candidates.Where(Hittable).ToList();
            if (pool.Count == 0) pool = candidates;
            var best = pool[0];
            foreach (var c in pool) if (c.hp < best.hp) best = c;
            return best;
        }
        if (actionCreature.HasSpecialAttribute(AdditionalEffect.SpecialAttribute.TargetIfKilled))
        {
            // A kill is expected when hp is below attack minus half the defence: attack 100
            // against defence 40 takes hp 79 but not 80. The first match is taken, not the
            // weakest.
            var p = actionCreature.AttackPoint(false);
            foreach (var c in candidates)
                if (Hittable(c) && c.hp < p - (c.battleData?.Defense() ?? 0) / 2) return c;
            return candidates.GetAtRandom();
        }
        if (skill != null)
        {
            if (skill.skillKind == AdditionalEffect.Kind.Effect)
            {
                // Those already under the effect are dropped, so it is not spent twice; a creature
                // without battle data counts as free of it.
                candidates = candidates.Where(c => c.battleData?.GetEffect(skill.EffectAttack) == null).ToList();
                if (skill.Target == Equip.TargetType.AllyAll)
                {
                    // The front row is preferred only while it has someone left to receive the
                    // effect.
                    var front = candidates.Where(c => c.isVanguard).ToList();
                    if (front.Count > 0) candidates = front;
                }
            }
            else if (skill.skillKind == AdditionalEffect.Kind.Dispel)
            {
                // Here missing battle data excludes a creature. Nothing refills the list if no one
                // carries a dispellable effect.
                candidates = candidates.Where(c => c.battleData?.effectOnCreatures.Any(e => e.IsTargetOfDispel) ?? false).ToList();
            }
        }
        return candidates.GetAtRandom();
    }

    public static bool IsUseAttackSkillInBattle(AdventureCreature adventureCreature, Skill skill, BattleData? battleData)
    {
        if (battleData == null) return false;
        if (skill.skillKind == AdditionalEffect.Kind.Damage && battleData.GetTargets(adventureCreature, skill).Count == 0) return false;
        var card = adventureCreature.Original;
        bool Wears(Skill.PassiveKind kind) => card?.GetPassiveSkillWithEquip(kind) != null;

        // A worn passive of this pair settles the answer at once: true against a boss, false
        // otherwise, and the later rules are not reached.
        if ((skill.IsMagic && Wears(Skill.PassiveKind.AINotUseAttackMagicIfNormalBattle))
            || (!skill.IsMagic && Wears(Skill.PassiveKind.AINotUseAttackSkillIfNormalBattle)))
            return battleData.isBoss;
        if (skill.IsMagic && Wears(Skill.PassiveKind.AINotUseAttackMagicIfRowLevel))
        {
            if (battleData.isBoss) return true;
            // Level sums are compared and a tie allows the spell: 30 against 30 casts, 29 against
            // 30 holds back.
            var enemies = battleData.GetEnemies(adventureCreature, true).Sum(c => c.level);
            var own = battleData.GetMembers(adventureCreature, true).Sum(c => c.level);
            return enemies >= own;
        }
        if (skill.SpecialAttributeAttack == AdditionalEffect.SpecialAttribute.TargetIfKilled && adventureCreature.battleData is { } data)
        {
            // Same kill threshold as in ChoiceTarget, but evasion is not considered; one enemy
            // within reach is enough.
            var p = data.AttackPoint(false);
            foreach (var enemy in battleData.GetEnemies(adventureCreature, true))
                if (enemy.hp < p - (enemy.battleData?.Defense() ?? 0) / 2) return true;
            return false;
        }
        return true;
    }

    public static bool IsUseHealSkill(AdventureCreature adventureCreature, Skill skill, BattleData? battleData)
    {
        // The passives restrain only magic. Which one applies depends on where the creature is: no
        // battle data means the field.
        if (!skill.IsMagic) return true;
        var kind = battleData != null ? Skill.PassiveKind.AINotUseHealMagicIfBattle : Skill.PassiveKind.AINotUseHealMagicIfField;
        return adventureCreature.Original?.GetPassiveSkillWithEquip(kind) == null;
    }
}
