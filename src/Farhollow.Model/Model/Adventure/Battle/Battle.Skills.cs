/// <summary>The skill branch of an action: heals, magic damage, effects, dispels, turning the undead, drains.</summary>
public partial class Battle
{
    /// <summary>
    /// Announces the skill, applies the branch for its skillKind, then books the cost. The target
    /// list is fetched once, so a target that falls partway through stays in it, and the helpers
    /// that need a living one test for that themselves.
    /// </summary>
    private void SkillAction(AdventureCreature actor, Skill skill)
    {
        var data = Data(actor);
        Record(new BattleAction(skill.IsMagic ? BattleAction.Kind.UseMagic : BattleAction.Kind.UseSkill, actor, skill));
        var targets = battleData.GetTargets(actor, skill);
        // The skill has already been announced at this point, so the record shows the attempt
        // followed by NotTarget. Returning here also skips the closing steps, so no UseMP entry is
        // written for a skill that found nobody or could not be used.
        if (targets.Count == 0 || !skill.CanUseSkill(actor, battleData, null))
        {
            Record(new BattleAction(BattleAction.Kind.NotTarget, actor));
            return;
        }
        var ally = skill.Target.IsAlly();
        switch (skill.skillKind)
        {
            case AdditionalEffect.Kind.HealHP:
                foreach (var target in skill.GetTargets(targets)) MagicHeal(skill, actor, target);
                break;
            case AdditionalEffect.Kind.HealMP:
                foreach (var target in skill.GetTargets(targets)) MagicHealMP(skill, actor, target);
                break;
            case AdditionalEffect.Kind.Damage:
                // A DamageCount of 0 still gives one pass. A skill for all targets strikes the
                // whole list on each pass, so DamageCount 2 against three enemies makes up to six
                // hits; MagicAttack skips those already fallen.
                for (var i = 0; i < Math.Max(1, skill.DamageCount); i++)
                {
                    if (skill.IsAllTarget)
                    {
                        foreach (var target in targets) MagicAttack(skill, actor, target);
                        continue;
                    }
                    // The target is chosen again for each hit, so several hits can spread over
                    // different enemies. ChoiceTarget may yield null, which MagicAttack accepts
                    // and ignores.
                    MagicAttack(skill, actor, data.ChoiceTarget(targets, skill));
                    if (skill.Target == Equip.TargetType.FrontWithBack)
                    {
                        // A FrontWithBack skill adds a second hit on a random enemy outside the
                        // vanguard, drawn afresh on each pass. With nobody in the back row only
                        // the first hit is made.
                        var back = battleData.GetEnemies(actor, true).Where(c => !c.isVanguard).ToList().GetAtRandom();
                        if (back != null) MagicAttack(skill, actor, back);
                    }
                }
                break;
            case AdditionalEffect.Kind.Effect:
                foreach (var target in skill.IsAllTarget ? targets : OneOrNone(data.ChoiceTarget(targets, skill)))
                {
                    var targetData = Data(target);
                    if (!ally)
                    {
                        // Only skills not aimed at allies can be resisted. Each division drops its
                        // remainder separately: an EffectAttackRate of 50, caster MagicPower 42
                        // and target MentalPower 30 give 50 + 10 - 7 = 53. A creature without a
                        // card counts as 0.
                        var rate = skill.EffectAttackRate + (actor.Original?.MagicPower ?? 0) / 4 - (target.Original?.MentalPower ?? 0) / 4;
                        if (targetData.IsEffectResistance(skill.EffectAttack, rate, battleData)) continue;
                    }
                    Record(new BattleAction(BattleAction.Kind.AttackAnimation, target, BattleCreatureData.EffectAttackAnimationName(skill.EffectAttack)));
                    // Stan goes through StanAction instead of being added to the effect list, so
                    // this branch does not create an EffectOnCreature for it.
                    if (skill.EffectAttack == EffectOnCreature.Kind.Stan) targetData.StanAction(battleData);
                    else targetData.AddEffect(actor, skill, battleData);
                }
                break;
            case AdditionalEffect.Kind.Dispel:
                if (skill.IsAllTarget)
                {
                    foreach (var target in targets) Dispel(skill, target);
                }
                else
                {
                    // A single dispel looks first for a target where it helps the actor: a member
                    // of its own side with a dispellable effect that is not good, or an opponent
                    // with a good one. Only if nobody fits does the ordinary target choice decide.
                    var target = targets.FirstOrDefault(t => Data(t).effectOnCreatures.Any(e =>
                        battleData.IsMember(actor, t) ? e.IsTargetOfDispel && !e.IsGood : e.IsGood)) ?? data.ChoiceTarget(targets, skill);
                    if (target != null) Dispel(skill, target);
                }
                break;
            case AdditionalEffect.Kind.TurnUndead:
                if (skill.IsAllTarget)
                {
                    foreach (var target in targets) TurnUndead(actor, skill, target);
                }
                else if (targets.Where(t => Data(t).IsUndead()).ToList().GetAtRandom() is { } undead)
                {
                    TurnUndead(actor, skill, undead);
                }
                break;
            case AdditionalEffect.Kind.DamageMP:
                // A single drain picks among targets that still have MP. If none has any,
                // OneOrNone turns the null into an empty list and the loop does nothing.
                var drained = skill.IsAllTarget ? targets : OneOrNone(targets.Where(t => t.mp > 0).ToList().GetAtRandom());
                foreach (var target in drained)
                {
                    Record(new BattleAction(BattleAction.Kind.AttackAnimation, target, BattleCreatureData.SkillAnimationName(nameof(AdditionalEffect.Kind.DamageMP))));
                    var amount = skill.BaseValue + (actor.Original?.MagicPower ?? 0) + (target.Original?.MentalPower ?? 0);
                    if (amount >= 1) Data(target).DamagedMP(Util.CreateRandonValue(amount), battleData);
                }
                break;
            case AdditionalEffect.Kind.SelfHealHP:
                // Self-healing calls the creature directly and records only a real gain, so an
                // actor already at full HP adds no entry.
                var hp = actor.HealHP(skill.BaseValue);
                if (hp > 0) Record(new BattleAction(BattleAction.Kind.HealHP, actor, hp));
                break;
            case AdditionalEffect.Kind.SelfHealMP:
                var mp = actor.HealMP(skill.BaseValue);
                if (mp > 0) Record(new BattleAction(BattleAction.Kind.HealMP, actor, mp));
                break;
            case AdditionalEffect.Kind.HealEffect:
                foreach (var target in skill.GetTargets(targets))
                {
                    Record(new BattleAction(BattleAction.Kind.AttackAnimation, target, BattleCreatureData.AttackAnimationName(skill)));
                    Data(target).RemoveEffect(skill.healEffect, battleData);
                }
                break;
        }
        // Reached after each branch above, even if its loop had no one to act on or the actor was
        // struck down by its own reflected spell. UseMP therefore follows all the effects of the
        // skill in the record.
        actor.UseSkill(skill);
        Record(new BattleAction(BattleAction.Kind.UseMP, actor, skill.UseMp(actor.Original)));
    }

