/*
 * Settles finished adventure runs through the reward dialog and checks what reaches the player's
 * data, the cave's counters and the party. Each dialog test takes a history from the scope, opens
 * the dialog over it and then collects, gives up, pays with prayer or closes. A failed run is a
 * rewarded one whose vanguard is set to 0 hp afterwards. Expected values come from the same
 * history and from counters read before the dialog opens, so those reads must stay ahead of it.
 * Giving up and paying also need the headless confirmation answered and some frames stepped before
 * the result can be checked.
 */
using Farhollow.Game.Scenes.AdventureRun;

/// <summary>Settling runs made by the model: prices, stars, collect, give up, a paid failure, loot still loading.</summary>
[Collection("UI layer")]
public sealed class RewardDialogTests : IDisposable
{
    private const string Mushroom = "Assets/Model/Material/1/Mushroom.asset";
    private readonly RunScope scope = new();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Twelve hours at level 30 cost 12 + 12 × 30 / 3 = 132, and two hours at level 4 cost 2 + 2 =
    /// 4 once the fraction is dropped. The 10 and 45 minute rows show that a run under an hour is
    /// charged as one hour; 60 and 119 minutes cost the same because a started second hour does not
    /// count.
    /// </summary>
    [Theory]
    [InlineData(45, 5, 2)]
    [InlineData(720, 30, 132)]
    [InlineData(120, 4, 4)]
    [InlineData(59, 3, 2)]
    [InlineData(60, 3, 2)]
    [InlineData(119, 3, 2)]
    [InlineData(10, 1, 1)]
    public void A_failed_run_costs_whole_hours_plus_a_third_of_them_by_cave_level(int minutes, int level, int prayer) =>
        Assert.Equal(prayer, RewardDialog.NeedPrayer(minutes, level));

    /// <summary>
    /// Three stars give the full 1 and not 0.9, so the steps are not plain multiples of 0.3. The
    /// floats are compared without a tolerance.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.3f)]
    [InlineData(2, 0.6f)]
    [InlineData(3, 1f)]
    public void The_halo_brightens_with_the_stars(int stars, float alpha) => Assert.Equal(alpha, RewardDialog.HaloAlpha(stars));

    /// <summary>
    /// Returns once the dialog is in the tree and two more frames have run, which does not promise
    /// that the loot has loaded. Tests that read the tiles wait for RenderTask as well.
    /// </summary>
    private RewardDialog Open(Party party, AdventureHistory history)
    {
        RewardDialog.Show(party, history);
        return scope.Dialog<RewardDialog>(RewardDialog.Reference);
    }

    /// <summary>A rewarded 30-minute run, with two more mushrooms found and a caught boss.</summary>
    private AdventureHistory SuccessfulRun()
    {
        // The run may have finds of its own besides those added below, so tests compute the
        // expected loot from the history instead of writing numbers down.
        var history = scope.RewardedRun(scope.Party, 30);
        history.Add(new AdventureAction(AdventureAction.Kind.Chest, "1/Mushroom"), true);
        history.Add(new AdventureAction(AdventureAction.Kind.Chest, "1/Mushroom"), true);
        // The boss flag sets this catch apart: the collecting test expects the bat among the
        // player's monsters but not in the cave's gotMonsters.
        history.Add(new AdventureAction(AdventureAction.Kind.GotMonster, "2/Bat") { isBossMasterName = true }, true);
        return history;
    }

    /// <summary>
    /// Counts by name over the whole history, so mushrooms the run found itself are added to the
    /// two put in by hand.
    /// </summary>
    private static int Mushrooms(AdventureHistory history) => history.MaterialMasterNames().Count(n => n == "1/Mushroom");

