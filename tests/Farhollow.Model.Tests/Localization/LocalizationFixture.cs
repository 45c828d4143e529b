/// <summary>
/// Language and text-table state is process-wide; the tests that touch it run one at a time
/// and each starts from no decided language, an empty preference and a chosen device language.
/// </summary>
[CollectionDefinition(Name)]
public sealed class LocalizationCollection
{
    public const string Name = "Localization state";
}

public abstract class LocalizationTestBase : IDisposable
{
    private readonly ILanguagePreference savedPreference = Localization.Preference;
    private readonly Func<string> savedDevice = Localization.DeviceLanguage;
    private readonly Action<string> savedErrorLine = Localization.ErrorLine;
    private readonly Func<string> savedRoot = TextResources.RootFolder;
    private readonly bool savedProduction = Settings.ProductionMode;

    protected readonly InMemoryLanguagePreference Preference = new();
    protected readonly List<string> Errors = new();
    protected string Device = "English";

    protected LocalizationTestBase()
    {
        Localization.ResetForTests();
        LocalizeMaster.UnloadAll();
        Localization.Preference = Preference;
        Localization.DeviceLanguage = () => Device;
        Localization.ErrorLine = message => { lock (Errors) Errors.Add(message); };
    }

    public void Dispose()
    {
        Localization.ResetForTests();
        LocalizeMaster.UnloadAll();
        Localization.Preference = savedPreference;
        Localization.DeviceLanguage = savedDevice;
        Localization.ErrorLine = savedErrorLine;
        TextResources.RootFolder = savedRoot;
        Settings.ProductionMode = savedProduction;
    }
}
