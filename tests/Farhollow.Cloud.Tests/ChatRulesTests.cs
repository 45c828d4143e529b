/// <summary>The chat room, its record and the window's rules, on the fake.</summary>
public class ChatRulesTests
{
    /// <summary>
    /// Builds a monster the way the icon rule reads it. SetMaster is awaited before the monster
    /// joins data.monsters, so the list holds no monster without a master key. The tests here are
    /// synchronous and drive this task through game.Run.
    /// </summary>
    private static async Task<Monster> Owned(GameData data, string key, bool inParty, int useCount)
    {
        var monster = new Monster();
        await monster.SetMaster(key);
        monster.inParty = inParty;
        monster.useCount = useCount;
        data.monsters.Add(monster);
        return monster;
    }

    /// <summary>
    /// Posts m0 to m44 one minute apart. Keeping 30 of 45 leaves m15 to m44, and the list runs
    /// newest first, so index 0 is m44 and the last entry is m15.
    /// </summary>
    [Fact]
    public void A_room_of_45_messages_keeps_the_newest_30_and_removes_15_from_the_cloud()
    {
        using var game = new GameScope();
        game.NewGame();
        game.SignIn();
        var poster = (FakeCloudBackend)game.Cloud;
        var room = Chat.RoomName(Localization.CurrentLanguage().ToString(), "1");
        // A second backend on the same service fills the room under a user id that is not the
        // player's, so the pruning has to remove somebody else's messages.
        var other = new FakeCloudBackend(game.Service);
        game.Run(other.SignInAsync());
        var user = Guid.NewGuid().ToString();
        for (var i = 0; i < 45; i++)
            Assert.True(game.Run(other.PushAsync(room, Records.Chat(user, "m" + i, postTime: GameScope.Start.AddMinutes(i).ToBinary()))).IsOk);

        var shown = new List<int>();
        var chat = ChatSession.StartChat("1", list => shown.Add(list.Count));
        // Waits for the local list and the cloud room together. The list alone could reach 30
        // while removals are still running in the cloud.
        game.Until(() => chat.messages.Count == 30 && game.Run(poster.GetAsync(room)).Value!.Children.Count == 30, "the pruning");
        Assert.Equal("m44", chat.messages[0].message);
        Assert.Equal("m15", chat.messages[^1].message);
        Assert.Equal(30, shown[^1]);
        // The posted records carry an empty messageKey, so a length of 20 shows that the key was
        // taken from the cloud child.
        Assert.All(chat.messages, m => Assert.Equal(20, m.messageKey.Length));
    }

    /// <summary>
    /// The packed value holds ticks in the low 62 bits and the kind in the top two: 0 for
    /// unspecified, 1 for UTC, 2 for local.
    /// </summary>
    [Fact]
    public void The_packed_date_keeps_ticks_and_kind()
    {
        var utc = new DateTime(2026, 12, 27, 9, 30, 0, DateTimeKind.Utc);
        Assert.Equal(utc.Ticks | (1L << 62), Chat.Pack(utc));
        var unspecified = new DateTime(2026, 12, 27, 9, 30, 0, DateTimeKind.Unspecified);
        Assert.Equal(unspecified.Ticks, Chat.Pack(unspecified));
        var local = utc.ToLocalTime();
        var packed = Chat.Pack(local);
        // With kind 2 the top bit is set and the long is negative, so the shift fills with ones
        // and gives -2. The mask with 3 turns that back into 2.
        Assert.Equal(2L, (packed >> 62) & 3);
        // A local time is packed with its UTC ticks, so the stored number does not depend on the
        // machine's time zone.
        Assert.Equal(utc.Ticks, packed & 0x3FFFFFFFFFFFFFFF);
        Assert.Equal(local, Chat.Unpack(packed));
        Assert.Equal(DateTimeKind.Local, Chat.Unpack(packed).Kind);
        // All 62 tick bits set is about 4.6e18, beyond DateTime's largest tick count of about
        // 3.16e18, so no date can be built from it.
        Assert.False(Chat.CanUnpack(0x3FFFFFFFFFFFFFFF));
    }

