/// <summary>
/// Checks how a finished run is settled: CreateRewardCards turns the history's chests into cards,
/// RewardStarLevel rates the run, and GetReward pays out and frees the party. No clock ticks are
/// run; the tests fill in the history by hand, so the expected sums follow from the values set
/// here.
/// </summary>
public class RewardTests : PartyTestBase, IDisposable
{
    [Fact]
    public void Collecting_pays_loot_gold_and_job_experience_then_brings_the_party_home()
    {
        var job = JobOf("Fighter");
        var leaderJob = SelectJob(Leader, job);
        var sub = JoinedMonster("Sub");
        var subJob = SelectJob(sub, JobOf("Helper"));
        PartyOne.Add(Party.Position.SubMember, sub);
        var stone = MaterialOf(Card.Rare.Normal, 1, "Stone");
        CaveOneMaster.level = 10;
        var history = Start(timed: true, steps: 10);
        history.adventureTime = 10;
        history.adventureProgress = 150;
        history.Add(new AdventureAction(AdventureAction.Kind.Chest, stone.GetMasterName()), true);
        history.Add(new AdventureAction(AdventureAction.Kind.Chest, stone.GetMasterName()), true);
        history.Add(new AdventureAction(AdventureAction.Kind.Gold, 40), true);
        history.Add(new AdventureAction(AdventureAction.Kind.Gold, 2), true);
        history.status = AdventureHistory.Status.EndAdventure;
        var gold = Data.gold;
        // Level and experience are folded into one number so that a level-up that lowers exp still
        // counts as growth: level 1 with 90 gives 100090, level 2 with 5 gives 200005.
        var leaderExp = leaderJob.exp + leaderJob.level * 100000;
        var subExp = subJob.exp + subJob.level * 100000;

        var cards = Run(() => AdventureRules.CreateRewardCards(history));
        // One card for each chest; the gold entries make none and are paid as 40 + 2.
        Assert.Equal(2, cards.Count);
        var stars = AdventureRules.RewardStarLevel(PartyOne);
        Assert.Equal(2, stars);
        AdventureRules.GetReward(Data, PartyOne, stars, cards);

        Assert.Equal(gold + 42, Data.gold);
        Assert.Equal(2, Data.GetCards<Material>().Where(m => m.Master == stone).Sum(m => m.count));
        Assert.True(leaderJob.exp + leaderJob.level * 100000 > leaderExp);
        Assert.True(subJob.exp + subJob.level * 100000 > subExp);
        // Start set the count to 1 for a timed run, and the settlement adds one.
        Assert.Equal(1 + 1, CaveOne.clearCount);
        Assert.Equal(2, CaveOne.starLevel);
        // Two stones were found, yet the cave lists their name once.
        Assert.Equal(new[] { stone.GetMasterName() }, CaveOne.gotMaterialMasterNames);
        Assert.Equal(10, CaveOne.adventureTime);
        Assert.False(PartyOne.IsAdventure);
        Assert.Equal(AdventureHistory.Status.End, history.status);
        Assert.Contains(history, CaveOne.Histories);
    }

    [Fact]
    public void A_run_that_lost_its_hero_settles_with_no_stars_and_a_death()
    {
        var history = Start(timed: true);
        history.adventureProgress = 400;
        // Progress is above the 150 that earned two stars in the test before, so the zero comes
        // from the fallen leader.
        history.currentParty!.vanguard1!.hp = 0;
        Assert.Equal(0, AdventureRules.RewardStarLevel(PartyOne));
        AdventureRules.GetReward(Data, PartyOne, 0, Array.Empty<Card>());
        Assert.Equal(1, CaveOne.deathCount);
        Assert.Equal(1, CaveOne.clearCount);
        Assert.False(PartyOne.IsAdventure);
    }

    [Fact]
    public void A_loot_name_without_a_master_is_left_out()
    {
        var history = new AdventureHistory();
        history.Add(new AdventureAction(AdventureAction.Kind.Chest, "1/NoSuchStone"), true);
        Assert.Empty(Run(() => AdventureRules.CreateRewardCards(history)));
    }
}