    [Fact]
    public void Collecting_files_the_loot_gold_and_time_and_counts_a_clear_without_the_caught_boss()
    {
        var history = SuccessfulRun();
        var helps = 0;
        // Subscribed before the dialog opens, so a notice sent on opening would be counted too;
        // the test expects one in total.
        using var sub = AdventureChannels.ShowHelpObserver.Subscribe(_ => helps++);
        var gold = scope.Data.gold;
        var (clears, time) = (scope.Cave.clearCount, scope.Cave.adventureTime);
        var dialog = Open(scope.Party, history);
        // The tiles checked below are filled as the loot loads, so the render has to finish first.
        scope.Wait(dialog.RenderTask);
        Assert.False(dialog.isCloseTapOutFrame);
        Assert.True(dialog.rewardButton.node.activeSelf);
        Assert.False(dialog.giveUpButton.node.activeSelf);
        Assert.Equal("Success!", dialog.resultText.text);
        Assert.Equal(history.TotalGold() + "G", dialog.goldText.text);
        Assert.Equal("0:30", dialog.timeText.text);
        // Every find of the mushroom goes to one tile; every tile is new to the player.
        var mushroom = Assert.Single(dialog.rewardCards.OfType<Material>(), m => m.IsEqual("1/Mushroom"));
        Assert.Equal(Mushrooms(history), mushroom.count);
        Assert.All(dialog.rewardCards, c => Assert.True(c.newFlg));

        scope.Wait(dialog.GetReward());
        // Gives the closed dialog time to leave the tree, which the FindNode check below depends
        // on.
        scope.UI.Frames(20);
        Assert.Equal(gold + history.TotalGold(), scope.Data.gold);
        Assert.Equal(Mushrooms(history), scope.Data.GetCards<Material>().Single(m => m.IsEqual("1/Mushroom")).count);
        Assert.Contains(scope.Data.GetCards<Monster>(), m => m.IsEqual("2/Bat"));
        Assert.Equal((clears + 1, time + 30), (scope.Cave.clearCount, scope.Cave.adventureTime));
        Assert.DoesNotContain("2/Bat", scope.Cave.gotMonsters);
        Assert.Contains("1/Mushroom", scope.Cave.gotMaterialMasterNames);
        Assert.False(scope.Party.IsAdventure);
        // Settling moves the run from EndAdventure to End and keeps it in the cave's histories,
        // once.
        Assert.Equal(AdventureHistory.Status.End, Assert.Single(scope.Cave.Histories).status);
        Assert.Equal(1, helps);
        Assert.Null(scope.UI.Root.FindNode(RewardDialog.Reference));
        // A second tap finds nothing left to settle.
        scope.Wait(dialog.GetReward());
        Assert.Equal(gold + history.TotalGold(), scope.Data.gold);
    }

    [Fact]
    public void A_run_led_by_another_hero_adds_a_twelfth_of_its_time_to_the_game()
    {
        var hero2 = scope.Load(Character.Create("Hero2"));
        var current = scope.Party;
        // The added party becomes the current one, so the next line gets the second hero's party;
        // the NotSame check guards this.
        scope.Data.AddParty(hero2);
        var party = scope.Data.CurerntParty()!;
        Assert.NotSame(current, party);
        var history = scope.Run(party, 120);
        // Counted as the whole search, however it ended.
        history.adventureTime = 120;
        var total = scope.Data.totalAdventureTime;
        var caveTime = scope.Cave.adventureTime;
        var dialog = Open(party, history);
        scope.Wait(dialog.GetReward());
        // 120 / 12 = 10 goes to the game's total while the cave gets the full 120. Both starting
        // values were read after the run was stepped, so the difference is the settlement's alone.
        Assert.Equal(total + 10, scope.Data.totalAdventureTime);
        Assert.Equal(caveTime + 120, scope.Cave.adventureTime);
    }

    /// <summary>
    /// Zero hp for the vanguard turns the rewarded run into a failed one with the same loot. The
    /// scope marks the help topics as seen when it starts, so the Death bit is cleared here to let
    /// its talk play when the dialog opens.
    /// </summary>
    private AdventureHistory FailedRun()
    {
        var history = SuccessfulRun();
        history.currentParty!.vanguard1!.hp = 0;
        scope.Data.helpBit &= ~(ulong)HelpBit.Death;
        return history;
    }

    [Fact]
    public void Giving_a_failed_run_up_counts_a_death_and_grants_nothing()
    {
        var history = FailedRun();
        var gold = scope.Data.gold;
        // A baseline, not an assumed zero: the test asks that the dialog leaves as many holds on
        // the mushroom as it found.
        var held = RunScope.Retained(Mushroom);
        var (clears, deaths, time) = (scope.Cave.clearCount, scope.Cave.deathCount, scope.Cave.adventureTime);
        var dialog = Open(scope.Party, history);
        scope.Wait(dialog.RenderTask);
        Assert.Equal("Failed...", dialog.resultText.text);
        Assert.Equal((true, true, false), (dialog.giveUpButton.node.activeSelf, dialog.rewardWithPrayerButton.node.activeSelf, dialog.rewardButton.node.activeSelf));
        Assert.Equal(RewardDialog.NeedPrayer(30, scope.Cave.Level).ToString(), dialog.prayerText.text);
        Assert.Equal(new[] { HelpBit.Death.TalkReference() }, scope.Talks.Played);

        // The wait ends with the confirmation still open; the answer on the next line lets the
        // settlement go on, and the frames carry it out.
        scope.Wait(dialog.GiveUp());
        Assert.True(scope.Confirms.Confirm());
        scope.UI.Frames(20);
        // Loot still loading when the dialog closed is released as it arrives; on a busy machine that takes more frames.
        for (var i = 0; i < 600 && RunScope.Retained(Mushroom) != held; i++) scope.UI.Frames(1);
        // A run given up adds a death but neither a clear nor any cave time.
        Assert.Equal((clears, deaths + 1, time), (scope.Cave.clearCount, scope.Cave.deathCount, scope.Cave.adventureTime));
        Assert.Equal(gold, scope.Data.gold);
        Assert.Empty(scope.Data.GetCards<Material>());
        Assert.False(scope.Party.IsAdventure);
        Assert.Equal(held, RunScope.Retained(Mushroom));
    }

