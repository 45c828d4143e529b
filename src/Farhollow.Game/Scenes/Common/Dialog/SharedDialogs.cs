/*
 * Builds and runs the pop-up dialogs the scenes share: alert, confirmation, gold and prayer
 * notices, text input, language choice, choice list and gold offer. In each class BuildLayout
 * creates the node tree and keeps the widgets in fields, while the static Show opens the dialog,
 * in most cases passing a lambda that fills those widgets and stores the callback for this
 * showing. The lambda therefore relies on BuildLayout having set the fields. Button handlers are
 * attached in BuildLayout or Start and lead to Close, directly or after the dialog's own work. A
 * callback kept in a dialog's own field is cleared once used, so a second press finds nothing to
 * run.
 */
using System.Numerics;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Farhollow.Game.UI.Widgets;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Common.Dialogs;

/// <summary>
/// The alert: one message and OK. While an alert is open another <see cref="Show(string, Action?)"/>
/// only plays the dialog sound (its message and callback are dropped). A press on the dimmed
/// background closes it like its buttons; closing plays the select sound, and the callback runs
/// after the close animation.
/// </summary>
public sealed class AlertDialog : Dialog
{
    public const string Reference = "AlertDialog";

    public Text messageText = null!;
    public Button okButton = null!;
    /// <summary>
    /// Set by Fill and emptied by AfterClose; null when nothing is to follow the alert.
    /// </summary>
    public Action? _callback;

    public static void Show(string message) => Show(message, null);

    /// <summary>
    /// The false after the reference goes with the rule of one alert at a time; ConfirmDialog,
    /// whose copies may stack, passes true in that place.
    /// </summary>
    public static void Show(string message, Action? callback) =>
        ShowFromResources<AlertDialog>(Reference, false, dialog => dialog.Fill(message, callback), false);

    public static UINode BuildLayout()
    {
        var dialog = new AlertDialog();
        var root = DialogLayout.Build(dialog, new Vector2(460, 320));
        var frame = dialog.framePanel!;
        dialog.messageText = DialogLayout.AddText(frame, "MessageText", "", new Vector2(0, 40), new Vector2(420, 200), 24);
        dialog.okButton = DialogLayout.AddButton(frame, "OkButton", LocalizeMaster.System.Get("DialogOk"), new Vector2(0, -110), new Vector2(200, 64), 28);
        // OK has no handler of its own and goes straight to Close, so the sound and the callback
        // come from BeforeClose and AfterClose, the same way as for a press on the background. The
        // click is registered with mute because BeforeClose already plays the select sound.
        dialog.okButton.OnClickWithNgDouble(root, dialog.Close, mute: true);
        return root;
    }

    public void Fill(string message, Action? callback)
    {
        // A null message becomes an empty text. SetPlainText shows the message without reading
        // markup, so brackets in it appear as written.
        messageText.SetPlainText(message ?? "");
        _callback = callback;
    }

    /// <summary>
    /// Adds the select sound to whichever way the alert is closed; the result is true in every
    /// case, so this override never holds a close back.
    /// </summary>
    public override bool BeforeClose()
    {
        UISounds.Hook.PlaySEToSelect();
        return true;
    }

    public override void AfterClose()
    {
        // The field is emptied before the callback runs, so the callback may itself show another
        // alert or lead back here without being run a second time.
        var run = _callback;
        _callback = null;
        run?.Invoke();
    }
}

/// <summary>
/// The confirmation, with an optional prayer cost; copies may open over each other. Confirm pays
/// through <see cref="Confirmation.Confirm"/> (a refused payment keeps it open and runs nothing),
/// then closes with the select sound. Its close button runs nothing.
/// </summary>
public sealed class ConfirmDialog : Dialog
{
    public const string Reference = "ConfirmDialog";
    public const string PrayerPicture = "Pictures/Shell/Prayer.png";

