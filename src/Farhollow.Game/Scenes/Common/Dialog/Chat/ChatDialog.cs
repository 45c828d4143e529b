using System.Numerics;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Farhollow.Game.UI.Widgets;

namespace Farhollow.Game.Scenes.Common.Dialogs;

/// <summary>
/// The chat window of the current map: the room's messages, newest first, the player's own on the
/// right, and a line to post. The room itself lives on in <see cref="ChatSession"/> when it closes.
/// </summary>
/// <remarks>Main thread only. One copy at a time. Names and messages are drawn as plain text.</remarks>
public sealed class ChatDialog : Dialog, IScrollListDelegate
{
    public const string Reference = "Adventure/ChatDialog";
    public const float RowHeight = 140;

    public Text titleText = null!;
    public Button closeButton2 = null!;
    public TextInput inputText = null!;
    public Button sendButton = null!;
    public ScrollList scroller = null!;

    /// <summary>The messages shown, newest first.</summary>
    public readonly List<Chat.Message> contents = new();

    internal static string T(string key, params object?[] args) => LayoutTexts.Get(Reference, key, args);

    /// <summary>Opens the window on the map's room (the map screen's chat button).</summary>
    public static void Show(Map map) => Dialog.Show<ChatDialog>(Reference, false, dialog =>
    {
        dialog.titleText.SetPlainText(T("Title", map.GetName()));
        dialog.StartChat(map);
    }, null, false);

    /// <summary>Messages of the live room the player has not been shown (the map's badge).</summary>
    public static int UnreadCount() => ChatSession.UnreadCount();

    /// <summary>Closes the live room unless it is the map's (the map screen calls it whenever it loads a map).</summary>
    public static void DestroyChat(Map? map) => ChatSession.DestroyChat(map?.masterName);

    public static UINode BuildLayout()
    {
        var dialog = new ChatDialog();
        var root = DialogLayout.Build(dialog, new Vector2(520, 880));
        var frame = dialog.framePanel!;
        dialog.titleText = RowLayout.AddText(frame, "TitleText", "", new Vector2(0, 400), new Vector2(400, 50), Theme.Current.FontSizes.Heading, TextAnchor.MiddleCenter);
        var input = new UINode("InputText", frame).Place(new Vector2(0.5f, 0.5f), new Vector2(-70, 330), new Vector2(340, Theme.Current.Spacing.InputHeight));
        Theme.ApplyFrame(input, Theme.Current.Frames.Input);
        dialog.inputText = input.AddComponent(new TextInput());
        dialog.inputText.placeholder = T("Placeholder");
        dialog.sendButton = RowLayout.AddButton(frame, "SendButton", T("Send"), new Vector2(180, 330), new Vector2(130, 60));
        dialog.scroller = new UINode("Scroller", frame).Stretch(12, 160, 12, 100).AddComponent(new ScrollList { spacing = 4 });
        dialog.closeButton2 = RowLayout.AddButton(frame, "CloseButton2", T("Close"), new Vector2(0, -395), new Vector2(220, 64));
        return root;
    }

    public override void Start()
    {
        base.Start();
        scroller.Delegate = this;
        sendButton.OnClickWithNgDouble(node, TapSendButton);
        closeButton2.OnClickWithNgDouble(node, () => Close());
    }

    public override void Update() => ChatSession.Tick(node.Root?.Clock.deltaTime ?? 0);

    /// <summary>Attaches the window to the map's room and shows what it holds.</summary>
    public void StartChat(Map map) => ChatSession.StartChat(map.masterName ?? "", ReceiveMessage);

    /// <summary>Shows the room's list, newest first; the newest is then the last one read.</summary>
    public void ReceiveMessage(List<Chat.Message> messages)
    {
        if (node.destroyed) return;
        contents.Clear();
        contents.AddRange(messages);
        ChatSession.Shown(messages);
        scroller.ReloadData();
    }

    public void TapSendButton()
    {
        var check = ChatSession.TapSend(inputText.text, DataCenter.GetNetworkTime(), out var secondsLeft);
        switch (check)
        {
            case ChatPostCheck.NotNetwork:
                Shell.Alert.Show(T("NotNetwork"));
                break;
            case ChatPostCheck.MaxLength:
                Shell.Alert.Show(T("MaxLength", GameSettings.ChatMaxLength));
                break;
            case ChatPostCheck.DoublePost:
                Shell.Alert.Show(T("DoublePost", secondsLeft));
                break;
            case ChatPostCheck.Posted:
                inputText.text = "";
                break;
        }
    }

