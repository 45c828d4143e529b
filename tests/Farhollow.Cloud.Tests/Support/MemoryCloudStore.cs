/*
 * Keeps accounts, user bindings, JSON nodes, files and backup entries in dictionaries, so the
 * service can run without a database. A single lock guards the data, and methods do their work
 * inside it and return finished tasks, so the cancellation tokens matter only while waiting for a
 * child. Nodes are keyed by full path and also carry their parent and key, which the child queries
 * filter on. Adding or setting a node pulses its parent's signal after the lock is released, which
 * wakes readers in WaitForChildAsync.
 */
using Farhollow.Cloud;

/// <summary>The service's storage held in memory, for the fake backend: same contract as the two engines.</summary>
public sealed class MemoryCloudStore : ICloudStore
{
    /// <summary>
    /// Held for each read or write of the dictionaries and counters. Query results are turned into
    /// lists inside it, because a lazy query would run after the lock was released.
    /// </summary>
    private readonly object gate = new();
    private readonly ChildSignals signals = new();
    private readonly TimeProvider time;
    /// <summary>
    /// Keyed by the hash as hex text, since byte arrays compare by reference and an equal hash
    /// would not be found.
    /// </summary>
    private readonly Dictionary<string, long> accounts = new();
    /// <summary>
    /// Maps a user id to its account. Claiming and moving both keep an account to at most one user.
    /// </summary>
    private readonly Dictionary<string, long> users = new(StringComparer.Ordinal);
    /// <summary>
    /// Ordinal path order means that the children of one parent, which share the same prefix, come
    /// out in key order without sorting.
    /// </summary>
    private readonly SortedDictionary<string, StoredNode> nodes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BackupEntry> backups = new(StringComparer.Ordinal);
    /// <summary>
    /// Accounts count from 1, so the owner 0 that SetNodeAsync writes matches no account.
    /// </summary>
    private long nextAccount = 1, nextSeq = 1;

    public MemoryCloudStore(TimeProvider? time = null) => this.time = time ?? TimeProvider.System;

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    public Task InitializeAsync(CancellationToken ct) => Task.CompletedTask;
    public Task<long> NowMsAsync(CancellationToken ct) => Task.FromResult(Now);

    public Task<long> CreateAccountAsync(byte[] tokenHash, CancellationToken ct)
    {
        lock (gate)
        {
            var id = nextAccount++;
            accounts[Convert.ToHexString(tokenHash)] = id;
            return Task.FromResult(id);
        }
    }

    public Task<long?> FindAccountAsync(byte[] tokenHash, CancellationToken ct)
    {
        lock (gate) return Task.FromResult(accounts.TryGetValue(Convert.ToHexString(tokenHash), out var id) ? id : (long?)null);
    }

    public Task<string?> BoundUserAsync(long account, CancellationToken ct)
    {
        // An unbound account finds no pair, and the default pair's null key becomes the result.
        lock (gate) return Task.FromResult<string?>(users.FirstOrDefault(u => u.Value == account).Key);
    }

    public Task<bool> ClaimUserAsync(long account, string userId, CancellationToken ct)
    {
        lock (gate)
        {
            // The claim is stored only if both the user and the account are free; the answer is
            // whether the account owns the user afterwards. If account 1 claims "a", repeating it
            // gives true, account 1 claiming "b" gives false, and account 2 claiming "a" gives
            // false.
            if (!users.ContainsKey(userId) && !users.ContainsValue(account)) users[userId] = account;
            return Task.FromResult(users.TryGetValue(userId, out var owner) && owner == account);
        }
    }

    public Task MoveUserAsync(string userId, long account, CancellationToken ct)
    {
        lock (gate)
        {
            // Unlike a claim, a move always succeeds: the account first loses the user it had,
            // then takes this one from any previous owner. Skipping the removal would leave the
            // account with two users.
            foreach (var old in users.Where(u => u.Value == account).Select(u => u.Key).ToList()) users.Remove(old);
            users[userId] = account;
        }
        return Task.CompletedTask;
    }

    public Task<StoredNode?> GetNodeAsync(string path, CancellationToken ct)
    {
        lock (gate) return Task.FromResult(nodes.GetValueOrDefault(path));
    }

    public Task<IReadOnlyList<StoredNode>> GetChildrenAsync(string parent, string? afterKey, CancellationToken ct)
    {
        lock (gate)
            return Task.FromResult<IReadOnlyList<StoredNode>>(nodes.Values.Where(n => n.Parent == parent && string.CompareOrdinal(n.Key, afterKey ?? "") > 0).ToList());
    }

    public Task<IReadOnlyList<StoredNode>> GetChildrenSinceAsync(string parent, long sinceMs, CancellationToken ct)
    {
        lock (gate)
            return Task.FromResult<IReadOnlyList<StoredNode>>(nodes.Values.Where(n => n.Parent == parent && n.CreatedMs >= sinceMs).OrderBy(n => n.Seq).ToList());
    }