    /// <summary>
    /// Lets a single optional target go through the same foreach as a full list, with null becoming
    /// an empty list.
    /// </summary>
    private static List<AdventureCreature> OneOrNone(AdventureCreature? creature) =>
        creature == null ? new List<AdventureCreature>() : new List<AdventureCreature> { creature };

    private void Dispel(Skill skill, AdventureCreature target)
    {
        var data = Data(target);
        // The copy is needed because RemoveEffect changes effectOnCreatures while the loop runs.
        // Good and bad effects go alike as long as they are open to dispel; with none, not even
        // the animation is recorded.
        var dispellable = data.effectOnCreatures.Where(e => e.IsTargetOfDispel).ToList();
        if (dispellable.Count == 0) return;
        Record(new BattleAction(BattleAction.Kind.AttackAnimation, target, BattleCreatureData.AttackAnimationName(skill)));
        foreach (var effect in dispellable) data.RemoveEffect(effect, battleData);
    }

    /// <summary>
    /// Resolves one hit: mirror check, elemental adjustment, cave rule, random spread, then damage
    /// and any follow-up effect. A null or fallen target is ignored, which lets callers loop over a
    /// list without checking it again.
    /// </summary>
    public void MagicAttack(Skill skill, AdventureCreature attackCreature, AdventureCreature? target)
    {
        if (target == null || !target.IsAlive()) return;
        Record(new BattleAction(BattleAction.Kind.AttackAnimation, target, BattleCreatureData.AttackAnimationName(skill)));
        if (skill.IsMagic && Data(target).GetEffect(EffectOnCreature.Kind.MagicMirror) != null)
        {
            Record(new BattleAction(BattleAction.Kind.MagicMirror, target, BattleCreatureData.EffectAttackAnimationName(EffectOnCreature.Kind.MagicMirror)));
            Record(new BattleAction(BattleAction.Kind.AttackAnimation, attackCreature, BattleCreatureData.AttackAnimationName(skill)));
            // From here on the caster is the target, so its own weaknesses and guards shape the
            // damage. The mirror is tested only once, so a caster that also has one does not send
            // the spell back again.
            target = attackCreature;
        }
        var data = Data(target);
        var d = data.CreateAttributeDamaged(skill.AttributeType, Data(attackCreature).CreateMagicDamage(skill), skill.IsMagic);
        // The cave doubles Earth damage after resistances, so a target immune to Earth still takes
        // 0.
        if (battleData.caveKind == Cave.Kind.DoubleEarthDamage && skill.AttributeType == AdditionalEffect.AttributeType.Earth) d *= 2;
        var damage = Util.CreateRandonValue(d);
        data.Damaged(damage, battleData, BattleAction.Kind.Damage);
        AddEffect(attackCreature, target, skill.AttributeType, damage);
    }

