/// <summary>
/// Covers who stands in a party and what setting out and coming home do to creatures, items, caves
/// and histories. The base class supplies PartyOne with Leader in its first vanguard slot, and this
/// class adds a second party with its own leader, so that moves between parties can be checked.
/// Adventure tests arrange members and counters first, then call Start, then FinishAdventure or
/// ResetAdventure. Finishing archives the run in its cave, while resetting discards it.
/// </summary>
public class PartyMembershipTests : PartyTestBase, IDisposable
{
    private readonly Party partyTwo = new();
    private readonly Character otherLeader;

    public PartyMembershipTests()
    {
        otherLeader = Hero(HeroMaster("Other"));
        Data.AddCard(otherLeader);
        partyTwo.SetCharacter(otherLeader);
        // Registering the party in Data makes it part of the game state that the tests share with
        // PartyOne.
        Data.parties.Add(partyTwo);
    }

    private Party PartyNamed(string name) => name == "one" ? PartyOne : partyTwo;

    // Each row: where the monster stood (party, slot or none), where it is put, and what every slot holds afterwards.
    [Theory]
    [InlineData(null, null, "one", Party.Position.Rearguard1, "one:Rearguard1")]
    [InlineData("one", Party.Position.Vanguard2, "one", Party.Position.SubMember, "one:SubMember")]
    [InlineData("two", Party.Position.Vanguard2, "one", Party.Position.Vanguard2, "one:Vanguard2")]
    [InlineData("two", Party.Position.SubMember, "one", Party.Position.Rearguard2, "one:Rearguard2")]
    public void A_creature_stands_in_one_slot_of_one_party(string? fromParty, Party.Position? fromSlot, string toParty, Party.Position toSlot, string expected)
    {
        var monster = JoinedMonster("Slime");
        // A row that names a starting party must also name a starting slot, or fromSlot!.Value
        // throws.
        if (fromParty != null) PartyNamed(fromParty).Add(fromSlot!.Value, monster);
        PartyNamed(toParty).Add(toSlot, monster);

        // Both parties are searched slot by slot, so a reference left behind in the old slot would
        // show up as a second entry and fail the test.
        var found = new List<string>();
        foreach (var (name, party) in new[] { ("one", PartyOne), ("two", partyTwo) })
            foreach (var slot in Enum.GetValues<Party.Position>())
                if (SlotOf(party, slot) == monster) found.Add(name + ":" + slot);
        Assert.Equal(new[] { expected }, found);
        Assert.Same(PartyNamed(toParty), monster.belongsToParty);
    }

    /// <summary>
    /// SubMember is reached through the default arm, so a position added to the enum would be read
    /// as the sub-member until it gets an arm of its own.
    /// </summary>
    private static Creature? SlotOf(Party party, Party.Position slot) => slot switch
    {
        Party.Position.Vanguard1 => party.Vanguard1,
        Party.Position.Vanguard2 => party.Vanguard2,
        Party.Position.Rearguard1 => party.Rearguard1,
        Party.Position.Rearguard2 => party.Rearguard2,
        _ => party.SubMember,
    };

    [Fact]
    public void Putting_a_creature_in_a_taken_slot_frees_the_occupant()
    {
        var first = JoinedMonster("Slime");
        var second = JoinedMonster("Bat");
        PartyOne.Add(Party.Position.Rearguard1, first);
        PartyOne.Add(Party.Position.Rearguard1, second);
        Assert.Same(second, PartyOne.Rearguard1);
        // The displaced creature must lose its link to the party as well as its slot, since it has
        // to be offered again as a free creature.
        Assert.Null(first.belongsToParty);
        Assert.Contains(first, PartyOne.NotPartyCreatures());
        Assert.DoesNotContain(second, PartyOne.NotPartyCreatures());
    }

    [Fact]
    public void Fighters_come_in_order_with_their_rows_and_without_the_sub_member()
    {
        var a = JoinedMonster("A");
        var b = JoinedMonster("B");
        var c = JoinedMonster("C");
        // The slots are filled out of order on purpose: the expected list follows slot order, not
        // the order of the Add calls. C is left out because it is the sub-member.
        PartyOne.Add(Party.Position.Rearguard2, a);
        PartyOne.Add(Party.Position.Vanguard2, b);
        PartyOne.Add(Party.Position.SubMember, c);
        var fighters = PartyOne.Creatures();
        Assert.Equal(new Creature[] { Leader, b, a }, fighters);
        Assert.True(Leader.isVanguard);
        Assert.True(b.isVanguard);
        Assert.False(a.isVanguard);
    }

