/// <summary>The party's slots and the lookups the party screen and the map use.</summary>
public partial class Party
{
    private Creature? SlotOf(Position position) => position switch
    {
        Position.Vanguard1 => _vanguard1,
        Position.Vanguard2 => _vanguard2,
        Position.Rearguard1 => _rearguard1,
        Position.Rearguard2 => _rearguard2,
        _ => _subMember,
    };

    private void SetSlot(Position position, Creature? creature)
    {
        var id = creature?.GetId();
        switch (position)
        {
            case Position.Vanguard1: _vanguard1 = creature; _vanguard1Id = id; break;
            case Position.Vanguard2: _vanguard2 = creature; _vanguard2Id = id; break;
            case Position.Rearguard1: _rearguard1 = creature; _rearguard1Id = id; break;
            case Position.Rearguard2: _rearguard2 = creature; _rearguard2Id = id; break;
            default: _subMember = creature; _subMemberId = id; break;
        }
    }

    private string? SlotIdOf(Position position) => position switch
    {
        Position.Vanguard1 => _vanguard1Id,
        Position.Vanguard2 => _vanguard2Id,
        Position.Rearguard1 => _rearguard1Id,
        Position.Rearguard2 => _rearguard2Id,
        _ => _subMemberId,
    };

    private static readonly Position[] AllPositions =
        { Position.Vanguard1, Position.Vanguard2, Position.Rearguard1, Position.Rearguard2, Position.SubMember };

    /// <summary>Puts the creature in the slot, taking it from wherever it stood and the slot's occupant from this party.</summary>
    public void Add(Position position, Creature creature)
    {
        creature.belongsToParty?.Remove(creature);
        var occupant = SlotOf(position);
        occupant?.belongsToParty?.Remove(occupant);
        SetSlot(position, creature);
        creature.belongsToParty = this;
        creature.Save();
        Save();
    }

    /// <summary>Clears every slot that holds the creature.</summary>
    public void Remove(Creature creature)
    {
        foreach (var position in AllPositions)
        {
            var id = SlotIdOf(position);
            if (id != null && creature.IsEqualWithId(id)) SetSlot(position, null);
        }
        creature.belongsToParty = null;
        creature.Save();
        Save();
    }

    /// <summary>The fighters in fighting order, each told its row; the sub-member does not fight.</summary>
    public List<Creature> Creatures()
    {
        var list = new List<Creature>(4);
        void Take(Creature? c, bool front)
        {
            if (c == null) return;
            c.isVanguard = front;
            list.Add(c);
        }
        Take(_vanguard1, true);
        Take(_vanguard2, true);
        Take(_rearguard1, false);
        Take(_rearguard2, false);
        return list;
    }

    /// <summary>Who may stand in this party: the leader first, then the joined monsters that are free or already here, strongest first.</summary>
    public List<Creature> CanChoiceCreatures()
    {
        var list = new List<Creature>();
        var data = DataCenter.data;
        if (data != null)
            list.AddRange(data.GetCards<Monster>()
                .Where(MayChoose)
                .OrderByDescending(m => m.Level)
                .ThenByDescending(m => (int)m.GetRare())
                .ThenByDescending(m => m.HP)
                .ThenByDescending(m => m.Attack + m.Defense));
        if (_character != null) list.Insert(0, _character);
        return list;
    }

    /// <summary>A monster the party may take: one of the party pool that no other party holds.</summary>
    private bool MayChoose(Monster monster) => monster.inParty && (monster.belongsToParty == null || monster.belongsToParty == this);

    /// <summary>The candidates that stand in no slot of this party.</summary>
    public List<Creature> NotPartyCreatures()
    {
        var members = new[] { _vanguard1, _vanguard2, _rearguard1, _rearguard2, _subMember };
        return CanChoiceCreatures().Where(c => !members.Contains(c)).ToList();
    }

    /// <summary>Moves an idle party to the map, to be kept at the next save; an adventuring party stays where it set out.</summary>
    public void SetCurrentMap(Map map)
    {
        if (IsAdventure) return;
        mapId = map.GetId();
        Save();
    }

    /// <summary>Remembers the cave as the newest one set out for, keeping the last three.</summary>
    public void AddAdventureCave(Cave cave)
    {
        caveIds ??= new List<string>();
        caveIds.Insert(0, cave.masterName ?? "");
        while (caveIds.Count >= 4) caveIds.RemoveAt(caveIds.Count - 1);
    }

    /// <summary>The caves of the recent list, found on the owned maps.</summary>
    public List<Cave> HistoryCaves()
    {
        var list = new List<Cave>();
        var data = DataCenter.data;
        if (caveIds == null || data == null) return list;
        foreach (var name in caveIds)
            foreach (var map in data.Maps)
            {
                var cave = map.Caves().FirstOrDefault(c => c.masterName == name);
                if (cave != null) list.Add(cave);
            }
        return list;
    }

    /// <summary>The recent-adventure list: the running one first, then this leader's finished runs of each recent cave.</summary>
    public List<Cave.CaveWithHistory> Histories()
    {
        var list = new List<Cave.CaveWithHistory>();
        var handled = new List<string?>();
        var first = true;
        foreach (var cave in HistoryCaves())
        {
            if (first)
            {
                first = false;
                if (IsAdventure)
                {
                    list.Add(new Cave.CaveWithHistory(adventureCave!, adventureHistory!));
                    continue;
                }
            }
            var mine = cave.Histories
                .Where(h => _character != null && h.startParty != null && h.startParty.IsExist(_character))
                .ToList();
            var n = handled.Count(name => name == cave.masterName);
            if (n < mine.Count) list.Add(new Cave.CaveWithHistory(cave, mine[n]));
            handled.Add(cave.masterName);
        }
        return list;
    }

    /// <summary>Where the map screen centres: the newest recent cave this map holds, else the running adventure's cave.</summary>
    public (int X, int Y)? LastAdventurePosition(Map map)
    {
        foreach (var cave in HistoryCaves())
            if (map.IsExistCave(cave)) return cave.Position;
        if (adventureCave != null && map.IsExistCave(adventureCave)) return adventureCave.Position;
        return null;
    }
}
