using System.Numerics;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;

namespace Farhollow.Game.Scenes.Common.Dialogs;

/// <summary>
/// The plain message dialog behind <see cref="Shell.Alert"/>: the message and an OK button;
/// closing it (the button, the close button or a press outside) runs the alert's callback.
/// </summary>
public sealed class PlainAlertDialog : Dialog
{
    public Text messageText = null!;
    public Button okButton = null!;

    /// <summary>Runs once when the dialog has closed.</summary>
    internal Action? closed;

    public static UINode BuildLayout()
    {
        var dialog = new PlainAlertDialog();
        var root = DialogLayout.Build(dialog, new Vector2(460, 320));
        var frame = dialog.framePanel!;
        dialog.messageText = DialogLayout.AddText(frame, "MessageText", "", new Vector2(0, 40), new Vector2(420, 200), 24);
        dialog.okButton = DialogLayout.AddButton(frame, "OkButton", LocalizeMaster.System.Get("DialogOk"), new Vector2(0, -110), new Vector2(200, 64), 28);
        dialog.okButton.OnClickWithNgDouble(root, dialog.Close);
        return root;
    }

    public void Fill(string message) => messageText.SetPlainText(message);

    public override void AfterClose()
    {
        var run = closed;
        closed = null;
        run?.Invoke();
    }
}

/// <summary>
/// The plain confirmation behind <see cref="Shell.Confirm"/>: the message, the prayer it costs
/// (when it costs any), OK and Cancel. OK pays first; a refused payment keeps it open.
/// </summary>
public sealed class PlainConfirmDialog : Dialog
{
    public Text messageText = null!;
    public Text costText = null!;
    public Button okButton = null!;
    public Button cancelButton = null!;

    private Action? callback;
    private int usePrayer;

    public static UINode BuildLayout()
    {
        var dialog = new PlainConfirmDialog();
        var root = DialogLayout.Build(dialog, new Vector2(460, 360), withCloseButton: false);
        var frame = dialog.framePanel!;
        dialog.messageText = DialogLayout.AddText(frame, "MessageText", "", new Vector2(0, 60), new Vector2(420, 180), 24);
        dialog.costText = DialogLayout.AddText(frame, "CostText", "", new Vector2(0, -50), new Vector2(420, 40), 22);
        dialog.okButton = DialogLayout.AddButton(frame, "OkButton", LocalizeMaster.System.Get("DialogOk"), new Vector2(100, -130), new Vector2(180, 64), 28);
        dialog.cancelButton = DialogLayout.AddButton(frame, "CancelButton", LocalizeMaster.System.Get("DialogCancel"), new Vector2(-100, -130), new Vector2(180, 64), 28);
        dialog.okButton.OnClickWithNgDouble(root, dialog.OnOk);
        dialog.cancelButton.OnClickWithNgDouble(root, dialog.Close);
        return root;
    }

    public void Fill(string message, Action? callback, int usePrayer)
    {
        this.callback = callback;
        this.usePrayer = usePrayer;
        messageText.SetPlainText(message ?? "");
        costText.SetPlainText(usePrayer > 0 ? LocalizeMaster.System.Get("DialogPrayerCost", usePrayer) : "");
    }

    /// <summary>OK: pay, run, close; a refused payment leaves it open (the payment told the player why).</summary>
    public void OnOk()
    {
        if (IsClosing) return;
        if (!Confirmation.Confirm(usePrayer, callback)) return;
        callback = null;
        Close();
    }
}
