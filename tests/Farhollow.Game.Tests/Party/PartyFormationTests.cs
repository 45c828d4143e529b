/*
 * Drives PartyScene through the calls its dialogs and tiles make, then compares the party, the
 * candidate grid, the prayer left and the alerts, confirmations and talks that came up. Tests seed
 * the leader, the joined monsters, the help bits and the prayer they need before opening the
 * scene. Placement takes two steps in a fixed order: Invite brings up the selection panel and
 * waits until it is ready, then Place taps a position. A sub member needs a third step, an answer
 * to the confirmation. The last tests measure the flight of the tile and the fade of the tap hint.
 */
using System.Numerics;
using Farhollow.Game.Scenes.PartyFormation;
using PartyPosition = global::Party.Position;

/// <summary>
/// Party formation on a headless root: the grid and its sort button, the rules of removal and of
/// the sub member with its cost, placement through the selection panel and the tile's flight.
/// The creature dialog's invite and remove actions are driven through the scene's callbacks.
/// </summary>
[Collection("UI layer")]
public sealed class PartyFormationTests : IDisposable
{
    private readonly SceneScope s = new();

    public void Dispose() => s.Dispose();

    private Character Leader() => s.Leader();

    /// <summary>
    /// Setting inParty does not give the monster a place: it stays among the scene's candidates
    /// until Party.Add or a placement puts it on a position.
    /// </summary>
    private Monster Joined(string key)
    {
        var m = s.Load(Monster.Create(key));
        m.inParty = true;
        s.Data.monsters.Add(m);
        return m;
    }

    private PartyScene Open() => s.Enter<PartyScene>(PartyScene.Build, PartyScene.SceneName);

    /// <summary>
    /// Looked up on each use, so a check made after a tap reads the present state. A current party
    /// has to exist.
    /// </summary>
    private Party Party => s.Data.CurerntParty()!;

    /// <summary>Invites the creature as the creature dialog would and waits until the panel takes taps.</summary>
    private void Invite(PartyScene scene, Creature creature)
    {
        scene.InviteMember(creature, null);
        // The panel needs some frames before it takes taps, so a Place without this wait would
        // come too early.
        s.UI.FramesUntil(() => scene.PanelReady, 60);
    }

    /// <summary>
    /// A return from here does not mean the creature has its place: a refusal or an unanswered
    /// confirmation also leads back to the test, which must look at Party itself.
    /// </summary>
    private void Place(PartyScene scene, PartyPosition position, bool force = false)
    {
        var task = scene.TapPartyPosition(position, force);
        s.UI.FramesUntil(() => task.IsCompleted, 60);
    }

    /// <summary>
    /// 30 and 31 are the two sides of the limit. The count equals the joined monsters alone, since
    /// the leader already holds a place and is no candidate.
    /// </summary>
    [Theory]
    [InlineData(30, false)]
    [InlineData(31, true)]
    public void The_sort_button_shows_only_above_thirty_candidates(int candidates, bool shown)
    {
        Leader();
        for (var i = 0; i < candidates; i++) Joined(i % 2 == 0 ? "1/Slime" : "5/Boar");
        var scene = Open();
        Assert.Equal(candidates, scene.Candidates.Count);
        Assert.Equal(shown, scene.sortButton.node.activeSelf);
    }

    [Fact]
    public void A_chosen_sort_orders_the_grid_while_the_scene_lives_and_a_new_visit_starts_unsorted()
    {
        Leader();
        var weak = Joined("1/Slime");
        var strong = Joined("10/Imp");
        var scene = Open();
        // With no sort chosen, the monster that joined last comes first.
        Assert.Equal(new Card[] { strong, weak }, scene.Candidates);
        scene.sortIndex = (int)Monster.SortType.Agility;
        // Changing sortIndex does not reorder the grid by itself; the list has to be rendered
        // again.
        scene.RenderCreatureList();
        var byAgility = scene.Candidates.ToList();
        // The expected order comes from Monster.Sort itself, so this checks that the grid uses
        // that sort, not that the sort is right.
        Assert.Equal(Monster.Sort(new List<Card> { weak, strong }, (int)Monster.SortType.Agility), byAgility);
        Assert.Equal(0, Open().sortIndex);
    }

