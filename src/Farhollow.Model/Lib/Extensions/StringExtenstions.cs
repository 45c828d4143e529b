/// <summary>Placeholders "%1", "%2"... of the texts.</summary>
public static class StringExtenstions
{
    /// <summary>
    /// Replaces every "%n" with the n-th argument (from 1), first argument first; a missing
    /// argument removes its placeholder. (So "%10" is reached by "%1" first.)
    /// </summary>
    public static string ReplaceArg(this string message, params object?[]? arguments)
    {
        if (arguments == null) return message;
        var text = message;
        for (var i = 0; i < arguments.Length; i++)
        {
            text = text.Replace("%" + (i + 1), arguments[i]?.ToString() ?? "", StringComparison.Ordinal);
        }
        return text;
    }
}
