/*
 * Renders single log rows on the scope's canvas, outside any list, and checks their text, time,
 * colour and taps. Act makes an action and ImageRow renders it in a new picture row, then waits
 * for the name load that the render may start. A loaded name ends up in the action's showMessage,
 * and later renders use that text, so a test that changes an action after drawing it must clear
 * the field first. The recycling test drives one row by hand, since it has to act while a load is
 * still pending.
 */
using Farhollow.Game.Scenes.AdventureRun;
using Raylib_cs;

/// <summary>The log rows' texts, times, colours and taps, and their late name loads in recycled rows.</summary>
[Collection("UI layer")]
public sealed class HistoryCellTests : IDisposable
{
    private readonly RunScope scope = new();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Returns only when Pending is over, so the texts read by the caller are final. Without a
    /// history it makes an untouched one for the scope's party.
    /// </summary>
    private ImageHistoryCellView ImageRow(AdventureAction action, AdventureHistory? history = null)
    {
        var node = ImageHistoryCellView.Build();
        scope.UI.Canvas!.AddChild(node);
        var row = node.GetComponent<ImageHistoryCellView>()!;
        var h = history ?? new AdventureHistory(scope.Party, scope.Shell.Clock.UtcNow, 10);
        row.Render(scope.Cave, h, action, h.currentParty);
        scope.Wait(row.Pending);
        return row;
    }

    /// <summary>
    /// The defaults give a finished action with no time, since -1 leaves the time text empty. The
    /// master name falls back to the kind's own name.
    /// </summary>
    private static AdventureAction Act(AdventureAction.Kind kind, AdventureAction.Status status = AdventureAction.Status.Done, int count = 0, int time = -1, int value = 0, string? masterName = null) =>
        new(kind, status) { count = count, adventureTime = time, value = value, masterName = masterName ?? kind.ToString() };

