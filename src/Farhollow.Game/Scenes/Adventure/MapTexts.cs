using Farhollow.Game.Scenes.Common;

namespace Farhollow.Game.Scenes.Adventure;

/// <summary>The map screens' layout texts by key, one-line or multi-line, with "%1", "%2"... filled.</summary>
public static class MapTexts
{
    public static string Get(string table, string key, params object?[]? args)
    {
        var t = LayoutTexts.Table(table);
        string text;
        if (t.oneLine.Any(l => l.key == key)) text = LayoutTexts.GetTitle(table, key);
        else text = Localization.Get(LayoutTexts.Message(table, key));
        return args == null || args.Length == 0 ? text : text.ReplaceArg(args);
    }
}
