/// <summary>
/// Where the chosen language is kept between runs (the device preference "CurrentLang").
/// </summary>
public interface ILanguagePreference
{
    /// <summary>The stored language name, or null/empty when none was chosen.</summary>
    string? Read();

    /// <summary>Stores the language name.</summary>
    void Write(string languageName);
}

/// <summary>Keeps the choice for this process only; the default until the device store is wired.</summary>
public sealed class InMemoryLanguagePreference : ILanguagePreference
{
    private string? value;

    public InMemoryLanguagePreference(string? initial = null) => value = initial;

    public string? Read() => value;

    public void Write(string languageName) => value = languageName;
}

/// <summary>Reads and writes the choice through two delegates (e.g. the device preference store).</summary>
public sealed class DelegateLanguagePreference : ILanguagePreference
{
    private readonly Func<string?> read;
    private readonly Action<string> write;

    public DelegateLanguagePreference(Func<string?> read, Action<string> write)
    {
        this.read = read;
        this.write = write;
    }

    public string? Read() => read();

    public void Write(string languageName) => write(languageName);
}