    public Text messageText = null!;
    public Button confirmButton = null!;
    public UINode usePrayerPanel = null!;
    public Text usePrayerText = null!;
    public Image prayerButtonImage = null!;
    public Action? callback;
    /// <summary>
    /// The price of confirming, in prayer. Zero or less shows the dialog without a cost; the value
    /// is handed to Confirmation.Confirm unchanged.
    /// </summary>
    public int usePrayer;

    public static void Show(string message, Action? callback, int usePrayer) =>
        ShowFromResources<ConfirmDialog>(Reference, true, dialog => dialog.Fill(message, callback, usePrayer), false);

    public static UINode BuildLayout()
    {
        var dialog = new ConfirmDialog();
        var root = DialogLayout.Build(dialog, new Vector2(460, 380));
        var frame = dialog.framePanel!;
        dialog.messageText = DialogLayout.AddText(frame, "MessageText", "", new Vector2(0, 70), new Vector2(420, 180), 24);
        dialog.usePrayerPanel = new UINode("UsePrayerPanel", frame).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(260, 48));
        var icon = new UINode("PrayerIcon", dialog.usePrayerPanel).Place(new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(48, 48));
        icon.AddComponent(new Image { sprite = PrayerPicture, raycast = false });
        dialog.usePrayerText = DialogLayout.AddText(dialog.usePrayerPanel, "UsePrayerText", "", new Vector2(30, 0), new Vector2(180, 44), 26);
        dialog.confirmButton = DialogLayout.AddButton(frame, "ConfirmButton", LocalizeMaster.System.Get("DialogOk"), new Vector2(0, -135), new Vector2(220, 64), 28);
        // The prayer picture sits on the button's left while the confirmation costs prayer.
        var picture = new UINode("PrayerButtonImage", dialog.confirmButton.node).Place(new Vector2(0f, 0.5f), new Vector2(32, 0), new Vector2(48, 48));
        dialog.prayerButtonImage = picture.AddComponent(new Image { sprite = PrayerPicture, raycast = false });
        // Hidden until Fill knows the cost, so a confirmation without a price does not show the
        // prayer picture on its button.
        picture.SetActive(false);
        return root;
    }

    public override void Start()
    {
        base.Start();
        // Attached to Confirm rather than to Close, because a press may be refused; closing is
        // decided inside Confirm.
        confirmButton.OnClickWithNgDouble(node, 1000, Confirm, mute: true);
    }

    public void Fill(string message, Action? callback, int usePrayer)
    {
        messageText.SetPlainText(message ?? "");
        this.usePrayer = usePrayer;
        // One test drives the cost panel and the picture on the button, so they agree. With
        // usePrayer 5 both appear and the text reads "5"; with 0 both are hidden and the old text
        // is left as it is, unseen.
        var costs = usePrayer > 0;
        usePrayerPanel.SetActive(costs);
        if (costs) usePrayerText.SetPlainText(usePrayer.ToString(System.Globalization.CultureInfo.InvariantCulture));
        prayerButtonImage.node.SetActive(costs);
        this.callback = callback;
        // Turns off closing by a tap outside the frame, so the question has to be answered with
        // one of the dialog's buttons.
        isCloseTapOutFrame = false;
    }

    /// <summary>Pays, runs the callback and closes; a refused payment leaves it open.</summary>
    public void Confirm()
    {
        // The dialog stays on screen during its close animation; without this check a press in
        // that time could pay again.
        if (IsClosing) return;
        // Payment and callback both happen inside this call, so the callback must not be invoked
        // again here. On false nothing has been changed in the dialog, and the player can press
        // again or close it.
        if (!Confirmation.Confirm(usePrayer, callback)) return;
        callback = null;
        Close();
        UISounds.Hook.PlaySEToSelect();
    }
}

/// <summary>The notice of gold gained ("+amount"); the caller grants the gold itself.</summary>
public sealed class GoldDialog : Dialog
{
    public const string Reference = "GoldDialog";

    public Text goldText = null!;

