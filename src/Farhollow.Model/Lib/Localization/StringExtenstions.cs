/// <summary>Text helpers for localized messages.</summary>
public static partial class StringExtenstions
{
    /// <summary>
    /// Fills "%1", "%2"... with the arguments, first argument first. A null argument removes its
    /// placeholder. Because %1 is replaced before %10, a text with ten or more arguments sees its
    /// %10 turned into the first argument followed by "0"; texts keep below ten placeholders.
    /// </summary>
    public static string ReplaceArg(this string message, params object?[]? args)
    {
        if (args == null) return message;
        for (var i = 0; i < args.Length; i++)
        {
            message = message.Replace("%" + (i + 1), args[i]?.ToString() ?? "", StringComparison.Ordinal);
        }
        return message;
    }
}
