using System.Collections;
using System.Globalization;
using Farhollow.Game.Scenes.Adventure;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.Scenes.Common.Talk;
using Farhollow.Game.Scenes.Replay;
using Farhollow.Game.UI;

namespace Farhollow.Game.Scenes.Debug;

/// <summary>
/// <c>--ui-demo replay</c>: the game runs as usual and, once the saved game is loaded and the
/// title is up, an early cave's archive gets a seeded history with a boss battle and a trap
/// (once; later runs reuse it), whose boss replay opens as the adventure dialog opens it, then,
/// when that closes, its trap replay. What the replays show is reported on standard output
/// (rectangles in window pixels, y from the top), so window tests can check it and know where to click.
/// </summary>
public static class ReplayDemo
{
    public const int Seed = 20261227;

    /// <summary>The cave of the history: an early one with a boss in front and one behind.</summary>
    public const string CaveName = "Cave3";

    public static void Open(GameUI ui) => ui.Root.Node.StartCoroutine(Run(ui));

    private static IEnumerator Run(GameUI ui)
    {
        yield return DialogDemo.UntilGameIsUp();
        var data = DataCenter.data!;
        UIDemo.Trace("seen Battle " + data.IsShowHelp(HelpBit.Battle) + " speed " + GameSettings.GetBattleReplaySpeed());
        var cave = data.GetMap("1")?.GetCave(CaveName);
        if (cave?.master == null)
        {
            UIDemo.Trace("no cave " + CaveName);
            yield break;
        }
        var links = cave.master.LoadLinks();
        yield return links;
        var history = cave.Histories.FirstOrDefault(Seeded);
        if (history == null)
        {
            var making = MakeHistory(data, cave);
            yield return making;
            history = making.Result;
            data.SaveProc();
            UIDemo.Trace("history made " + history.GetId());
        }
        else UIDemo.Trace("history found " + history.GetId());
        var boss = history.Actions.First(a => a.kind == AdventureAction.Kind.Boss).battleHistory!;
        var trap = history.Actions.First(a => a.kind == AdventureAction.Kind.Trap).GetTrap()!;
        UIDemo.Trace("boss records " + boss.battleActions.Count + " result " + boss.result);

        ReplayHooks.ShowBattle?.Invoke(boss, cave, true);
        BattleDialog? battle = null;
        while (battle == null)
        {
            battle = ui.Root.Context.Dialogs.Stack.OfType<BattleDialog>().FirstOrDefault();
            yield return null;
        }
        while (!battle.IsShown || !battle.Rendering.IsCompleted) yield return null;
        UIDemo.Trace("shown " + BattleDialog.Name + " at frame " + ui.Root.Input.frame);
        foreach (var (name, node) in new (string, UINode)[]
                 {
                     ("speed", battle.battleSpeedButton.node), ("close", battle.closeButton!.node), ("log", battle.battleMessageList.node),
                     ("front", battle.frontMonsterImagePanel), ("back", battle.backMonsterImagePanel), ("tile", battle.vanguard1CardParts.node),
                 })
            UIDemo.Trace("rect " + name + " " + Rect(node, ui.Root));
        var reported = new HashSet<string>();
        var talkShown = false;
        var speed = "";
        var popups = 0;
        UINode? shownPopup = null;
        long popupFrom = 0, popupTo = 0;
        var popupRect = "";
        while (!battle.node.destroyed)
        {
            if (!talkShown && TalkDialog.IsShow())
            {
                talkShown = true;
                UIDemo.Trace("talk " + string.Join(",", ui.Root.Context.Talks.Played) + " at frame " + ui.Root.Input.frame);
            }
            foreach (var picture in battle.renderMonsterImages.Where(p => p.monster != null && !p.node.destroyed))
                if (reported.Add(picture.GetHashCode().ToString(CultureInfo.InvariantCulture)))
                    UIDemo.Trace("monster " + Rect(picture.image.node, ui.Root));
            var label = battle.battleSpeedLabel.node.GetComponent<Text>()!.text;
            if (label != speed)
            {
                speed = label;
                UIDemo.Trace("speed " + label + " at frame " + ui.Root.Input.frame);
            }
            // Each number popup once it has gone: the frames its digits were fully shown, and where they last stood.
            var popup = Popup(battle);
            if (popup != shownPopup)
            {
                if (shownPopup != null && popups++ < 40) UIDemo.Trace("popup frames " + popupFrom + " " + popupTo + " " + popupRect);
                shownPopup = popup;
                popupFrom = ui.Root.Input.frame;
            }
            if (popup != null)
            {
                popupTo = ui.Root.Input.frame;
                popupRect = Rect(popup, ui.Root);
            }
            if (battle.Ended && reported.Add("ended"))
                UIDemo.Trace("ended at frame " + ui.Root.Input.frame + " lines " + battle.battleMessageList.messages.Count + " missing " + Missing(ui, battle.battleMessageList.messages));
            yield return null;
        }
        UIDemo.Trace("closed " + BattleDialog.Name + " at record " + battle.battleActionIndex + " of " + boss.battleActions.Count + " lines " + battle.battleMessageList.messages.Count
            + " missing " + Missing(ui, battle.battleMessageList.messages));

        ReplayHooks.ShowTrap?.Invoke(trap);
        TrapDialog? trapDialog = null;
        while (trapDialog == null)
        {
            trapDialog = ui.Root.Context.Dialogs.Stack.OfType<TrapDialog>().FirstOrDefault();
            yield return null;
        }
        while (!trapDialog.IsShown) yield return null;
        UIDemo.Trace("shown " + TrapDialog.Reference + " at frame " + ui.Root.Input.frame + " results " + trap.trapResults.Count);
        UIDemo.Trace("rect trapclose " + Rect(trapDialog.closeButton!.node, ui.Root));
        UIDemo.Trace("rect traplog " + Rect(trapDialog.trapMessageList.node, ui.Root));
        while (!trapDialog.node.destroyed)
        {
            if (trapDialog.Ended && reported.Add("trap ended"))
                UIDemo.Trace("trap ended at frame " + ui.Root.Input.frame + " lines " + trapDialog.trapMessageList.messages.Count + " missing " + Missing(ui, trapDialog.trapMessageList.messages));
            yield return null;
        }
        UIDemo.Trace("closed " + TrapDialog.Reference + " lines " + trapDialog.trapMessageList.messages.Count);
        data.SaveProc();
        UIDemo.Trace("saved");
    }

