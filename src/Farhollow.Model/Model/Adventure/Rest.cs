public partial class Rest
{
    public Rest()
    {
    }

    /// <summary>Patches the party up between events; returns the steps it takes (0: nothing happened).</summary>
    public int Run(AdventureParty party)
    {
        // Taken before the first heal, so the record holds the party as it was and restCommands
        // tell what changed from there.
        historyParty = party.CreateSnapshot();
        var members = party.Creatures();
        var copies = historyParty.Creatures();
        for (var i = 0; i < members.Count; i++)
        {
            members[i].primaryKey = i + 1;
            // The snapshot's copies are matched by modelId, not by position, so the commands' keys
            // find the right copy only while each member has its own modelId.
            foreach (var copy in copies.Where(c => c.modelId == members[i].modelId)) copy.primaryKey = i + 1;
        }

        var wait = 0;
        // Members act in party order on the live party, so a later member sees the wounds and MP
        // that earlier ones left.
        foreach (var user in members)
        {
            if (!user.IsAlive()) continue;
            var card = user.Original;
            if (card == null) continue;

            var firstAid = card.GetPassiveSkillWithEquip(Skill.PassiveKind.FirstAid);
            if (firstAid != null)
            {
                AdventureCreature? target = null;
                // Starting at 0 with a strict comparison leaves out unhurt members and gives ties
                // to the earlier one: losses of 12, 30 and 30 pick the second member. If nobody
                // qualifies, no step is spent.
                var most = 0;
                foreach (var m in members)
                {
                    var lost = m.beforeActionHp - m.hp;
                    if (m.IsAlive() && lost > most)
                    {
                        most = lost;
                        target = m;
                    }
                }
                if (target != null)
                {
                    wait += firstAid.WaitTime;
                    HealHP(firstAid, user, target);
                }
            }

            foreach (var skill in card.ActionSkills())
            {
                // Caps each skill at ten uses per rest, so the loop ends even if the checks keep
                // passing.
                for (var use = 0; use < 10; use++)
                {
                    // Asked again before each use, because the last one changed the user's MP and
                    // the targets' state. A refusal ends this skill only; the next one still gets
                    // its turn.
                    if (!skill.CanUseSkill(user, null, party) || !skill.IsUseSkill(user, null, party)) break;
                    var targets = skill.GetTargets(party.Creatures());
                    switch (skill.skillKind)
                    {
                        case AdditionalEffect.Kind.HealHP:
                            foreach (var t in targets) HealHP(skill, user, t);
                            break;
                        case AdditionalEffect.Kind.HealMP:
                            foreach (var t in targets) HealMP(skill, user, t);
                            break;
                        case AdditionalEffect.Kind.HealEffect:
                            foreach (var t in targets) HealEffect(skill, user, t);
                            break;
                    }
                    // One step per use, however many targets it reached.
                    wait += 1;
                    user.UseSkill(skill);
                    var cost = skill.UseMp(card);
                    if (cost >= 1) restCommands.Add(new RestCommand(skill.GetName(), RestCommand.Command.UseMP, user, user, cost, EffectOnCreature.Kind.None));
                }
            }

            var restMp = card.GetPassiveSkillWithEquip(Skill.PassiveKind.RestMP);
            if (restMp != null)
            {
                foreach (var t in members)
                {
                    // Helps only living members other than the user who are below half their MP,
                    // rounded down: with maxMp 25 the limit is 12, so 11 gets help and 12 does
                    // not.
                    if (ReferenceEquals(t, user) || !t.IsAlive() || t.mp >= t.maxMp / 2) continue;
                    wait += restMp.WaitTime;
                    HealMP(restMp, user, t);
                }
            }
        }
        return wait;
    }

    /// <summary>
    /// Strength comes from the user's card; with no card or no strength nothing is healed or
    /// logged. Otherwise the roll is at least 1. For first aid with beforeActionHp 50 and hp 40, a
    /// gain of 15 reaches 55, is cut back to 50 and is logged as 10.
    /// </summary>
    public void HealHP(Skill skill, AdventureCreature user, AdventureCreature target)
    {
        var card = user.Original;
        if (card == null) return;
        var b = skill.HealHP(card);
        if (b <= 0) return;
        var v = Math.Max(1, Util.CreateRandonValue(b));
        var gained = target.HealHP(v);
        // First aid only undoes the last wound; it never tops a member up beyond it.
        if (skill.passiveKind == Skill.PassiveKind.FirstAid && target.hp > target.beforeActionHp)
        {
            var excess = target.hp - target.beforeActionHp;
            target.hp = target.beforeActionHp;
            gained -= excess;
        }
        restCommands.Add(new RestCommand(skill.GetName(), RestCommand.Command.HealHP, user, target, gained, EffectOnCreature.Kind.None));
    }

    /// <summary>
    /// Unlike HealHP, the strength is the skill's own BaseValue, so the user's card plays no part.
    /// </summary>
    public void HealMP(Skill skill, AdventureCreature user, AdventureCreature target)
    {
        var b = skill.BaseValue;
        if (b <= 0) return;
        var v = Math.Max(1, Util.CreateRandonValue(b));
        var gained = target.HealMP(v);
        restCommands.Add(new RestCommand(skill.GetName(), RestCommand.Command.HealMP, user, target, gained, EffectOnCreature.Kind.None));
    }

    public void HealEffect(Skill skill, AdventureCreature user, AdventureCreature target)
    {
        target.RemoveEffect(skill.healEffect);
        restCommands.Add(new RestCommand(skill.GetName(), RestCommand.Command.HealEffect, user, target, 0, skill.healEffect));
    }
}