    /// <summary>Shows the gold gained; the parameter carries gold, whatever its name.</summary>
    public static void Show(int prayer)
    {
        // Played before the dialog is asked for, so the reward is heard whatever becomes of the
        // showing.
        PlayerStatus.PlaySEToReward();
        ShowFromResources<GoldDialog>(Reference, false, dialog => dialog.goldText.SetPlainText("+" + prayer), false);
    }

    public static UINode BuildLayout()
    {
        var dialog = new GoldDialog();
        var root = DialogLayout.Build(dialog, new Vector2(400, 260));
        var frame = dialog.framePanel!;
        DialogLayout.AddText(frame, "Caption", LayoutTexts.GetTitle(Reference, "Title"), new Vector2(0, 60), new Vector2(360, 50), 28);
        dialog.goldText = DialogLayout.AddText(frame, "GoldText", "", new Vector2(0, -20), new Vector2(360, 70), 44);
        return root;
    }
}

/// <summary>The notice of prayer gained, with the reason of its kind; the caller grants the prayer itself.</summary>
public sealed class PrayerDialog : Dialog
{
    public const string Reference = "PrayerDialog";

    /// <summary>Why prayer was given; the names are the keys of the reason texts.</summary>
    public enum Kind
    {
        AD,
        Bonus,
        Review,
        LoingBonus,
        WaitUpdateBonus,
    }

    public Text infoText = null!;
    public Text prayerText = null!;
    /// <summary>
    /// Starts as an empty-handed default from Create; BuildLayout replaces it with the texts listed
    /// under Reference, and Fill looks the reason up there.
    /// </summary>
    public List<Localization.MultiLine> localize = Localization.MultiLine.Create();

    public static void Show(Kind kind, int prayer)
    {
        // Only the sound and the notice happen here. The amount is used for display alone, so
        // calling this does not change the player's prayer.
        PlayerStatus.PlaySEToReward();
        ShowFromResources<PrayerDialog>(Reference, false, dialog => dialog.Fill(kind, prayer), false);
    }

    public static UINode BuildLayout()
    {
        var dialog = new PrayerDialog { localize = LayoutTexts.MultiLines(Reference) };
        var root = DialogLayout.Build(dialog, new Vector2(460, 320));
        var frame = dialog.framePanel!;
        dialog.infoText = DialogLayout.AddText(frame, "InfoText", "", new Vector2(0, 50), new Vector2(420, 130), 24);
        var icon = new UINode("PrayerIcon", frame).Place(new Vector2(0.5f, 0.5f), new Vector2(-90, -70), new Vector2(48, 48));
        icon.AddComponent(new Image { sprite = ConfirmDialog.PrayerPicture, raycast = false });
        dialog.prayerText = DialogLayout.AddText(frame, "PrayerText", "", new Vector2(20, -70), new Vector2(200, 60), 40);
        return root;
    }

    public void Fill(Kind kind, int prayer)
    {
        // The enum member's name is the lookup key: Kind.Review asks for "Review". Renaming a
        // member, its spelling included, therefore needs the same change in the texts.
        infoText.SetPlainText(Localization.MultiLine.Get(kind.ToString(), localize));
        prayerText.SetPlainText("+" + prayer);
    }
}

/// <summary>
/// A one-line text input with OK. A text longer than <see cref="maxLength"/> 16-bit units is
/// refused with an alert and the dialog stays open; otherwise the callback gets the text once
/// and the dialog closes. What the text means is the caller's check.
/// </summary>
public sealed class InputDialog : Dialog
{
    public const string Reference = "InputDialog";

    public Text messageText = null!;
    public TextInput inputText = null!;
    public Button okButton = null!;
    public List<Localization.MultiLine> localization = Localization.MultiLine.Create();
    public Action<string>? callback;
    /// <summary>
    /// The limit FinishInput checks against. Show has no parameter for it, so a dialog keeps the
    /// value from GameSettings unless the field is set on the instance.
    /// </summary>
    public int maxLength = GameSettings.InputMaxLength;