    /// <summary>
    /// The bench walk: the party's hero and three monsters against the boss group of a cave with
    /// three bosses, at the fastest speed, its help talk already seen; the log holds the given
    /// number of lines by the end (earlier lines of the same battle fill it up first).
    /// </summary>
    public static void OpenBench(GameUI ui, int lines) => ui.Root.Node.StartCoroutine(Bench(ui, lines));

    private static IEnumerator Bench(GameUI ui, int lines)
    {
        yield return DialogDemo.UntilGameIsUp();
        var data = DataCenter.data!;
        var cave = data.GetMap("1")?.GetCave(BenchCave);
        var party = data.CurerntParty() ?? data.Parties.FirstOrDefault();
        var hero = party?.Vanguard1 ?? data.characters.FirstOrDefault();
        if (cave?.master == null || hero == null)
        {
            UIDemo.Trace("no cave " + BenchCave + " or no hero");
            yield break;
        }
        var links = cave.master.LoadLinks();
        yield return links;
        var making = BenchBattle(data, cave, hero);
        yield return making;
        var record = making.Result;
        data.AddHelp(HelpBit.Battle);
        GameSettings.SetBattleReplaySpeed(BattleDialog.SpeedCycle[^1]);
        ReplayHooks.ShowBattle?.Invoke(record, cave, true);
        BattleDialog? battle = null;
        while (battle == null)
        {
            battle = ui.Root.Context.Dialogs.Stack.OfType<BattleDialog>().FirstOrDefault();
            yield return null;
        }
        while (!battle.Rendering.IsCompleted) yield return null;
        // A shorter log than the battle writes: the record's first records only (this copy is the bench's own).
        var written = 1;
        var kept = 0;
        foreach (var action in record.battleActions)
        {
            var line = BattleLog.Line(action, null, record.adventureParty, k => k) != null ? 1 : 0;
            if (written + line > lines) break;
            written += line;
            kept++;
        }
        record.battleActions.RemoveRange(kept, record.battleActions.Count - kept);
        var filler = 0;
        while (written + filler < lines)
        {
            battle.battleMessageList.Add("(" + filler + ") " + Localization.OneLine.Get("Start", battle.battleMessages));
            filler++;
        }
        UIDemo.Trace("bench replay at frame " + ui.Root.Input.frame + " records " + record.battleActions.Count + " filler " + filler);
        while (!battle.node.destroyed && !battle.Ended) yield return null;
        UIDemo.Trace("bench ended at frame " + ui.Root.Input.frame + " lines " + battle.battleMessageList.messages.Count);
    }

