/// <summary>
/// Checks what an adventure record answers from its own fields and its list of actions: stars, step
/// stamps, loot, gold, job experience and the right to a reward. HistoryWith builds a bare record
/// with a start action and, on request, a boss action that carries a battle result, so the star
/// cases need neither party nor cave. The experience and reward cases use the cave, party and Start
/// helper that come with PartyTestBase.
/// </summary>
public class AdventureHistoryTests : PartyTestBase, IDisposable
{
    private static AdventureHistory HistoryWith(int adventureTime, int progress, BattleData.Status? boss = null)
    {
        var history = new AdventureHistory { adventureTime = adventureTime, adventureProgress = progress };
        history.Add(new AdventureAction(AdventureAction.Kind.Start, AdventureAction.Status.Done), true);
        if (boss != null)
            history.Add(new AdventureAction(AdventureAction.Kind.Boss, AdventureAction.Status.Done) { battleHistory = new BattleHistory { result = boss.Value } }, true);
        return history;
    }

    /// <summary>
    /// Without a boss fight, progress decides: 107 gives one star, 108 two and 288 three. An
    /// adventure time of exactly 720 gives three stars even at progress 0, while 719 and 721 do
    /// not. A boss fight that was not won gives none, whatever the time or progress, as the 720 and
    /// 500 row shows.
    /// </summary>
    [Theory]
    [InlineData(100, 0, null, 1)]
    [InlineData(100, 107, null, 1)]
    [InlineData(100, 108, null, 2)]
    [InlineData(100, 287, null, 2)]
    [InlineData(100, 288, null, 3)]
    [InlineData(720, 0, null, 3)]
    [InlineData(719, 0, null, 1)]
    [InlineData(721, 0, null, 1)]
    [InlineData(720, 500, BattleData.Status.Lose, 0)]
    [InlineData(100, 500, BattleData.Status.Drow, 0)]
    [InlineData(100, 500, BattleData.Status.Win, 3)]
    public void Stars_of_a_run(int adventureTime, int progress, BattleData.Status? boss, int stars)
    {
        Assert.Equal(stars, HistoryWith(adventureTime, progress, boss).StartLevel());
    }

    [Fact]
    public void Story_actions_carry_no_step_and_timed_ones_their_step()
    {
        var history = new AdventureHistory { adventureTime = 7 };
        var story = new AdventureAction(AdventureAction.Kind.Gold, 5);
        var timed = new AdventureAction(AdventureAction.Kind.Gold, 9);
        // The flag decides the stamp: false writes -1, true writes the record's current
        // adventureTime, here 7. Both kinds still count in the gold total, 5 + 9 = 14.
        history.Add(story, false);
        history.Add(timed, true);
        Assert.Equal(-1, story.adventureTime);
        Assert.Equal(7, timed.adventureTime);
        Assert.Same(timed, history.CurrentAction());
        Assert.Equal(14, history.TotalGold());
        Assert.Equal("Gold", story.masterName);
    }

    [Fact]
    public void Loot_names_keep_duplicates_and_boss_catches_only_count_as_reward()
    {
        var history = new AdventureHistory();
        history.Add(new AdventureAction(AdventureAction.Kind.Chest, "Stone"), true);
        history.Add(new AdventureAction(AdventureAction.Kind.GotMonster, "1/Slime"), true);
        history.Add(new AdventureAction(AdventureAction.Kind.Chest, "Stone"), true);
        // The boss flag keeps this catch out of the plain monster list, so it appears only in the
        // list with rewards.
        history.Add(new AdventureAction(AdventureAction.Kind.GotMonster, "9/Dragon") { isBossMasterName = true }, true);
        Assert.Equal(new[] { "Stone", "Stone" }, history.MaterialMasterNames());
        Assert.Equal(new[] { "1/Slime" }, history.MonsterMasterNames());
        Assert.Equal(new[] { "1/Slime", "9/Dragon" }, history.MonsterMasterNamesWithReward());
    }

    [Fact]
    public void Job_experience_grows_with_the_cave_level()
    {
        // The level is set on the cave's master before the experience is asked for. At level 30 a
        // progress of 150 gives 195, which is 150 plus 30 percent.
        CaveOneMaster.level = 30;
        Assert.Equal(195, new AdventureHistory { adventureProgress = 150 }.JobExp(CaveOne));
    }

    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, false, true)]    // a lost road outside the story still pays
    [InlineData(false, true, false, false)]  // a lost story run does not
    [InlineData(true, false, true, false)]   // a hero down never pays
    public void Who_gets_a_reward(bool timed, bool lostRoad, bool heroDown, bool expected)
    {
        var history = Start(timed);
        history.isLostRoad = lostRoad;
        // The hero is downed in the history's own party, while PartyOne is only handed in for the
        // question.
        if (heroDown) history.currentParty!.vanguard1!.hp = 0;
        Assert.Equal(expected, history.CanGetReward(PartyOne));
        // Without a party there is no reward, even in the rows where PartyOne gets one.
        Assert.False(history.CanGetReward(null));
    }

    [Fact]
    public void The_archive_template_is_named_under_its_cave()
    {
        var template = new AdventureHistory("Cave1");
        Assert.StartsWith("/AdventureHistory/Cave1/", template.fileName);
        Assert.Empty(template.Actions);
    }

    /// <summary>
    /// Only the two statuses whose expected value is true count as running. BeforeClearEvent does
    /// not, although EndBeforeClearEventWithAdventure does.
    /// </summary>
    [Theory]
    [InlineData(AdventureHistory.Status.Adventure, true)]
    [InlineData(AdventureHistory.Status.EndBeforeClearEventWithAdventure, true)]
    [InlineData(AdventureHistory.Status.BeforeClearEvent, false)]
    [InlineData(AdventureHistory.Status.Wait, false)]
    [InlineData(AdventureHistory.Status.EndAdventure, false)]
    public void Running_statuses(AdventureHistory.Status status, bool running) => Assert.Equal(running, status.IsAdventure());
}
