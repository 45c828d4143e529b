using Farhollow.Game.UI;

namespace Farhollow.Game.Scenes.Common.Dialogs;

/// <summary>The layouts of the settings, credits, backup and chat dialogs.</summary>
public static class SettingsLayouts
{
    public static readonly (string reference, Func<UINode> build)[] All =
    {
        (SettingsDialog.Reference, SettingsDialog.BuildLayout),
        (CreditDialog.Reference, CreditDialog.BuildLayout),
        (BackupConfirmDialog.Reference, BackupConfirmDialog.BuildLayout),
        (BackupResultDialog.Reference, BackupResultDialog.BuildLayout),
        (BackupInputDialog.Reference, BackupInputDialog.BuildLayout),
        (ChatDialog.Reference, ChatDialog.BuildLayout),
    };

    public static void Register()
    {
        foreach (var (reference, build) in All) UILayouts.Register(UILayouts.DialogKey(reference), build);
    }
}
