/// <summary>A monster card: one stack per master, its copies counted; also the enemies caves send.</summary>
[Serializable]
public partial class Monster : Creature
{
    public enum SortType
    {
        None = 0,
        HP = 1,
        MP = 2,
        Attack = 3,
        Defense = 4,
        Agility = 5,
        Magic = 6,
        Mental = 7,
        Dexterity = 8,
        Intelligence = 9,
        Rare = 10,
    }

    public int count;
    public bool inParty;
    public int useCount;

    [NonSerialized] private MonsterMaster? monsterMaster;

    public Monster()
    {
        count = 1;
    }

    public MonsterMaster? MonsterMaster => monsterMaster;

    public override ICardMaster? Master => monsterMaster;

    /// <summary>"level/name" of the master, the key of the monster kind.</summary>
    public string? MasterName => monsterMaster?.GetMasterName() ?? KeyOf(AssetName);

    public bool IsInParty => inParty;

    public bool CanInParty => monsterMaster?.canInParty ?? false;

    public int BaseLevel => monsterMaster?.level ?? 1;

    public override string CreateAssetName(IResourceMaster masterAsset)
    {
        var level = (masterAsset as MonsterMaster)?.level ?? 1;
        return string.Format("Assets/Model/{0}/{1}/{2}.asset", GetType().Name, level, MasterAssetName(masterAsset));
    }

    public override async Task<IResourceMaster?> MasterLoad()
    {
        if (AssetName == null) return null;
        var loaded = await ResourceMaster.Create<MonsterMaster>(AssetName);
        if (loaded != null) await loaded.LoadFixedSkillMasters();
        return loaded;
    }

    /// <summary>A master shared through the pool may have been loaded by other code: its fixed skills are loaded here before the creature's own steps.</summary>
    public override async Task AfterMasterLoad()
    {
        if (monsterMaster != null) await monsterMaster.LoadFixedSkillMasters();
        await base.AfterMasterLoad();
    }

    public override void AfterLoadWithInit(IResourceMaster? loadedMaster)
    {
        monsterMaster = loadedMaster as MonsterMaster;
        if (monsterMaster != null) ability = monsterMaster.ability;
    }

    public override string? GetOrginalName() => monsterMaster == null ? name : Localization.Get(monsterMaster.LCName);

    public override string? GetName() => name ?? GetOrginalName();

    public override Rare GetRare() => monsterMaster?.rare ?? Rare.Normal;

    public override int CanEquipSkillCount => GetRare() switch
    {
        Rare.Rare => 3,
        Rare.SuperRare => 4,
        _ => 2,
    };

    public override List<SkillMaster> FixedSkillMasters => monsterMaster?.FixedSkillMasters ?? new();

    public bool IsEqual(string masterName) => MasterName == masterName;

    /// <summary>Experience a defeated monster of this kind gives.</summary>
    public int Exp => BaseLevel + GetRare() switch
    {
        Rare.Rare => 1,
        Rare.SuperRare => 2,
        _ => 0,
    };

    /// <summary>The picture's tint: grey for a master drawn dark.</summary>
    public CardColor MonsterImageColor => monsterMaster is { isBlackColor: true } ? new CardColor(0.5f, 0.5f, 0.5f, 1f) : new CardColor(1f, 1f, 1f, 1f);

    /// <summary>The monster shop is built and at least as high as the monster's level.</summary>
    public bool IsEnoughLevel
    {
        get
        {
            var shop = DataCenter.data?.GetBuilding(Building.Kind.MonsterShop);
            return shop != null && shop.level >= BaseLevel;
        }
    }

    /// <summary>Copies needed for the next level.</summary>
    public int NextCount
    {
        get
        {
            var n = (level + 1) * (level + 1);
            return GetRare() switch
            {
                Rare.Rare => 2 * n,
                Rare.SuperRare => n + 1,
                _ => 4 * n,
            };
        }
    }

    /// <summary>Adds copies, never beyond what the next level needs.</summary>
    public void AddCard(int value)
    {
        count = Math.Min(count + value, NextCount);
        Save();
    }

    public override bool CanLevelUp() => count >= NextCount;

    public override void BeforeLevelUP() => count -= NextCount;

    public override float ExpProgressValue() => Math.Clamp(count / (float)NextCount, 0f, 1f);

    /// <summary>Gold to join the parties.</summary>
    public int InPartyPrice
    {
        get
        {
            var l = BaseLevel;
            return GetRare() switch
            {
                Rare.Rare => 100 * l + 150,
                Rare.SuperRare => 250 * l + 250,
                _ => 50 * l,
            };
        }
    }