    public void MagicHeal(Skill skill, AdventureCreature actionCreature, AdventureCreature target)
    {
        if (!target.IsAlive()) return;
        Record(new BattleAction(BattleAction.Kind.AttackAnimation, target, BattleCreatureData.AttackAnimationName(skill)));
        // The recorded figure is what HealHP returned, not the points rolled by the healer. An
        // entry is written even when that is 0.
        var gained = Data(target).HealHP(Data(actionCreature).CreateHealPoint(skill));
        Record(new BattleAction(BattleAction.Kind.HealHP, target, gained));
    }

    public void MagicHealMP(Skill skill, AdventureCreature actionCreature, AdventureCreature target)
    {
        if (!target.IsAlive()) return;
        Record(new BattleAction(BattleAction.Kind.AttackAnimation, target, BattleCreatureData.AttackAnimationName(skill)));
        var gained = Data(target).HealMP(Data(actionCreature).CreateHealMPPoint(skill));
        Record(new BattleAction(BattleAction.Kind.HealMP, target, gained));
    }

    public void TurnUndead(AdventureCreature actionCreature, Skill skill, AdventureCreature target)
    {
        var data = Data(target);
        if (!data.IsUndead()) return;
        Record(new BattleAction(BattleAction.Kind.AttackAnimation, target, BattleCreatureData.SkillAnimationName(nameof(AdditionalEffect.Kind.TurnUndead))));
        // Both sides roll, and the target wins ties. With BaseValue 20 and MagicPower 60 the actor
        // rolls on 20 + 10 = 30, against a roll on the target's MentalPower.
        var a = Util.Rand(skill.BaseValue + (actionCreature.Original?.MagicPower ?? 0) / 6);
        var b = Util.Rand(target.Original?.MentalPower ?? 0);
        if (b >= a) return;
        // One more roll picks the outcome: 9 deals the full maxHp, 7 or 8 half of it, and 1 to 6
        // bring a status effect. Any other value, such as 0, takes half the current HP: 20 from a
        // target with 41.
        switch (Util.Rand(10))
        {
            case 9: data.Damaged(target.maxHp, battleData, BattleAction.Kind.Damage); break;
            case 7 or 8: data.Damaged(target.maxHp / 2, battleData, BattleAction.Kind.Damage); break;
            case 5 or 6: data.AddEffect(actionCreature, EffectOnCreature.Kind.Confusion, battleData, 0, 0, false); break;
            case 3 or 4: data.AddEffect(actionCreature, EffectOnCreature.Kind.Stop, battleData, 0, 0, false); break;
            case 1 or 2: data.AddEffect(actionCreature, EffectOnCreature.Kind.Curse, battleData, 0, 0, false); break;
            default: data.Damaged(target.hp / 2, battleData, BattleAction.Kind.Damage); break;
        }
    }
}
