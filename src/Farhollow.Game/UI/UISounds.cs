namespace Farhollow.Game.UI;

/// <summary>The menu sounds the UI layer plays; silent until the sound manager plugs itself in.</summary>
public interface IUISoundHook
{
    void PlaySEToShowDialog();
    void PlaySEToClose();
    void PlaySEToSelect();
}

public static class UISounds
{
    private sealed class Silent : IUISoundHook
    {
        public void PlaySEToShowDialog() { }
        public void PlaySEToClose() { }
        public void PlaySEToSelect() { }
    }

    /// <summary>Where the dialog and button sounds go.</summary>
    public static IUISoundHook Hook { get; set; } = new Silent();
}