    public static void Show(string message, string placeholder, Action<string>? callback) =>
        ShowFromResources<InputDialog>(Reference, false, dialog => dialog.Fill(message, placeholder, callback), false);

    public static UINode BuildLayout()
    {
        var dialog = new InputDialog { localization = LayoutTexts.MultiLines(Reference) };
        var root = DialogLayout.Build(dialog, new Vector2(480, 340));
        var frame = dialog.framePanel!;
        dialog.messageText = DialogLayout.AddText(frame, "MessageText", "", new Vector2(0, 90), new Vector2(440, 100), 24);
        var field = new UINode("InputText", frame).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -5), new Vector2(420, 60));
        field.AddComponent(new Image { color = new Color(250, 246, 236, 255) });
        dialog.inputText = field.AddComponent(new TextInput());
        dialog.okButton = DialogLayout.AddButton(frame, "OkButton", LocalizeMaster.System.Get("DialogOk"), new Vector2(0, -115), new Vector2(200, 64), 28);
        return root;
    }

    public override void Start()
    {
        base.Start();
        okButton.OnClickWithNgDouble(node, 1000, FinishInput, mute: true);
    }

    public void Fill(string message, string placeholder, Action<string>? callback)
    {
        messageText.SetPlainText(message ?? "");
        // The placeholder is a separate field from the text, so FinishInput does not return it as
        // something the player entered.
        inputText.placeholder = placeholder ?? "";
        this.callback = callback;
        isCloseTapOutFrame = false;
    }

    public void FinishInput()
    {
        var entered = inputText.text ?? "";
        // Length counts UTF-16 units, so a character outside the basic plane, such as many emoji,
        // counts as two. With a limit of 10, a length of 10 passes and 11 is refused. An empty
        // text passes too and reaches the callback as "".
        if (entered.Length > maxLength)
        {
            // The refusal comes before the callback is touched, so the player can shorten the text
            // and press OK again. ReplaceArg puts the limit into the message.
            AlertDialog.Show(Localization.MultiLine.Get("MaxLength", localization).ReplaceArg(maxLength));
            return;
        }
        // After a text has been handed over the field is null, and a further press during the
        // close animation ends here without sound or effect.
        if (callback == null) return;
        UISounds.Hook.PlaySEToSelect();
        // Emptying the field first keeps the callback to a single run, even if it leads back into
        // FinishInput. It runs while this dialog is still open; Close follows once it returns.
        var run = callback;
        callback = null;
        run(entered);
        Close();
    }
}

/// <summary>The language choice: four buttons; a choice stores the language, runs the callback and closes.</summary>
public sealed class LangDialog : Dialog
{
    public const string Reference = "LangDialog";

    public Button jpButton = null!;
    public Button enButton = null!;
    public Button frButton = null!;
    public Button chButton = null!;
    public Action? callback;

    public static void Show(Action? callback) =>
        ShowFromResources<LangDialog>(Reference, false, dialog =>
        {
            // The dialog has no text to fill for a showing, so only the callback and the rule
            // against closing by an outside tap are set here.
            dialog.callback = callback;
            dialog.isCloseTapOutFrame = false;
        }, false);

    public static UINode BuildLayout()
    {
        var dialog = new LangDialog();
        var root = DialogLayout.Build(dialog, new Vector2(420, 520));
        var frame = dialog.framePanel!;
        var caption = DialogLayout.AddText(frame, "TitleText", "", new Vector2(0, 200), new Vector2(360, 50), 30);
        Parts.TitleTextLocalization.Attach(caption, LayoutTexts.Title(Reference, "Title"));
        // The label is looked up by the language's enum name, such as "French". The rows are 90
        // apart and 72 high, which leaves a gap of 18 between neighbours.
        Button Choice(string name, SystemLanguage language, float y) =>
            DialogLayout.AddButton(frame, name, LayoutTexts.GetTitle(Reference, language.ToString()), new Vector2(0, y), new Vector2(300, 72), 30);
        dialog.jpButton = Choice("JpButton", SystemLanguage.Japanese, 100);
        dialog.enButton = Choice("EnButton", SystemLanguage.English, 10);
        dialog.frButton = Choice("FrButton", SystemLanguage.French, -80);
        dialog.chButton = Choice("ChButton", SystemLanguage.ChineseSimplified, -170);
        return root;
    }

