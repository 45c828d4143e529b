/// <summary>
/// Card tests build masters in code and hand them to the cards through the master pool, so no
/// asset store is needed; the random source, the pool and the text state are put back after each test.
/// </summary>
[Collection(LocalizationCollection.Name)]
public abstract class CardTestBase : LocalizationTestBase
{
    private readonly IRandomSource savedRandom = Util.Random;
    private readonly List<IResourceMaster> savedPool = new(Model.PooLResourceMasters);

    protected CardTestBase()
    {
        Model.PooLResourceMasters.Clear();
        Device = "English";
    }

    public new void Dispose()
    {
        Util.Random = savedRandom;
        Model.PooLResourceMasters.Clear();
        Model.PooLResourceMasters.AddRange(savedPool);
        base.Dispose();
    }

    /// <summary>Puts the master in the pool under the path its cards name.</summary>
    protected static T Pooled<T>(T master, string cardClass, int level, string name) where T : MasterAsset =>
        SaveRoundTrip.Pooled(master, cardClass, level, name);

    protected static ScriptedRandomSource Script(params int[] values)
    {
        var source = new ScriptedRandomSource(values);
        Util.Random = source;
        return source;
    }

    protected static T Run<T>(Func<Task<T>> flow) => MainThread.Run(flow);

    /// <summary>n draws that fail every percent roll.</summary>
    protected static int[] Fail(int n) => Enumerable.Repeat(99, n).ToArray();

    protected static ArmorMaster ArmorOf(Armor.Kind kind, int level, string name = "Test")
        => Pooled(new ArmorMaster { kind = kind, level = level, LCName = Names(name) }, "Armor", level, name);

    protected static WeaponMaster WeaponOf(Weapon.Kind kind, int level, string name = "Test")
        => Pooled(new WeaponMaster { kind = kind, level = level, LCName = Names(name) }, "Weapon", level, name);

    protected static AccessoryMaster AccessoryOf(Accessory.Kind kind, int level, string name = "Test")
        => Pooled(new AccessoryMaster { kind = kind, level = level, LCName = Names(name) }, "Accessory", level, name);

    protected static MaterialMaster MaterialOf(Card.Rare rare, int level, string name = "Test")
        => Pooled(new MaterialMaster { rare = rare, level = level, LCName = Names(name) }, "Material", level, name);

    /// <summary>A weapon and an armour with every stat that carries a help key switched on.</summary>
    protected static (Weapon weapon, Armor armor) CardsWithHelpRows()
    {
        var weaponMaster = WeaponOf(Weapon.Kind.LargeSword, 4, "W");
        weaponMaster.isMagic = true;
        weaponMaster.ability.effectAttack = EffectOnCreature.Kind.Stone;
        var armorMaster = ArmorOf(Armor.Kind.Armor, 4, "A");
        armorMaster.ability.counterRate = 10;
        armorMaster.ability.damageReflectionRate = 10;
        armorMaster.ability.damageReflectionAttribute = AdditionalEffect.AttributeType.Earth;
        armorMaster.ability.addAttackCount = 1;
        Util.Random = new SeededRandomSource(9);
        var weapon = Run(() => Weapon.Create(weaponMaster, 3, Card.Rare.Normal));
        (weapon.effectAttackRate, weapon.magicPower, weapon.mentalPower, weapon.addAttackCount) = (10, 2, 2, 1);
        var armor = Run(() => Armor.Create(armorMaster, 3, Card.Rare.Normal));
        return (weapon, armor);
    }

    protected static List<Localization.LangTitle> Names(string name) =>
        Localization.supportLangs.Select(l => new Localization.LangTitle(l, name)).ToList();
}
