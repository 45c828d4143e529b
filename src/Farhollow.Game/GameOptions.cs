using System.Globalization;

/// <summary>Command-line options of the game, for players and tests alike.</summary>
public sealed class GameOptions
{
    /// <summary>Folder of the saved game, preferences and logs.</summary>
    public string DataDir { get; private set; } = DefaultDataDir();

    /// <summary>Quit after this many frames (0: run until the window closes).</summary>
    public int Frames { get; private set; }

    /// <summary>PNG file written from the last frame before quitting.</summary>
    public string? Screenshot { get; private set; }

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
                default:
                    throw new ArgumentException("unknown option " + args[i]);
            }
        }
        return options;
    }

    public const string Usage = "usage: Farhollow [--data-dir DIR] [--frames N] [--screenshot FILE]";
}