    public Task<long> LatestChildTimeAsync(string parent, CancellationToken ct)
    {
        // A parent without children gives 0; Max would throw on an empty sequence of numbers.
        lock (gate) return Task.FromResult(nodes.Values.Where(n => n.Parent == parent).Select(n => n.CreatedMs).DefaultIfEmpty(0).Max());
    }

    public Task<int> CountChildrenAfterAsync(string parent, string key, CancellationToken ct)
    {
        lock (gate) return Task.FromResult(nodes.Values.Count(n => n.Parent == parent && string.CompareOrdinal(n.Key, key) > 0));
    }

    public Task AddChildAsync(string parent, string key, string json, long owner, CancellationToken ct)
    {
        // An existing node at this path is replaced whole, with a new sequence number and time.
        lock (gate) nodes[parent + "/" + key] = new StoredNode(parent + "/" + key, parent, key, json, owner, nextSeq++, Now);
        // Pulsed after the node is stored, so a woken reader finds it.
        signals.Pulse(parent);
        return Task.CompletedTask;
    }

    public Task SetNodeAsync(string parent, string key, string json, CancellationToken ct)
    {
        lock (gate)
        {
            var path = parent + "/" + key;
            // Replacing a value keeps the owner, sequence number and creation time, so the node
            // holds its place in GetChildrenSinceAsync. A node made here gets owner 0.
            nodes[path] = nodes.TryGetValue(path, out var old) ? old with { Json = json } : new StoredNode(path, parent, key, json, 0, nextSeq++, Now);
        }
        signals.Pulse(parent);
        return Task.CompletedTask;
    }

    public Task<bool> RemoveAsync(string path, CancellationToken ct)
    {
        lock (gate)
        {
            // Takes the node and everything below it. The added slash keeps the removal of "a/1"
            // from also taking "a/10". The paths are listed first because the dictionary must not
            // change while it is enumerated.
            var gone = nodes.Keys.Where(p => p == path || p.StartsWith(path + "/", StringComparison.Ordinal)).ToList();
            foreach (var p in gone) nodes.Remove(p);
            return Task.FromResult(gone.Count > 0);
        }
    }

    public Task<IReadOnlyList<RoomInfo>> ListParentsAsync(string prefix, CancellationToken ct)
    {
        lock (gate)
            return Task.FromResult<IReadOnlyList<RoomInfo>>(nodes.Values.Where(n => n.Parent.StartsWith(prefix, StringComparison.Ordinal))
                .GroupBy(n => n.Parent).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => new RoomInfo(g.Key, g.Count())).ToList());
    }

    public Task WaitForChildAsync(string parent, TimeSpan timeout, CancellationToken ct) => ChildSignals.WaitAsync(signals.Next(parent), timeout, ct);
    /// <summary>
    /// Hands out the signal itself, so a caller can take it before reading the children and not
    /// miss one added in between.
    /// </summary>
    public Task NextChildSignal(string parent) => signals.Next(parent);

    public Task<bool> PutFileAsync(string name, byte[] data, long owner, CancellationToken ct)
    {
        // A name can be written only once: a second put returns false and keeps the first content.
        // The bytes are copied here and again on reading, so callers cannot alter the stored
        // array.
        lock (gate) return Task.FromResult(files.TryAdd(name, data.ToArray()));
    }

    public Task<byte[]?> GetFileAsync(string name, CancellationToken ct)
    {
        lock (gate) return Task.FromResult(files.TryGetValue(name, out var data) ? data.ToArray() : null);
    }

    public Task<bool> DeleteFileAsync(string name, CancellationToken ct)
    {
        lock (gate) return Task.FromResult(files.Remove(name));
    }

    public Task<bool> AddBackupAsync(BackupEntry entry, CancellationToken ct)
    {
        // The entry's own CreatedMs is replaced by the store's clock, and a code already present
        // gives false and stays unchanged.
        lock (gate) return Task.FromResult(backups.TryAdd(entry.Code, entry with { CreatedMs = Now }));
    }

    public Task<BackupEntry?> FindBackupAsync(string code, CancellationToken ct)
    {
        lock (gate) return Task.FromResult(backups.GetValueOrDefault(code));
    }

    public Task<IReadOnlyList<BackupEntry>> ListBackupsAsync(CancellationToken ct)
    {
        lock (gate) return Task.FromResult<IReadOnlyList<BackupEntry>>(backups.Values.OrderBy(b => b.CreatedMs).ToList());
    }

    public Task MarkUploadedAsync(string code, CancellationToken ct)
    {
        lock (gate)
            if (backups.TryGetValue(code, out var entry)) backups[code] = entry with { Uploaded = true };
        return Task.CompletedTask;
    }

    public Task<bool> RemoveBackupAsync(string code, CancellationToken ct)
    {
        lock (gate) return Task.FromResult(backups.Remove(code));
    }

    public ValueTask DisposeAsync()
    {
        // Releases readers still waiting for a child, who would otherwise stay until their timeout
        // or cancellation; the stored data is not cleared.
        signals.PulseAll();
        return ValueTask.CompletedTask;
    }
}
