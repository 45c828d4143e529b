/// <summary>Whether a combatant can and should use a skill now, and whom a heal or cure aims at.</summary>
public partial class Skill
{
    /// <summary>
    /// The creatures a heal may consider. Outside battle that is the whole party, or an empty list
    /// without one; in battle it is the user's members that are alive. withStone also lets in
    /// members with hp left for whom IsAlive is false.
    /// </summary>
    private static List<AdventureCreature> OwnSide(AdventureCreature creature, BattleData? battleData, AdventureParty? party, bool withStone)
    {
        if (battleData == null) return party?.Creatures() ?? new List<AdventureCreature>();
        return battleData.GetMembers(creature, false).Where(c => c.IsAlive() || (withStone && c.hp > 0)).ToList();
    }

    /// <summary>
    /// Widens OwnSide for a stone cure, whose patients could otherwise be filtered out by the
    /// IsAlive test.
    /// </summary>
    private bool CuresStone => skillKind == AdditionalEffect.Kind.HealEffect && healEffect == EffectOnCreature.Kind.Stone;

    /// <summary>
    /// Answers whether the use is possible at all; IsUseSkill judges whether it is worthwhile. The
    /// tests common to all kinds come first, then those of the skill's kind.
    /// </summary>
    public bool CanUseSkill(AdventureCreature creature, BattleData? battleData, AdventureParty? party)
    {
        if (this is Item { count: <= 0 }) return false;
        var card = creature.Original;
        // An empty weapon list allows any weapon. A creature without a weapon, or without an
        // original card, counts as fighting with Hand.
        if (TargetWerapons.Count > 0 && !TargetWerapons.Contains(card?.Weapon?.kind ?? Weapon.Kind.Hand)) return false;
        // In battle a fixed target rules out every skill, heals included.
        if (battleData != null && creature.battleData?.FixedTarget() != null) return false;
        if (creature.mp < UseMp(card)) return false;
        var candidates = OwnSide(creature, battleData, party, CuresStone);
        // Heals and cures are decided before the battle test below, which is why they also work in
        // the field. They need at least one creature GetTargets would pick.
        switch (skillKind)
        {
            case AdditionalEffect.Kind.HealHP:
            case AdditionalEffect.Kind.HealMP:
            case AdditionalEffect.Kind.HealEffect:
                return GetTargets(candidates).Count > 0;
        }
        if (battleData == null) return false;
        // Only kinds whose answer depends on targets ask the battle for them; the other arms below
        // never read the list.
        var targets = skillKind is AdditionalEffect.Kind.Damage or AdditionalEffect.Kind.Effect or AdditionalEffect.Kind.Dispel
            or AdditionalEffect.Kind.TurnUndead or AdditionalEffect.Kind.DamageMP
            ? battleData.GetTargets(creature, this) : new List<AdventureCreature>();
        // One suitable target is enough here, even for an all-target skill. An effect needs a
        // target not yet under it, and an MP attack one with MP left.
        return skillKind switch
        {
            AdditionalEffect.Kind.Damage => targets.Count > 0,
            AdditionalEffect.Kind.Effect => targets.Any(t => t.battleData?.GetEffect(EffectAttack) == null),
            AdditionalEffect.Kind.Dispel => targets.Any(t => t.battleData?.effectOnCreatures.Any(e => e.IsTargetOfDispel) ?? false),
            AdditionalEffect.Kind.TurnUndead => targets.Any(t => t.battleData?.IsUndead() ?? false),
            AdditionalEffect.Kind.DamageMP => targets.Any(t => t.mp > 0),
            AdditionalEffect.Kind.EquipAndDamage or AdditionalEffect.Kind.SelfHealHP or AdditionalEffect.Kind.SelfHealMP => true,
            _ => false,
        };
    }

