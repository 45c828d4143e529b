/// <summary>Values of the file store.</summary>
public static class LibSettings
{
    public const string SaveFileExtension = ".data";
}