    [Fact]
    public void Candidates_are_the_leader_then_free_joined_monsters_strongest_first()
    {
        var low = JoinedMonster("Low", level: 1);
        var high = JoinedMonster("High", level: 9);
        var taken = JoinedMonster("Taken", level: 20);
        var notJoined = JoinedMonster("Wild", level: 30);
        notJoined.inParty = false;
        partyTwo.Add(Party.Position.Rearguard1, taken);
        // Taken (level 20) stands in the other party and Wild (level 30) has not joined, so
        // neither appears despite the higher level. The leader comes first whatever its level, and
        // is missing from the second list because it already has a slot.
        Assert.Equal(new Creature[] { Leader, high, low }, PartyOne.CanChoiceCreatures());
        Assert.Equal(new Creature[] { high, low }, PartyOne.NotPartyCreatures());
    }

    [Fact]
    public void The_recent_caves_keep_the_newest_three()
    {
        // The list goes A, then B A, then A B, then C A B. Adding A again moves it to the front
        // instead of entering it twice.
        foreach (var name in new[] { "A", "B", "A", "C" }) PartyOne.AddAdventureCave(new Cave { masterName = name });
        Assert.Equal(new[] { "C", "A", "B" }, PartyOne.caveIds);
    }

    [Fact]
    public void Setting_out_counts_monster_use_for_fighters_only()
    {
        var fighter = JoinedMonster("Fighter");
        var maxed = JoinedMonster("Maxed");
        var idle = JoinedMonster("Idle");
        var idleZero = JoinedMonster("IdleZero");
        var elsewhere = JoinedMonster("Elsewhere");
        var sub = JoinedMonster("Sub");
        maxed.useCount = 100;
        idle.useCount = 3;
        elsewhere.useCount = 5;
        sub.useCount = 2;
        PartyOne.Add(Party.Position.Vanguard2, fighter);
        PartyOne.Add(Party.Position.Rearguard1, maxed);
        PartyOne.Add(Party.Position.SubMember, sub);
        partyTwo.Add(Party.Position.Vanguard2, elsewhere);
        // Start does the counting, so the counts and slots must be set before it. A fighter gains
        // one use up to the cap of 100, and a free monster loses one but never drops below 0. The
        // sub-member and a monster in another party keep theirs.
        Start(timed: true);
        Assert.Equal(1, fighter.useCount);
        Assert.Equal(100, maxed.useCount);
        Assert.Equal(2, idle.useCount);
        Assert.Equal(0, idleZero.useCount);
        Assert.Equal(5, elsewhere.useCount);
        Assert.Equal(2, sub.useCount);
    }

    [Fact]
    public void Setting_out_records_the_cave_and_logs_the_start()
    {
        CaveOneMaster.position = new() { x = 4, y = 7 };
        var history = Start(timed: true, steps: 30);
        Assert.True(PartyOne.IsAdventure);
        Assert.Equal(1, CaveOne.adventureCount);
        Assert.Contains(CaveOne, MapOne.caves);
        Assert.Equal((4, 7), MapOne.LastAdenturePotision);
        Assert.Equal(new[] { "Cave1" }, PartyOne.caveIds);
        Assert.Equal(30, history.adventureTotalRemainingCount);
        Assert.Equal(new[] { AdventureAction.Kind.Start, AdventureAction.Kind.Searching }, history.Actions.Select(a => a.kind));
        Assert.Equal(AdventureAction.Status.Doing, history.Actions[1].status);
        Assert.Equal(Leader.GetId(), history.startParty!.vanguard1!.modelId);
        // The two snapshots must hold separate creature objects, or changes during the run would
        // also alter the record of how the party set out.
        Assert.NotSame(history.startParty.vanguard1, history.currentParty!.vanguard1);
        Assert.Equal((4, 7), PartyOne.LastAdventurePosition(MapOne));

        // A second call while away changes nothing.
        PartyOne.GoAdventure(MapOne, new Cave { masterName = "Cave2" }, 10, Now, false);
        Assert.Same(history, PartyOne.adventureHistory);
    }

