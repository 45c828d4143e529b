/// <summary>A hero or a monster: a card that fights, wears cards and learns jobs and skills.</summary>
[Serializable]
public partial class Creature : Card
{
    public enum Position { Weapon = 0, Armor = 1, Accessory = 2, Skill1 = 3, Skill2 = 4, Skill3 = 5, Skill4 = 6 }

    // Saved fields, in file order.
    public int level;
    public List<Skill> skills;
    public List<Job> jobs;
    public string? _weaponId;
    public string? _armorId;
    public string? _accessoryId;
    public string? _skill1Id;
    public string? _skill2Id;
    public string? _skill3Id;
    public string? _skill4Id;

    [NonSerialized] public CreatureMaster.Ability? ability;
    [NonSerialized] public List<Skill>? fixedSkills;
    [NonSerialized] public Weapon? _weapon;
    [NonSerialized] public Armor? _armor;
    [NonSerialized] public Accessory? _accessory;
    [NonSerialized] public Skill? _skill1;
    [NonSerialized] public Skill? _skill2;
    [NonSerialized] public Skill? _skill3;
    [NonSerialized] public Skill? _skill4;
    [NonSerialized] public Party? belongsToParty;
    [NonSerialized] public bool isVanguard;
    [NonSerialized] public bool isLoadEquip;

    public Creature()
    {
        skills = new List<Skill>();
        jobs = new List<Job>();
    }

    public override int Level => level + 1;

    public virtual int CanEquipSkillCount => 0;

    /// <summary>The creature stands in a party that is on an adventure.</summary>
    public bool IsAdventure => belongsToParty != null && belongsToParty.IsAdventure;

    /// <summary>Takes the card out of every slot whose id names it.</summary>
    public void RemoveEquip(Card? card)
    {
        if (card != null)
        {
            if (_weaponId != null && card.IsEqualWithId(_weaponId)) { _weapon = null; _weaponId = null; Unwear(card); }
            if (_armorId != null && card.IsEqualWithId(_armorId)) { _armor = null; _armorId = null; Unwear(card); }
            if (_accessoryId != null && card.IsEqualWithId(_accessoryId)) { _accessory = null; _accessoryId = null; Unwear(card); }
            if (_skill1Id != null && card.IsEqualWithId(_skill1Id)) { _skill1 = null; _skill1Id = null; Unwear(card); }
            if (_skill2Id != null && card.IsEqualWithId(_skill2Id)) { _skill2 = null; _skill2Id = null; Unwear(card); }
            if (_skill3Id != null && card.IsEqualWithId(_skill3Id)) { _skill3 = null; _skill3Id = null; Unwear(card); }
            if (_skill4Id != null && card.IsEqualWithId(_skill4Id)) { _skill4 = null; _skill4Id = null; Unwear(card); }
        }
        Save();
    }

    private static void Unwear(Card card)
    {
        if (card is Equip equip) equip.equipCreature = null;
    }

    /// <summary>
    /// Puts the card in the slot without the equipment checks, taking it off its wearer first;
    /// the checked form comes with the equipment rules.
    /// </summary>
    internal void PutOn(Position position, Equip card)
    {
        card.equipCreature?.RemoveEquip(card);
        switch (position)
        {
            case Position.Weapon: _weapon = card as Weapon; _weaponId = card.GetId(); break;
            case Position.Armor: _armor = card as Armor; _armorId = card.GetId(); break;
            case Position.Accessory: _accessory = card as Accessory; _accessoryId = card.GetId(); break;
            case Position.Skill1: _skill1 = card as Skill; _skill1Id = card.GetId(); break;
            case Position.Skill2: _skill2 = card as Skill; _skill2Id = card.GetId(); break;
            case Position.Skill3: _skill3 = card as Skill; _skill3Id = card.GetId(); break;
            case Position.Skill4: _skill4 = card as Skill; _skill4Id = card.GetId(); break;
        }
        card.equipCreature = this;
        Save();
    }
}

/// <summary>Holder of a creature master's authored stat block.</summary>
public static class CreatureMaster
{
    [Serializable]
    [Storage.SavedClass]
    public sealed class Ability
    {
        public int GrowthHP;
        public int GrowthMP;
        public int GrowthAttack;
        public int GrowthDefense;
        public int GrowthAgility;
        public int GrowthDexterity;
        public int GrowthIntelligence;
        public int GrowthMagicPower;
        public int GrowthMentalPower;
        public int HP = 10;
        public int MP;
        public int Attack = 1;
        public int Defense;
        public int Agility;
        public int Dexterity;
        public int Intelligence;
        public int MagicPower;
        public int MentalPower;
        public List<Weapon.Kind> weaponKinds = new();
        public List<Armor.Kind> armorKinds = new();
        public List<Accessory.Kind> accessoryKinds = new();
    }
}