    public void InParty()
    {
        inParty = true;
        Save();
    }

    /// <summary>
    /// The monster shop's joining step: refused below the shop's level or once joined; otherwise
    /// the price is paid and the monster joins.
    /// </summary>
    public bool BuyInParty()
    {
        var data = DataCenter.data;
        if (inParty || data == null || !IsEnoughLevel) return false;
        if (!data.UseGold(InPartyPrice)) return false;
        InParty();
        return true;
    }

    /// <summary>Fixed skills follow the added level: half of it, up to each skill's top level, from added level 2 on.</summary>
    public void SetFixedSkill()
    {
        if (level < 2) return;
        foreach (var skill in FixedSkills) skill.SetLevel(Math.Min(level / 2, skill.MaxLevel));
    }

    public static async Task<Monster> Create(MonsterMaster master) => (Monster)await new Monster().SetMaster(master);

    /// <summary>The monster of the key "level/name".</summary>
    public static async Task<Monster> Create(string key) => (Monster)await new Monster().SetMaster(key);

    public static List<string> SortMessages =>
        Enum.GetValues<SortType>().Select(t => LocalizeMaster.Common.Get("Sort" + t)).ToList();

    /// <summary>The creatures ordered by the key, higher first, then by level. Index 0 gives back the list itself.</summary>
    public static List<Card> Sort(List<Card> cards, int sortIndex)
    {
        if (sortIndex == 0 || cards.Count == 0) return cards;
        var creatures = cards.OfType<Creature>().ToList();
        if (sortIndex < 0 || sortIndex > (int)SortType.Rare) return creatures.Cast<Card>().ToList();
        var key = (SortType)sortIndex;
        return creatures.OrderByDescending(c => SortKey(c, key)).ThenByDescending(c => c.Level).Cast<Card>().ToList();
    }

    private static int SortKey(Creature c, SortType key) => key switch
    {
        SortType.HP => c.HP,
        SortType.MP => c.MP,
        SortType.Attack => c.Attack,
        SortType.Defense => c.Defense,
        SortType.Agility => c.Agility,
        SortType.Magic => c.MagicPower,
        SortType.Mental => c.MentalPower,
        SortType.Dexterity => c.Dexterity,
        SortType.Intelligence => c.Intelligence,
        SortType.Rare => (int)c.GetRare(),
        _ => 0,
    };

    private static string? KeyOf(string? asset)
    {
        if (asset == null) return null;
        const string prefix = "Assets/Model/Monster/";
        var rest = asset.StartsWith(prefix, StringComparison.Ordinal) ? asset[prefix.Length..] : asset;
        return rest.EndsWith(".asset", StringComparison.Ordinal) ? rest[..^6] : rest;
    }
}

/// <summary>The authored definition of a monster kind, with the outfit it wears as an enemy.</summary>
public sealed partial class MonsterMaster : MasterAsset, ICardMaster
{
    public enum MonsterEquipType { Easy = 0, Normal = 1, Hard = 2 }

    public List<Localization.LangTitle> LCName = new();
    public int level = 1;
    public string spriteAtlas = "";
    public bool isBlackColor;
    public string _infoMessage = "レア度はNormal, Rare, SuperRareから選んでください。";
    public Card.Rare rare = Card.Rare.Normal;
    public bool canInParty = true;
    public CreatureMaster.Ability ability = new();
    public List<AssetReference> fixedSkillMasters = new();
    public AssetReference weaponMaster;
    public AssetReference armorMaster;
    public AssetReference accessoryMaster;
    public AssetReference skill1Master;
    public AssetReference skill2Master;
    public AssetReference skill3Master;
    public AssetReference skill4Master;
    public AssetReference item4Master;

    [System.Text.Json.Serialization.JsonIgnore]
    private List<SkillMaster>? loadedFixedSkills;

    [System.Text.Json.Serialization.JsonIgnore]
    private Task? fixedSkillLoad;

    /// <summary>The loaded fixed skill masters; empty until <see cref="LoadFixedSkillMasters"/> has run.</summary>
    public List<SkillMaster> FixedSkillMasters => loadedFixedSkills ?? new();

    /// <summary>Loads the fixed skills' masters once. A broken link fails the load: a monster without its built-in skills is not the authored one.</summary>
    public Task LoadFixedSkillMasters() => fixedSkillLoad ??= loadedFixedSkills != null ? Task.CompletedTask : LoadFixedSkillMastersNow();