    public override void Start()
    {
        base.Start();
        jpButton.OnClickWithNgDouble(node, 1000, () => Choose(SystemLanguage.Japanese), mute: true);
        enButton.OnClickWithNgDouble(node, 1000, () => Choose(SystemLanguage.English), mute: true);
        frButton.OnClickWithNgDouble(node, 1000, () => Choose(SystemLanguage.French), mute: true);
        chButton.OnClickWithNgDouble(node, 1000, () => Choose(SystemLanguage.ChineseSimplified), mute: true);
    }

    public void Choose(SystemLanguage language)
    {
        // Ignores a second choice made during the close animation, which would otherwise store
        // another language after the callback has already run.
        if (IsClosing) return;
        UISounds.Hook.PlaySEToSelect();
        // Stored before the callback runs, so a callback that redraws texts reads the language
        // just chosen.
        Localization.SetCurrentLanguage(language);
        var run = callback;
        callback = null;
        // A failing callback is logged and swallowed so that Close below is still reached; the
        // language stays changed in that case.
        try { run?.Invoke(); }
        catch (Exception e) { Util.ErrorLog("The language dialog's callback failed\n" + e); }
        Close();
    }
}

/// <summary>A titled list of choices on the recycling list; a tap on row i calls back with i and closes.</summary>
public sealed class SelectMessageDialog : Dialog
{
    public const string Reference = "SelectMessageDialog";

    public Text titleText = null!;
    public SelectMessageList selectList = null!;

    public static void Show(string title, List<string> messages, Action<int>? callback) =>
        ShowFromResources<SelectMessageDialog>(Reference, false, dialog => dialog.Fill(title, messages, callback), false);

    public static UINode BuildLayout()
    {
        var dialog = new SelectMessageDialog();
        var root = DialogLayout.Build(dialog, new Vector2(480, 700));
        var frame = dialog.framePanel!;
        dialog.titleText = DialogLayout.AddText(frame, "TitleText", "", new Vector2(0, 300), new Vector2(380, 60), 28);
        var listNode = new UINode("SelectList", frame).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(440, 580));
        // Rows scroll through a window 580 high at 90 each, so about six and a half are visible;
        // clipping cuts the partial ones at the list's edge.
        listNode.clipChildren = true;
        dialog.selectList = listNode.AddComponent(new SelectMessageList());
        return root;
    }

    public void Fill(string title, List<string> messages, Action<int>? callback)
    {
        titleText.SetPlainText(title ?? "");
        isCloseTapOutFrame = false;
        // A null list is shown as an empty one. The list hands back the tapped row's index counted
        // from 0, so the third message gives 2.
        selectList.Render(messages ?? new List<string>(), index =>
        {
            // Guards against a tap on another row while the dialog is closing. The caller's
            // callback is not cleared after use, so this check is what keeps a late tap from
            // reaching it.
            if (IsClosing) return;
            callback?.Invoke(index);
            Close();
        });
    }
}

/// <summary>The rows of <see cref="SelectMessageDialog"/>: one button per message, 90 high, recycled as they scroll.</summary>
public sealed class SelectMessageList : UIComponent, IScrollListDelegate
{
    /// <summary>
    /// Used both for the size reported to the scroller and for the size of the built row. The two
    /// must stay equal, or rows would overlap or leave gaps.
    /// </summary>
    public const float RowHeight = 90;

    public readonly List<string> _data = new();
    public ScrollList scroller = null!;
    public Action<int>? callback;

    public override void Awake()
    {
        // Uses a ScrollList already on the node if there is one. Render needs the scroller set
        // here, so Awake has to run before the first Render.
        scroller = node.GetComponent<ScrollList>() ?? node.AddComponent(new ScrollList { inertia = true });
        scroller.Delegate = this;
    }