    /// <summary>
    /// Each row holds the action, its text, its time and its colour. Time 65 reads 1:05, and a
    /// count of 2 puts two dots after a running battle. Message values -1 and 99 and map "77" find
    /// nothing to show: the text stays empty, and the map row keeps the plain colour instead of
    /// gold.
    /// </summary>
    public static IEnumerable<object[]> Rows() => new[]
    {
        new object[] { Act(AdventureAction.Kind.Gold, value: 12, time: 7), "Picked up 12G", "0:07", "#8A8492" },
        new object[] { Act(AdventureAction.Kind.Battle, AdventureAction.Status.Doing, count: 2), "Monsters appeared!..", "", "#8A8492" },
        new object[] { Act(AdventureAction.Kind.Rest, count: 1, time: 65), "Took a rest.", "1:05", "#8A8492" },
        new object[] { Act(AdventureAction.Kind.Message, value: -1), "", "", "#8A8492" },
        new object[] { Act(AdventureAction.Kind.Message, value: 99), "", "", "#8A8492" },
        new object[] { Act(AdventureAction.Kind.Finish), "The adventure in Mossy Hollow is over", "", "#8A8492" },
        new object[] { Act(AdventureAction.Kind.Death), "Hero has fallen...", "", "#8A8492" },
        new object[] { Act(AdventureAction.Kind.ClearMap, masterName: "1"), "A new map! Farhollow Woods", "", "#ffd700" },
        new object[] { Act(AdventureAction.Kind.ClearMap, masterName: "77"), "", "", "#8A8492" },
        new object[] { Act(AdventureAction.Kind.Chest, masterName: "1/Mushroom"), "A chest! You found Mushroom.", "", "#8A8492" },
        new object[] { Act(AdventureAction.Kind.ClearRecipeChest, masterName: "1/Knife"), "Found a recipe! Recipe: Knife", "", "#ffd700" },
        // A name from a saved file that is no key of the content's index loads nothing.
        new object[] { Act(AdventureAction.Kind.Chest, masterName: "../../../etc/passwd"), "", "", "#8A8492" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_picture_row_reads_its_kinds_text_with_its_dots_time_and_colour(AdventureAction action, string text, string time, string colour)
    {
        var row = ImageRow(action);
        Assert.Equal(text, row.messageText.text);
        Assert.Equal(time, row.adventureTimeText.text);
        // Only red, green and blue are compared; alpha is left out.
        var c = ColorExtension.Parse(colour)!.Value.ToRaylib();
        Assert.Equal((c.R, c.G, c.B), (row.messageText.color.R, row.messageText.color.G, row.messageText.color.B));
        Assert.EndsWith(action.kind + ".png", row.actionImage.sprite);
    }

    [Fact]
    public void Battle_and_trap_rows_get_their_suffix_only_once_done_or_avoided()
    {
        // The result is already Win while the action is still Doing, which proves that the status,
        // and not the result alone, brings out the suffix.
        var battle = Act(AdventureAction.Kind.Battle, AdventureAction.Status.Doing, count: 1);
        battle.battleHistory = new BattleHistory { result = BattleData.Status.Win };
        Assert.Equal("Monsters appeared!.", ImageRow(battle).messageText.text);
        battle.status = AdventureAction.Status.Done;
        Assert.Equal("Monsters appeared!. Victory!", ImageRow(battle).messageText.text);
        // The same action is drawn with another result: a battle's text follows the result at each
        // render.
        battle.battleHistory.result = BattleData.Status.Lose;
        Assert.Equal("Monsters appeared!. Defeat...", ImageRow(battle).messageText.text);

        var trap = scope.Load(Trap.Create(scope.Cave.Traps[0]));
        var action = Act(AdventureAction.Kind.Trap);
        action.trap = trap;
        var sprung = ImageRow(action).messageText.text;
        Assert.StartsWith("Ran into a trap: " + trap.GetName(), sprung);
        // The first render kept its text on the action; unless it is cleared, the second would
        // repeat that text without the dodge.
        action.showMessage = null;
        // A key set here marks the trap as avoided, which adds the ending to the otherwise
        // unchanged text.
        trap.avoidCharacterPrimaryKey = 1;
        Assert.Equal(sprung + "...but dodged it", ImageRow(action).messageText.text);
    }

    [Fact]
    public void Text_rows_show_dots_only_while_running_and_no_time_in_story_runs()
    {
        var node = MessageHistoryCellView.Build();
        scope.UI.Canvas!.AddChild(node);
        var row = node.GetComponent<MessageHistoryCellView>()!;
        // Count 3 gives three dots and time 12 reads 0:12. Once the status is Done the dots go,
        // although the count is still 3.
        var searching = Act(AdventureAction.Kind.Searching, AdventureAction.Status.Doing, count: 3, time: 12);
        row.Render(scope.Cave, searching);
        Assert.Equal(("Exploring Mossy Hollow...", "0:12"), (row.messageText.text, row.adventureTimeText.text));
        searching.status = AdventureAction.Status.Done;
        row.Render(scope.Cave, searching);
        Assert.Equal("Exploring Mossy Hollow", row.messageText.text);
        // The same row now gets an action without a time, so the 0:12 of the render before must be
        // cleared.
        row.Render(scope.Cave, Act(AdventureAction.Kind.Start));
        Assert.Equal(("Set out for Mossy Hollow", ""), (row.messageText.text, row.adventureTimeText.text));
    }

    [Fact]
    public void A_name_is_loaded_once_and_kept_on_the_action_and_a_row_recycled_meanwhile_keeps_its_new_action()
    {
        var delayed = scope;
        // Slows the loads so that the second render surely comes while the first name is still on
        // its way.
        delayed.DelayLoads(5);
        var node = ImageHistoryCellView.Build();
        delayed.UI.Canvas!.AddChild(node);
        var row = node.GetComponent<ImageHistoryCellView>()!;
        var history = new AdventureHistory(delayed.Party, delayed.Shell.Clock.UtcNow, 10);
        var chest = Act(AdventureAction.Kind.Chest, masterName: "12/RuneStone");
        // The asset's retain count before the load, compared again later to show that a load given
        // up by its row leaves no hold behind.
        var held = RunScope.Retained("Assets/Model/Material/12/RuneStone.asset");
        row.Render(delayed.Cave, history, chest, history.currentParty);
        // Kept apart, because the test must wait for this load after the row has moved on to
        // another action.
        var first = row.Pending;
        // Recycled for another action while the mushroom still loads.
        row.Render(delayed.Cave, history, Act(AdventureAction.Kind.Gold, value: 3), history.currentParty);
        delayed.Wait(first);
        Assert.Equal("Picked up 3G", row.messageText.text);
        // The outdated load wrote neither to the row nor to the chest, so the next render of the
        // chest has to load the name again.
        Assert.Null(chest.showMessage);
        Assert.Equal(held, RunScope.Retained("Assets/Model/Material/12/RuneStone.asset"));

        row.Render(delayed.Cave, history, chest, history.currentParty);
        delayed.Wait(row.Pending);
        Assert.Equal("A chest! You found Rune Stone.", chest.showMessage);
        // Drawn again, the kept text shows at once: nothing is loaded.
        row.Render(delayed.Cave, history, chest, history.currentParty);
        // Checked without waiting: loads are still delayed, so a task that is complete at once
        // means none was started.
        Assert.True(row.Pending.IsCompleted);
        Assert.Equal("A chest! You found Rune Stone.", row.messageText.text);
    }

    [Fact]
    public void Taps_open_the_replays_through_their_hooks_and_a_recipe_above_the_workshop_is_refused()
    {
        var opened = new List<string>();
        // The hook records the call in place of opening a replay; "True" shows that a Boss action
        // is passed on as a boss battle.
        ReplayHooks.ShowBattle = (b, c, boss) => opened.Add("battle " + boss);
        var battle = Act(AdventureAction.Kind.Boss);
        battle.battleHistory = new BattleHistory();
        scope.Wait(ImageRow(battle).TapButton());
        Assert.Equal(new[] { "battle True" }, opened);

        // The button is active even for a recipe beyond the workshop's level; the refusal comes
        // only on the tap, as an alert.
        var recipe = ImageRow(Act(AdventureAction.Kind.ClearRecipeChest, masterName: "15/FlameSword"));
        Assert.True(recipe.tapButton.node.activeSelf);
        scope.Wait(recipe.TapButton());
        Assert.Equal("Your workshop's level is too low.\nRaise the workshop to craft this.", scope.Alerts.OpenMessage);
    }
}
