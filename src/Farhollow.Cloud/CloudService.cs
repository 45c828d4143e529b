using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;

namespace Farhollow.Cloud;

public enum CloudStatus { Ok, BadRequest, Unauthorized, Forbidden, NotFound, Conflict, TooLarge, TooMany }

public readonly record struct CloudReply<T>(CloudStatus Status, T? Value, string Message = "")
{
    public bool IsOk => Status == CloudStatus.Ok;
    public static CloudReply<T> Ok(T value) => new(CloudStatus.Ok, value);
    public static CloudReply<T> Fail(CloudStatus status, string message) => new(status, default, message);
}

/// <summary>A node as a client reads it: whether it exists, its own JSON, and its children in key order.</summary>
public sealed record NodeSnapshot(bool Exists, string? Value, IReadOnlyList<ChildValue> Children);

public sealed record ChildValue(string Key, string Value);

/// <summary>Who calls: the account of the bearer token, and the remote address (for rate limits).</summary>
public readonly record struct CloudCaller(long Account, string Remote);

public sealed class CloudOptions
{
    /// <summary>Largest file a client may store (a backup archive).</summary>
    public long MaxFileBytes { get; set; } = 16 * 1024 * 1024;

    /// <summary>Largest prayer gift the operator may grant, and the most one user may have waiting.</summary>
    public int MaxPrayerGift { get; set; } = 100_000;

    /// <summary>Messages of a room that nobody but their poster may remove.</summary>
    public int ChatKeepCount { get; set; } = 30;

    /// <summary>Backups older than this are pruned by the service.</summary>
    public TimeSpan BackupLifetime { get; set; } = TimeSpan.FromDays(3);

    /// <summary>Code lookups allowed per account and per remote address in each window.</summary>
    public int CodeLookupsPerWindow { get; set; } = 10;
    public TimeSpan CodeLookupWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>How often a stream reads again without a wake-up, and how far back it looks.</summary>
    public TimeSpan StreamPoll { get; set; } = TimeSpan.FromSeconds(2);
    public TimeSpan StreamOverlap { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>The operator key; none means no operator commands at all.</summary>
    public string? AdminKey { get; set; }
}

/// <summary>
/// The service's rules, the same for every engine and for the test fake: accounts by token, the
/// JSON tree with its per-node permissions, the child stream, the file store and the operator's
/// commands. Nothing here logs a token, a code or a record.
/// </summary>
public sealed class CloudService
{
    public const string GiftRoot = "AddPrayer";
    public const string BackupRoot = "Backup";
    public const string BackupFilePrefix = "Backup/";

    private readonly ICloudStore store;
    private readonly TimeProvider time;
    private readonly PushKey keys;
    private readonly RateLimiter lookups;

    public CloudService(ICloudStore store, CloudOptions? options = null, TimeProvider? time = null)
    {
        this.store = store;
        Options = options ?? new CloudOptions();
        this.time = time ?? TimeProvider.System;
        keys = new PushKey(this.time);
        lookups = new RateLimiter(Options.CodeLookupsPerWindow, Options.CodeLookupWindow, this.time);
    }

    public CloudOptions Options { get; }

    public ICloudStore Store => store;

    // ---- Accounts ----