    private async Task LoadFixedSkillMastersNow()
    {
        var list = new List<SkillMaster>();
        foreach (var link in fixedSkillMasters)
        {
            if (!link.IsSet) continue;
            var skill = await MasterLinks.Load<SkillMaster>(link)
                ?? throw new InvalidOperationException(GetMasterName() + ": the fixed skill " + link + " could not be loaded.");
            list.Add(skill);
        }
        loadedFixedSkills = list;
    }

    public string GetMasterName() => string.Format("{0}/{1}", level, AssetName);

    public string GetName() => Localization.Get(LCName);

    /// <summary>The picture named like the asset in the monster atlas; none when it is not found.</summary>
    public string? GetSprite() => string.IsNullOrEmpty(spriteAtlas) ? null : spriteAtlas.TrimEnd('/') + "/" + AssetName + ".png";

    public int GetLevel() => level;

    /// <summary>Gold of a level-up at added level a + 1 (the caller passes it).</summary>
    public int GetBasePrice(int a) => rare switch
    {
        Card.Rare.Rare => (40 * a + 20) * level + 30,
        Card.Rare.SuperRare => (100 * a + 50) * level + 50,
        _ => (20 * a + 10) * level,
    };

    /// <summary>The rarity term of the capture chance.</summary>
    public int AcquisitionRate => rare switch
    {
        Card.Rare.Rare => 20,
        Card.Rare.SuperRare => 5,
        _ => 100,
    };

    /// <summary>5 % SuperRare, 15 % Rare, 80 % Normal.</summary>
    public static Card.Rare RandomRare()
    {
        var r = Util.Rand(100);
        return r < 5 ? Card.Rare.SuperRare : r < 20 ? Card.Rare.Rare : Card.Rare.Normal;
    }

    /// <summary>
    /// Outfits an enemy: gear of the added level (halved for Easy) and a rolled rarity, skills of
    /// level 0, or half the added level for Hard, and the item in the fourth skill slot.
    /// </summary>
    public async Task Equip(Monster monster, int addLevel, MonsterEquipType type)
    {
        var gearLevel = type == MonsterEquipType.Easy ? addLevel / 2 : addLevel;
        if (weaponMaster.IsSet)
            monster.Equip(Creature.Position.Weapon, await WithMaster<WeaponMaster, Weapon>(weaponMaster, m => Weapon.Create(m, gearLevel, RandomRare())), true);
        if (armorMaster.IsSet)
            monster.Equip(Creature.Position.Armor, await WithMaster<ArmorMaster, Armor>(armorMaster, m => Armor.Create(m, gearLevel, RandomRare())), true);
        if (accessoryMaster.IsSet)
            monster.Equip(Creature.Position.Accessory, await WithMaster<AccessoryMaster, Accessory>(accessoryMaster, m => Accessory.Create(m, gearLevel, RandomRare())), true);
        var skillLevel = type == MonsterEquipType.Hard ? addLevel / 2 : 0;
        var slots = new[] { (skill1Master, Creature.Position.Skill1), (skill2Master, Creature.Position.Skill2), (skill3Master, Creature.Position.Skill3), (skill4Master, Creature.Position.Skill4) };
        foreach (var (link, position) in slots)
        {
            if (!link.IsSet) continue;
            var skill = await WithMaster<SkillMaster, Skill>(link, Skill.Create);
            skill.SetLevel(skillLevel);
            monster.Equip(position, skill, true);
        }
        if (item4Master.IsSet)
            monster.Equip(Creature.Position.Skill4, await WithMaster<ItemMaster, Item>(item4Master, Item.Create), true);
    }

    /// <summary>Makes a card from a linked master; the card holds its master through the pool, so the link's own load is given back.</summary>
    private async Task<TCard> WithMaster<TMaster, TCard>(AssetReference link, Func<TMaster, Task<TCard>> create) where TMaster : MasterAsset
    {
        var master = await MasterLinks.Load<TMaster>(link)
            ?? throw new InvalidOperationException(GetMasterName() + ": the outfit's " + typeof(TMaster).Name + " " + link + " could not be loaded.");
        try
        {
            return await create(master);
        }
        finally
        {
            if (master.retainCounter <= 0) master.DestroyAssets();
        }
    }

    public void DebugCheck()
    {
        if (Settings.ProductionMode) return;
        if (rare != Card.Rare.Normal && rare != Card.Rare.Rare && rare != Card.Rare.SuperRare)
            Shell.Alert.Show(GetName() + ": " + _infoMessage, null);
    }
}
