/// <summary>What a tap on the chat window's send button leads to.</summary>
public enum ChatPostCheck { Posted, NotNetwork, Empty, MaxLength, DoublePost }

/// <summary>
/// The chat window's state for the process: the one live room (it outlives the window so the map
/// can show how many messages came in), the time of the newest message shown, and the wait between
/// two posts. The window only draws what this gives and forwards its taps.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class ChatSession
{
    /// <summary>Seconds required between two posts.</summary>
    public const float InputTime = 15;

    public static Chat? chat;
    public static DateTime lastReadTime = DateTime.MinValue;

    /// <summary>Seconds counted since the last post; grows only while a chat window is open.</summary>
    public static float chatInputTime = InputTime;

    /// <summary>A window's frame: the post wait counts on.</summary>
    public static void Tick(float deltaSeconds) => chatInputTime += deltaSeconds;

    /// <summary>
    /// Attaches a window to the map's room: a room of another map is closed first, this map's room is
    /// kept with what it holds, else one is opened. The window's receiver gets the messages now and
    /// after every change.
    /// </summary>
    public static Chat StartChat(string mapMasterName, Action<List<Chat.Message>> receive)
    {
        DestroyChat(mapMasterName);
        chat ??= new Chat(mapMasterName);
        var room = chat;
        receive(room.messages);
        room.Set(receive);
        return room;
    }

    /// <summary>The window showed the list: its newest post time is the last one read.</summary>
    public static void Shown(List<Chat.Message> messages)
    {
        if (messages.Count > 0) lastReadTime = messages[0].GetPostTime();
    }

    /// <summary>Messages of the live room posted after the newest one shown.</summary>
    public static int UnreadCount() => chat?.messages.Count(m => m.GetPostTime() > lastReadTime) ?? 0;

    /// <summary>Closes the live room unless it belongs to the map (none closes it in any case).</summary>
    public static void DestroyChat(string? mapMasterName)
    {
        if (chat == null) return;
        if (mapMasterName != null && chat.IsEqual(mapMasterName)) return;
        chat.Destroy();
        chat = null;
    }

    /// <summary>
    /// The send button, in order: no game clock, an empty text, more than 40 characters, less than
    /// 15 seconds since the last post; otherwise the text is posted with the clock's time and the
    /// wait starts again. <paramref name="secondsLeft"/> is the whole seconds still to wait.
    /// </summary>
    public static ChatPostCheck TapSend(string? text, DateTime? clock, out int secondsLeft)
    {
        secondsLeft = 0;
        if (!clock.HasValue) return ChatPostCheck.NotNetwork;
        if (string.IsNullOrEmpty(text)) return ChatPostCheck.Empty;
        if (text.Length > GameSettings.ChatMaxLength) return ChatPostCheck.MaxLength;
        if (chatInputTime < InputTime)
        {
            secondsLeft = (int)(InputTime - chatInputTime);
            return ChatPostCheck.DoublePost;
        }
        chat?.Post(text, clock.Value);
        chatInputTime = 0;
        return ChatPostCheck.Posted;
    }

    /// <summary>Back to the start of a process (tests).</summary>
    public static void ResetForTests()
    {
        chat?.Destroy();
        chat = null;
        lastReadTime = DateTime.MinValue;
        chatInputTime = InputTime;
    }
}

/// <summary>The chat name of the settings row: changed at most once per 720 minutes, 2 characters or more.</summary>
public static class ChatName
{
    public const int ChangeIntervalMinutes = 720;
    public const int MinLength = 2;

    /// <summary>The game clock when it has a value, else the device clock (both in the same time base).</summary>
    public static DateTime Now() => DataCenter.GetNetworkTime() ?? GameClock.Current.LocalNow;

    /// <summary>Whether the row's button opens the name input now (else "CannotChangeName").
    /// Compared as instants: a stamp kept in UTC and a clock read in local time still agree.</summary>
    public static bool CanChange(GameData data, DateTime now) =>
        (now.ToUniversalTime() - data.inputChatNameTime.ToUniversalTime()).TotalMinutes > ChangeIntervalMinutes;

    /// <summary>Takes a name typed in the input dialog; a name shorter than 2 characters changes nothing.</summary>
    public static bool Apply(GameData data, string? name, DateTime now)
    {
        if (name == null || name.Length < MinLength) return false;
        if (name.Length > GameSettings.InputMaxLength) name = name[..GameSettings.InputMaxLength];
        data.chatName = name;
        data.inputChatNameTime = now;
        data.Save();
        return true;
    }
}
