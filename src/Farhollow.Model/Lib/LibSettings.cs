/// <summary>Values of the file store.</summary>
public static class LibSettings
{
    public const string SaveFileExtension = ".data";

    /// <summary>The environment variable that replaces the save-file password of a deployment.</summary>
    public const string SavePasswordVariable = "FARHOLLOW_SAVE_PASSWORD";

    // The product's own value; every save file of the game is keyed from it, so it must not change
    // for a deployment once players have files. Deployments may set their own through the variable.
    private const string DefaultSavePassword = "Farhollow_Save_Key_2021";

    private static string? savePassword;

    /// <summary>
    /// The password the save-file key is derived from: the environment variable when set, else the
    /// product's value. Never written to a log or shown.
    /// </summary>
    public static string SavePassword
    {
        get
        {
            if (savePassword != null) return savePassword;
            var fromEnvironment = Environment.GetEnvironmentVariable(SavePasswordVariable);
            return savePassword = string.IsNullOrEmpty(fromEnvironment) ? DefaultSavePassword : fromEnvironment;
        }
        internal set => savePassword = value;
    }
}