    /// <summary>
    /// Missing fields and an extra $type key still read. A time whose ticks overflow DateTime, a
    /// number where text belongs, or an array as the root gives null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"userId\":\"u\",\"name\":\"n\",\"message\":\"hi\",\"monsterMasterName\":\"1/Slime\",\"postTime\":0}", true)]
    [InlineData("{\"$type\":\"System.IO.FileInfo\",\"message\":\"hi\",\"postTime\":0}", true)]
    [InlineData("{\"message\":\"hi\",\"postTime\":4611686018427387903}", false)]
    [InlineData("{\"message\":5,\"postTime\":0}", false)]
    [InlineData("[1,2]", false)]
    public void Records_read_into_the_fixed_form_and_an_undecodable_time_is_skipped(string json, bool reads)
    {
        var message = Chat.Message.Read(json);
        Assert.Equal(reads, message != null);
        if (message == null) return;
        // Neither readable record has these two keys; they come back as empty strings, not null.
        Assert.Equal("", message.status);
        Assert.Equal("", message.messageKey);
        Assert.Equal("hi", message.message);
    }

    /// <summary>
    /// Control and direction characters are dropped before the cap is applied. "Bob [3]" is 7
    /// characters long, so MaxShownName - 7 of the x's still fit.
    /// </summary>
    [Fact]
    public void Others_names_and_texts_are_drawn_as_plain_text_within_caps()
    {
        var message = new Chat.Message { name = "Bob\u0007\u202E [3]" + new string('x', 80), message = "line\nbreak\u0000" + new string('y', 60) };
        Assert.Equal("Bob [3]" + new string('x', Chat.MaxShownName - 7), message.ShownName);
        Assert.StartsWith("linebreak", message.ShownMessage);
        Assert.Equal(Chat.MaxShownMessage, message.ShownMessage.Length);
    }

    /// <summary>
    /// The star count adds up the caves of all maps, here 3 + 4 = 7. The chosen icon "2/Bat" is not
    /// owned, so the party monster with the higher use count, 9 against 2, takes its place.
    /// </summary>
    [Fact]
    public void A_post_names_the_player_with_the_star_count_and_the_icon_falls_back_to_the_most_used_party_monster()
    {
        using var game = new GameScope();
        var data = game.NewGame();
        data.maps.Add(new Map { caves = new() { new Cave { starLevel = 3 } } });
        data.maps.Add(new Map { caves = new() { new Cave { starLevel = 4 } } });
        game.Run(Owned(data, "1/Slime", inParty: true, useCount: 9));
        game.Run(Owned(data, "1/Rat", inParty: true, useCount: 2));
        data.chatMonsterName = "2/Bat";
        var post = new Chat.Message("hello", GameScope.Start);
        Assert.Equal(" [7]", post.name);
        Assert.Equal("1/Slime", post.monsterMasterName);
        Assert.Equal(data.userId, post.userId);
        // Pins the key order as well as the values, because the service refuses a chat record
        // whose keys come in another order.
        Assert.Equal("{\"messageKey\":\"\",\"userId\":\"" + data.userId + "\",\"name\":\" [7]\",\"message\":\"hello\",\"status\":\"\",\"monsterMasterName\":\"1/Slime\",\"postTime\":" + GameScope.Start.ToBinary() + "}", post.ToJson());

        // An owned choice wins over the use count. With no monsters at all the name is empty, not
        // null.
        data.chatMonsterName = "1/Rat";
        Assert.Equal("1/Rat", new Chat.Message("x", GameScope.Start).monsterMasterName);
        data.monsters.Clear();
        Assert.Equal("", new Chat.Message("x", GameScope.Start).monsterMasterName);
    }

    /// <summary>
    /// An unlisted key, a path-like key and an empty key all end at the same fallback master, which
    /// LoadIconAsync both returns and stores on the message.
    /// </summary>
    [Theory]
    [InlineData("99/Nobody")]
    [InlineData("../../../etc/passwd")]
    [InlineData("")]
    public void An_unknown_icon_monster_shows_the_fallback_slime(string key)
    {
        using var game = new GameScope();
        var message = new Chat.Message { monsterMasterName = key };
        var master = game.Run(message.LoadIconAsync());
        Assert.NotNull(master);
        Assert.Equal("1/1_Slime", master!.GetMasterName());
        Assert.Same(master, message.monsterMaster);
    }

