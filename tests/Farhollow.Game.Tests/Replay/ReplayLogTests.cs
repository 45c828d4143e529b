using System.Numerics;
using Farhollow.Game.Scenes.Replay;
using Farhollow.Game.UI.Widgets;

/// <summary>The log lines of battle, trap and rest records, the log list's lock, and the status legend.</summary>
[Collection("UI layer")]
public sealed class ReplayLogTests : IDisposable
{
    private readonly ReplayWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>Texts that show their key and arguments, so a line tells which text and values it used.</summary>
    private static string Text(string key) => key + "[%1|%2]";

    /// <summary>
    /// Each row holds a kind, a value, the expected text and its colour, where "hero" marks the
    /// place of the coloured name and a null text means that no line is written. Damage of 12 fills
    /// both placeholders and gives Damage[hero|12]; damage of 0 switches to the Nodamage key and
    /// leaves the second argument empty. Start, Crit and NotTarget keep %1 and %2 because nothing
    /// is filled in.
    /// </summary>
    public static TheoryData<BattleAction.Kind, int, string?, string?> Lines() => new()
    {
        { BattleAction.Kind.Start, 0, "Start[%1|%2]", "white" },
        { BattleAction.Kind.BeginAction, 0, "BeginAction[hero|]", "grey" },
        { BattleAction.Kind.BeginSkill, 0, "BeginSkill[hero|Fire]", "grey" },
        { BattleAction.Kind.Damage, 12, "Damage[hero|12]", "white" },
        { BattleAction.Kind.Damage, 0, "Nodamage[hero|]", "white" },
        { BattleAction.Kind.AddMagicDamage, 0, "Nodamage[hero|]", "white" },
        { BattleAction.Kind.UseMagic, 0, "UseSkill[hero|Fire]", "white" },
        { BattleAction.Kind.UseMP, 4, null, null },
        { BattleAction.Kind.DamageMP, 0, null, null },
        { BattleAction.Kind.AttackAnimation, 0, null, null },
        { BattleAction.Kind.AttackAnimation, 2, "AttackAnimation[hero|2]", "white" },
        { BattleAction.Kind.Crit, 0, "Crit[%1|%2]", "white" },
        { BattleAction.Kind.NotTarget, 0, "NotTarget[%1|%2]", "white" },
        { BattleAction.Kind.HealHP, 30, "HealHP[hero|30]", "white" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Each_record_kind_writes_its_line(BattleAction.Kind kind, int value, string? line, string? colour)
    {
        var party = world.Party();
        var hero = new AdventureCreature(party.vanguard1!, 1);
        // The useName is set for every kind, so the rows also prove that only the skill and magic
        // lines show it: a damage line must come out without "Fire".
        var action = new BattleAction(kind, hero, value) { useName = "Fire" };
        var written = BattleLog.Line(action, hero, party, Text);
        var name = "<color=#7cfc00>" + world.Hero.GetName() + "</color>";
        // For a kind that writes nothing, both sides are null and compare equal. Otherwise the
        // name is put in here, because the static rows cannot reach the world's hero.
        Assert.Equal(line?.Replace("hero", name), written?.text);
        if (colour != null) Assert.Equal(colour == "grey" ? BattleLog.Normal : BattleLog.White, written!.Value.color);
    }

    [Fact]
    public void Party_members_are_green_by_card_a_monster_of_their_kind_is_not_and_a_lost_card_is_a_question_mark()
    {
        var party = world.Party();
        var member = new AdventureCreature(party.rearguard1!, 2);
        Assert.Equal("<color=#7cfc00>" + world.PartyMonster.GetName() + "</color>", BattleLog.CreatureName(member, party));
        // This enemy has the same MasterName as the party's monster but is a different card, so a
        // check by kind would wrongly colour it green.
        var enemy = world.Enemy();
        var foe = new AdventureCreature(enemy, 3);
        Assert.Equal(world.PartyMonster.MasterName, enemy.MasterName);
        Assert.Equal(enemy.GetName(), BattleLog.CreatureName(foe, party));

        // The modelId matches no card, as when the player no longer has it, so the name falls back
        // to a question mark and the line is still written.
        var sold = new AdventureCreature(party.vanguard1!, 1) { modelId = "no-such-card" };
        Assert.Equal("Death[?|]", BattleLog.Line(new BattleAction(BattleAction.Kind.Death, sold), sold, party, Text)!.Value.text);
        // A name that carries the log's markup reads as written and colours nothing.
        world.Hero.SetName("<color=#ff0000>Red</color>");
        Assert.DoesNotContain("#ff0000>", BattleLog.CreatureName(new AdventureCreature(party.vanguard1!, 1), party));
    }

    private BattleMessageList List(out ScrollList scroller)
    {
        // One frame runs before the scroller is handed out, so the list has been through a UI pass
        // before lines are added.
        var list = BattleMessageList.Build(world.UI.Canvas!, "Log", Vector2.Zero, new Vector2(400, 150));
        world.UI.Frame();
        scroller = list.scrollView!;
        return list;
    }

    [Fact]
    public void The_first_line_lands_at_the_end_an_unlocked_log_stays_where_the_player_is_and_locking_jumps_again()
    {
        var list = List(out var scroller);
        list.isLogLock = false;
        for (var i = 0; i < 20; i++) list.Add("line " + i);
        // The first line jumps to the end even when unlocked, but with one line the end is still
        // the top. The other 19 leave the position alone, so it stays at 0.
        Assert.Equal(0, scroller.ScrollPosition);
        list.isLogLock = true;
        list.Add("locked");
        Assert.Equal(scroller.ScrollSize, scroller.ScrollPosition, 1);
        list.isLogLock = false;
        // Puts the view back at the top, as a player reading old lines would, so a jump caused by
        // the next unlocked line would be noticed.
        scroller.ScrollPosition = 0;
        list.Add("more");
        Assert.Equal(0, scroller.ScrollPosition);
        // 20 numbered lines, one locked and one more make 22: the lock affects only scrolling,
        // never which lines are kept.
        Assert.Equal(22, list.messages.Count);
        Assert.Equal(BattleLog.White, list.colors[0]);

        var fresh = List(out var other);
        fresh.isLogLock = false;
        fresh.Add("first");
        Assert.Equal(other.ScrollSize, other.ScrollPosition, 1);
    }

    [Fact]
    public void The_legend_shows_its_seventeen_rows_in_order_and_a_dash_for_a_missing_text()
    {
        BattleHelpDialog.Show();
        // The rows arrive some frames after Show, so the test waits until the list has data before
        // reading it.
        world.UI.FramesUntil(() => world.Replay<BattleHelpDialog>() is { helpList._data.Count: > 0 }, 3000);
        var legend = world.Replay<BattleHelpDialog>()!;
        Assert.Equal(17, legend.helpList._data.Count);
        Assert.Equal(BattleHelpDialog.Rows.Select(r => BattleHelpDialog.MarkFolder + r + ".png"), legend.helpList._data.Select(d => d.markSprite));
        Assert.All(legend.helpList._data, d => Assert.False(string.IsNullOrWhiteSpace(d.detailText)));
        Assert.Equal(BattleHelpList.RowHeight, legend.helpList.GetCellViewSize(legend.helpList.scroller, 0));
        Assert.NotNull(legend.helpList.scroller.GetActiveCell(0));
        Assert.Equal("Cell 0", legend.helpList.scroller.GetActiveCell(0)!.name);
        // Removes the text from this legend's own list and builds the row again, which must give a
        // dash instead of failing or staying blank.
        legend.localize.RemoveAll(l => l.key == "Sleep");
        Assert.Equal("-", legend.CreateParam("Sleep").detailText);
    }
}