    /// <summary>
    /// Judges whether using the skill is worthwhile. It checks neither MP, item count nor weapon,
    /// so it does not replace CanUseSkill.
    /// </summary>
    public bool IsUseSkill(AdventureCreature creature, BattleData? battleData, AdventureParty? party)
    {
        List<AdventureCreature> side;
        if (battleData != null)
        {
            side = OwnSide(creature, battleData, party, CuresStone);
            var data = creature.battleData;
            var eat = data?.GetEffect(EffectOnCreature.Kind.Eat);
            // Eat is tested before Provocation and so outranks it: an eating creature considers
            // only itself and the effect's target. A merely provoked one uses no skill, and
            // everyone else leaves out members that have the Eat effect.
            if (eat != null) side = side.Where(c => c == creature || c == eat.target).ToList();
            else if (data?.GetEffect(EffectOnCreature.Kind.Provocation) != null) return false;
            else side = side.Where(c => c.battleData?.GetEffect(EffectOnCreature.Kind.Eat) == null).ToList();
        }
        else
        {
            side = party?.Creatures() ?? new List<AdventureCreature>();
        }
        // An all-target skill must pay off on two creatures, a single-target one on one.
        var need = IsAllTarget ? 2 : 1;
        switch (skillKind)
        {
            case AdditionalEffect.Kind.HealHP:
            {
                // A member counts when low on HP or when the heal would not overshoot. With maxHp
                // 100, low means 50 or less for an all-target heal and 66 or less for a single
                // one; at hp 75 a BaseValue of 20 still counts, being less than the missing 25.
                var count = side.Count(c => c.IsAlive()
                    && ((IsAllTarget ? c.hp <= c.maxHp / 2 : c.hp <= c.maxHp * 2 / 3) || BaseValue < c.maxHp - c.hp));
                return AdventureAI.IsUseHealSkill(creature, this, battleData) && count >= need;
            }
            case AdditionalEffect.Kind.HealMP:
            {
                // Same idea as for HP with slightly stricter limits: with maxMp 30, low means 14
                // or less for all targets and 18 or less for one.
                var count = side.Count(c => c.IsAlive()
                    && ((IsAllTarget ? c.mp + 1 <= c.maxMp / 2 : c.mp + 2 <= c.maxMp * 2 / 3) || BaseValue < c.maxMp - c.mp));
                return AdventureAI.IsUseHealSkill(creature, this, battleData) && count >= need;
            }
            case AdditionalEffect.Kind.SelfHealHP:
                // Strictly below half: of 100, hp 49 passes and 50 does not.
                return creature.maxHp > 2 * creature.hp;
            case AdditionalEffect.Kind.SelfHealMP:
                return creature.maxMp > 2 * creature.mp;
            case AdditionalEffect.Kind.HealEffect:
                // Counts no patients here; CanUseSkill has the test that someone carries the
                // effect.
                return AdventureAI.IsUseHealSkill(creature, this, battleData);
            case AdditionalEffect.Kind.EquipAndDamage:
                return AdventureAI.IsUseAttackSkillInBattle(creature, this, battleData);
        }
        // Outside battle the five kinds aimed at battle targets are refused, and any kind not
        // handled above is accepted.
        if (battleData == null) return skillKind is not (AdditionalEffect.Kind.Damage or AdditionalEffect.Kind.Effect or AdditionalEffect.Kind.Dispel
            or AdditionalEffect.Kind.TurnUndead or AdditionalEffect.Kind.DamageMP);
        var targets = battleData.GetTargets(creature, this);
        switch (skillKind)
        {
            case AdditionalEffect.Kind.Damage:
            {
                var user = creature.battleData;
                if (user == null) return false;
                var expected = user.CreateMagicDamage(this);
                // Counts the targets on whom the expected damage stays above 0 once their
                // attribute handling is applied, so a skill they fully resist is not chosen.
                var count = targets.Count(t => t.battleData != null && t.battleData.CreateAttributeDamaged(AttributeType, expected, IsMagic) > 0);
                return count >= need && AdventureAI.IsUseAttackSkillInBattle(creature, this, battleData);
            }
            case AdditionalEffect.Kind.Effect:
                return targets.Count(t => t.battleData?.GetEffect(EffectAttack) == null) >= need && AdventureAI.IsUseAttackSkillInBattle(creature, this, battleData);
            case AdditionalEffect.Kind.Dispel:
                return targets.Any(t => t.battleData?.effectOnCreatures.Any(e =>
                        e.IsTargetOfDispel && battleData.IsMember(creature, t) ? !e.IsGood : e.IsGood) ?? false)
                    && AdventureAI.IsUseAttackSkillInBattle(creature, this, battleData);
            case AdditionalEffect.Kind.TurnUndead:
                // Stricter than CanUseSkill: undead that IsMember ties to the user do not count.
                // The MP attack below filters the same way.
                return targets.Any(t => !battleData.IsMember(creature, t) && (t.battleData?.IsUndead() ?? false))
                    && AdventureAI.IsUseAttackSkillInBattle(creature, this, battleData);
            case AdditionalEffect.Kind.DamageMP:
                return targets.Any(t => !battleData.IsMember(creature, t) && t.mp > 0) && AdventureAI.IsUseAttackSkillInBattle(creature, this, battleData);
            default:
                return true;
        }
    }

    /// <summary>Whom a heal, MP heal or cure acts on: those in need, all of them or the neediest one.</summary>
    public List<AdventureCreature> GetTargets(List<AdventureCreature> creatures)
    {
        // A cure asks for hp above 0 instead of IsAlive, matching the wider list OwnSide gives for
        // stone. Kinds other than these three have no targets here.
        List<AdventureCreature> candidates = skillKind switch
        {
            AdditionalEffect.Kind.HealHP => creatures.Where(c => c.IsAlive() && c.hp < c.maxHp).ToList(),
            AdditionalEffect.Kind.HealMP => creatures.Where(c => c.IsAlive() && c.mp < c.maxMp).ToList(),
            AdditionalEffect.Kind.HealEffect => creatures.Where(c => c.hp > 0 && c.IsExistEffect(healEffect)).ToList(),
            _ => new List<AdventureCreature>(),
        };
        if (candidates.Count == 0 || IsAllTarget) return candidates;
        // The lowest measure wins. MP heals compare the missing amount, not the share: 60 missing
        // of 100 goes before 30 missing of 30. Cures prefer the creature missing the least HP.
        Func<AdventureCreature, int> measure = skillKind switch
        {
            AdditionalEffect.Kind.HealHP => c =>
            {
                // A maxHp of 0 or less counts as full, which avoids a division by zero. Below 40
                // percent a Character's figure is halved, so one at 38 percent (19) goes before
                // another creature at 25.
                var percent = c.maxHp <= 0 ? 100 : c.hp * 100 / c.maxHp;
                return percent < 40 && c.Original is Character ? percent / 2 : percent;
            },
            AdditionalEffect.Kind.HealMP => c => -(c.maxMp - c.mp),
            _ => c => c.maxHp - c.hp,
        };
        var best = candidates[0];
        // The strict comparison leaves ties with the creature listed first.
        foreach (var c in candidates) if (measure(c) < measure(best)) best = c;
        return new List<AdventureCreature> { best };
    }
}