    public int GetNumberOfCells(ScrollList list) => contents.Count;

    public float GetCellViewSize(ScrollList list, int dataIndex) => RowHeight;

    public UINode GetCellView(ScrollList list, int dataIndex)
    {
        var message = contents[dataIndex];
        var mine = message.IsMine(Context?.Data ?? DataCenter.data);
        var type = mine ? typeof(ChatMessageRightCellView) : typeof(ChatMessageCellView);
        var view = list.GetCellView(type, () => ChatMessageCellView.Build(mine), type.Name + " " + dataIndex);
        view.GetComponent<ChatMessageCellView>()!.Render(message);
        return view;
    }
}

/// <summary>One message of another player: icon, name, time and text.</summary>
public class ChatMessageCellView : UIComponent
{
    public UINode monsterPanel = null!;
    public Image monsterImage = null!;
    public Image monsterBackImage = null!;
    public Text nameText = null!;
    public Text messageText = null!;
    public Text timeText = null!;

    /// <summary>The message the row shows now; a late icon load draws only if it is still this one.</summary>
    public Chat.Message? renderMessage;

    internal static UINode Build(bool right)
    {
        ChatMessageCellView view = right ? new ChatMessageRightCellView() : new ChatMessageCellView();
        var row = RowLayout.Row(view.GetType().Name);
        row.AddComponent(view);
        var side = right ? 1 : -1;
        view.monsterPanel = new UINode("MonsterPanel", row).Place(new Vector2(0.5f, 0.5f), new Vector2(side * 190, 0), new Vector2(100, 100));
        view.monsterBackImage = view.monsterPanel.AddComponent(new Image { raycast = false });
        var picture = new UINode("MonsterImage", view.monsterPanel).Stretch(8, 8, 8, 8);
        view.monsterImage = picture.AddComponent(new Image { raycast = false, preserveAspect = true });
        var alignment = right ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
        view.nameText = RowLayout.AddText(row, "NameText", "", new Vector2(-side * 50, 42), new Vector2(350, 34), Theme.Current.FontSizes.Small, alignment);
        view.nameText.color = Theme.Current.Colors.Title;
        view.timeText = RowLayout.AddText(row, "TimeText", "", new Vector2(-side * 50, 42), new Vector2(350, 34), Theme.Current.FontSizes.Small, right ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight);
        view.timeText.color = Theme.Current.Colors.TextDim;
        view.messageText = RowLayout.AddText(row, "MessageText", "", new Vector2(-side * 50, -18), new Vector2(350, 80), Theme.Current.FontSizes.Body, alignment);
        return row;
    }

    public void Render(Chat.Message message)
    {
        nameText.SetPlainText(message.ShownName);
        messageText.SetPlainText(message.ShownMessage);
        timeText.SetPlainText(message.ShownTime);
        renderMessage = message;
        if (message.monsterMaster != null)
        {
            ShowIcon(message.monsterMaster);
            return;
        }
        monsterPanel.SetActive(false);
        _ = MainThreadDispatcher.StartOnMain(() => LoadIcon(message));
    }

    private async Task LoadIcon(Chat.Message message)
    {
        MonsterMaster? master;
        try { master = await message.LoadIconAsync().OnMainThread(); }
        catch (Exception e)
        {
            Util.WarningLog("A chat icon could not be loaded: " + e.Message);
            return;
        }
        if (node.destroyed || !ReferenceEquals(renderMessage, message)) return;
        ShowIcon(master);
    }

    private void ShowIcon(MonsterMaster? master)
    {
        if (master == null)
        {
            monsterPanel.SetActive(false);
            return;
        }
        monsterPanel.SetActive(true);
        monsterImage.sprite = master.GetSprite();
        monsterBackImage.sprite = "Pictures/Cards/Card" + CardRare.FrameName(master.rare) + "Frame.png";
    }
}

/// <summary>One of the player's own messages, laid out on the right.</summary>
public sealed class ChatMessageRightCellView : ChatMessageCellView { }
