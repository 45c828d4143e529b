/// <summary>One combatant's live state in one battle: its action points, its choice and its active effects.</summary>
public partial class BattleCreatureData
{
    public enum Status { BeforeAction = 0, StartAction = 1, ContinuousAction = 2 }

    public Status status = Status.BeforeAction;
    public int actionPoint;
    public int startActionPoint;
    public int ranActionCount;
    public int deathTurnPoint;
    public Skill? equipSkill;
    public Skill? useSkill;
    public AdventureCreature creature;
    public List<EffectOnCreature> effectOnCreatures = new();

    /// <summary>Every carried effect becomes an active one with a fresh duration.</summary>
    public BattleCreatureData(AdventureCreature creature)
    {
        this.creature = creature;
        foreach (var kind in creature.effectOnCreatures) effectOnCreatures.Add(new EffectOnCreature(kind, 0, null));
    }

    /// <summary>The combatant's live card, looked up on every use so its stats are current.</summary>
    private Creature? Card => creature.Original;

    public bool CanAction()
    {
        foreach (var effect in effectOnCreatures)
            if (!effect.CanAction) return false;
        return true;
    }

    public void StartAction(Skill? skill)
    {
        if (skill is { skillKind: AdditionalEffect.Kind.EquipAndDamage }) equipSkill = skill;
        else useSkill = skill;
        status = Status.StartAction;
        actionPoint -= GameSettings.ReadyToActionPoint;
    }

    public void EndAction(bool isForce)
    {
        startActionPoint = 0;
        ranActionCount += 1;
        equipSkill = null;
        useSkill = null;
        if (isForce || ranActionCount >= ActionCount())
        {
            status = Status.BeforeAction;
            ranActionCount = 0;
        }
        else
        {
            status = Status.ContinuousAction;
        }
    }

    public void ResetAction()
    {
        EndAction(true);
        actionPoint = 0;
    }

    public void StanAction(BattleData? battleData)
    {
        EndAction(true);
        actionPoint = -(GameSettings.BaseActionPoint / 2);
        battleData?.Add(new BattleAction(BattleAction.Kind.Stun, creature));
    }

    public int ActionCount() => 1 + (Card?.PassiveSum(c => c.AddActionCount, true) ?? 0);

    /// <summary>
    /// The action for this turn: the first usable action card for a party member in its right
    /// mind, a random usable one for a monster or a confused member, else a plain attack (null).
    /// </summary>
    public Skill? ChoiceActionCard(BattleData battleData)
    {
        var card = Card;
        if (card == null) return null;
        var isParty = battleData.IsParty(creature);
        var confused = GetEffect(EffectOnCreature.Kind.Confusion) != null;
        var candidates = new List<Skill>();
        foreach (var skill in card.ActionSkills())
        {
            if (!skill.CanUseSkill(creature, battleData, null) || !skill.IsUseSkill(creature, battleData, null)) continue;
            if (isParty && !confused) return skill;
            candidates.Add(skill);
        }
        return candidates.GetAtRandom();
    }

    /// <summary>The pattern of a plain attack: the weapon skill's, else the weapon's, else front from front.</summary>
    public Equip.TargetType Target()
    {
        if (equipSkill != null && equipSkill.Target is not (Equip.TargetType.Default or Equip.TargetType.None)) return equipSkill.Target;
        return Card?.Weapon?.Target ?? Equip.TargetType.FrontFromFront;
    }

    /// <summary>The creature this one must attack: whoever ate it, else whoever provoked it.</summary>
    public AdventureCreature? FixedTarget() =>
        GetEffect(EffectOnCreature.Kind.Eat)?.target ?? GetEffect(EffectOnCreature.Kind.Provocation)?.target;

    public bool HasUniqueWithPassive(AdditionalEffect.UniqueAttribute uniqueAttribute)
    {
        var card = Card;
        if (card == null) return false;
        if (card.Weapon != null && card.Weapon.UniqueAttribute == uniqueAttribute) return true;
        return card.HasUniqueWithPassive(uniqueAttribute);
    }

