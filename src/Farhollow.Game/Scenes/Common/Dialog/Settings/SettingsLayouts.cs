using Farhollow.Game.UI;

namespace Farhollow.Game.Scenes.Common.Dialogs;

/// <summary>The layouts of the settings, credits, backup and chat dialogs.</summary>
public static class SettingsLayouts
{
    /// <summary>Each layout with the keys of its text table (Localize/Layouts/ + reference): one-line, then multi-line.</summary>
    public static readonly (string reference, Func<UINode> build, string[] oneLine, string[] multiLine)[] All =
    {
        (SettingsDialog.Reference, SettingsDialog.BuildLayout,
            new[] { "Title", "Close", "Bgm", "SoundEffect", "MapMusicPlay", "Review", "ReviewButton", "Help", "HelpButton", "SelectTitle",
                "ShowChatName", "ChangeName", "Backup", "CreateBackup", "RestoreBackup", "NewGame", "NewGameButton", "OtherGames",
                "OtherGame1", "OtherGame2", "OtherGame3", "ResetAdventure", "ResetButton", "ContactUS", "Reply", "Homepage", "Post",
                "UserId", "Credit", "CreditButton" },
            new[] { "NewGameExplain", "Confirm", "InputChatName", "ChatName", "CannotChangeName" }),
        (CreditDialog.Reference, CreditDialog.BuildLayout, new[] { "Title" }, Array.Empty<string>()),
        (BackupConfirmDialog.Reference, BackupConfirmDialog.BuildLayout, new[] { "Submit" }, new[] { "Explain", "NotNetwork", "FailedDay", "Failed" }),
        (BackupResultDialog.Reference, BackupResultDialog.BuildLayout, new[] { "Ok" }, new[] { "Explain" }),
        (BackupInputDialog.Reference, BackupInputDialog.BuildLayout, new[] { "Placeholder", "Ok" }, new[] { "Explain", "Failed", "Success" }),
        (ChatDialog.Reference, ChatDialog.BuildLayout, new[] { "Title", "Send", "Close", "Placeholder", "MaxLength", "DoublePost", "NotNetwork" }, Array.Empty<string>()),
    };

    public static void Register()
    {
        foreach (var (reference, build, oneLine, multiLine) in All)
        {
            UILayouts.Register(UILayouts.DialogKey(reference), build);
            LayoutTexts.Declare(reference, oneLine, multiLine);
        }
    }
}
