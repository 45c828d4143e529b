public partial class Trap
{
    /// <summary>
    /// Not saved with the record; AfterLoadWithInit fills it. While it is null, GetName falls back
    /// to the base name, the flags read false and Run does nothing.
    /// </summary>
    [NonSerialized] private TrapMaster? trapMaster;

    public TrapMaster? TrapMaster => trapMaster;

    /// <summary>A new trap of that kind; fails when the kind's master cannot be loaded.</summary>
    public static async Task<Trap> Create(TrapMaster master)
    {
        var trap = (Trap)await new Trap().SetMaster(master);
        if (trap.trapMaster == null) throw new InvalidOperationException("The trap " + trap.assetName + " could not be loaded.");
        return trap;
    }

    public override string? GetName() => trapMaster?.GetName() ?? base.GetName();

    /// <summary>
    /// A master of another type becomes null here instead of throwing, which Create then reports as
    /// a failed load.
    /// </summary>
    public override void AfterLoadWithInit(IResourceMaster? loadedMaster) => trapMaster = loadedMaster as TrapMaster;

    public override async Task<IResourceMaster?> MasterLoad()
    {
        if (assetName == null) return null;
        return await ResourceMaster.Create<TrapMaster>(assetName);
    }

    public bool IsAvoid() => avoidCharacterPrimaryKey > 0;

    public bool IsNextBattle => trapMaster?.isNextBattle ?? false;

    public bool IsLostRoad => trapMaster?.lostRoad ?? false;

    /// <summary>
    /// Falls back to an empty text, so the Pitfall and Quicksand tests simply do not match when no
    /// name is known.
    /// </summary>
    private string TrapAssetName => assetName ?? trapMaster?.AssetName ?? "";

    /// <summary>Springs the trap on the party; returns the steps the party spends on it.</summary>
    public int Run(AdventureParty currentParty, int level)
    {
        if (currentParty.IsCharacterDeath()) return 0;
        var master = trapMaster;
        if (master == null)
        {
            Util.ErrorLog("A trap without its master was sprung; it does nothing.");
            return 0;
        }
        this.level = level;
        // Taken before any harm, so a replay can start from the party as it met the trap.
        historyParty = currentParty.CreateSnapshot();
        var members = currentParty.Creatures();
        var copies = historyParty.Creatures();
        for (var i = 0; i < members.Count; i++)
        {
            members[i].primaryKey = i + 1;
            // Sets the mark that Rest's first aid measures wounds from: a member at 80 who drops
            // to 50 here counts as having lost 30.
            members[i].beforeActionHp = members[i].hp;
            foreach (var copy in copies.Where(c => c.modelId == members[i].modelId)) copy.primaryKey = i + 1;
        }

        var wait = 1;
        // Level 15 with a master level of 4 gives 7 + 4 = 11. Each side then adds 0 to 5 and a tie
        // goes to the trap, so a TrapAvoid of 6 cannot succeed and one of 17 cannot fail.
        var threshold = level / 2 + master.level;
        foreach (var member in members)
        {
            if (!member.IsAlive()) continue;
            var avoid = member.Original?.TrapAvoid ?? 0;
            if (avoid <= 0) continue;
            var own = avoid + Util.Rand(6);
            if (own <= threshold + Util.Rand(6))
            {
                trapResults.Add(new TrapResult(TrapResult.Command.Failed, member, 0, EffectOnCreature.Kind.None));
                continue;
            }
            // Such a trap needs a second, wider roll of 0 to 11 on each side. The try costs a step
            // even when it fails, and the next member may then have a go.
            if (master.isRelease)
            {
                wait += 1;
                var release = avoid + Util.Rand(12);
                if (release <= threshold + Util.Rand(12))
                {
                    trapResults.Add(new TrapResult(TrapResult.Command.Failed, member, 0, EffectOnCreature.Kind.None));
                    continue;
                }
            }
            // The first success spares the whole party and ends the run; Failed entries of earlier
            // members stay in the record.
            avoidCharacterPrimaryKey = member.primaryKey;
            return wait;
        }

        var struck = master.isAll ? members : new[] { members.Where(m => m.IsAlive()).ToList().GetAtRandom() }.Where(m => m != null).Select(m => m!).ToList();
        foreach (var member in struck)
        {
            // Order matters: each helper checks that the member is alive, so one killed by the
            // damage loses no MP and gets no effect. A member who goes through all three costs 3
            // to 8 steps.
            wait += Damaged(master, member);
            wait += MagicDamaged(master, member);
            wait += Traped(master, member);
        }
        return wait;
    }

    private int Damaged(TrapMaster master, AdventureCreature member)
    {
        if (!member.IsAlive() || master.damage <= 0) return 0;
        var d = master.damage + Util.CreateRandonValue(level / 2);
        if (level > 32) d += Util.CreateRandonValue(level / 5);
        // The floor of 1 comes before the immunities below, so only they can bring the damage to
        // 0. Such a hit is still logged and still costs steps.
        d = Math.Max(1, d);
        var card = member.Original;
        var name = TrapAssetName;
        if ((name.Contains("Pitfall") || name.Contains("Quicksand")) && card?.HasUniqueWithPassive(AdditionalEffect.UniqueAttribute.Fly) == true) d = 0;
        if (card?.HasUniqueWithPassive(AdditionalEffect.UniqueAttribute.InvalidPhysicsAttack) == true) d = 0;
        member.Damaged(d);
        trapResults.Add(new TrapResult(TrapResult.Command.Damage, member, d, EffectOnCreature.Kind.None));
        return Util.Rand(4) + 1;
    }

    private int MagicDamaged(TrapMaster master, AdventureCreature member)
    {
        if (!member.IsAlive() || master.magicDamage <= 0) return 0;
        var v = Math.Max(1, master.magicDamage + Util.CreateRandonValue(level / 2));
        // MP stops at 0 while the record keeps the full roll: 5 MP against 12 leaves 0 and logs
        // 12.
        member.mp = Math.Max(0, member.mp - v);
        trapResults.Add(new TrapResult(TrapResult.Command.MagicDamage, member, v, EffectOnCreature.Kind.None));
        return Util.Rand(2) + 1;
    }

    private int Traped(TrapMaster master, AdventureCreature member)
    {
        if (!member.IsAlive() || master.effectKind == EffectOnCreature.Kind.None) return 0;
        var card = member.Original;
        var resist = master.effectKind == EffectOnCreature.Kind.Tripwire ? card?.Agility ?? 0 : card?.MentalPower ?? 0;
        // High enough to beat the trap's roll of level plus at most 19 for levels up to 980.
        if (TrapAssetName.Contains("Quicksand") && card?.HasUniqueWithPassive(AdditionalEffect.UniqueAttribute.Fly) == true) resist = 999;
        var resisted = member.CanEffectResistance(master.effectKind);
        if (!resisted)
        {
            var trapRoll = level + Util.Rand(20);
            // Here a tie favours the member: level 20 with a roll of 10 makes 30, and a resist of
            // 25 with a roll of 5 holds it off.
            resisted = resist + Util.Rand(20) >= trapRoll;
        }
        if (resisted)
        {
            trapResults.Add(new TrapResult(TrapResult.Command.AvoidEffect, member, 0, master.effectKind));
        }
        else
        {
            member.AddEffect(master.effectKind);
            trapResults.Add(new TrapResult(TrapResult.Command.AddEffect, member, 1, master.effectKind));
        }
        return Util.Rand(2) + 1;
    }
}
