/// <summary>Plain attacks and the resolution of one physical hit.</summary>
public partial class Battle
{
    /// <summary>Poison bites as the action starts.</summary>
    public void BeforeAction(AdventureCreature actionCreature)
    {
        var data = Data(actionCreature);
        if (data.GetEffect(EffectOnCreature.Kind.Poison) == null) return;
        var damage = actionCreature.PoisonDamage();
        // The hp noted before the action drops by the same poison damage, floored at 0: 7 less 10
        // gives 0.
        actionCreature.beforeActionHp = Math.Max(0, actionCreature.beforeActionHp - damage);
        data.Damaged(damage, battleData, BattleAction.Kind.Damage);
    }

    /// <summary>
    /// Runs one creature's turn: poison first, then either the given skill or a plain attack. A
    /// plain attack may carry an equip skill, which is announced up front and paid for after the
    /// swings.
    /// </summary>
    public void Action(AdventureCreature actionCreature, Skill? useSkill)
    {
        BeforeAction(actionCreature);
        // Poison may have killed the creature, and the dead must not act.
        if (!actionCreature.IsAlive()) return;
        if (useSkill != null)
        {
            SkillAction(actionCreature, useSkill);
            return;
        }
        var data = Data(actionCreature);
        var equipSkill = data.equipSkill;
        Record(equipSkill != null
            ? new BattleAction(BattleAction.Kind.UseSkill, actionCreature, equipSkill)
            : new BattleAction(BattleAction.Kind.AttackMessage, actionCreature));
        var targets = battleData.GetTargets(actionCreature, null);
        // Leaving here also skips the payment at the end, so an equip skill without a target costs
        // nothing.
        if (targets.Count == 0)
        {
            Record(new BattleAction(BattleAction.Kind.NotTarget, actionCreature));
            return;
        }
        // The first target with this passive that is in a normal state draws the whole attack onto
        // itself, even from a weapon that hits everyone.
        var guard = targets.FirstOrDefault(t => t.Original?.GetPassiveSkillWithEquip(Skill.PassiveKind.AIAllDamageDefense) != null && Data(t).IsNormal());
        if (guard != null) targets = new List<AdventureCreature> { guard };

        var count = data.AttackCount(false);
        // Damage in percent, shared by all swings of the main hand. When the weapon's damage is
        // reduced it falls after each target or swing and is not reset in between.
        var rate = 100;
        for (var i = 0; i < count && actionCreature.IsAlive(); i++)
        {
            // The left hand strikes only after the final main-hand swing, so it adds one series
            // per target rather than one per swing.
            var last = i == count - 1;
            if (data.IsAllTarget())
            {
                foreach (var target in targets)
                {
                    if (!actionCreature.IsAlive()) break;
                    if (!target.IsAlive()) continue;
                    // A false result ends only this sweep over the targets; the outer loop still
                    // starts the next swing if the attacker lives.
                    if (!PhysicsAttack(actionCreature, target, false, rate, false)) break;
                    if (last) LeftAttack(actionCreature, target);
                    if (data.IsDamageReduced()) rate -= DamageReduced;
                }
            }
            else
            {
                // Chosen anew for each swing, as an earlier one may have killed the previous
                // target.
                var target = data.ChoiceTarget(targets, null);
                if (target != null && PhysicsAttack(actionCreature, target, false, rate, false))
                {
                    var weaponTarget = actionCreature.Original?.Weapon?.Target;
                    // Either the weapon or the equip skill can extend the hit to the back row.
                    var withBack = weaponTarget == Equip.TargetType.FrontWithBack
                        || (weaponTarget != Equip.TargetType.FrontWithBack && equipSkill?.Target == Equip.TargetType.FrontWithBack);
                    if (target.isVanguard && withBack)
                    {
                        // One random back-row enemy takes half the current rate, so 100 becomes
                        // 50. The result is ignored, so a dodge there does not cancel the left
                        // hand.
                        var back = battleData.GetEnemies(actionCreature, true).Where(c => !c.isVanguard).ToList().GetAtRandom();
                        if (back != null) PhysicsAttack(actionCreature, back, false, rate / 2, false);
                    }
                    if (last) LeftAttack(actionCreature, target);
                }
                if (data.IsDamageReduced()) rate -= DamageReduced;
            }
        }
        // Paid once, however many swings were made or missed, and also if a counter ended the
        // attack early.
        if (equipSkill != null)
        {
            actionCreature.UseSkill(equipSkill);
            Record(new BattleAction(BattleAction.Kind.UseMP, actionCreature, equipSkill.UseMp(actionCreature.Original)));
        }
    }