    public void Render(List<string> messages, Action<int>? callback)
    {
        _data.Clear();
        // The messages are copied, so later changes to the caller's list do not shift the rows.
        // Data and callback are in place before ReloadData, because the scroller reads them back
        // through the delegate methods below.
        _data.AddRange(messages);
        this.callback = callback;
        scroller.ReloadData(0);
    }

    public int GetNumberOfCells(ScrollList list) => _data.Count;

    public float GetCellViewSize(ScrollList list, int dataIndex) => RowHeight;

    public UINode GetCellView(ScrollList list, int dataIndex)
    {
        // The factory is there for when the scroller needs a new cell; a recycled one still
        // carries its former row's message and index, so Render is called on the cell in either
        // case.
        var view = list.GetCellView(typeof(SelectButtonCellView), () => SelectButtonCellView.Build(node.sizeDelta.X), "Cell " + dataIndex);
        view.GetComponent<SelectButtonCellView>()!.Render(_data[dataIndex], dataIndex, OnTap);
        return view;
    }

    /// <summary>
    /// Reads the list's callback at the time of the tap, so cells bound earlier follow the latest
    /// Render.
    /// </summary>
    private void OnTap(int index) => callback?.Invoke(index);
}

/// <summary>One row of the choice list: a button with the message.</summary>
public sealed class SelectButtonCellView : UIComponent
{
    public Button button = null!;
    public Action<int>? tapButtonDelegate;
    public int index;

    public static UINode Build(float width)
    {
        var row = new UINode("Cell");
        row.sizeDelta = new Vector2(width, SelectMessageList.RowHeight);
        var cell = row.AddComponent(new SelectButtonCellView());
        cell.button = DialogLayout.AddButton(row, "Button", "", Vector2.Zero, new Vector2(width - 20, SelectMessageList.RowHeight - 14), 26);
        // Attached once per cell and reading index and delegate only when tapped. A cell built for
        // row 2 and later reused for row 9 thus reports 9, without a new handler for each reuse.
        cell.button.OnClickWithNgDouble(row, 1000, () => cell.tapButtonDelegate?.Invoke(cell.index));
        return row;
    }

    public void Render(string message, int index, Action<int> tap)
    {
        // Message, index and delegate are replaced together; leaving one out would let a reused
        // cell show one row and report another.
        button.node.GetComponentInChildren<Text>()!.SetPlainText(message ?? "");
        this.index = index;
        tapButtonDelegate = tap;
    }
}

/// <summary>
/// The offer of gold when gold runs short, from the asset store ("Account/BuyGoldDialog"): its
/// frame and caption, and the shop's gold offers put in by <see cref="FillOffers"/>.
/// </summary>
public sealed class BuyGoldDialog : Dialog
{
    public const string Reference = "Account/BuyGoldDialog";

    /// <summary>Builds the offers into the dialog's area; the shop sets it at start.</summary>
    public static Action<UINode>? FillOffers;

    public static void Show() => Show<BuyGoldDialog>(Reference);

    public static UINode BuildLayout()
    {
        var dialog = new BuyGoldDialog();
        var root = DialogLayout.Build(dialog, new Vector2(480, 560));
        var frame = dialog.framePanel!;
        // The text key is the bare dialog name, not Reference, which also carries the "Account/"
        // folder.
        DialogLayout.AddText(frame, "TitleText", LayoutTexts.GetTitle("BuyGoldDialog", "Title"), new Vector2(0, 230), new Vector2(400, 60), 30);
        var offers = new UINode("Offers", frame).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(420, 420));
        offers.AddComponent(new Image { color = DialogLayout.ButtonColor with { A = 90 }, raycast = false });
        // Runs while the layout is being built, so a filler set afterwards does not change this
        // tree. With none set, the area stays an empty tinted panel.
        FillOffers?.Invoke(offers);
        return root;
    }
}
