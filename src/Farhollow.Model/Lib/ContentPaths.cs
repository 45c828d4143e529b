/// <summary>Where the authored content (masters, texts, pictures, sounds, fonts) is found.</summary>
public static class ContentPaths
{
    private static string? root;

    /// <summary>
    /// The content folder: FARHOLLOW_CONTENT when set, else the "content" folder beside the
    /// program, else the nearest "content" folder above it (a build tree run from the checkout).
    /// </summary>
    public static string Root
    {
        get => root ??= Find();
        set => root = value;
    }

    private static string Find()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable("FARHOLLOW_CONTENT");
        if (!string.IsNullOrEmpty(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "content.root"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