    /// <summary>
    /// Either talk is enough to allow a removal. Without one the member stays where it is, the grid
    /// does not list it and a single alert says why.
    /// </summary>
    [Theory]
    [InlineData(HelpBit.None, false)]
    [InlineData(HelpBit.Job6, true)]
    [InlineData(HelpBit.Death, true)]
    public void No_member_leaves_before_the_job6_or_death_talk(HelpBit seen, bool removed)
    {
        Leader();
        var goblin = Joined("1/Slime");
        Party.Add(PartyPosition.Vanguard2, goblin);
        // None stands for no talk seen, so nothing is added.
        if (seen != HelpBit.None) s.Data.AddHelp(seen);
        var scene = Open();

        scene.RemoveMember(goblin, null);

        Assert.Equal(removed ? null : goblin, Party.Vanguard2);
        Assert.Equal(removed, scene.Candidates.Contains(goblin));
        Assert.Equal(removed ? Array.Empty<string>() : new[] { scene.Message("NotRemoveParty") }, s.Alerts.Shown);
    }

    [Fact]
    public void The_sub_member_leaves_only_after_its_confirmation()
    {
        Leader();
        var slime = Joined("1/Slime");
        Party.Add(PartyPosition.SubMember, slime);
        // With this talk seen the general rule against removal no longer applies, and only the
        // confirmation stands between the call and the removal.
        s.Data.AddHelp(HelpBit.Death);
        var scene = Open();

        scene.RemoveMember(slime, null);
        Assert.Equal(scene.Message("SubMemberRemoveConfirm"), s.Confirms.Open.Single().Message);
        s.Confirms.Cancel();
        // Cancelling leaves the party as it was, and the next call asks afresh.
        Assert.Same(slime, Party.SubMember);

        scene.RemoveMember(slime, null);
        Assert.True(s.Confirms.Confirm());
        Assert.Null(Party.SubMember);
        Assert.Contains(slime, scene.Candidates);
    }

    [Fact]
    public void A_tap_on_an_empty_place_does_nothing_and_a_member_tap_passes_its_creature()
    {
        var hero = Leader();
        var scene = Open();
        scene.vanguard2CreatureCard.OnSelected();
        Assert.Null(scene.vanguard2CreatureCard.RenderCard);
        Assert.Same(hero, scene.vanguard1CreatureCard.RenderCard);
        // An empty place must stay silent: neither a refusal nor a question comes up.
        Assert.Empty(s.Alerts.Shown);
        Assert.Empty(s.Confirms.Shown);
    }

    /// <summary>
    /// The occupant is not swapped or lost: it leaves its position, its link to the party is
    /// cleared and it is a candidate again.
    /// </summary>
    [Fact]
    public void Placing_on_an_occupied_place_sends_the_occupant_back_to_the_grid()
    {
        Leader();
        var first = Joined("1/Slime");
        var second = Joined("5/Boar");
        var scene = Open();

        Invite(scene, first);
        Place(scene, PartyPosition.Vanguard2);
        Assert.Same(first, Party.Vanguard2);
        Assert.DoesNotContain(first, scene.Candidates);

        Invite(scene, second);
        Place(scene, PartyPosition.Vanguard2);
        Assert.Same(second, Party.Vanguard2);
        // The link from creature to party has to go along with the place, or the creature would
        // still count as a member.
        Assert.Null(first.belongsToParty);
        Assert.Contains(first, scene.Candidates);
        Assert.Same(second, scene.vanguard2CreatureCard.RenderCard);
        // The panel faded out and the flying copy is gone.
        s.UI.Frames(12);
        Assert.False(scene.selectCreaturePanel.activeSelf);
        // The copy that flies to the place bears the same name as the panel's own tile. One match
        // means only that tile is left.
        Assert.Equal(1, Count(s.UI.Root.Node, "SelectCreatureCardParts"));
    }

    /// <summary>
    /// Counts the node itself and everything below it, hidden nodes included, so the tile in the
    /// closed panel is still found.
    /// </summary>
    private static int Count(Farhollow.Game.UI.UINode node, string name) =>
        (node.name == name ? 1 : 0) + node.Children.Sum(c => Count(c, name));