    /// <summary>
    /// Second series of hits for wearers of a LeftSword accessory. It has its own count and starts
    /// again at 100 percent, whatever the main hand had fallen to, and loses DamageReduced after
    /// every hit.
    /// </summary>
    public void LeftAttack(AdventureCreature actionCreature, AdventureCreature target)
    {
        if (actionCreature.Original?.Accessory is not { kind: Accessory.Kind.LeftSword }) return;
        var count = Data(actionCreature).AttackCount(true);
        var rate = 100;
        for (var i = 0; i < count; i++)
        {
            if (!PhysicsAttack(actionCreature, target, true, rate, false)) break;
            rate -= DamageReduced;
        }
    }

    /// <summary>One physical hit; false tells the caller to break off its attack.</summary>
    public bool PhysicsAttack(AdventureCreature attackCreature, AdventureCreature? target, bool isLeft, int damageRate, bool isCounter)
    {
        // The two early exits differ: a dead attacker returns false to stop the caller, a dead
        // target returns true so the caller can go on to others.
        if (!attackCreature.IsAlive()) return false;
        if (target == null || !target.IsAlive()) return true;
        var attacker = Data(attackCreature);
        var defender = Data(target);
        // Keeps long series from fading to nothing: a rate of 19 or less is replaced by a value
        // rolled from 20.
        if (damageRate <= 19) damageRate = Util.CreateRandonValue(20);

        Record(new BattleAction(BattleAction.Kind.AttackAnimation, target, attacker.AttackAnimationName(isLeft)));

        // Only a defender able to act can dodge, and a counter cannot be dodged. Otherwise hit
        // rate less avoid rate is rolled: 95 against 20 leaves 75.
        if (!isCounter && defender.CanAction())
        {
            if (!Util.RandSuccess(attacker.HitRate(isLeft) - defender.AvoidRate(attacker.WeaponKind())))
            {
                Record(new BattleAction(BattleAction.Kind.Avoid, target));
                // A counter needs a successful dodge and an attacker striking from the front. It
                // hits at 150 percent, and since counters skip this dodge branch, it can't provoke
                // another counter.
                if (attacker.IsFrontTarget() && defender.CanAction() && Util.RandSuccess(target.Original?.CounterRate ?? 0))
                {
                    Record(new BattleAction(BattleAction.Kind.Counter, target));
                    PhysicsAttack(target, attackCreature, false, 150, true);
                    return false;
                }
                return true;
            }
        }

        var shielded = false;
        var critical = false;
        // The shield is rolled first and a critical only if it fails, so one hit is never both.
        if (Util.RandSuccess(defender.ShieldDefenseRate()))
        {
            shielded = true;
            Record(new BattleAction(BattleAction.Kind.Shield, target));
        }
        else if (Util.RandSuccess(attacker.CritRate(isLeft) - defender.CritDefenseRate()))
        {
            critical = true;
            Record(new BattleAction(BattleAction.Kind.Crit, target));
        }

        var damage = 0;
        // Immunity to physical attacks is itself rolled and doesn't cover magic weapons. Damage
        // then stays 0, which skips stealing and the weapon's effect, while reflected elements and
        // element hits below still run.
        if (!attacker.IsMagicWeapon(isLeft) && defender.HasUniqueWithPassive(AdditionalEffect.UniqueAttribute.InvalidPhysicsAttack) && Util.RandSuccess(80))
        {
            Record(new BattleAction(BattleAction.Kind.Damage, target, 0));
        }
        else
        {
            var point = attacker.AttackPoint(isLeft);
            // A critical ignores defence; a shield block makes it count even against a weapon that
            // ignores it. Protection and the shield's own value come off after AddAttackPoint, so
            // that step does not scale them.
            if (!critical && (shielded || !attacker.IgnoreDefense())) point -= defender.Defense() / 2;
            point = attacker.AddAttackPoint(point);
            var protect = defender.GetEffect(EffectOnCreature.Kind.Protect);
            if (protect != null) point -= protect.value;
            if (shielded) point -= defender.ShieldDefense();
            // The rate applies after all deductions: 90 points at 50 percent put 45 into the roll.
            damage = Util.CreateRandonValue(point * damageRate / 100);
            if (damage < 1)
            {
                // A hit too weak to hurt has an even chance of doing 1 point, unless a shield or
                // protection was involved; negative results end as 0.
                var lucky = Util.RandBool();
                damage = lucky && !shielded && protect == null ? 1 : 0;
            }
            defender.Damaged(damage, battleData, BattleAction.Kind.Damage);

            if (damage >= 1) AfterDamage(attackCreature, target, isLeft, isCounter, damage);
        }

        // A surviving target throws back its elements even when the hit did no damage. Each is
        // halved for attackers not striking from the front and for counters, so 30 becomes 15.
        if (target.IsAlive() && target.Original is { } targetCard)
        {
            foreach (var (attribute, value) in targetCard.DamageReflectionAttributes())
            {
                if (!attackCreature.IsAlive()) return false;
                Record(new BattleAction(BattleAction.Kind.AttackAnimation, attackCreature, BattleCreatureData.AttributeAnimationName(attribute)));
                var d = attacker.CreateAttributeDamaged(attribute, value, false);
                if (!attacker.IsFrontTarget() || isCounter) d /= 2;
                d = Util.CreateRandonValue(d);
                if (d >= 1)
                {
                    attacker.Damaged(d, battleData, BattleAction.Kind.Damage);
                    // Roles are swapped here: the target is the source and the attacker receives
                    // the status effect.
                    AddEffect(target, attackCreature, attribute, d);
                }
            }
        }

        if (!attackCreature.IsAlive()) return true;
        // The equip skill's element and the weapon's strike separately, each at the same rate as
        // the physical hit and whether or not that hit did damage.
        ElementHit(attackCreature, target, attacker.EquipSkillAddAttribute(), attacker.EquipSkillAddAttributeDamage(), damageRate);
        ElementHit(attackCreature, target, attacker.AddAttribute(isLeft), attacker.AddAttributeDamage(isLeft), damageRate);

        if (damage >= 1)
        {
            // The weapon's status effect needs a wounding hit on a target that is still alive and
            // fails to resist. Stan has its own call instead of AddEffect.
            var kind = attacker.EffectAttackKind(isLeft);
            if (kind != EffectOnCreature.Kind.None && target.IsAlive() && !defender.IsEffectResistance(kind, attacker.EffectAttackRate(isLeft), battleData))
            {
                Record(new BattleAction(BattleAction.Kind.AttackAnimation, target, BattleCreatureData.EffectAttackAnimationName(kind)));
                if (kind == EffectOnCreature.Kind.Stan) defender.StanAction(battleData);
                else defender.AddEffect(attackCreature, kind, battleData, 0, 0, false);
            }
        }

        // Checked last because element hits can kill too. The fallen target costs a front attacker
        // half its own maximum: 80 maxHp deals 40. The MP part follows only if the attacker
        // survived the first blast.
        if (!target.IsAlive())
        {
            if (defender.HasUniqueWithPassive(AdditionalEffect.UniqueAttribute.SelfDestructHP) && attacker.IsFrontTarget())
            {
                Record(new BattleAction(BattleAction.Kind.SelfDestruct, target));
                attacker.Damaged(target.maxHp / 2, battleData, BattleAction.Kind.Damage);
            }
            if (attackCreature.IsAlive() && defender.HasUniqueWithPassive(AdditionalEffect.UniqueAttribute.SelfDestructMP) && attacker.IsFrontTarget())
            {
                Record(new BattleAction(BattleAction.Kind.SelfDestruct, target));
                attacker.DamagedMP(target.maxMp / 2, battleData);
            }
        }
        return true;
    }

