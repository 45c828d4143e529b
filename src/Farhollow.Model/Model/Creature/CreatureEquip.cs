/// <summary>The seven slots: what may be worn where, the two-handed rule, and restoring the slots at load.</summary>
public partial class Creature
{
    public Weapon? Weapon => _weapon;
    public Armor? Armor => _armor;
    public Accessory? Accessory => _accessory;
    public Skill? Skill1 => _skill1;
    public Skill? Skill2 => _skill2;
    public Skill? Skill3 => _skill3;
    public Skill? Skill4 => _skill4;

    /// <summary>The stat block's weapon kinds, then the current job's; a kind both allow appears twice.</summary>
    public List<Weapon.Kind> WeaponKinds
    {
        get
        {
            var list = new List<Weapon.Kind>(Ab.weaponKinds);
            var job = CurrentJob();
            if (job != null) list.AddRange(job.WeaponKinds);
            return list;
        }
    }

    public List<Armor.Kind> ArmorKinds
    {
        get
        {
            var list = new List<Armor.Kind>(Ab.armorKinds);
            var job = CurrentJob();
            if (job != null) list.AddRange(job.ArmorKinds);
            return list;
        }
    }

    public List<Accessory.Kind> AccessoryKinds
    {
        get
        {
            var list = new List<Accessory.Kind>(Ab.accessoryKinds);
            var job = CurrentJob();
            if (job != null) list.AddRange(job.AccessoryKinds);
            return list;
        }
    }

    /// <summary>The stat block's own kinds, without the job's.</summary>
    public List<Weapon.Kind> weaponKinds => new(Ab.weaponKinds);
    public List<Armor.Kind> armorKinds => new(Ab.armorKinds);
    public List<Accessory.Kind> accessoryKinds => new(Ab.accessoryKinds);

    /// <summary>Whether the creature may wear the card; skills, items and nothing are always allowed.</summary>
    public bool IsEquip(Equip? card) => card switch
    {
        null => true,
        Weapon weapon => WeaponKinds.Contains(weapon.kind),
        Skill => true,
        Accessory accessory => AccessoryKinds.Contains(accessory.kind),
        Armor armor => ArmorKinds.Contains(armor.kind),
        _ => true,
    };

    /// <summary>The worn cards in slot order, then the fixed feature skills.</summary>
    public List<Equip> Equips() => BattleEquips() is { } remembered ? new List<Equip>(remembered) : EquipsUncached();

    private List<Equip> EquipsUncached()
    {
        var list = WornCards();
        list.AddRange(FixedSkills.Where(s => s.GetRare() == Rare.Features));
        return list;
    }

    private List<Equip> WornCards()
    {
        var list = new List<Equip>(7);
        if (_weapon != null) list.Add(_weapon);
        if (_armor != null) list.Add(_armor);
        if (_accessory != null) list.Add(_accessory);
        if (_skill1 != null) list.Add(_skill1);
        if (_skill2 != null) list.Add(_skill2);
        if (_skill3 != null) list.Add(_skill3);
        if (_skill4 != null) list.Add(_skill4);
        return list;
    }

    /// <summary>Whether the card fits the slot's kind. Accessories, skills and items all derive from armour, so they are told apart first.</summary>
    public static bool FitsSlot(Position position, Equip card) => position switch
    {
        Position.Weapon => card is global::Weapon,
        Position.Armor => card is global::Armor and not global::Accessory and not Skill,
        Position.Accessory => card is global::Accessory,
        Position.Skill1 or Position.Skill2 or Position.Skill3 or Position.Skill4 => card is Skill,
        _ => false,
    };

    /// <summary>
    /// Puts the card into the slot, taking it off whoever wears it. Unless forced, every worn card
    /// the creature may no longer wear comes off, and a two-handed weapon and a left-hand accessory
    /// do not stay together: the card being put on wins.
    /// </summary>
    public void Equip(Position position, Equip card, bool forced)
    {
        if (card == null) return;
        card.equipCreature?.RemoveEquip(card);
        if (FitsSlot(position, card)) Place(position, card);
        if (!forced)
        {
            foreach (var worn in Equips())
            {
                if (!IsEquip(worn)) RemoveEquip(worn);
                if (HasUniqueWithPassive(AdditionalEffect.UniqueAttribute.SuperhumanStrength)) continue;
                if (card is Weapon weapon && weapon.IsTwoHandEquip && _accessory is { IsLeftEquip: true })
                {
                    RemoveEquip(_accessory);
                    continue;
                }
                if (card is Accessory { IsLeftEquip: true } && _weapon is { IsTwoHandEquip: true })
                    RemoveEquip(_weapon);
            }
        }
        Save();
    }

    /// <summary>Puts the card in the slot without the wear checks (an enemy's outfit).</summary>
    internal void PutOn(Position position, Equip card) => Equip(position, card, true);

