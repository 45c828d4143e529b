using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// One open chat room: the players of one map who play in one language. Listens for messages
/// added to the room, keeps the newest 30 (removing older ones from the room), tells the window
/// after each change, and posts the player's messages.
/// </summary>
/// <remarks>Main thread only; the backend's events are handed to it.</remarks>
public sealed class Chat
{
    public const string RoomFormat = "Chat_{0}_{1}";
    public const string FallbackMonster = "1/1_Slime";
    public const string MonsterAssetFormat = "Assets/Model/Monster/{0}.asset";

    /// <summary>Caps of what is drawn of other players' records.</summary>
    public const int MaxShownName = 48;
    public const int MaxShownMessage = 40;

    public readonly string chatName;
    public readonly string rootRef;
    public List<Message> messages = new();
    private Action<List<Message>>? callback;
    private IDisposable? listener;
    private bool destroyed;

    /// <summary>Opens the room of the current language and the map's asset name and starts listening.</summary>
    public Chat(string name)
    {
        chatName = name;
        rootRef = RoomName(Localization.CurrentLanguage().ToString(), name);
        var backend = CloudSettings.Backend;
        listener = backend?.ListenChildAdded(rootRef,
            child => Util.MainThread(() => ChildAdded(child)),
            error => Util.MainThread(() => { if (!destroyed) Util.ErrorLine("The chat room could not be read: " + error); }));
    }

    public static string RoomName(string language, string map) => string.Format(RoomFormat, language, map);

    public bool IsEqual(string name) => chatName == name;

    public void Set(Action<List<Message>> action) => callback = action;

    public void RemoveDelegate() => callback = null;

    /// <summary>A child came in (main thread): read, sorted newest first, pruned to 30, then the window is told.</summary>
    internal void ChildAdded(CloudChild child)
    {
        if (destroyed) return;
        var message = Message.Read(child.Json);
        if (message == null)
        {
            Util.WarningLog("A chat record that cannot be read was skipped");
            return;
        }
        message.messageKey = child.Key;
        if (messages.Any(m => m.messageKey == child.Key)) return;
        messages.Add(message);
        messages.Sort((a, b) => b.GetPostTime().CompareTo(a.GetPostTime()));
        while (messages.Count > GameSettings.ChatKeepCount)
        {
            var old = messages[^1];
            messages.RemoveAt(messages.Count - 1);
            _ = CloudSettings.Backend?.RemoveAsync(rootRef + "/" + old.messageKey);
            old.ReleaseIcon();
        }
        callback?.Invoke(messages);
    }

    /// <summary>Pushes a new message for the text and time; it is listed when the room sends it back.</summary>
    public void Post(string message, DateTime dateTime)
    {
        var record = new Message(message, dateTime);
        _ = CloudSettings.Backend?.PushAsync(rootRef, record.ToJson());
    }

    /// <summary>Stops listening, forgets the window, and releases every icon master.</summary>
    public void Destroy()
    {
        destroyed = true;
        callback = null;
        listener?.Dispose();
        listener = null;
        foreach (var message in messages) message.ReleaseIcon();
    }

    /// <summary>The wire record of one message: exactly these seven keys, in this order.</summary>
    public sealed class Message
    {
        [JsonPropertyOrder(1)] public string messageKey { get; set; } = "";
        [JsonPropertyOrder(2)] public string userId { get; set; } = "";
        [JsonPropertyOrder(3)] public string name { get; set; } = "";
        [JsonPropertyOrder(4)] public string message { get; set; } = "";
        [JsonPropertyOrder(5)] public string status { get; set; } = "";
        [JsonPropertyOrder(6)] public string monsterMasterName { get; set; } = "";
        [JsonPropertyOrder(7)] public long postTime { get; set; }

        /// <summary>The icon's master once loaded; released with the message.</summary>
        [JsonIgnore] public MonsterMaster? monsterMaster;

        public Message() { }

        /// <summary>A new message of the player for posting.</summary>
        public Message(string message, DateTime dateTime)
        {
            var data = DataCenter.data;
            userId = data?.userId ?? "";
            var stars = data?.maps.Sum(m => m.ClearCaveStartCount) ?? 0;
            name = string.Format("{0} [{1}]", data?.chatName, stars);
            this.message = message;
            monsterMasterName = data == null ? "" : IconMonster(data);
            postTime = Pack(dateTime);
        }

