/*
 * Checks the party list and the lists of past runs at two levels. Order, progress, attention and
 * time line are static functions, tested on bare parties and histories. The other tests open the
 * real dialogs through RunScope and read the cells that the scroller has built. Finished runs are
 * filed under the scope's cave, whose Histories shows which ones are kept.
 */
using Farhollow.Game.Scenes.AdventureRun;
using Farhollow.Game.Scenes.Common.Parts;

/// <summary>The party list's order, rows and badge, and the lists of past runs with their lock.</summary>
[Collection("UI layer")]
public sealed class PartyAndHistoryListTests : IDisposable
{
    private readonly RunScope scope = new();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// A party away in the scope's cave, with only the fields that ordering and badges are tested
    /// on; no step is ever played.
    /// </summary>
    private Party Adventuring(AdventureHistory.Status status, int remaining, int total = 120)
    {
        var party = new Party { adventureCave = scope.Cave };
        party.adventureHistory = new AdventureHistory { status = status, adventureRemainingCount = remaining, adventureTotalRemainingCount = total };
        return party;
    }

    [Fact]
    public void The_current_party_leads_then_the_idle_ones_in_creation_order_then_the_runs_by_status_and_steps_left()
    {
        var current = Adventuring(AdventureHistory.Status.Adventure, 5);
        current.isCurrent = true;
        var idle1 = new Party();
        var idle2 = new Party();
        var wait = Adventuring(AdventureHistory.Status.Wait, 50);
        var rewardNear = Adventuring(AdventureHistory.Status.EndAdventure, 0);
        var runFar = Adventuring(AdventureHistory.Status.Adventure, 90);
        var runNear = Adventuring(AdventureHistory.Status.Adventure, 30);
        // The creation order is mixed on purpose. The expected indices read: current (3), the idle
        // ones (1, 5), Wait (2), EndAdventure (6), then the two in Adventure with 30 (4) and 90
        // (0) steps left.
        var created = new[] { runFar, idle1, wait, current, runNear, idle2, rewardNear };
        var order = PartyListDialog.Ordered(created).Select(p => Array.IndexOf(created, p)).ToArray();
        Assert.Equal(new[] { 3, 1, 5, 2, 6, 4, 0 }, order);
        Assert.All(created, p => Assert.Equal(0, PartyListDialog.Compare(p, p)));
        // Two idle parties compare as equal, so their creation order holds only as long as Ordered
        // sorts stably.
        Assert.Equal(0, PartyListDialog.Compare(idle1, idle2));
    }

    /// <summary>
    /// Steps spent over the total: with 30 of 120 left, 90 / 120 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(30, 120, 0.75f)]
    [InlineData(120, 120, 0f)]
    [InlineData(0, 120, 1f)]
    public void The_progress_bar_shows_the_share_of_steps_spent(int remaining, int total, float scale) =>
        Assert.Equal(scale, PartyCellView.Progress(new AdventureHistory { adventureRemainingCount = remaining, adventureTotalRemainingCount = total }), 3);

    /// <summary>
    /// A null status stands for a party without a run. Adventure and Wait go on without the player
    /// and give 0; an idle party, a run to collect and a story to play give 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(AdventureHistory.Status.Adventure, 0)]
    [InlineData(AdventureHistory.Status.Wait, 0)]
    [InlineData(AdventureHistory.Status.EndAdventure, 1)]
    [InlineData(AdventureHistory.Status.BeforeClearEvent, 1)]
    public void A_party_other_than_the_current_one_asks_for_attention_when_idle_or_waiting_for_the_player(AdventureHistory.Status? status, int badge)
    {
        var party = status == null ? new Party() : Adventuring(status.Value, 10);
        Assert.Equal(badge, PartyCellView.Attention(party, scope.Party));
        // The current party gets no badge, although it is idle here and would otherwise count.
        Assert.Equal(0, PartyCellView.Attention(scope.Party, scope.Party));
    }

    [Fact]
    public void The_list_rows_show_the_current_party_first_with_its_mark_and_a_badge_on_the_idle_one()
    {
        var hero2 = scope.Load(Character.Create("Hero2"));
        var first = scope.Party;
        scope.Data.AddParty(hero2);
        // AddParty makes the new party the current one, which is how the test gets hold of it; the
        // first is then made current again.
        var second = scope.Data.CurerntParty()!;
        scope.Data.SetCurrentParty(first);
        // Stops after at most 30 steps of a 120-minute run, so the first party is still away and
        // its row offers history and hurry.
        scope.Run(first, 120, maxSteps: 30);
        PartyListDialog.Show();
        var dialog = scope.Dialog<PartyListDialog>(PartyListDialog.Reference);
        Assert.True(dialog.parties.SequenceEqual(new[] { first, second }), "the current party is not first");
        var rows = Enumerable.Range(0, 2).Select(i => dialog.scroller.GetActiveCell(i)!.GetComponent<PartyCellView>()!).ToArray();
        Assert.True(rows[0].selectImage.activeSelf);
        Assert.False(rows[0].selectButton.interactable);
        Assert.True(BadgeParts.Find(rows[0].selectButton.node) == null, "the current party has a badge");
        Assert.True(BadgeParts.Find(rows[1].selectButton.node) != null, "the idle party has no badge");
        Assert.True(rows[0].historyButton.node.activeSelf);
        Assert.False(rows[1].historyButton.node.activeSelf);
        Assert.Equal(first.GetName() + " - " + scope.Cave.GetName(), rows[0].partyNameText.text);
        Assert.True(rows[0].hurryButton.node.activeSelf);
        var history = first.adventureHistory!;
        Assert.Equal(PartyCellView.Progress(history), rows[0].adventureBar.localScale.X, 3);

        // Hurry from the list costs 10 in every build.
        scope.Data.prayer = 12;
        // Pays 10 of the 12 prayers, leaving 2.
        rows[0].TapHurry();
        Assert.Equal(2, scope.Data.prayer);
    }