    /// <summary>The cave of the bench: a boss in front and two behind.</summary>
    public const string BenchCave = "Cave19";

    private static async Task<BattleHistory> BenchBattle(GameData data, Cave cave, Creature hero)
    {
        var party = new AdventureParty { vanguard1 = new AdventureCreature(hero, true) };
        foreach (var (key, place) in new[] { ("1/Slime", 1), ("1/Rat", 2), ("1/Slime", 3) })
        {
            var monster = await Monster.Create(key).OnMainThread();
            data.monsters.Add(monster);
            var member = new AdventureCreature(monster, true);
            if (place == 1) party.vanguard2 = member;
            else if (place == 2) party.rearguard1 = member;
            else party.rearguard2 = member;
        }
        var random = Util.Random;
        Util.Random = new SeededRandomSource(Seed);
        try
        {
            var group = await cave.BossMonsters(MonsterMaster.MonsterEquipType.Easy).OnMainThread();
            var record = global::Adventure.RunBattle(party, group, cave.kind, cave.Level, true);
            foreach (var monster in group) monster.DestroyAssets();
            return record;
        }
        finally
        {
            Util.Random = random;
        }
    }

    private static bool Seeded(AdventureHistory history) =>
        history.Actions.Any(a => a.kind == AdventureAction.Kind.Boss && a.battleHistory != null) && history.Actions.Any(a => a.kind == AdventureAction.Kind.Trap && a.trap != null);

    /// <summary>The party's boss fight and a trap of the cave, on a seeded random source, filed in the cave's archive.</summary>
    private static async Task<AdventureHistory> MakeHistory(GameData data, Cave cave)
    {
        var party = data.CurerntParty() ?? data.Parties.First();
        var history = new AdventureHistory(party, GameClock.Current.UtcNow, 0) { status = AdventureHistory.Status.End };
        var random = Util.Random;
        Util.Random = new SeededRandomSource(Seed);
        try
        {
            var group = await cave.BossMonsters(MonsterMaster.MonsterEquipType.Easy).OnMainThread();
            var boss = new AdventureAction(AdventureAction.Kind.Boss, AdventureAction.Status.Done)
            {
                battleHistory = global::Adventure.RunBattle(history.currentParty!.CreateSnapshot(), group, cave.kind, cave.Level, true),
            };
            foreach (var monster in group) monster.DestroyAssets();
            history.Add(boss, false);
            var trap = await Trap.Create(cave.Traps.First()).OnMainThread();
            trap.Run(history.currentParty!.CreateSnapshot(), cave.Level);
            history.Add(new AdventureAction(AdventureAction.Kind.Trap, AdventureAction.Status.Done) { trap = trap }, false);
        }
        finally
        {
            Util.Random = random;
        }
        cave.AddHisotory(history);
        return history;
    }

    /// <summary>A number popup on screen in the replay, once its digits are in place.</summary>
    private static UINode? Popup(BattleDialog battle)
    {
        foreach (var area in battle.Tiles.Select(t => t.node).Concat(battle.renderMonsterImages.Select(m => m.node)))
            if (area.FindChild(Effects.EffectAnimations.NumbersNodeName) is { alpha: >= 1 } numbers && numbers.Children.Count > 0) return numbers.Children[0];
        return null;
    }

    private static int Missing(GameUI ui, IEnumerable<string> lines) =>
        lines.Sum(l => TextLayout.Codepoints(l).Count(cp => cp != ' ' && cp != '\n' && !ui.Fonts.HasGlyph(cp)));

    private static string Rect(UINode node, UIRoot root)
    {
        var r = node.WorldRect;
        return string.Join(' ', new[] { r.x, root.ScreenRect.height - r.yMax, r.width, r.height }
            .Select(v => MathF.Round(v).ToString(CultureInfo.InvariantCulture)));
    }
}