    public static byte[] HashToken(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>A new anonymous account; the token goes back to the client once and only its hash is kept.</summary>
    public async Task<string> CreateAccountAsync(CancellationToken ct)
    {
        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        await store.CreateAccountAsync(HashToken(token), ct).ConfigureAwait(false);
        return token;
    }

    public async Task<long?> AuthenticateAsync(string? token, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 128) return null;
        return await store.FindAccountAsync(HashToken(token), ct).ConfigureAwait(false);
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    // ---- Tree ----

    private enum NodeKind { Room, Message, Gift, BackupIndex, Other }

    private static NodeKind Classify(string[] s) => s switch
    {
        [var room] when CloudRecords.IsRoom(room) => NodeKind.Room,
        [var room, _] when CloudRecords.IsRoom(room) => NodeKind.Message,
        [GiftRoot, _] => NodeKind.Gift,
        [BackupRoot] => NodeKind.BackupIndex,
        _ => NodeKind.Other,
    };

    private static CloudReply<T> BadPath<T>() => CloudReply<T>.Fail(CloudStatus.BadRequest, "bad path");
    private static CloudReply<T> Refused<T>(string why = "not allowed") => CloudReply<T>.Fail(CloudStatus.Forbidden, why);

    public async Task<CloudReply<NodeSnapshot>> GetAsync(CloudCaller caller, string path, CancellationToken ct)
    {
        if (!CloudPath.TryParse(path, out var s)) return BadPath<NodeSnapshot>();
        var kind = Classify(s);
        switch (kind)
        {
            case NodeKind.Room or NodeKind.Message:
                break;
            case NodeKind.Gift:
                if (!await store.ClaimUserAsync(caller.Account, s[1], ct).ConfigureAwait(false)) return Refused<NodeSnapshot>("not your user id");
                break;
            default:
                // The backup index is never listed; nothing else is readable.
                return Refused<NodeSnapshot>();
        }
        var full = CloudPath.Join(s);
        var node = await store.GetNodeAsync(full, ct).ConfigureAwait(false);
        var children = await store.GetChildrenAsync(full, null, ct).ConfigureAwait(false);
        var list = children.Where(c => c.Json != null).Select(c => new ChildValue(c.Key, c.Json!)).ToList();
        return CloudReply<NodeSnapshot>.Ok(new NodeSnapshot(node != null || list.Count > 0, node?.Json, list));
    }

    public async Task<CloudReply<bool>> RemoveAsync(CloudCaller caller, string path, CancellationToken ct)
    {
        if (!CloudPath.TryParse(path, out var s)) return BadPath<bool>();
        var full = CloudPath.Join(s);
        switch (Classify(s))
        {
            case NodeKind.Gift:
                if (!await store.ClaimUserAsync(caller.Account, s[1], ct).ConfigureAwait(false)) return Refused<bool>("not your user id");
                break;
            case NodeKind.Message:
                var node = await store.GetNodeAsync(full, ct).ConfigureAwait(false);
                if (node == null) return CloudReply<bool>.Ok(false);
                if (node.Owner != caller.Account
                    && await store.CountChildrenAfterAsync(s[0], s[1], ct).ConfigureAwait(false) < Options.ChatKeepCount)
                    return Refused<bool>("only your own messages or those beyond the newest " + Options.ChatKeepCount);
                break;
            default:
                return Refused<bool>();
        }
        return CloudReply<bool>.Ok(await store.RemoveAsync(full, ct).ConfigureAwait(false));
    }

    /// <summary>Adds a child with a new key; only chat messages and backup index records may be pushed.</summary>
    public async Task<CloudReply<string>> PushAsync(CloudCaller caller, string path, string json, CancellationToken ct)
    {
        if (!CloudPath.TryParse(path, out var s)) return BadPath<string>();
        var kind = Classify(s);
        if (kind is not (NodeKind.Room or NodeKind.BackupIndex)) return Refused<string>();
        if (json.Length > CloudRecords.MaxRecordBytes) return CloudReply<string>.Fail(CloudStatus.TooLarge, "record too large");
        var named = CloudRecords.UserIdOf(json);
        if (named == null || !CloudPath.IsSegment(named)) return CloudReply<string>.Fail(CloudStatus.BadRequest, "bad record");
        if (!await store.ClaimUserAsync(caller.Account, named, ct).ConfigureAwait(false)) return Refused<string>("not your user id");
        var key = keys.Next();
        if (kind == NodeKind.Room)
        {
            var record = CloudRecords.CheckChat(json, named);
            if (record == null) return CloudReply<string>.Fail(CloudStatus.BadRequest, "bad record");
            await store.AddChildAsync(s[0], key, record, caller.Account, ct).ConfigureAwait(false);
            return CloudReply<string>.Ok(key);
        }
        var backup = CloudRecords.CheckBackup(json, named);
        if (backup == null) return CloudReply<string>.Fail(CloudStatus.BadRequest, "bad record");
        await PruneBackupsAsync(ct).ConfigureAwait(false);
        var entry = new BackupEntry(backup.Value.Code, named, caller.Account, key, backup.Value.Json, 0, false);
        if (!await store.AddBackupAsync(entry, ct).ConfigureAwait(false)) return CloudReply<string>.Fail(CloudStatus.Conflict, "taken");
        return CloudReply<string>.Ok(key);
    }

    private async Task PruneBackupsAsync(CancellationToken ct)
    {
        var limit = await store.NowMsAsync(ct).ConfigureAwait(false) - (long)Options.BackupLifetime.TotalMilliseconds;
        foreach (var old in (await store.ListBackupsAsync(ct).ConfigureAwait(false)).Where(b => b.CreatedMs < limit))
            await DropBackupAsync(old.Code, ct).ConfigureAwait(false);
    }

    private async Task DropBackupAsync(string code, CancellationToken ct)
    {
        await store.DeleteFileAsync(BackupFilePrefix + code + ".zip", ct).ConfigureAwait(false);
        await store.RemoveBackupAsync(code, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// The children of a room: those after the key first (in key order), then each new one once,
    /// whichever instance stored it. Ends when the caller cancels.
    /// </summary>
    public async IAsyncEnumerable<ChildValue> StreamAsync(CloudCaller caller, string path, string? afterKey,
        [EnumeratorCancellation] CancellationToken ct)
    {
        if (!CloudPath.TryParse(path, out var s) || Classify(s) != NodeKind.Room) yield break;
        var parent = s[0];
        var after = afterKey != null && afterKey.Length <= PushKey.Length && CloudPath.IsSegment(afterKey) ? afterKey : "";
        var overlap = (long)Options.StreamOverlap.TotalMilliseconds;
        var sent = new Dictionary<string, long>(StringComparer.Ordinal);

        var wake = store.NextChildSignal(parent);
        var watermark = await store.LatestChildTimeAsync(parent, ct).ConfigureAwait(false);
        foreach (var child in await store.GetChildrenAsync(parent, after, ct).ConfigureAwait(false))
        {
            if (child.Json == null) continue;
            sent[child.Key] = child.CreatedMs;
            yield return new ChildValue(child.Key, child.Json);
        }
        while (!ct.IsCancellationRequested)
        {
            await ChildSignals.WaitAsync(wake, Options.StreamPoll, ct).ConfigureAwait(false);
            if (ct.IsCancellationRequested) yield break;
            wake = store.NextChildSignal(parent);
            // Insertion order, looking back by the overlap: a row that committed late still turns up,
            // and keys already sent are skipped.
            foreach (var child in await store.GetChildrenSinceAsync(parent, watermark - overlap, ct).ConfigureAwait(false))
            {
                if (child.CreatedMs > watermark) watermark = child.CreatedMs;
                if (child.Json == null || string.CompareOrdinal(child.Key, after) <= 0 || sent.ContainsKey(child.Key)) continue;
                sent[child.Key] = child.CreatedMs;
                yield return new ChildValue(child.Key, child.Json);
            }
            foreach (var old in sent.Where(p => p.Value < watermark - 2 * overlap).Select(p => p.Key).ToList()) sent.Remove(old);
        }
    }

    // ---- Files ----

    private static bool TryBackupFile(string name, out string code)
    {
        code = "";
        if (!name.StartsWith(BackupFilePrefix, StringComparison.Ordinal) || !name.EndsWith(".zip", StringComparison.Ordinal)) return false;
        code = name[BackupFilePrefix.Length..^4];
        return CloudRecords.IsCode(code);
    }

    /// <summary>Stores a backup archive once, by the account that pushed its code; then that player's older backups go.</summary>
    public async Task<CloudReply<bool>> PutFileAsync(CloudCaller caller, string name, byte[] data, CancellationToken ct)
    {
        if (!TryBackupFile(name, out var code)) return BadPath<bool>();
        if (data.Length > Options.MaxFileBytes) return CloudReply<bool>.Fail(CloudStatus.TooLarge, "file too large");
        var entry = await store.FindBackupAsync(code, ct).ConfigureAwait(false);
        if (entry == null || entry.Account != caller.Account) return Refused<bool>("not your code");
        if (entry.Uploaded || !await store.PutFileAsync(name, data, caller.Account, ct).ConfigureAwait(false))
            return CloudReply<bool>.Fail(CloudStatus.Conflict, "already stored");
        await store.MarkUploadedAsync(code, ct).ConfigureAwait(false);
        foreach (var older in (await store.ListBackupsAsync(ct).ConfigureAwait(false)).Where(b => b.UserId == entry.UserId && b.Code != code))
            await DropBackupAsync(older.Code, ct).ConfigureAwait(false);
        return CloudReply<bool>.Ok(true);
    }

    private bool AllowLookup(CloudCaller caller) =>
        lookups.Allow("a" + caller.Account) & lookups.Allow("r" + caller.Remote);

    /// <summary>A backup archive, for whoever holds its code.</summary>
    public async Task<CloudReply<byte[]>> GetFileAsync(CloudCaller caller, string name, CancellationToken ct)
    {
        if (!TryBackupFile(name, out _)) return BadPath<byte[]>();
        if (!AllowLookup(caller)) return CloudReply<byte[]>.Fail(CloudStatus.TooMany, "too many lookups");
        var data = await store.GetFileAsync(name, ct).ConfigureAwait(false);
        return data == null ? CloudReply<byte[]>.Fail(CloudStatus.NotFound, "no such file") : CloudReply<byte[]>.Ok(data);
    }

    /// <summary>Consumes a code: the archive and index entry go, and the backup's user id moves to the caller.</summary>
    public async Task<CloudReply<bool>> DeleteFileAsync(CloudCaller caller, string name, CancellationToken ct)
    {
        if (!TryBackupFile(name, out var code)) return BadPath<bool>();
        if (!AllowLookup(caller)) return CloudReply<bool>.Fail(CloudStatus.TooMany, "too many lookups");
        var entry = await store.FindBackupAsync(code, ct).ConfigureAwait(false);
        if (entry == null || !entry.Uploaded) return CloudReply<bool>.Fail(CloudStatus.NotFound, "no such file");
        await DropBackupAsync(code, ct).ConfigureAwait(false);
        await store.MoveUserAsync(entry.UserId, caller.Account, ct).ConfigureAwait(false);
        return CloudReply<bool>.Ok(true);
    }

    // ---- Operator ----

    /// <summary>Constant-time test of the operator key; false whenever no key is configured.</summary>
    public bool IsAdmin(string? key)
    {
        var configured = Options.AdminKey;
        if (string.IsNullOrEmpty(configured) || string.IsNullOrEmpty(key)) return false;
        return CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(configured)), SHA256.HashData(Encoding.UTF8.GetBytes(key)));
    }

    /// <summary>Adds prayer to the gift waiting for the user id (1 to the cap, the total capped too).</summary>
    public async Task<CloudReply<int>> GrantPrayerAsync(string userId, int amount, CancellationToken ct)
    {
        if (!CloudPath.IsSegment(userId)) return BadPath<int>();
        if (amount < 1 || amount > Options.MaxPrayerGift) return CloudReply<int>.Fail(CloudStatus.BadRequest, "amount must be 1 to " + Options.MaxPrayerGift);
        var existing = await store.GetNodeAsync(GiftRoot + "/" + userId, ct).ConfigureAwait(false);
        var total = (long)amount;
        if (existing?.Json != null && long.TryParse(existing.Json, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var waiting))
            total += waiting;
        if (total > Options.MaxPrayerGift) return CloudReply<int>.Fail(CloudStatus.BadRequest, "the waiting gift would pass " + Options.MaxPrayerGift);
        await store.SetNodeAsync(GiftRoot, userId, total.ToString(System.Globalization.CultureInfo.InvariantCulture), ct).ConfigureAwait(false);
        return CloudReply<int>.Ok((int)total);
    }

    public Task<IReadOnlyList<RoomInfo>> ListRoomsAsync(CancellationToken ct) => store.ListParentsAsync("Chat_", ct);

    /// <summary>The backup index for the operator: codes masked.</summary>
    public async Task<IReadOnlyList<BackupEntry>> ListBackupsAsync(CancellationToken ct) =>
        (await store.ListBackupsAsync(ct).ConfigureAwait(false))
        .Select(b => b with { Code = CloudRecords.Mask(b.Code), Json = "", Key = "" }).ToList();
}

/// <summary>Fixed-window counters per key.</summary>
public sealed class RateLimiter
{
    private readonly int limit;
    private readonly TimeSpan window;
    private readonly TimeProvider time;
    private readonly ConcurrentDictionary<string, (long Window, int Count)> counts = new(StringComparer.Ordinal);

    public RateLimiter(int limit, TimeSpan window, TimeProvider time)
    {
        this.limit = limit;
        this.window = window;
        this.time = time;
    }

    public bool Allow(string key)
    {
        var slot = time.GetUtcNow().UtcTicks / Math.Max(1, window.Ticks);
        var now = counts.AddOrUpdate(key, _ => (slot, 1), (_, old) => old.Window == slot ? (slot, old.Count + 1) : (slot, 1));
        if (counts.Count > 100_000)
            foreach (var stale in counts.Where(p => p.Value.Window != slot).Select(p => p.Key).ToList()) counts.TryRemove(stale, out _);
        return now.Count <= limit;
    }
}
