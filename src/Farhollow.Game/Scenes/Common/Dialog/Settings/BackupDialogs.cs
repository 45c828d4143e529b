using System.Numerics;
using System.Text.RegularExpressions;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Farhollow.Game.UI.Widgets;

namespace Farhollow.Game.Scenes.Common.Dialogs;

/// <summary>Creates a backup: explains it, and on submit hands the transfer to the model's backup flow.</summary>
/// <remarks>Main thread only. While a transfer runs, taps on it are ignored and it does not close.</remarks>
public sealed class BackupConfirmDialog : Dialog
{
    public const string Reference = "Settings/BackupConfirmDialog";

    public Button submitButton = null!;

    internal static string T(string key) => LayoutTexts.Get(Reference, key);

    public static void Show() => Dialog.Show<BackupConfirmDialog>(Reference);

    public static UINode BuildLayout()
    {
        var dialog = new BackupConfirmDialog();
        var root = DialogLayout.Build(dialog, new Vector2(480, 440));
        var frame = dialog.framePanel!;
        RowLayout.AddText(frame, "ExplainText", T("Explain"), new Vector2(0, 60), new Vector2(430, 230), Theme.Current.FontSizes.Body, TextAnchor.MiddleCenter);
        dialog.submitButton = RowLayout.AddButton(frame, "SubmitButton", T("Submit"), new Vector2(0, -150), new Vector2(260, 64));
        return root;
    }

    public override void Start()
    {
        base.Start();
        submitButton.OnClickWithNgDouble(node, Submit);
    }

    public override bool BeforeClose() => !BackupFlow.IsBusy;

    public void Submit()
    {
        var started = BackupFlow.Create(Finished);
        switch (started)
        {
            case BackupCreateResult.NotNetwork:
            case BackupCreateResult.FailedDay:
                Shell.Alert.Show(T(started.ToString()));
                break;
            case BackupCreateResult.Started:
                submitButton.interactable = false;
                break;
        }
    }

    private void Finished(BackupCreateResult result, string? code)
    {
        if (!node.destroyed) submitButton.interactable = true;
        if (result == BackupCreateResult.Created && code != null)
        {
            // The code is shown even if this dialog is gone: it is the only copy the player gets.
            BackupResultDialog.Show(code);
            if (!node.destroyed) Close();
            return;
        }
        Shell.Alert.Show(T("Failed"));
    }
}

/// <summary>Shows the new transfer code; only its own buttons close it.</summary>
public sealed class BackupResultDialog : Dialog
{
    public const string Reference = "Settings/BackupResultDialog";

    public Text tokenText = null!;
    public Button okButton = null!;

    public static void Show(string token) => Dialog.Show<BackupResultDialog>(Reference, false, dialog =>
    {
        dialog.tokenText.SetPlainText(token);
        dialog.isCloseTapOutFrame = false;
    }, null, false);

    public static UINode BuildLayout()
    {
        var dialog = new BackupResultDialog();
        var root = DialogLayout.Build(dialog, new Vector2(480, 440));
        var frame = dialog.framePanel!;
        RowLayout.AddText(frame, "ExplainText", LayoutTexts.Get(Reference, "Explain"), new Vector2(0, 100), new Vector2(430, 160), Theme.Current.FontSizes.Body, TextAnchor.MiddleCenter);
        var tokenBox = new UINode("TokenBox", frame).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(300, 80));
        Theme.ApplyFrame(tokenBox, Theme.Current.Frames.Input, raycast: false);
        dialog.tokenText = RowLayout.AddText(tokenBox, "TokenText", "", Vector2.Zero, new Vector2(280, 70), Theme.Current.FontSizes.Title, TextAnchor.MiddleCenter);
        dialog.okButton = RowLayout.AddButton(frame, "OkButton", LayoutTexts.Get(Reference, "Ok"), new Vector2(0, -150), new Vector2(220, 64));
        return root;
    }

    public override void Start()
    {
        base.Start();
        okButton.OnClickWithNgDouble(node, () => Close());
    }
}

/// <summary>Restores a backup by its code; on success the game starts again from the title.</summary>
/// <remarks>Main thread only. While a transfer runs, taps on it are ignored and it does not close.</remarks>
public sealed class BackupInputDialog : Dialog
{
    public const string Reference = "Settings/BackupInputDialog";

    /// <summary>A transfer code: six ASCII letters or digits, case kept, nothing trimmed.</summary>
    public static readonly Regex CodeForm = new("^[0-9A-Za-z]{6}$", RegexOptions.CultureInvariant);

    public TextInput inputText = null!;
    public Button okButton = null!;

    internal static string T(string key) => LayoutTexts.Get(Reference, key);

    public static void Show() => Dialog.Show<BackupInputDialog>(Reference);

    public static UINode BuildLayout()
    {
        var dialog = new BackupInputDialog();
        var root = DialogLayout.Build(dialog, new Vector2(480, 440));
        var frame = dialog.framePanel!;
        RowLayout.AddText(frame, "ExplainText", T("Explain"), new Vector2(0, 100), new Vector2(430, 160), Theme.Current.FontSizes.Body, TextAnchor.MiddleCenter);
        var input = new UINode("InputText", frame).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(320, Theme.Current.Spacing.InputHeight));
        Theme.ApplyFrame(input, Theme.Current.Frames.Input);
        dialog.inputText = input.AddComponent(new TextInput());
        dialog.inputText.characterLimit = 16;
        dialog.inputText.placeholder = T("Placeholder");
        dialog.okButton = RowLayout.AddButton(frame, "OkButton", T("Ok"), new Vector2(0, -150), new Vector2(220, 64));
        return root;
    }

    public override void Start()
    {
        base.Start();
        okButton.OnClickWithNgDouble(node, Submit);
    }

    public override bool BeforeClose() => !BackupFlow.IsBusy;

    public void Submit()
    {
        if (BackupFlow.IsBusy) return;
        var code = inputText.text;
        // Only a well-formed code reaches the cloud.
        if (!CodeForm.IsMatch(code))
        {
            Shell.Alert.Show(T("Failed"));
            return;
        }
        if (!BackupFlow.Restore(code, Finished)) return;
        okButton.interactable = false;
    }

    private void Finished(bool ok)
    {
        if (!node.destroyed) okButton.interactable = true;
        if (!ok)
        {
            Shell.Alert.Show(T("Failed"));
            return;
        }
        Shell.Alert.Show(T("Success"), () =>
        {
            if (!node.destroyed) Close(true, false);
            DataCenter.ReStart();
        });
    }
}
