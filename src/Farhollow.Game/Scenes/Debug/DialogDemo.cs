using System.Collections;
using System.Globalization;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Widgets;

namespace Farhollow.Game.Scenes.Debug;

/// <summary>
/// <c>--ui-demo settings</c> and <c>--ui-demo chat</c>: the game runs as usual and, once the
/// saved game is loaded (a new one is made when there is none) and the title is on screen, the
/// settings or chat window opens as the map's buttons will open it. Every dialog that comes up is
/// reported on standard output with its texts' rectangles and the glyphs the fonts lack, so window
/// tests can check what was drawn and where to click.
/// </summary>
public static class DialogDemo
{
    public static void Open(GameUI ui, string which)
    {
        if (which == "replay") ReplayDemo.Open(ui);
        else if (UIOptions.IsReplayBench(which)) ReplayDemo.OpenBench(ui, int.Parse(which["replay-bench:".Length..], CultureInfo.InvariantCulture));
        else ui.Root.Node.StartCoroutine(Run(ui, which));
    }

    /// <summary>Runs until the saved game is loaded and the title is up; a new game is made (and saved) when there is none.</summary>
    internal static IEnumerator UntilGameIsUp()
    {
        while (!DataCenter.loaded || Shell.Scenes is not SceneManager { CurrentName: "TitleScene", IsFading: false }) yield return null;
        var data = DataCenter.data!;
        if (!data.IsNewGame()) yield break;
        var creating = data.CreateNewGame();
        yield return creating;
        data.SaveProc();
    }

    private static IEnumerator Run(GameUI ui, string which)
    {
        yield return UntilGameIsUp();
        var data = DataCenter.data!;
        if (which == "chat")
        {
            var map = data.CurerntParty()?.CurrentMap;
            if (map == null)
            {
                UIDemo.Trace("no map to chat on");
                yield break;
            }
            ChatDialog.Show(map);
        }
        else
        {
            SettingsDialog.Show();
        }
        var reported = new HashSet<Dialog>();
        while (true)
        {
            foreach (var dialog in ui.Root.Context.Dialogs.Stack.ToList())
            {
                if (dialog is ChatDialog chat && chat.IsShown) TraceChatRows(ui, chat);
                if (!dialog.IsShown || !reported.Add(dialog)) continue;
                Report(ui, dialog);
            }
            yield return null;
        }
    }

    private static string Rect(UINode node, UIRoot root)
    {
        var r = node.WorldRect;
        return string.Join(' ', new[] { r.x, root.ScreenRect.height - r.yMax, r.width, r.height }
            .Select(v => MathF.Round(v).ToString(CultureInfo.InvariantCulture)));
    }

    private static void Report(GameUI ui, Dialog dialog)
    {
        UIDemo.Trace("shown " + dialog.node.name + " at frame " + ui.Root.Input.frame);
        foreach (var text in Texts(dialog.node))
        {
            var codepoints = TextLayout.Codepoints(text.text).Where(cp => cp > ' ').ToList();
            if (codepoints.Count == 0) continue;
            var missing = codepoints.Count(cp => !ui.Fonts.HasGlyph(cp));
            UIDemo.Trace("text " + Path(text.node, dialog.node) + " " + Rect(text.node, ui.Root) + " missing " + missing);
        }
        foreach (var slider in All<Slider>(dialog.node))
            UIDemo.Trace("slider " + Path(slider.node, dialog.node) + " " + Rect(slider.node, ui.Root) + " value " + slider.value.ToString("0.00", CultureInfo.InvariantCulture));
        if (dialog is SettingsDialog settings)
        {
            // Where each row's buttons are once the list is at its end: a wheel there reaches the last rows.
            UIDemo.Trace("list " + Rect(settings.scroller.node, ui.Root) + " rows " + string.Join(",", settings.kinds));
            settings.scroller.Scrolled += list => TraceButtons(ui, settings);
        }
    }

    private static readonly HashSet<string> tracedButtons = new();
    private static readonly HashSet<string> tracedRows = new();

    /// <summary>Each chat message once it is drawn in a row: its text, where, and the glyphs the fonts lack.</summary>
    private static void TraceChatRows(GameUI ui, ChatDialog dialog)
    {
        foreach (var row in All<ChatMessageCellView>(dialog.node).Where(r => r.node.activeInHierarchy && r.renderMessage != null))
        {
            var text = row.messageText.text;
            if (string.IsNullOrEmpty(text) || !tracedRows.Add(text)) continue;
            var missing = TextLayout.Codepoints(text).Count(cp => cp > ' ' && !ui.Fonts.HasGlyph(cp));
            UIDemo.Trace("chat row " + Rect(row.messageText.node, ui.Root) + " missing " + missing + " at frame " + ui.Root.Input.frame + ": " + text);
        }
    }

    private static void TraceButtons(GameUI ui, SettingsDialog dialog)
    {
        if (dialog.node.destroyed || dialog.scroller.NormalizedScrollPosition < 0.999f) return;
        foreach (var button in All<Button>(dialog.node).Where(b => b.node.activeInHierarchy))
        {
            var path = Path(button.node, dialog.node);
            if (tracedButtons.Add(path)) UIDemo.Trace("button at end " + path + " " + Rect(button.node, ui.Root));
        }
    }

    private static IEnumerable<Text> Texts(UINode node)
    {
        foreach (var text in All<Text>(node)) if (text.node.activeInHierarchy) yield return text;
    }

    private static IEnumerable<T> All<T>(UINode node) where T : UIComponent
    {
        foreach (var component in node.Components.OfType<T>()) yield return component;
        foreach (var child in node.Children)
            foreach (var component in All<T>(child)) yield return component;
    }

    private static string Path(UINode node, UINode top)
    {
        var parts = new List<string>();
        for (var n = node; n != null && n != top; n = n.parent) parts.Add(n.name.Replace(' ', '_'));
        parts.Reverse();
        return string.Join('/', parts);
    }
}