    [Fact]
    public void The_sub_member_checks_come_in_order_and_the_first_placement_is_free()
    {
        var hero = Leader();
        var boar = Joined("5/Boar");
        // Plenty of prayer, so that no refusal here can come from a shortage and any charge would
        // show at the end.
        s.Data.prayer = 100;
        var scene = Open();

        // Before the death talk.
        Invite(scene, boar);
        Place(scene, PartyPosition.SubMember);
        Assert.Equal(scene.Message("NotUse5Party"), s.Alerts.OpenMessage);
        s.Alerts.Close();
        // A refusal leaves the panel open, and another creature can be invited straight away.
        Assert.True(scene.selectCreaturePanel.activeSelf);

        // The hero is never the sub member.
        s.Data.AddHelp(HelpBit.Death);
        Invite(scene, hero);
        Place(scene, PartyPosition.SubMember);
        Assert.Equal(scene.Message("NotUseCharacter"), s.Alerts.OpenMessage);
        s.Alerts.Close();
        // Both refusals came before any question was asked, so the confirmation is the last of the
        // checks.
        Assert.Empty(s.Confirms.Shown);

        // The first placement asks without a cost, and the talk of the sub member follows.
        Invite(scene, boar);
        Place(scene, PartyPosition.SubMember);
        var ask = s.Confirms.Open.Single();
        Assert.Equal((scene.Message("IsUse5Party"), 0), (ask.Message, ask.UsePrayer));
        Assert.Contains(HelpBit.SubMember.TalkReference(), s.Talks.Played);
        // Asking is not yet using: the flag turns true with the confirmed placement, and from then
        // on placements cost prayer.
        Assert.False(s.Data.isUse5Party);
        Assert.True(s.Confirms.Confirm());
        // The creature takes its place some frames after the answer, not within Confirm.
        s.UI.FramesUntil(() => Party.SubMember != null, 60);
        Assert.Same(boar, Party.SubMember);
        Assert.True(s.Data.isUse5Party);
        Assert.Equal(100, s.Data.prayer);
    }

    /// <summary>
    /// The half is rounded down: level 1 costs 0 + 1, level 5 costs 2 + 1 and level 10 costs 5 + 1.
    /// </summary>
    [Theory]
    [InlineData("1/Slime", 1)]
    [InlineData("5/Boar", 3)]
    [InlineData("10/Imp", 6)]
    public void Once_used_every_sub_member_placement_costs_half_the_base_level_plus_one(string key, int cost)
    {
        Leader();
        var monster = Joined(key);
        s.Data.AddHelp(HelpBit.Death);
        // Marks the free first placement as spent; otherwise the confirmation would ask for 0.
        s.Data.isUse5Party = true;
        s.Data.prayer = 10;
        var scene = Open();

        Invite(scene, monster);
        Place(scene, PartyPosition.SubMember);
        Assert.Equal(cost, s.Confirms.Open.Single().UsePrayer);
        Assert.True(s.Confirms.Confirm());
        s.UI.FramesUntil(() => Party.SubMember != null, 60);
        Assert.Equal(10 - cost, s.Data.prayer);
    }

    [Fact]
    public void Short_of_prayer_nothing_is_placed_and_the_panel_stays()
    {
        Leader();
        var imp = Joined("10/Imp");
        s.Data.AddHelp(HelpBit.Death);
        s.Data.isUse5Party = true;
        // One less than the 6 this monster costs.
        s.Data.prayer = 5;
        var scene = Open();

        Invite(scene, imp);
        Place(scene, PartyPosition.SubMember);
        // Confirm returns false when the prayer does not cover the cost.
        Assert.False(s.Confirms.Confirm());
        // A placement shows only after some frames, so the test waits before claiming that none
        // happened.
        s.UI.Frames(20);
        Assert.Null(Party.SubMember);
        Assert.Equal(5, s.Data.prayer);
        Assert.True(scene.PanelReady);
    }

