/// <summary>
/// Checks how Party.AfterLoadWithInit turns saved ids back into creatures and a cave. Each test
/// fills a new Party with ids, as a save would, and runs the load step. It then checks both the
/// resolved references and the links from creatures back to their party.
/// </summary>
public class PartyLoadTests : PartyTestBase, IDisposable
{
    [Fact]
    public void Loading_empties_slots_whose_creature_is_missing_or_already_placed()
    {
        var slime = JoinedMonster("Slime");
        // Slime is named twice: the vanguard slot keeps it and the sub-member slot is emptied.
        // "gone" matches no creature. Emptied slots lose their id as well as their creature.
        var party = new Party { _characterId = Leader.GetId(), _vanguard1Id = Leader.GetId(), _vanguard2Id = slime.GetId(), _rearguard1Id = "gone", _subMemberId = slime.GetId() };
        Leader.belongsToParty = null;
        party.AfterLoadWithInit(null);
        Assert.Same(Leader, party.BaseCharacter);
        Assert.Same(Leader, party.Vanguard1);
        Assert.Same(slime, party.Vanguard2);
        Assert.Null(party.Rearguard1);
        Assert.Null(party._rearguard1Id);
        Assert.Null(party.SubMember);
        Assert.Null(party._subMemberId);
        Assert.Same(party, slime.belongsToParty);
    }

    [Fact]
    public void A_leader_found_in_another_party_is_taken_from_it()
    {
        // The leader still stands in PartyOne here, so loading has to move it and clear the old
        // slot.
        var party = new Party { _characterId = Leader.GetId(), _vanguard1Id = Leader.GetId() };
        party.AfterLoadWithInit(null);
        Assert.Same(Leader, party.Vanguard1);
        Assert.Null(PartyOne.Vanguard1);
        Assert.Same(party, Leader.belongsToParty);
    }

    [Fact]
    public void A_running_adventure_finds_its_cave_on_the_current_map_or_counts_as_idle()
    {
        MapOne.AddCave(CaveOne);
        var party = new Party { _characterId = Leader.GetId(), mapId = "1", adventureCaveId = "Cave1", adventureHistory = new AdventureHistory() };
        party.AfterLoadWithInit(null);
        Assert.Same(CaveOne, party.adventureCave);
        Assert.True(party.IsAdventure);

        var lost = new Party { _characterId = Leader.GetId(), mapId = "1", adventureCaveId = "Elsewhere", adventureHistory = new AdventureHistory() };
        lost.AfterLoadWithInit(null);
        // The history alone does not make the party count as away: its cave id must also be found
        // on the map.
        Assert.False(lost.IsAdventure);
        Assert.Equal(-1, lost.NextProcessingInterval());
    }
}