    /// <summary>
    /// A null time answers NotNetwork even for an empty text, which shows the clock is checked
    /// first. Refused taps do not start the wait: the 40-character post goes through right after
    /// the 41-character one is refused.
    /// </summary>
    [Fact]
    public void The_send_button_checks_the_clock_first_then_length_then_the_wait()
    {
        using var game = new GameScope();
        var now = GameScope.Start;
        Assert.Equal(ChatPostCheck.NotNetwork, ChatSession.TapSend("", null, out _));
        Assert.Equal(ChatPostCheck.Empty, ChatSession.TapSend("", now, out _));
        Assert.Equal(ChatPostCheck.MaxLength, ChatSession.TapSend(new string('a', 41), now, out _));
        Assert.Equal(ChatPostCheck.Posted, ChatSession.TapSend(new string('a', 40), now, out _));
        // The wait runs only through Tick. After 4.5 seconds the rest is reported as a whole 10;
        // the second tick brings the total to 15, and the next post is accepted.
        ChatSession.Tick(4.5f);
        Assert.Equal(ChatPostCheck.DoublePost, ChatSession.TapSend("again", now, out var left));
        Assert.Equal(10, left);
        ChatSession.Tick(10.5f);
        Assert.Equal(ChatPostCheck.Posted, ChatSession.TapSend("again", now, out _));
    }

    /// <summary>
    /// Feeds children straight into the session, so no cloud traffic is needed. k1 arrives while
    /// the window shows the room and counts as read; k2 and k3 arrive after RemoveDelegate and
    /// count as unread.
    /// </summary>
    [Fact]
    public void Unread_counts_messages_after_the_last_shown_and_another_map_closes_the_room()
    {
        using var game = new GameScope();
        game.NewGame();
        game.SignIn();
        var chat = ChatSession.StartChat("1", ChatSession.Shown);
        chat.ChildAdded(new CloudChild("k1", Records.Chat("u", "a", postTime: GameScope.Start.ToBinary())));
        Assert.Equal(0, ChatSession.UnreadCount());
        chat.RemoveDelegate();
        chat.ChildAdded(new CloudChild("k2", Records.Chat("u", "b", postTime: GameScope.Start.AddMinutes(1).ToBinary())));
        chat.ChildAdded(new CloudChild("k3", Records.Chat("u", "c", postTime: GameScope.Start.AddMinutes(2).ToBinary())));
        Assert.Equal(2, ChatSession.UnreadCount());
        // Opening the same map again reuses the session and marks everything as shown. DestroyChat
        // with another map's id then clears the static session, and UnreadCount must answer 0
        // without one.
        Assert.Same(chat, ChatSession.StartChat("1", ChatSession.Shown));
        Assert.Equal(0, ChatSession.UnreadCount());
        ChatSession.DestroyChat("2");
        Assert.Null(ChatSession.chat);
        Assert.Equal(0, ChatSession.UnreadCount());
    }

    /// <summary>
    /// The two cases lie one minute either side of the 720-minute limit. The current time is passed
    /// as local time, so the comparison has to hold in any time zone.
    /// </summary>
    [Theory]
    [InlineData(719, false)]
    [InlineData(721, true)]
    public void The_chat_name_changes_at_most_once_per_720_minutes(int minutes, bool allowed)
    {
        using var game = new GameScope();
        var data = game.NewGame();
        data.chatName = "Ann";
        data.inputChatNameTime = GameScope.Start;
        var now = GameScope.Start.AddMinutes(minutes).ToLocalTime();
        Assert.Equal(allowed, ChatName.CanChange(data, now));
        // A one-letter name is refused and leaves the old name in place. "Bea" is accepted even in
        // the 719-minute case: Apply does not check the interval, so callers must ask CanChange
        // first.
        Assert.False(ChatName.Apply(data, "B", now));
        Assert.Equal("Ann", data.chatName);
        Assert.True(ChatName.Apply(data, "Bea", now));
        Assert.Equal("Bea", data.chatName);
        Assert.Equal(now, data.inputChatNameTime);
    }
}