        /// <summary>The chosen chat monster while still owned, else the most used monster of the parties; empty with none.</summary>
        public static string IconMonster(GameData data)
        {
            var owned = data.GetCards<Monster>();
            if (!string.IsNullOrEmpty(data.chatMonsterName) && owned.Any(m => m.MasterName == data.chatMonsterName))
                return data.chatMonsterName!;
            return owned.Where(m => m.inParty).OrderBy(m => m.useCount).LastOrDefault()?.MasterName ?? "";
        }

        public DateTime GetPostTime() => Unpack(postTime);

        private static readonly JsonSerializerOptions Options = new() { WriteIndented = false };

        public string ToJson() => JsonSerializer.Serialize(this, Options);

        /// <summary>Reads a record into the fixed form; none when it is not one or its time does not decode.</summary>
        public static Message? Read(string json)
        {
            Message? read;
            try
            {
                read = JsonSerializer.Deserialize<Message>(json, Options);
            }
            catch (JsonException)
            {
                return null;
            }
            catch (NotSupportedException)
            {
                return null;
            }
            if (read == null || !CanUnpack(read.postTime)) return null;
            read.messageKey ??= "";
            read.userId ??= "";
            read.name ??= "";
            read.message ??= "";
            read.status ??= "";
            read.monsterMasterName ??= "";
            return read;
        }

        /// <summary>The poster's name as drawn: plain text, control characters removed, capped.</summary>
        [JsonIgnore]
        public string ShownName => Clean(name, MaxShownName);

        /// <summary>The text as drawn: plain text, control characters removed, capped.</summary>
        [JsonIgnore]
        public string ShownMessage => Clean(message, MaxShownMessage);

        /// <summary>The post time as "MM/dd HH:mm"; empty when it cannot be shown.</summary>
        [JsonIgnore]
        public string ShownTime
        {
            get
            {
                try { return GetPostTime().ToShortPattern(); }
                catch (Exception e) when (e is FormatException or ArgumentException) { return ""; }
            }
        }

        public bool IsMine(GameData? data) => data?.userId != null && userId == data.userId;

        /// <summary>
        /// The icon master, loaded once: the record's monster when the content has it, else "1/1_Slime";
        /// none when that fails too (a later showing tries again).
        /// </summary>
        public async Task<MonsterMaster?> LoadIconAsync()
        {
            if (monsterMaster != null) return monsterMaster;
            var store = ResourceMaster.Store;
            var key = string.Format(MonsterAssetFormat, monsterMasterName);
            // Another player's record names the key: only a key the content holds is loaded.
            if (monsterMasterName.Length == 0 || !store.Contains(key)) key = string.Format(MonsterAssetFormat, FallbackMonster);
            var master = await ResourceMaster.Create<MonsterMaster>(key);
            if (master == null && key != string.Format(MonsterAssetFormat, FallbackMonster))
                master = await ResourceMaster.Create<MonsterMaster>(string.Format(MonsterAssetFormat, FallbackMonster));
            if (monsterMaster == null) monsterMaster = master;
            else master?.DestroyAssets();
            return monsterMaster;
        }

        internal void ReleaseIcon()
        {
            monsterMaster?.DestroyAssets();
            monsterMaster = null;
        }
    }

    /// <summary>Text as drawn: control and format characters removed, at most the cap in 16-bit units.</summary>
    public static string Clean(string? text, int cap)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var builder = new StringBuilder(Math.Min(text.Length, cap));
        foreach (var c in text)
        {
            if (builder.Length >= cap) break;
            if (char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format) continue;
            builder.Append(c);
        }
        // A cut between the halves of a pair would draw a broken glyph.
        if (builder.Length > 0 && char.IsHighSurrogate(builder[^1])) builder.Length--;
        return builder.ToString();
    }

    // ---- The packed date form ----

    /// <summary>A date as 64 bits: ticks in bits 0 to 61, the kind in 62 and 63 (local times as their UTC ticks).</summary>
    public static long Pack(DateTime date) => date.ToBinary();

    /// <summary>The packed date back; a local one in this machine's time zone.</summary>
    public static DateTime Unpack(long binary) => DateTime.FromBinary(binary);

    public static bool CanUnpack(long binary)
    {
        try
        {
            DateTime.FromBinary(binary);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
