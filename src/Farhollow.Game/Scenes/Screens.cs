namespace Farhollow.Game.Scenes;

/// <summary>
/// Puts every screen's dialogs into the hooks other screens open them through. Called once at
/// start, before the first scene; each screen adds its own line.
/// </summary>
public static class Screens
{
    public static void Install()
    {
        PartyFormation.PartyScreens.Install();
        Shop.ShopScreens.Install();
        Adventure.AdventureHooks.ShowSettings = Common.Dialogs.SettingsDialog.Show;
        Adventure.AdventureHooks.ShowChat = Common.Dialogs.ChatDialog.Show;
        Replay.ReplayScreens.Install();
        Village.VillageLayouts.Install();
    }
}
