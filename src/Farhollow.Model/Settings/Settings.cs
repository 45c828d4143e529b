/// <summary>Build switches, data version and economy values.</summary>
public static partial class Settings
{
    public static bool ShouldSave = true;
    public static bool ProductionMode = true;
    public static bool ShowDestroyLog = false;
}
