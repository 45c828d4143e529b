/// <summary>
/// Checks help and story talks, the channels that bring events to the main thread, and the rules
/// for settling a cave and paying to hurry. Each test gets its own SavedGameScope and loaded game
/// data, and the static classes under test work on that loaded game. The headless talk shell holds
/// a talk open until Finish is called, so a test can look at flags and callbacks before and after
/// its end. The collection keeps these tests from running in parallel with others that touch the
/// same process-wide state.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class TalksAndChannelsTests : IDisposable
{
    private readonly SavedGameScope game = new();
    private readonly GameData data;

    public TalksAndChannelsTests()
    {
        data = game.Load();
    }

    public void Dispose() => game.Dispose();

    private HeadlessTalk Talk => (HeadlessTalk)Shell.Talk;

    /// <summary>
    /// The numbers are written out so that a reordered enum fails here: 256 is 1 &lt;&lt; 8,
    /// 2097152 is 1 &lt;&lt; 21 and the last row is 1 &lt;&lt; 51, far beyond an int. The reference
    /// joins a folder number and the flag's name.
    /// </summary>
    [Theory]
    [InlineData(HelpBit.Opening, "1/Opening", 1UL)]
    [InlineData(HelpBit.ShowPary, "1/ShowPary", 256UL)]
    [InlineData(HelpBit.SelectHero, "2/SelectHero", 512UL)]
    [InlineData(HelpBit.Death, "3/Death", 2097152UL)]
    [InlineData(HelpBit.Job6, "4/Job6", 2147483648UL)]
    [InlineData(HelpBit.FastPlayMode, "6/FastPlayMode", 2251799813685248UL)]
    public void Help_flags_have_their_bit_and_talk_folder(HelpBit bit, string reference, ulong value)
    {
        Assert.Equal(value, (ulong)bit);
        Assert.Equal(reference, bit.TalkReference());
    }

    [Fact]
    public void The_flag_sets_use_bits_0_to_51_only()
    {
        // Together the values fill 52 bits, yet there are 53 names, so at least one name adds no
        // bit of its own. The story flags fill bits 0 to 5, which gives 63.
        var all = Enum.GetValues<HelpBit>().Aggregate(0UL, (acc, b) => acc | (ulong)b);
        Assert.Equal((1UL << 52) - 1, all);
        Assert.Equal(53, Enum.GetValues<HelpBit>().Length);
        Assert.Equal(63UL, Enum.GetValues<StoryBit>().Aggregate(0UL, (acc, b) => acc | (ulong)b));
    }

    [Fact]
    public void A_help_talk_plays_once_is_marked_before_it_plays_and_a_chain_waits_for_its_condition()
    {
        var calls = 0;
        // Job2 names Job1 as its condition, and Job1 has not been shown. The call is dropped, not
        // queued: nothing plays, no flag is set, and its callback is missing from the later
        // counts.
        Help.Show(HelpBit.Job2, () => calls++, HelpBit.Job1);
        Assert.Empty(Talk.Played);
        Assert.False(data.IsShowHelp(HelpBit.Job2));

        Help.Show(HelpBit.Job1, () => calls++);
        // The help flag is set as soon as Show is called, while the callback waits for Finish. A
        // talk cut off halfway therefore does not come back.
        Assert.True(data.IsShowHelp(HelpBit.Job1));
        Assert.Equal(0, calls);
        Talk.Finish();
        Assert.Equal(1, calls);
        // Showing a marked help again neither plays it nor runs the callback, which is why the
        // final count is 2: one for Job1 and one for Job2.
        Help.Show(HelpBit.Job1, () => calls++);
        Assert.Equal(new[] { "3/Job1" }, Talk.Played);

        Help.Show(HelpBit.Job2, () => calls++, HelpBit.Job1);
        Talk.Finish();
        Assert.Equal(new[] { "3/Job1", "3/Job2" }, Talk.Played);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_story_talk_is_marked_only_once_played_to_the_end_and_force_plays_it_again()
    {
        var talk = new TalksMaster { reference = "Assets/Model/Helps/FirstJob.asset" };
        var calls = 0;
        Story.Show(talk, false, () => calls++);
        // Unlike a help flag, the story flag is still clear while the talk is open, so an
        // interrupted story can play again.
        Assert.False(data.IsShowStory(StoryBit.FirstJob));
        Talk.Finish();
        Assert.True(data.IsShowStory(StoryBit.FirstJob));
        Assert.Equal(1, calls);

        // Without force, a marked story is skipped together with its callback; only the forced
        // call raises the count from 1 to 2.
        Story.Show(talk, false, () => calls++);
        Assert.Single(Talk.Played);
        Story.Show(talk, true, () => calls++);
        Talk.Finish();
        Assert.Equal(2, calls);

        // A talk that names no flag plays every time; a talk named like a number is no flag.
        Story.Show(new TalksMaster { reference = "Assets/Model/Helps/Intro.asset" }, false);
        // .NET enum parsing also accepts digits, so the file name "1" could pass for the flag with
        // value 1 unless names are checked.
        Story.Show(new TalksMaster { reference = "Assets/Model/Helps/1.asset" }, false);
        // Two talks were shown, so both have to be finished before the flags are read.
        Talk.Finish();
        Talk.Finish();
        Assert.Equal((ulong)StoryBit.FirstJob, data.storyBit);
    }

    [Fact]
    public void A_channel_delivers_on_the_main_thread_until_the_subscription_ends()
    {
        var seen = new List<(Cave Cave, bool Main)>();
        var subscription = AdventureChannels.CaveRenderImageObserver.Subscribe(c => seen.Add((c, game.Dispatcher.IsMainThread)));
        var cave = new Cave { masterName = "Cave1" };
        AdventureChannels.CaveRenderImageObserver.Publish(cave);
        // This second publish comes from a pool thread. Its delivery has to pass through the
        // dispatcher, so the test pumps before it counts.
        game.Run(Task.Run(() => AdventureChannels.CaveRenderImageObserver.Publish(cave)));
        game.PumpFor(TimeSpan.FromMilliseconds(20));
        Assert.Equal(2, seen.Count);
        Assert.All(seen, s => Assert.True(s.Main));

        subscription.Dispose();
        // Ending a subscription twice is allowed and must not lower the subscriber count below 0.
        subscription.Dispose();
        AdventureChannels.CaveRenderImageObserver.Publish(cave);
        Assert.Equal(2, seen.Count);
        Assert.Equal(0, AdventureChannels.CaveRenderImageObserver.SubscriberCount);

        // A failing subscriber does not stop the others.
        var got = 0;
        using var bad = AdventureChannels.MapRenderObserver.Subscribe(_ => throw new InvalidOperationException("boom"));
        using var good = AdventureChannels.MapRenderObserver.Subscribe(_ => got++);
        AdventureChannels.MapRenderObserver.Publish(true);
        Assert.Equal(1, got);
    }

    [Fact]
    public void The_reward_counters_and_the_hurry_payment()
    {
        var map = (Map)game.Run(new Map().SetMaster("1"));
        data.AddMap(map);
        var cave = map.GetCave("Cave1");
        var history = new AdventureHistory { adventureTime = 120 };
        // Two clears and one death, each with 120 minutes. The cave's time reaches 240, not 360,
        // so the death adds none. Stars of 2 and then 0 leave 2, and repeated herbs and slimes are
        // listed once.
        AdventureRules.SettleCave(data, cave, history, false, "Hero2", 2, new[] { "1/Herb", "1/Herb" }, new[] { "1/Slime" });
        AdventureRules.SettleCave(data, cave, history, false, "Hero", 0, new[] { "1/Stone" }, new[] { "1/Slime" });
        AdventureRules.SettleCave(data, cave, history, true, "Hero", 1, Array.Empty<string>(), Array.Empty<string>());
        Assert.Equal(240, cave.adventureTime);
        Assert.Equal(10 + 120, data.totalAdventureTime);
        Assert.Equal(2, cave.clearCount);
        Assert.Equal(2, cave.starLevel);
        Assert.Equal(1, cave.deathCount);
        Assert.Equal(new[] { "1/Herb", "1/Stone" }, cave.gotMaterialMasterNames);
        Assert.Equal(new[] { "1/Slime" }, cave.gotMonsters);
        Assert.True(map.ShouldSave);
        Assert.False(cave.IsMainStory(history));
        Assert.True(cave.IsMainStory(new AdventureHistory { isMainStory = true }));
        // With no history there is no flag to read; a newly created cave then counts as main
        // story.
        Assert.True(new Cave().IsMainStory(null));

        var party = new Party();
        // A tap costs 10 prayer: 15 falls to 5 and the party gains 100 hurry. The second tap
        // cannot be paid, so it returns false and changes neither number.
        data.prayer = 15;
        Assert.True(AdventureRules.TapHurry(data, party));
        Assert.Equal(100, party.hurryCount);
        Assert.False(AdventureRules.TapHurry(data, party));
        Assert.Equal(5, data.prayer);
        Assert.Equal(100, party.hurryCount);
    }
}