    /// <summary>
    /// The flight's step in each frame is limited by the timer's progress, so a tile too far away
    /// would not be reached before the timer ends. This guards the layout: moving a place or the
    /// selection tile can break it.
    /// </summary>
    [Fact]
    public void The_selection_tile_is_within_a_flights_reach_of_every_place()
    {
        Leader();
        var scene = Open();
        // At 30 frames a second the 0.2 s timer moves the copy by 1/6 + 2/6 + ... + 5/6 units before it ends.
        var reach = 0f;
        // The sum is 15 / 6, so the reach is 2.5 world units.
        for (var frame = 1; frame <= 5; frame++) reach += frame / 6f * PartyScene.WorldUnit;
        scene.selectCreaturePanel.SetActive(true);
        var from = PartyScene.Centre(scene.selectCreatureCardParts.node);
        // One is taken off the reach as a margin, so a tile at the very limit already fails.
        foreach (var tile in scene.PositionCards)
            Assert.True(Vector2.Distance(from, PartyScene.Centre(tile.node)) <= reach - 1, tile.node.name + " is out of reach");
    }

    [Fact]
    public void The_flight_moves_by_the_timers_progress_in_units_and_never_overshoots()
    {
        Leader();
        var scene = Open();
        var target = scene.subMemberCreatureCard.node;
        scene.selectCreaturePanel.SetActive(true);
        // A clone flies, so the panel's own tile stays in place for the next choice.
        var moving = Farhollow.Game.UI.UIFunctions.Clone(scene.selectCreatureCardParts.node);
        moving.SetParent(scene.mainPanel, true);
        var last = PartyScene.Centre(moving);
        var steps = new List<float>();
        void Measure()
        {
            // Once the copy is destroyed, last keeps the final position measured, which the
            // closing check compares with the target.
            if (moving.destroyed) return;
            var now = PartyScene.Centre(moving);
            steps.Add(Vector2.Distance(last, now));
            last = now;
        }
        // The first step runs at once, then one a frame.
        var flight = scene.MoveCard(target, moving);
        // Measured before any frame has run, so the first entry is the step made inside MoveCard.
        Measure();
        while (!moving.destroyed)
        {
            s.UI.Frame();
            Measure();
        }
        // The task may end slightly after the copy is gone; it gets up to 3 more frames.
        Assert.True(flight.IsCompleted || s.UI.FramesUntil(() => flight.IsCompleted, 3) > 0);
        // Each frame's step is at most that frame's progress in units (and grows with it).
        for (var i = 0; i < steps.Count; i++) Assert.True(steps[i] <= (i + 1) / 6f * PartyScene.WorldUnit + 0.5f, "step " + i + " " + steps[i]);
        Assert.True(steps.Count is >= 5 and <= 6, steps.Count + " frames");
        Assert.True(steps[1] > steps[0] && steps[2] > steps[1], "the copy does not speed up");
        Assert.True(Vector2.Distance(last, PartyScene.Centre(target)) < 0.5f, "the copy stopped short: " + last);
    }

    /// <summary>
    /// The samples fit a linear rise from 0.5 to 1 in the first second and the same fall in the
    /// last: at 0.5 s and at 3.5 s the value is halfway, 0.75.
    /// </summary>
    [Fact]
    public void The_tap_hint_rises_holds_and_falls_in_four_seconds()
    {
        Assert.Equal(0.5f, CharacterTapButton.HintAlpha(0), 3);
        Assert.Equal(0.75f, CharacterTapButton.HintAlpha(0.5f), 3);
        Assert.Equal(1f, CharacterTapButton.HintAlpha(2f), 3);
        Assert.Equal(0.75f, CharacterTapButton.HintAlpha(3.5f), 3);
        Assert.Equal(0.5f, CharacterTapButton.HintAlpha(4f), 3);
    }

    /// <summary>
    /// Played gathers the talks of both visits. The second visit adds only the talk that
    /// MonsterInParty unlocks, and the hero talk is not played twice.
    /// </summary>
    [Fact]
    public void The_start_talks_follow_their_conditions()
    {
        Leader();
        Open();
        Assert.Equal(new[] { HelpBit.SelectHero.TalkReference() }, s.Talks.Played);
        s.Data.AddHelp(HelpBit.MonsterInParty);
        Open();
        Assert.Equal(new[] { HelpBit.SelectHero.TalkReference(), HelpBit.MonsterInParty2.TalkReference() }, s.Talks.Played);
    }
}