    public bool HasSpecialAttribute(AdditionalEffect.SpecialAttribute specialAttribute) =>
        equipSkill?.SpecialAttributeAttack == specialAttribute || (Card?.HasSpecialWithPassive(specialAttribute) ?? false);

    /// <summary>One turn of this combatant: revival of the undead, then the points it gathers.</summary>
    public void NextTurn(BattleData battleData)
    {
        if (creature.hp <= 0)
        {
            deathTurnPoint += 1;
            var undead2 = HasUniqueWithPassive(AdditionalEffect.UniqueAttribute.Undead2);
            var revive = (HasUniqueWithPassive(AdditionalEffect.UniqueAttribute.Undead) && deathTurnPoint > GameSettings.ReviveTurn)
                || (undead2 && deathTurnPoint > GameSettings.ReviveTurn2);
            if (revive)
            {
                var amount = undead2 ? creature.maxHp / 2 : creature.maxHp / 6;
                if (amount < 4) amount = 3;
                var gained = creature.HealHP(amount);
                EndAction(true);
                actionPoint = 0;
                battleData.Add(new BattleAction(BattleAction.Kind.HealHP, creature, gained));
                battleData.Add(new BattleAction(BattleAction.Kind.Revive, creature));
            }
        }
        if (!creature.IsAlive() || !CanAction()) return;
        var card = Card;
        if (card == null) return;

        if (status == Status.BeforeAction)
        {
            actionPoint += SpeedUp(GameSettings.BaseActionPoint + card.Agility);
            return;
        }
        var rate = 100 + card.ActionRate;
        if (useSkill != null)
        {
            rate += useSkill.AddActionRate;
        }
        else
        {
            rate = rate * (card.Weapon?.ActionPointRate ?? 100) / 100;
            if (equipSkill != null) rate += equipSkill.AddActionRate;
        }
        if (rate < 20) rate = 20;
        var stat = useSkill is { IsMagic: true } ? card.Intelligence : card.Dexterity;
        startActionPoint += SpeedUp(stat + rate * GameSettings.BaseActionPoint);
    }

    private int SpeedUp(int gain)
    {
        if (GetEffect(EffectOnCreature.Kind.Slow) != null) gain /= 2;
        if (GetEffect(EffectOnCreature.Kind.Haste) != null) gain *= 2;
        return gain;
    }

    // ---- Animation keys ----

    /// <summary>The weapon key of a hand.</summary>
    public string AttackAnimationName(bool isLeft)
    {
        if (isLeft) return "Weapon/" + Accessory.Kind.LeftSword;
        if (equipSkill?.AnimationName is { } name) return "Weapon/" + name;
        return "Weapon/" + (Card?.Weapon?.kind ?? Weapon.Kind.Hand);
    }

    /// <summary>The skill key of a skill.</summary>
    public static string AttackAnimationName(Skill skill)
    {
        if (skill.AnimationName is { } name) return "Skill/" + name;
        return skill.skillKind switch
        {
            AdditionalEffect.Kind.Damage => "Skill/" + skill.AttributeType,
            AdditionalEffect.Kind.HealEffect => "Skill/" + string.Format("Heal{0}", skill.healEffect),
            _ => "Skill/" + skill.skillKind,
        };
    }

    public static string SkillAnimationName(string name) => "Skill/" + name;

    public static string AttributeAnimationName(AdditionalEffect.AttributeType attributeType) => string.Format("Skill/{0}", attributeType);

    public static string EffectAttackAnimationName(EffectOnCreature.Kind kind) => string.Format("Effect/{0}", kind);
}

public partial class BattleCreatureData
{
    /// <summary>One target out of a list: anyone at all when confused, else the AI's pick.</summary>
    public AdventureCreature? ChoiceTarget(List<AdventureCreature> creatures, Skill? skill)
    {
        if (GetEffect(EffectOnCreature.Kind.Confusion) != null && creatures.Count > 0) return creatures.GetAtRandom();
        return AdventureAI.ChoiceTarget(this, creatures, skill);
    }
}