    [Fact]
    public void A_failed_run_collected_for_prayer_pays_once_and_counts_a_death_not_a_clear()
    {
        var history = FailedRun();
        var gold = scope.Data.gold;
        var (clears, deaths) = (scope.Cave.clearCount, scope.Cave.deathCount);
        var price = RewardDialog.NeedPrayer(30, scope.Cave.Level);
        // The 3 left over tells a single payment from none or two.
        scope.Data.prayer = price + 3;
        var dialog = Open(scope.Party, history);
        scope.Wait(dialog.UsePrayer());
        Assert.Equal(price, scope.Confirms.Open.Single().UsePrayer);
        Assert.True(scope.Confirms.Confirm());
        scope.UI.Frames(20);
        Assert.Equal(3, scope.Data.prayer);
        // Paying brings the gold and loot of a success, yet the run still counts as a death.
        Assert.Equal((clears, deaths + 1), (scope.Cave.clearCount, scope.Cave.deathCount));
        Assert.Equal(gold + history.TotalGold(), scope.Data.gold);
        Assert.Equal(Mushrooms(history), scope.Data.GetCards<Material>().Single(m => m.IsEqual("1/Mushroom")).count);
        Assert.False(scope.Party.IsAdventure);
    }

    [Fact]
    public void Collect_tapped_while_the_loot_still_loads_files_the_whole_loot()
    {
        var history = SuccessfulRun();
        // Delayed after the run is made, so that the dialog's own loads are the late ones. Open is
        // not used because its extra frames would use up part of the delay; polling for the
        // history stops as soon as the dialog has its values.
        scope.DelayLoads(6);
        RewardDialog.Show(scope.Party, history);
        scope.UI.FramesUntil(() => scope.UI.Root.FindNode(RewardDialog.Reference)?.GetComponent<RewardDialog>()?.history != null, 50);
        var dialog = scope.UI.Root.FindNode(RewardDialog.Reference)!.GetComponent<RewardDialog>()!;
        Assert.False(dialog.RenderTask.IsCompleted);
        // Called while the render is unfinished, so the collect must not settle for the cards that
        // have arrived so far.
        var collect = dialog.GetReward();
        scope.Wait(collect);
        Assert.Equal(Mushrooms(history), scope.Data.GetCards<Material>().Single(m => m.IsEqual("1/Mushroom")).count);
        foreach (var name in history.MonsterMasterNamesWithReward()) Assert.Contains(scope.Data.GetCards<Monster>(), m => m.IsEqual(name));
    }

    [Fact]
    public void Closing_without_a_choice_leaves_the_run_waiting_and_releases_the_loot_also_what_arrives_later()
    {
        const string Goblin = "Assets/Model/Monster/3/Goblin.asset";
        var history = SuccessfulRun();
        // Caught last, it arrives only after the dialog has closed.
        history.Add(new AdventureAction(AdventureAction.Kind.GotMonster, "3/Goblin"), true);
        scope.DelayLoads(6);
        RewardDialog.Show(scope.Party, history);
        scope.UI.FramesUntil(() => scope.UI.Root.FindNode(RewardDialog.Reference)?.GetComponent<RewardDialog>()?.history != null, 50);
        var dialog = scope.UI.Root.FindNode(RewardDialog.Reference)!.GetComponent<RewardDialog>()!;
        dialog.Close();
        scope.Wait(dialog.RenderTask);
        // Thirty frames are well past the six-frame delay, so late loot has time to arrive and be
        // let go.
        scope.UI.Frames(30);
        // EndAdventure, not End: the run is over but unsettled, and the party still counts as
        // away.
        Assert.Equal(AdventureHistory.Status.EndAdventure, history.status);
        Assert.True(scope.Party.IsAdventure);
        Assert.Empty(dialog.rewardCards);
        Assert.Equal(0, RunScope.Retained(Goblin));
    }
}