    private void Place(Position position, Equip card)
    {
        var occupant = SlotCard(position);
        if (occupant != null) RemoveEquip(occupant);
        var id = card.GetId();
        switch (position)
        {
            case Position.Weapon: _weapon = (Weapon)card; _weaponId = id; break;
            case Position.Armor: _armor = (Armor)card; _armorId = id; break;
            case Position.Accessory: _accessory = (Accessory)card; _accessoryId = id; break;
            case Position.Skill1: _skill1 = (Skill)card; _skill1Id = id; break;
            case Position.Skill2: _skill2 = (Skill)card; _skill2Id = id; break;
            case Position.Skill3: _skill3 = (Skill)card; _skill3Id = id; break;
            case Position.Skill4: _skill4 = (Skill)card; _skill4Id = id; break;
        }
        card.equipCreature = this;
    }

    /// <summary>The card in the slot, or none.</summary>
    public Equip? SlotCard(Position position) => position switch
    {
        Position.Weapon => _weapon,
        Position.Armor => _armor,
        Position.Accessory => _accessory,
        Position.Skill1 => _skill1,
        Position.Skill2 => _skill2,
        Position.Skill3 => _skill3,
        Position.Skill4 => _skill4,
        _ => null,
    };

    /// <summary>Takes the card out of every slot whose id names it.</summary>
    public void RemoveEquip(Card? card)
    {
        if (card != null)
        {
            RemoveEquipCard(card, ref _weapon, ref _weaponId);
            RemoveEquipCard(card, ref _armor, ref _armorId);
            RemoveEquipCard(card, ref _accessory, ref _accessoryId);
            RemoveEquipCard(card, ref _skill1, ref _skill1Id);
            RemoveEquipCard(card, ref _skill2, ref _skill2Id);
            RemoveEquipCard(card, ref _skill3, ref _skill3Id);
            RemoveEquipCard(card, ref _skill4, ref _skill4Id);
        }
        Save();
    }

    private static void RemoveEquipCard<T>(Card card, ref T? slot, ref string? id) where T : Equip
    {
        if (id == null || !card.IsEqualWithId(id)) return;
        slot = null;
        id = null;
        if (card is Equip equip) equip.equipCreature = null;
    }

    // ---- Restoring the slots at load ----

    private void LoadEquips()
    {
        var data = DataCenter.data;
        LoadEquip(ref _weaponId, data == null ? null : data.OwnedWeapon, ref _weapon);
        LoadEquip(ref _armorId, data == null ? null : data.OwnedArmor, ref _armor);
        LoadEquip(ref _accessoryId, data == null ? null : data.OwnedAccessory, ref _accessory);
        if (_skill1Id == null && _skill2Id == null && _skill3Id == null && _skill4Id == null) return;
        var candidates = LiveSkills.ToList();
        candidates.AddRange(FixedSkills);
        Func<string, Item?>? items = data == null ? null : data.OwnedItem;
        LoadSkill(ref _skill1Id, candidates, items, ref _skill1);
        LoadSkill(ref _skill2Id, candidates, items, ref _skill2);
        LoadSkill(ref _skill3Id, candidates, items, ref _skill3);
        LoadSkill(ref _skill4Id, candidates, items, ref _skill4);
    }

    /// <summary>A gear slot: the owned card with the saved id, or the slot emptied and the miss reported.</summary>
    private void LoadEquip<TSlot>(ref string? id, Func<string, TSlot?>? owned, ref TSlot? slot) where TSlot : Equip
    {
        if (id == null) return;
        var found = owned?.Invoke(id);
        if (found != null)
        {
            Claim(found, ref id, ref slot);
            return;
        }
        slot = null;
        Missed(ref id);
    }

    /// <summary>A skill slot: a learned or fixed skill with the saved id, else an owned item with it, else the miss reported.</summary>
    private void LoadSkill(ref string? id, List<Skill> candidates, Func<string, Item?>? items, ref Skill? slot)
    {
        if (id == null) return;
        var wanted = id;
        var found = candidates.FirstOrDefault(c => c.IsEqualWithId(wanted));
        if (found != null)
        {
            Claim(found, ref id, ref slot);
            return;
        }
        slot = null;
        Skill? item = items?.Invoke(wanted);
        if (item != null) Claim(item, ref id, ref slot);
        else Missed(ref id);
    }

    private void Claim<TSlot>(TSlot card, ref string? id, ref TSlot? slot) where TSlot : Equip
    {
        if (card.equipCreature == this)
        {
            // Two of this creature's own slots name the card: the first keeps it.
            Util.WarningLog(GetName() + ": " + card.GetName() + " was saved in two slots; the later slot is emptied.");
            slot = null;
            id = null;
            Save();
            return;
        }
        if (card.equipCreature != null)
        {
            var other = card.equipCreature;
            Util.ErrorLog(GetName() + "が装備している" + card.GetName() + "をすでに" + other.GetName() + "が装備している。");
            other.RemoveEquip(card);
        }
        slot = card;
        card.equipCreature = this;
    }

    private void Missed(ref string? id)
    {
        Util.ErrorLog(GetName() + "の装備を復元できなかった。");
        id = null;
        Save();
    }
}
