namespace Farhollow.Cloud;

/// <summary>One node of the tree as stored: its full path, parent, key, raw JSON and who pushed it.</summary>
public sealed record StoredNode(string Path, string Parent, string Key, string? Json, long Owner, long Seq, long CreatedMs);

/// <summary>An entry of the backup index: the code, whose game it holds and who pushed it.</summary>
public sealed record BackupEntry(string Code, string UserId, long Account, string Key, string Json, long CreatedMs, bool Uploaded);

/// <summary>A chat room and how many messages it holds (operator listing).</summary>
public sealed record RoomInfo(string Name, int Count);

/// <summary>
/// Where the service keeps its accounts, tree, files and backup index. Two engines: SQLite (one
/// process) and PostgreSQL (several instances on one database). Every argument has been checked by
/// the rules before it arrives here; values go to the database as parameters only.
/// </summary>
public interface ICloudStore : IAsyncDisposable
{
    Task InitializeAsync(CancellationToken ct);

    // ---- Accounts and user ids ----
    Task<long> CreateAccountAsync(byte[] tokenHash, CancellationToken ct);
    Task<long?> FindAccountAsync(byte[] tokenHash, CancellationToken ct);

    /// <summary>The user id bound to the account, if any.</summary>
    Task<string?> BoundUserAsync(long account, CancellationToken ct);

    /// <summary>
    /// Binds the user id to the account when neither is bound yet; true when the user id now
    /// belongs to the account (also when it already did).
    /// </summary>
    Task<bool> ClaimUserAsync(long account, string userId, CancellationToken ct);

    /// <summary>Gives the user id to the account; the account's earlier user id is released.</summary>
    Task MoveUserAsync(string userId, long account, CancellationToken ct);

    // ---- Tree ----
    Task<StoredNode?> GetNodeAsync(string path, CancellationToken ct);

    /// <summary>Children of the parent in key order, after the key when one is given.</summary>
    Task<IReadOnlyList<StoredNode>> GetChildrenAsync(string parent, string? afterKey, CancellationToken ct);

    /// <summary>Children added at or after the time, in insertion order.</summary>
    Task<IReadOnlyList<StoredNode>> GetChildrenSinceAsync(string parent, long sinceMs, CancellationToken ct);

    /// <summary>The newest insertion time among the parent's children (0 without any).</summary>
    Task<long> LatestChildTimeAsync(string parent, CancellationToken ct);

    /// <summary>How many children of the parent have a key after the given one.</summary>
    Task<int> CountChildrenAfterAsync(string parent, string key, CancellationToken ct);

    Task AddChildAsync(string parent, string key, string json, long owner, CancellationToken ct);

    /// <summary>Writes the node's JSON, creating it (operator writes).</summary>
    Task SetNodeAsync(string parent, string key, string json, CancellationToken ct);

    /// <summary>Removes the node and everything under it; false when nothing was there.</summary>
    Task<bool> RemoveAsync(string path, CancellationToken ct);

    /// <summary>The parents whose names begin with the prefix, with their child counts.</summary>
    Task<IReadOnlyList<RoomInfo>> ListParentsAsync(string prefix, CancellationToken ct);

    /// <summary>Completes when a child is added under the parent (by any instance) or after the timeout.</summary>
    Task WaitForChildAsync(string parent, TimeSpan timeout, CancellationToken ct);

    /// <summary>Takes the wake-up of the next child added under the parent; take it before reading, then await it.</summary>
    Task NextChildSignal(string parent);

    // ---- Files ----
    /// <summary>Stores the file unless one of that name exists; false when it does.</summary>
    Task<bool> PutFileAsync(string name, byte[] data, long owner, CancellationToken ct);
    Task<byte[]?> GetFileAsync(string name, CancellationToken ct);
    Task<bool> DeleteFileAsync(string name, CancellationToken ct);

    // ---- Backup index ----
    /// <summary>Adds the entry unless its code is taken; false when it is.</summary>
    Task<bool> AddBackupAsync(BackupEntry entry, CancellationToken ct);
    Task<BackupEntry?> FindBackupAsync(string code, CancellationToken ct);
    Task<IReadOnlyList<BackupEntry>> ListBackupsAsync(CancellationToken ct);
    Task MarkUploadedAsync(string code, CancellationToken ct);
    Task<bool> RemoveBackupAsync(string code, CancellationToken ct);

    /// <summary>The store's clock in milliseconds (the database's own where instances share one).</summary>
    Task<long> NowMsAsync(CancellationToken ct);
}

/// <summary>Wake-ups per parent path, for listeners in this process.</summary>
public sealed class ChildSignals
{
    private readonly object gate = new();
    private readonly Dictionary<string, TaskCompletionSource> waiting = new(StringComparer.Ordinal);

    public Task Next(string parent)
    {
        lock (gate)
        {
            if (!waiting.TryGetValue(parent, out var source))
            {
                source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                waiting[parent] = source;
            }
            return source.Task;
        }
    }

    public void Pulse(string parent)
    {
        TaskCompletionSource? source;
        lock (gate)
        {
            if (!waiting.Remove(parent, out source)) return;
        }
        source.TrySetResult();
    }

    public void PulseAll()
    {
        List<TaskCompletionSource> all;
        lock (gate)
        {
            all = waiting.Values.ToList();
            waiting.Clear();
        }
        foreach (var source in all) source.TrySetResult();
    }

    public static async Task WaitAsync(Task signal, TimeSpan timeout, CancellationToken ct)
    {
        try
        {
            await signal.WaitAsync(timeout, ct).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            // The poll time passed without a wake-up: the caller reads again anyway.
        }
    }
}