    [Fact]
    public void A_story_run_logs_only_the_start_without_a_step_stamp()
    {
        var history = Start(timed: false);
        // A timed run also logs a Searching entry at the start. A story run has only Start,
        // stamped -1 in place of a step number.
        var start = Assert.Single(history.Actions);
        Assert.Equal(AdventureAction.Kind.Start, start.kind);
        Assert.Equal(-1, start.adventureTime);
    }

    /// <summary>
    /// Puts a past run straight into the cave without playing it. The caller's creation time
    /// decides how old it counts as.
    /// </summary>
    private AdventureHistory Archived(DateTime at, bool locked)
    {
        var history = new AdventureHistory { createdAt = at, isLock = locked };
        CaveOne.AddTmpHisotry(history);
        return history;
    }

    [Theory]
    [InlineData(3, 2, 1)]
    [InlineData(5, 0, 3)]
    [InlineData(2, 4, 0)]
    public void Coming_home_keeps_at_most_three_unlocked_runs(int unlocked, int locked, int destroyed)
    {
        var old = new List<AdventureHistory>();
        // Runs are added oldest first, so Take(destroyed) below picks exactly the oldest ones. The
        // run that comes home counts too: 5 + 1 leaves 3 to destroy, 3 + 1 leaves 1, and 2 + 1
        // leaves none. Locked runs are older still but take up none of the three places.
        for (var i = 0; i < unlocked; i++) old.Add(Archived(Now.AddHours(-10 + i), false));
        for (var i = 0; i < locked; i++) Archived(Now.AddHours(-20 + i), true);
        var history = Start(timed: true);
        PartyOne.FinishAdventure();
        Assert.Equal(old.Take(destroyed), old.Where(h => h.IsDestroy()));
        Assert.Equal(AdventureHistory.Status.End, history.status);
        Assert.Contains(history, CaveOne.Histories);
        Assert.False(PartyOne.IsAdventure);
        Assert.Null(PartyOne.adventureCaveId);
    }

    [Fact]
    public void Items_worn_by_fighters_are_used_up_but_the_sub_members_stay()
    {
        var sub = JoinedMonster("Sub");
        PartyOne.Add(Party.Position.SubMember, sub);
        var carried = new Item { count = 1 };
        var kept = new Item { count = 1 };
        Data.items.Add(carried);
        Data.items.Add(kept);
        // Wearing an item is a link in both directions, so the test sets the creature's slot and
        // the item's equipCreature together.
        Leader._skill1 = carried;
        carried.equipCreature = Leader;
        sub._skill1 = kept;
        kept.equipCreature = sub;
        Start(timed: true);
        PartyOne.FinishAdventure();
        // Either outcome counts as used up: the item is marked destroyed or it is gone from the
        // stored cards.
        Assert.True(carried.IsDestroy() || !Data.GetCards<Item>().Contains(carried));
        Assert.Contains(kept, Data.GetCards<Item>());
    }

    [Fact]
    public void Resetting_drops_the_run_unarchived_and_tells_the_map()
    {
        var redraws = 0;
        // Subscribed before Start, so the single redraw expected below covers setting out and
        // resetting together.
        using var _ = AdventureChannels.MapRenderObserver.Subscribe(_ => redraws++);
        Start(timed: true);
        PartyOne.ResetAdventure();
        Assert.False(PartyOne.IsAdventure);
        Assert.Null(PartyOne.adventureHistory);
        // Start raised the count to 1, and the reset takes that back, so an abandoned run does not
        // count as a visit.
        Assert.Equal(0, CaveOne.adventureCount);
        Assert.Empty(CaveOne.Histories);
        Assert.Equal(1, redraws);
    }

    [Fact]
    public void The_recent_list_shows_the_running_run_then_this_leaders_finished_ones()
    {
        var first = Start(timed: true);
        PartyOne.FinishAdventure();
        // Moving the clock gives the two runs different times, so their order in the list is not
        // left to a tie.
        Clock.Advance(TimeSpan.FromHours(1));
        var second = Start(timed: true);
        var list = PartyOne.Histories();
        Assert.Equal(new[] { second, first }, list.Select(e => e.history));
    }

    [Fact]
    public void A_party_without_a_name_is_named_after_its_leader()
    {
        // The expected text goes through the same localized lookup, so the test does not depend on
        // the wording of one language. A name set by hand then replaces the derived one.
        Assert.Equal(LocalizeMaster.Character.Get("Party", Leader.GetName()), PartyOne.GetName());
        PartyOne.SetName("Night watch");
        Assert.Equal("Night watch", PartyOne.GetName());
    }
}
