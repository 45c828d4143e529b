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

    public override string? GetName() => _character?.GetName() ?? name;

    /// <summary>Makes the hero the leader, placed in the first front slot.</summary>
    public void SetCharacter(Character character)
    {
        _character = character;
        _characterId = character.GetId();
        _vanguard1 = character;
        _vanguard1Id = character.GetId();
        character.belongsToParty = this;
        Save();
    }

    /// <summary>Resolves the saved member ids against the loaded heroes and monsters, and the cave of a running adventure.</summary>
    public override void AfterLoadWithInit(IResourceMaster? loadedMaster)
    {
        var data = DataCenter.data;
        if (data == null) return;
        Creature? Find(string? id)
        {
            if (id == null) return null;
            Creature? found = data.characters.FirstOrDefault(c => !c.IsDestroy() && c.IsEqualWithId(id));
            found ??= data.monsters.FirstOrDefault(m => !m.IsDestroy() && m.IsEqualWithId(id));
            if (found != null) found.belongsToParty = this;
            return found;
        }
        _character = Find(_characterId) as Character;
        _vanguard1 = Find(_vanguard1Id);
        _vanguard2 = Find(_vanguard2Id);
        _rearguard1 = Find(_rearguard1Id);
        _rearguard2 = Find(_rearguard2Id);
        _subMember = Find(_subMemberId);
        if (adventureHistory != null && adventureCaveId != null)
            adventureCave = CurrentMap?.caves.FirstOrDefault(c => c.masterName == adventureCaveId);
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
