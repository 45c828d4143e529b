/// <summary>Locates the save folders inside the data folder.</summary>
public static partial class FileUtils
{
    /// <summary>
    /// The folder the platform gives the game for its data; the executable sets it from
    /// --data-dir before anything is read, tests set it to a temporary folder.
    /// </summary>
    public static string PlatformDataPath = "";

    /// <summary>The data folder taken at the start of loading; empty until <see cref="Load"/>.</summary>
    public static string persistentDataPath = "";

    /// <summary>Takes the platform's data folder; called once before anything is read.</summary>
    public static void Load()
    {
        persistentDataPath = PlatformDataPath;
    }
}