    /// <summary>
    /// Consequences of a hit that did at least 1 damage, called once that damage has been applied,
    /// so the target may already be dead.
    /// </summary>
    private void AfterDamage(AdventureCreature attackCreature, AdventureCreature target, bool isLeft, bool isCounter, int damage)
    {
        var attacker = Data(attackCreature);
        var defender = Data(target);
        if (target.IsAlive())
        {
            // Effects that end on damage are collected into a separate list first, so removing
            // them does not disturb the enumeration. The action is reset only if something was
            // removed.
            var woken = defender.effectOnCreatures.Where(e => e.IsRemoveEffectDamage).ToList();
            foreach (var effect in woken) defender.RemoveEffect(effect, battleData);
            if (woken.Count > 0) defender.ResetAction();
        }

        // Undead yield nothing, but a target killed by this hit still does. The share is at least
        // 1: 50 damage at 10 percent gives 5, and 5 damage gives 1.
        var stealHp = attacker.SteelHP(isLeft);
        if (stealHp > 0 && !defender.IsUndead())
        {
            var gained = attackCreature.HealHP(StealAmount(damage, stealHp));
            if (gained > 0)
            {
                Record(new BattleAction(BattleAction.Kind.AttackAnimation, attackCreature, BattleCreatureData.SkillAnimationName("HealHP")));
                Record(new BattleAction(BattleAction.Kind.HealHP, attackCreature, gained));
            }
        }
        var stealMp = attacker.SteelMP(isLeft);
        if (stealMp > 0 && !defender.IsUndead())
        {
            // The attacker is healed by what DamagedMP returns, not by the computed share, which
            // ties the gain to the target's loss.
            var lost = defender.DamagedMP(StealAmount(damage, stealMp), battleData);
            var gained = attackCreature.HealMP(lost);
            if (gained > 0)
            {
                Record(new BattleAction(BattleAction.Kind.AttackAnimation, attackCreature, BattleCreatureData.SkillAnimationName("HealMP")));
                Record(new BattleAction(BattleAction.Kind.HealMP, attackCreature, gained));
            }
        }
        // Returns a percentage of the damage to a front attacker: 40 at 25 percent gives 10.
        // Counters are exempt and a dead target reflects nothing.
        var reflection = target.Original?.DamageReflectionRate ?? 0;
        if (target.IsAlive() && reflection > 0 && attacker.IsFrontTarget() && !isCounter)
            attacker.Damaged(StealAmount(damage, reflection), battleData, BattleAction.Kind.Damage);
    }

