/// <summary>A party: a hero leader, up to four fighters and a sub-member, and its running adventure.</summary>
[Serializable]
public partial class Party : Model
{
    public enum Position { Vanguard1 = 0, Vanguard2 = 1, Rearguard1 = 2, Rearguard2 = 3, SubMember = 4 }

    // Saved fields, in file order.
    public bool isCurrent;
    public string? _characterId;
    public string? _vanguard1Id;
    public string? _vanguard2Id;
    public string? _rearguard1Id;
    public string? _rearguard2Id;
    public string? _subMemberId;
    public string? mapId;
    public string? adventureCaveId;
    public AdventureHistory? adventureHistory;
    public int hurryCount;
    public List<string>? caveIds;

    [NonSerialized] private Character? _character;
    [NonSerialized] private Creature? _vanguard1;
    [NonSerialized] private Creature? _vanguard2;
    [NonSerialized] private Creature? _rearguard1;
    [NonSerialized] private Creature? _rearguard2;
    [NonSerialized] private Creature? _subMember;
    [NonSerialized] public Cave? adventureCave;
    [NonSerialized] public int loopWaitCount;
    [NonSerialized] public Map? tmpMap;

    public Character? BaseCharacter => _character;
    public Creature? Vanguard1 => _vanguard1;
    public Creature? Vanguard2 => _vanguard2;
    public Creature? Rearguard1 => _rearguard1;
    public Creature? Rearguard2 => _rearguard2;
    public Creature? SubMember => _subMember;

    /// <summary>On an adventure: a running history and its cave.</summary>
    public bool IsAdventure => adventureHistory != null && adventureCave != null;

    /// <summary>The map the party stands on: the state's map of <see cref="mapId"/>, else the first map.</summary>
    public Map? CurrentMap => DataCenter.data?.GetMap(mapId ?? "");

    public override string? GetName() =>
        !string.IsNullOrEmpty(name) ? name : LocalizeMaster.Character.Get("Party", _character?.GetName() ?? "");

    /// <summary>Makes the hero the leader, placed in the first front slot.</summary>
    public void SetCharacter(Character character)
    {
        _characterId = character.GetId();
        _character = character;
        Add(Position.Vanguard1, character);
    }

    /// <summary>Resolves the saved member ids against the loaded heroes and monsters, and the cave of a running adventure.</summary>
    public override void AfterLoadWithInit(IResourceMaster? loadedMaster)
    {
        var data = DataCenter.data;
        if (data == null) return;
        _character = _characterId == null ? null : data.OwnedCharacter(_characterId);
        if (adventureCaveId != null)
            adventureCave = CurrentMap?.Caves().FirstOrDefault(c => c.masterName == adventureCaveId);
        LoadCreature(ref _vanguard1Id, data, ref _vanguard1);
        LoadCreature(ref _vanguard2Id, data, ref _vanguard2);
        LoadCreature(ref _rearguard1Id, data, ref _rearguard1);
        LoadCreature(ref _rearguard2Id, data, ref _rearguard2);
        LoadCreature(ref _subMemberId, data, ref _subMember);
    }

    /// <summary>
    /// The saved member found by id among those the party may choose (<see cref="CanChoiceCreatures"/>:
    /// its hero, and the owned monsters in the party pool that belong to no other party), without
    /// sorting the whole pool for every party that loads.
    /// </summary>
    private Creature? Candidate(string id, GameData data)
    {
        if (_character != null && _character.IsEqualWithId(id)) return _character;
        return data.OwnedMonster(id) is { } monster && MayChoose(monster) ? monster : null;
    }

    private void LoadCreature(ref string? id, GameData data, ref Creature? slot)
    {
        if (id == null) return;
        slot = Candidate(id, data);
        if (slot == null)
        {
            Util.ErrorLog(GetName() + "のキャラクターが存在しません。");
            id = null;
            return;
        }
        var other = slot.belongsToParty;
        if (other == this)
        {
            // No operation puts one creature in two slots; a file that does keeps the first.
            Util.ErrorLog(GetName() + "の同じキャラクターが二つの枠にいる。[" + slot.GetName() + "]");
            slot = null;
            id = null;
            Save();
            return;
        }
        if (other != null)
        {
            Util.ErrorLog(GetName() + "は他のパーティーに所属している。[" + slot.GetName() + "]");
            other.Remove(slot);
        }
        slot.belongsToParty = this;
    }

    /// <summary>What the adventure-return notification needs, or none when the party is not adventuring.</summary>
    public LocalNotificationHandle.PartyReturn? ReturnNotice()
    {
        if (!IsAdventure) return null;
        var history = adventureHistory!;
        return new LocalNotificationHandle.PartyReturn(adventureCave!.IsMainStory(history), history.adventureRemainingCount,
            GetName() ?? "", adventureCave.GetName() ?? adventureCave.masterName ?? "");
    }
}
