/// <summary>The enumerations of what attacks and skills add: skill effects, traits, target preferences, elements.</summary>
public class AdditionalEffect
{
    /// <summary>What a skill does.</summary>
    public enum Kind
    {
        None = 0,
        HealHP = 1,
        HealMP = 2,
        Damage = 10,
        Effect = 11,
        Dispel = 12,
        TurnUndead = 13,
        EquipAndDamage = 15,
        DamageMP = 20,
        SelfHealHP = 30,
        SelfHealMP = 31,
        HealEffect = 40,
        Special = 99,
    }

    /// <summary>A trait of a weapon or a passive card.</summary>
    public enum UniqueAttribute
    {
        None = 0,
        Fly = 1,
        Undead = 10,
        InvalidEffect = 11,
        InvalidPhysicsAttack = 12,
        SelfDestructHP = 13,
        SelfDestructMP = 14,
        FirstAction = 15,
        ProjectileInvalid = 16,
        SuperhumanStrength = 17,
        Undead2 = 18,
    }

    /// <summary>Whom a skill or passive prefers to aim at.</summary>
    public enum SpecialAttribute
    {
        None = 0,
        LittleHPTarget = 10,
        TargetIfKilled = 11,
    }

    /// <summary>An element.</summary>
    public enum AttributeType
    {
        None = 0,
        Fire = 10,
        Ice = 11,
        Thunder = 12,
        Wind = 13,
        Earth = 14,
        Holy = 15,
        Dark = 16,
    }

    private static readonly AttributeType[] Elements =
    {
        AttributeType.Fire, AttributeType.Ice, AttributeType.Thunder, AttributeType.Wind,
        AttributeType.Earth, AttributeType.Holy, AttributeType.Dark,
    };

    /// <summary>One of the seven elements, equally likely.</summary>
    public static AttributeType RandomAttributeType() => Elements[Util.Rand(Elements.Length)];
}
