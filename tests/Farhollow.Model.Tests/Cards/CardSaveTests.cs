/*
 * Saves a rolled accessory and a rolled weapon and checks the copies that are read back against
 * them. Each test opens a DataFolder, pools a master, rolls a card from a seeded source, sets some
 * fields by hand and then calls SaveRoundTrip.ReadBack. The master stays pooled so that the copy
 * can be tied to it again. The random source and the pool are static, so Dispose resets both after
 * each test.
 */
using Storage;

/// <summary>Cards written to their files and read back keep every rolled value and get their master without a new roll.</summary>
[Collection("Save folder")]
public class CardSaveTests : IDisposable
{
    private readonly IRandomSource savedRandom = Util.Random;

    public void Dispose()
    {
        Util.Random = savedRandom;
        // The pool is emptied rather than put back as it was, so no master from these tests stays
        // behind for the next one.
        Model.PooLResourceMasters.Clear();
    }



    [Fact]
    public void A_crafted_left_hand_sword_reads_back_unchanged()
    {
        using var folder = new DataFolder();
        var master = SaveRoundTrip.Pooled(new AccessoryMaster { kind = Accessory.Kind.LeftSword, level = 4 }, "Accessory", 4, "Blade");
        Util.Random = new SeededRandomSource(21);
        var sword = MainThread.Run(() => Accessory.Create(master, 3, Card.Rare.SuperRare));
        sword.strongAttribute = AdditionalEffect.AttributeType.Holy;
        sword.effectAtStart = EffectOnCreature.Kind.Haste;
        sword.isLock = true;

        var read = SaveRoundTrip.ReadBack(sword);

        Assert.Same(master, read.Master);
        Assert.Equal(Card.Rare.SuperRare, read.GetRare());
        // Master level 4 plus 3 added levels gives 7.
        Assert.Equal(7, read.Level);
        Assert.True(read.isLock);
        // Reflection picks up the public instance fields, so a field added to Accessory later is
        // compared without a change here, unless it is marked as not serialized. The field name
        // serves as the failure message.
        foreach (var field in typeof(Accessory).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public)
                     .Where(f => !f.IsNotSerialized))
            Assert.True(Equals(field.GetValue(sword), field.GetValue(read)), field.Name);
        Assert.Equal(sword.ParamDatas().Select(p => p.value), read.ParamDatas().Select(p => p.value));
    }

    [Fact]
    public void A_weapon_reads_back_with_its_crafted_target()
    {
        using var folder = new DataFolder();
        var master = SaveRoundTrip.Pooled(new WeaponMaster { kind = Weapon.Kind.Spear, level = 6 }, "Weapon", 6, "Pike");
        Util.Random = new SeededRandomSource(8);
        var spear = MainThread.Run(() => Weapon.Create(master, 2, Card.Rare.Rare));
        spear.target = Equip.TargetType.FrontWithBack;
        spear.additionalEffectKind = AdditionalEffect.AttributeType.Wind;

        var read = SaveRoundTrip.ReadBack(spear);

        Assert.Equal((spear.minDamage, spear.maxDamage, spear.addMaxDamage), (read.minDamage, read.maxDamage, read.addMaxDamage));
        Assert.Equal(Equip.TargetType.FrontWithBack, read.Target);
        Assert.Equal(AdditionalEffect.AttributeType.Wind, read.AdditionalEffectKind);
        Assert.Equal(spear.GetBasePrice(), read.GetBasePrice());
        Assert.Equal(Card.Rare.Rare, read.GetRare());
    }
}
