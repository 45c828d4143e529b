/// <summary>
/// What a combatant does to itself. All damage and healing of an adventure lands on these copies;
/// the live card is only read, at the moment a stat is needed.
/// </summary>
public partial class AdventureCreature
{
    public AdventureCreature()
    {
    }

    /// <summary>A member of the player's party as it is now; with its worn cards for the start record.</summary>
    public AdventureCreature(Creature creature, bool withEquip)
    {
        level = creature.Level;
        hp = maxHp = creature.HP;
        mp = maxMp = creature.MP;
        modelId = creature.GetId();
        if (!withEquip) return;
        weapon = creature.Weapon;
        armor = creature.Armor;
        accessory = creature.Accessory;
        skill1 = creature.Skill1;
        skill2 = creature.Skill2;
        skill3 = creature.Skill3;
        skill4 = creature.Skill4;
    }

    /// <summary>A monster a cave sent, with its battle key; the monster stays attached.</summary>
    public AdventureCreature(Monster monster, int primaryKey)
    {
        hp = maxHp = monster.HP;
        mp = maxMp = monster.MP;
        level = monster.Level;
        this.primaryKey = primaryKey;
        isVanguard = monster.isVanguard;
        modelId = monster.MasterName;
        creature = monster;
    }

    /// <summary>A copy for another record: points, row and effect kinds, without gear or the attached monster.</summary>
    public AdventureCreature(AdventureCreature other, int primaryKey)
    {
        level = other.level;
        hp = other.hp;
        maxHp = other.maxHp;
        mp = other.mp;
        maxMp = other.maxMp;
        modelId = other.modelId;
        isVanguard = other.isVanguard;
        effectOnCreatures = new List<EffectOnCreature.Kind>(other.effectOnCreatures);
        this.primaryKey = primaryKey;
    }

    /// <summary>
    /// The card behind the combatant: the attached one, else the owned hero or monster with its id.
    /// The owned card found is held while no hero or monster joins or leaves the collection and it
    /// stays in play, so every use sees the card as it is now without a search.
    /// </summary>
    public Creature? Original
    {
        get
        {
            if (creature != null) return creature;
            var data = DataCenter.data;
            if (data != null && modelId != null)
            {
                var version = data.CreaturesVersion;
                if (held != null && ReferenceEquals(heldIn, data) && heldVersion == version && !held.IsDestroy()) return held;
                var found = data.OwnedCreature(modelId);
                held = found;
                heldIn = data;
                heldVersion = version;
                if (found != null) return found;
            }
            Util.ErrorLog("オリジナルデータの取得失敗。");
            return null;
        }
    }

    [NonSerialized] private Creature? held;
    [NonSerialized] private GameData? heldIn;
    [NonSerialized] private long heldVersion;

    public bool IsAlive() => hp > 0 && !effectOnCreatures.Contains(EffectOnCreature.Kind.Stone);

    /// <summary>Heals up to the maximum; an undead card takes half. Returns the points gained.</summary>
    public int HealHP(int value)
    {
        if (value > 0 && Original?.IsUndead() == true) value = value == 1 ? 1 : value / 2;
        var before = hp;
        hp = Math.Min(hp + value, maxHp);
        return hp - before;
    }

    public int HealMP(int value)
    {
        var before = mp;
        mp = Math.Min(mp + value, maxMp);
        return mp - before;
    }

    /// <summary>Takes the damage; a creature that falls carries no effect any more.</summary>
    public void Damaged(int value)
    {
        hp -= value;
        if (hp > 0) return;
        hp = 0;
        effectOnCreatures.Clear();
    }

    /// <summary>Loses magic points, not below 0; returns the points actually lost.</summary>
    public int DamagedMP(int value)
    {
        var before = mp;
        mp -= value;
        if (mp > 0) return value;
        mp = 0;
        return before;
    }

    public void AddEffect(EffectOnCreature.Kind kind)
    {
        if (kind == EffectOnCreature.Kind.None)
        {
            if (!Settings.ProductionMode) Util.ErrorLog("不明なエフェクトが付与された。");
            return;
        }
        if (!effectOnCreatures.Contains(kind)) effectOnCreatures.Add(kind);
    }

    public void RemoveEffect(EffectOnCreature.Kind kind) => effectOnCreatures.Remove(kind);

    public bool IsExistEffect(EffectOnCreature.Kind kind) => effectOnCreatures.Contains(kind);

    /// <summary>Pays the skill's magic points; an item card is used up by one.</summary>
    public void UseSkill(Skill skill)
    {
        mp = Math.Max(0, mp - skill.UseMp(Original));
        if (skill is Item item)
        {
            item.count -= 1;
            item.Save();
        }
    }

    public int PoisonDamage() => (Original?.HP ?? 0) / 20 + 1;

    /// <summary>Whether the card shrugs the effect off: a card that blocks every effect, a flyer against tripwires, or a listed resistance.</summary>
    public bool CanEffectResistance(EffectOnCreature.Kind kind)
    {
        var card = Original;
        if (card == null) return false;
        if (card.HasUniqueWithPassive(AdditionalEffect.UniqueAttribute.InvalidEffect)) return true;
        if (kind == EffectOnCreature.Kind.Tripwire && card.HasUniqueWithPassive(AdditionalEffect.UniqueAttribute.Fly)) return true;
        return card.InvalidEffectOnCreatureKinds.Contains(kind);
    }

    public Task<Weapon?> GetWeapon() => Loaded(weapon);
    public Task<Armor?> GetArmor() => Loaded(armor);
    public Task<Accessory?> GetAccessory() => Loaded(accessory);
    public Task<Skill?> GetSkill1() => Loaded(skill1);
    public Task<Skill?> GetSkill2() => Loaded(skill2);
    public Task<Skill?> GetSkill3() => Loaded(skill3);
    public Task<Skill?> GetSkill4() => Loaded(skill4);

    private static async Task<T?> Loaded<T>(T? card) where T : Card
    {
        if (card == null) return null;
        await card.AfterLoad();
        return card;
    }
}

public partial class AdventureParty
{
    /// <summary>The occupied places in fighting order, each told its row on the way.</summary>
    public List<AdventureCreature> Creatures()
    {
        var list = new List<AdventureCreature>(4);
        void Take(AdventureCreature? c, bool front)
        {
            if (c == null) return;
            c.isVanguard = front;
            list.Add(c);
        }
        Take(vanguard1, true);
        Take(vanguard2, true);
        Take(rearguard1, false);
        Take(rearguard2, false);
        return list;
    }

    /// <summary>A party of copies without gear, for the working state of an adventure and for records.</summary>
    public AdventureParty CreateSnapshot() => new()
    {
        vanguard1 = vanguard1 == null ? null : new AdventureCreature(vanguard1, 0),
        vanguard2 = vanguard2 == null ? null : new AdventureCreature(vanguard2, 0),
        rearguard1 = rearguard1 == null ? null : new AdventureCreature(rearguard1, 0),
        rearguard2 = rearguard2 == null ? null : new AdventureCreature(rearguard2, 0),
    };

    public bool IsExist(Creature creature)
    {
        var id = creature.GetId();
        return new[] { vanguard1, vanguard2, rearguard1, rearguard2 }.Any(c => c != null && c.modelId == id);
    }

    /// <summary>A hero is down: the party has lost.</summary>
    public bool IsCharacterDeath() =>
        IsFallenHero(vanguard1) || IsFallenHero(vanguard2) || IsFallenHero(rearguard1) || IsFallenHero(rearguard2);

    private static bool IsFallenHero(AdventureCreature? c) => c != null && !c.IsAlive() && c.Original is Character;
}