    [Fact]
    public void No_list_opens_without_a_party()
    {
        // A copy, since Clear empties the list itself; the parties are put back from it at the
        // end.
        var parties = scope.Data.parties.ToList();
        scope.Data.parties.Clear();
        PartyListDialog.Show();
        HistoryListDialog.Show(scope.Cave);
        scope.UI.Frames(5);
        Assert.Null(scope.UI.Root.FindNode(PartyListDialog.Reference));
        Assert.Null(scope.UI.Root.FindNode(HistoryListDialog.Reference));
        scope.Data.parties.AddRange(parties);
    }

    /// <summary>
    /// The first part is the date, or the cave's name in a party's list. The duration follows only
    /// if the last action has a time: 120 reads 2:00, and -1 drops it though the history's own
    /// adventureTime is 120.
    /// </summary>
    [Theory]
    [InlineData(120, false, "2024/05/01 13:05 - 2:00")]
    [InlineData(-1, false, "2024/05/01 13:05")]
    [InlineData(120, true, "Mossy Hollow - 2:00")]
    public void A_history_row_reads_its_date_or_cave_and_the_duration_of_a_timed_run(int lastTime, bool ofParty, string line)
    {
        var history = new AdventureHistory { createdAt = new DateTime(2024, 5, 1, 13, 5, 0), adventureTime = 120 };
        history.Add(new AdventureAction(AdventureAction.Kind.Finish, AdventureAction.Status.Done), false);
        history.CurrentAction()!.adventureTime = lastTime;
        Assert.Equal(line, HistoryCellView.TimeLine(scope.Cave, history, ofParty));
    }

    [Fact]
    public void A_locked_run_outlives_four_newer_ones_beside_the_three_newest()
    {
        // Plays a short run, marks it as ended by hand and lets the party finish it, which files
        // it in the cave's histories.
        AdventureHistory Finish()
        {
            var history = scope.Run(scope.Party, 10, maxSteps: 3);
            history.status = AdventureHistory.Status.EndAdventure;
            scope.Party.FinishAdventure();
            return history;
        }
        var locked = Finish();
        HistoryListDialog.Show(scope.Cave);
        var list = scope.Dialog<HistoryListDialog>(HistoryListDialog.Reference);
        var row = list.scroller.GetActiveCell(0)!.GetComponent<HistoryCellView>()!;
        Assert.True(ReferenceEquals(locked, row.history), "the first row is not the run");
        Assert.False(row.mapButton.node.activeSelf);
        // The lock must be set before the newer runs are filed, as filing is what prunes the old
        // ones.
        row.ChangeLock();
        Assert.True(locked.isLock);
        var newer = Enumerable.Range(0, 4).Select(_ => Finish()).ToList();
        scope.UI.Frames(2);
        var kept = scope.Cave.Histories;
        Assert.True(kept.Contains(locked), "the locked run was pruned");
        // Five runs were filed: the locked one stays outside the limit of three, and of the four
        // unlocked ones the oldest, newer[0], is dropped.
        Assert.Equal(4, kept.Count);
        Assert.False(kept.Contains(newer[0]), "the oldest unlocked run was kept");
    }

    [Fact]
    public void A_partys_list_starts_with_its_running_adventure()
    {
        var running = scope.Run(scope.Party, 30, maxSteps: 3);
        HistoryListDialog.Show(scope.Party);
        var list = scope.Dialog<HistoryListDialog>(HistoryListDialog.Reference);
        Assert.True(ReferenceEquals(running, list.histories[0]), "the running adventure is not first");
        var row = list.scroller.GetActiveCell(0)!.GetComponent<HistoryCellView>()!;
        // The map button is there for a running adventure, while the finished run in the test
        // above has none.
        Assert.True(row.mapButton.node.activeSelf);
        // Opened for a party, the rows begin with the cave's name instead of the date.
        Assert.StartsWith(scope.Cave.GetName()!, row.timeText.text);
    }
}
