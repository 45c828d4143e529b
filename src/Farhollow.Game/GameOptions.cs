using System.Globalization;
using Farhollow.Game.UI;

namespace Farhollow.Game;

/// <summary>Command-line options of the game, for players and tests alike.</summary>
public sealed class GameOptions
{
    /// <summary>Folder of the saved game, preferences and logs.</summary>
    public string DataDir { get; private set; } = DefaultDataDir();

    /// <summary>Quit after this many frames (0: run until the window closes).</summary>
    public int Frames { get; private set; }

    /// <summary>PNG file written from the last frame before quitting.</summary>
    public string? Screenshot { get; private set; }

    /// <summary>PNG files written from given frames (counted from 0).</summary>
    public List<(long frame, string file)> ScreenshotsAt { get; } = new();

    /// <summary>File the time of every frame is written to, one line per frame, at quit.</summary>
    public string? FrameTimes { get; private set; }

    /// <summary>Frames every load from the asset store waits (0: as fast as it can).</summary>
    public int AssetDelay { get; private set; }

    /// <summary>Messages raised through the shell's alert on given frames (tests of the window's dialogs).</summary>
    public List<(long frame, string text)> Alerts { get; } = new();

    /// <summary>Write a line "sound: ..." to the console for every menu sound and music started.</summary>
    public bool SoundTrace { get; private set; }

    /// <summary>Print the options and quit.</summary>
    public bool ShowHelp { get; private set; }

    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Farhollow");

    /// <summary>Reads the options; a bad option throws <see cref="ArgumentException"/> with a message for the player.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var options = new GameOptions();
        for (var i = 0; i < args.Count; i++)
        {
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException(args[i] + " needs a value");
                return args[++i];
            }
            switch (args[i])
            {
                case "--data-dir":
                    options.DataDir = Path.GetFullPath(Value());
                    break;
                case "--frames":
                    var text = Value();
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 0)
                        throw new ArgumentException("--frames takes a whole number, not " + text);
                    options.Frames = frames;
                    break;
                case "--screenshot":
                    options.Screenshot = Path.GetFullPath(Value());
                    break;
                case "--screenshot-at":
                    var (shotFrame, file) = FrameAnd(args[i], "FILE", Value());
                    options.ScreenshotsAt.Add((shotFrame, Path.GetFullPath(file)));
                    break;
                case "--frame-times":
                    options.FrameTimes = Path.GetFullPath(Value());
                    break;
                case "--asset-delay":
                    var delayText = Value();
                    if (!int.TryParse(delayText, NumberStyles.None, CultureInfo.InvariantCulture, out var delay) || delay > 600)
                        throw new ArgumentException("--asset-delay takes a number of frames from 0 to 600, not " + delayText);
                    options.AssetDelay = delay;
                    break;
                case "--alert":
                    options.Alerts.Add(FrameAnd(args[i], "TEXT", Value()));
                    break;
                case "--sound-trace":
                    options.SoundTrace = true;
                    break;
                case "--help":
                case "-h":
                    options.ShowHelp = true;
                    break;
                default:
                    throw new ArgumentException("unknown option " + args[i]);
            }
        }
        return options;
    }

    /// <summary>Reads "FRAME:REST" (the rest not empty, colons allowed in it).</summary>
    private static (long frame, string rest) FrameAnd(string option, string restName, string value)
    {
        var colon = value.IndexOf(':');
        if (colon <= 0 || colon == value.Length - 1
            || !long.TryParse(value[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
            throw new ArgumentException(option + " takes FRAME:" + restName + ", not " + value);
        return (frame, value[(colon + 1)..]);
    }

    public const string Usage = "usage: Farhollow [options]   (--help lists them)";

    public static readonly (string option, string help)[] Help =
    {
        ("--data-dir DIR", "where the saved game lives (default ~/.local/share/Farhollow)"),
        ("--frames N", "quit after N frames"),
        ("--screenshot FILE", "write a PNG of the last frame"),
        ("--screenshot-at FRAME:FILE", "write a PNG of a frame, counted from 0 (repeatable)"),
        ("--frame-times FILE", "write the time of every frame in milliseconds at quit"),
        ("--asset-delay N", "every load from the asset store completes N frames late (tests of late loads)"),
        ("--alert FRAME:TEXT", "raise a message through the shell's alert on a frame, as the game's checks do (repeatable)"),
        ("--sound-trace", "print a line for every menu sound and every music started"),
        ("--help", "print this list and quit"),
    };

    /// <summary>Every option of the executable, the game's and the UI layer's.</summary>
    public static string HelpText()
    {
        var all = Help.Concat(UIOptions.Help).ToList();
        var width = all.Max(h => h.option.Length) + 2;
        var text = new System.Text.StringBuilder("usage: Farhollow [options]\n\noptions:\n");
        foreach (var (option, help) in all) text.Append("  ").Append(option.PadRight(width)).Append(help).Append('\n');
        text.Append("\nWithout a display the game starts under Xvfb (scripts/run.sh).\n");
        return text.ToString();
    }
}