    /// <summary>A share in percent of an amount, at least 1.</summary>
    private static int StealAmount(int amount, int percent) => amount * percent < 100 ? 1 : amount * percent / 100;

    /// <summary>
    /// Adds one elemental strike to a living target. The animation is recorded before the amount is
    /// known, so it plays even if nothing gets through; the rate scales the rolled amount, 20 at 50
    /// percent giving 10.
    /// </summary>
    private void ElementHit(AdventureCreature attackCreature, AdventureCreature target, AdditionalEffect.AttributeType attribute, int amount, int rate)
    {
        if (attribute == AdditionalEffect.AttributeType.None || !target.IsAlive()) return;
        var defender = Data(target);
        Record(new BattleAction(BattleAction.Kind.AttackAnimation, target, BattleCreatureData.AttributeAnimationName(attribute)));
        var d = Util.CreateRandonValue(defender.CreateAttributeDamaged(attribute, amount, false)) * rate / 100;
        if (d <= 0) return;
        defender.Damaged(d, battleData, BattleAction.Kind.AddMagicDamage);
        AddEffect(attackCreature, target, attribute, d);
    }

    /// <summary>The status effect that ice, thunder or darkness damage may bring.</summary>
    public void AddEffect(AdventureCreature actionCreature, AdventureCreature target, AdditionalEffect.AttributeType attributeType, int damage)
    {
        // Only three elements bring an effect; the rest return without a roll, and so does a
        // target already dead or invulnerable to the element.
        if (!target.IsAlive()) return;
        EffectOnCreature.Kind kind;
        switch (attributeType)
        {
            case AdditionalEffect.AttributeType.Ice: kind = EffectOnCreature.Kind.Slow; break;
            case AdditionalEffect.AttributeType.Thunder: kind = EffectOnCreature.Kind.Stan; break;
            case AdditionalEffect.AttributeType.Dark: kind = EffectOnCreature.Kind.Dark; break;
            default: return;
        }
        var card = target.Original;
        if (card != null && card.HasAttribute(Creature.AttributeList.Invalid, attributeType)) return;
        var v = damage;
        // Damage drives both chance and strength, halved for a strong target and doubled for a
        // weak one: 40 becomes 20 or 80.
        if (card != null && card.HasAttribute(Creature.AttributeList.Strong, attributeType)) v /= 2;
        if (card != null && card.HasAttribute(Creature.AttributeList.Weak, attributeType)) v *= 2;
        // The chance is kept between 5 and 50: a value of 80 gives 50, and anything under 6 gives
        // 5.
        var chance = Math.Min(v, 50);
        if (chance < 6) chance = 5;
        var data = Data(target);
        if (data.IsEffectResistance(kind, chance, battleData)) return;
        Record(new BattleAction(BattleAction.Kind.AttackAnimation, target, BattleCreatureData.EffectAttackAnimationName(kind)));
        // Strength comes from the uncapped value plus 5, limited to 20: 10 gives 15, 30 gives 20.
        // Stan takes no strength.
        if (kind == EffectOnCreature.Kind.Stan) data.StanAction(battleData);
        else data.AddEffect(actionCreature, kind, battleData, Math.Min(v + 5, 20), 0, false);
    }
}
