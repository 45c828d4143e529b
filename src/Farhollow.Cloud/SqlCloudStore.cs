/*
 * Implements the store's queries once, in SQL that both engines accept, and leaves the connection,
 * the schema, the clock and the announcement of new children to the derived engine. Most
 * operations go through ExecuteAsync, ScalarAsync or ListAsync, which open a connection for one
 * statement, build it with NowCommandAsync and close the connection afterwards. Moving a user and
 * writing a node hold a connection themselves, because their steps must share it. Node writes end
 * in AnnounceChildAsync, and listeners wait on the shared signals, so a reader takes its signal
 * before it reads. InitializeAsync must run before the other calls, since it creates the tables.
 */
using System.Data.Common;

namespace Farhollow.Cloud;

/// <summary>
/// The SQL both engines share. Every value is a parameter; the only text put into a statement is the
/// engine's own fixed dialect.
/// </summary>
public abstract class SqlCloudStore : ICloudStore
{
    /// <summary>
    /// Shared with the derived engine, which pulses it when a child is announced; NextChildSignal
    /// and WaitForChildAsync hand out its tasks.
    /// </summary>
    protected readonly ChildSignals signals = new();

    /// <summary>
    /// Returns an open connection that the caller owns and must dispose.
    /// </summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>The statements that create the tables when missing.</summary>
    protected abstract string Schema { get; }

    /// <summary>The SQL expression of "now" in milliseconds; "@now" where the process supplies it.</summary>
    protected abstract string NowSql { get; }

    /// <summary>Tells listeners that a child was added under the parent.</summary>
    protected abstract Task AnnounceChildAsync(DbConnection connection, string parent, CancellationToken ct);

    /// <summary>
    /// An override that depends on the tables calls this first, as the PostgreSQL engine does
    /// before it starts listening.
    /// </summary>
    public virtual async Task InitializeAsync(CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = Schema;
        await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    public abstract Task<long> NowMsAsync(CancellationToken ct);

    /// <summary>
    /// Builds a command without expanding {now}, so it suits only statements that don't use that
    /// marker. The caller disposes the command.
    /// </summary>
    protected DbCommand Command(DbConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            // ADO.NET expresses SQL NULL as DBNull.Value; a plain null would not be sent as NULL.
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    private async Task<DbCommand> NowCommandAsync(DbConnection connection, string sql, CancellationToken ct, params (string Name, object? Value)[] parameters)
    {
        var command = Command(connection, sql.Replace("{now}", NowSql, StringComparison.Ordinal), parameters);
        if (NowSql.Contains("@now", StringComparison.Ordinal))
        {
            var now = command.CreateParameter();
            now.ParameterName = "@now";
            now.Value = await NowMsAsync(ct).ConfigureAwait(false);
            command.Parameters.Add(now);
        }
        return command;
    }

    /// <summary>
    /// The connection stays open until the work has been awaited, so the work must return finished
    /// results and not a reader or command that still needs it.
    /// </summary>
    private async Task<T> WithConnection<T>(Func<DbConnection, Task<T>> work, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        return await work(connection).ConfigureAwait(false);
    }

    /// <summary>
    /// Returns the number of affected rows, which callers compare with 0 to learn whether an insert
    /// or delete did anything.
    /// </summary>
    private async Task<int> ExecuteAsync(string sql, CancellationToken ct, params (string, object?)[] parameters) =>
        await WithConnection(async c =>
        {
            await using var command = await NowCommandAsync(c, sql, ct, parameters).ConfigureAwait(false);
            return await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }, ct).ConfigureAwait(false);

    private async Task<object?> ScalarAsync(string sql, CancellationToken ct, params (string, object?)[] parameters) =>
        await WithConnection(async c =>
        {
            await using var command = await NowCommandAsync(c, sql, ct, parameters).ConfigureAwait(false);
            var value = await command.ExecuteScalarAsync(ct).ConfigureAwait(false);
            // A missing row already arrives as null; mapping DBNull to null as well lets callers
            // test for one kind of absence.
            return value is DBNull ? null : value;
        }, ct).ConfigureAwait(false);

    /// <summary>
    /// Reads all rows into memory before the connection closes. The read function takes columns by
    /// position, so it must match the order of the SELECT list.
    /// </summary>
    private async Task<List<T>> ListAsync<T>(string sql, Func<DbDataReader, T> read, CancellationToken ct, params (string, object?)[] parameters) =>
        await WithConnection(async c =>
        {
            await using var command = await NowCommandAsync(c, sql, ct, parameters).ConfigureAwait(false);
            await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
            var list = new List<T>();
            while (await reader.ReadAsync(ct).ConfigureAwait(false)) list.Add(read(reader));
            return list;
        }, ct).ConfigureAwait(false);

    // ---- Accounts ----

    public async Task<long> CreateAccountAsync(byte[] tokenHash, CancellationToken ct) =>
        Convert.ToInt64(await ScalarAsync("INSERT INTO accounts(token_hash, created_ms) VALUES(@hash, {now}) RETURNING id", ct, ("@hash", tokenHash)).ConfigureAwait(false));

    /// <summary>
    /// Null means that no account has this hash; ids are converted because the scalar arrives as a
    /// plain object.
    /// </summary>
    public async Task<long?> FindAccountAsync(byte[] tokenHash, CancellationToken ct)
    {
        var value = await ScalarAsync("SELECT id FROM accounts WHERE token_hash = @hash", ct, ("@hash", tokenHash)).ConfigureAwait(false);
        return value == null ? null : Convert.ToInt64(value);
    }

    public async Task<string?> BoundUserAsync(long account, CancellationToken ct) =>
        (string?)await ScalarAsync("SELECT user_id FROM users WHERE account_id = @a", ct, ("@a", account)).ConfigureAwait(false);

    /// <summary>
    /// The insert is skipped when either side is already bound, so the read that follows decides
    /// the answer. If account 7 holds "a" and claims the free id "b", nothing is inserted, no row
    /// for "b" is found and the result is false. Claiming "a" again gives true.
    /// </summary>
    public async Task<bool> ClaimUserAsync(long account, string userId, CancellationToken ct)
    {
        // Both columns are unique: an account holds one user id and a user id one account.
        await ExecuteAsync("INSERT INTO users(user_id, account_id) VALUES(@u, @a) ON CONFLICT DO NOTHING", ct, ("@u", userId), ("@a", account)).ConfigureAwait(false);
        var owner = await ScalarAsync("SELECT account_id FROM users WHERE user_id = @u", ct, ("@u", userId)).ConfigureAwait(false);
        return owner != null && Convert.ToInt64(owner) == account;
    }

    /// <summary>
    /// The delete can remove two rows: the account's earlier id and the id's earlier account. It
    /// has to come first, as either row would violate a unique column on insert. The transaction
    /// keeps both bindings if the insert fails, because disposing it without a commit rolls back.
    /// </summary>
    public async Task MoveUserAsync(string userId, long account, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(ct).ConfigureAwait(false);
        foreach (var sql in new[]
                 {
                     "DELETE FROM users WHERE account_id = @a OR user_id = @u",
                     "INSERT INTO users(user_id, account_id) VALUES(@u, @a)",
                 })
        {
            await using var command = Command(connection, sql, ("@u", userId), ("@a", account));
            // ADO.NET does not promise to enlist a command in the connection's open transaction,
            // so it is assigned explicitly.
            command.Transaction = transaction;
            await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        await transaction.CommitAsync(ct).ConfigureAwait(false);
    }

    // ---- Tree ----

    private const string NodeColumns = "path, parent, node_key, json, owner, seq, created_ms";

    /// <summary>
    /// The positions follow NodeColumns; change both together. Only json may be NULL, and GetString
    /// would throw on it.
    /// </summary>
    private static StoredNode ReadNode(DbDataReader r) => new(
        r.GetString(0), r.GetString(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3),
        r.GetInt64(4), r.GetInt64(5), r.GetInt64(6));

    public async Task<StoredNode?> GetNodeAsync(string path, CancellationToken ct) =>
        (await ListAsync("SELECT " + NodeColumns + " FROM nodes WHERE path = @p", ReadNode, ct, ("@p", path)).ConfigureAwait(false)).FirstOrDefault();

    /// <summary>
    /// The comparison is strict, so a caller that passes the last key it saw does not get that
    /// child again.
    /// </summary>
    public async Task<IReadOnlyList<StoredNode>> GetChildrenAsync(string parent, string? afterKey, CancellationToken ct) =>
        await ListAsync("SELECT " + NodeColumns + " FROM nodes WHERE parent = @p AND node_key > @k ORDER BY node_key", ReadNode, ct,
            ("@p", parent), ("@k", afterKey ?? "")).ConfigureAwait(false);

    /// <summary>
    /// The bound is inclusive, so children from exactly sinceMs are returned, including ones the
    /// caller may have seen. Ordering by seq separates children that share a millisecond.
    /// </summary>
    public async Task<IReadOnlyList<StoredNode>> GetChildrenSinceAsync(string parent, long sinceMs, CancellationToken ct) =>
        await ListAsync("SELECT " + NodeColumns + " FROM nodes WHERE parent = @p AND created_ms >= @t ORDER BY seq", ReadNode, ct,
            ("@p", parent), ("@t", sinceMs)).ConfigureAwait(false);

    public async Task<long> LatestChildTimeAsync(string parent, CancellationToken ct)
    {
        var value = await ScalarAsync("SELECT MAX(created_ms) FROM nodes WHERE parent = @p", ct, ("@p", parent)).ConfigureAwait(false);
        // MAX over no rows yields NULL, which ScalarAsync reports as null; that becomes 0.
        return value == null ? 0 : Convert.ToInt64(value);
    }

    public async Task<int> CountChildrenAfterAsync(string parent, string key, CancellationToken ct) =>
        Convert.ToInt32(await ScalarAsync("SELECT COUNT(*) FROM nodes WHERE parent = @p AND node_key > @k", ct, ("@p", parent), ("@k", key)).ConfigureAwait(false));

    /// <summary>
    /// A path that already exists makes the insert throw, and then nothing is announced.
    /// </summary>
    public async Task AddChildAsync(string parent, string key, string json, long owner, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        await using (var command = await NowCommandAsync(connection,
                         "INSERT INTO nodes(path, parent, node_key, json, owner, created_ms) VALUES(@path, @p, @k, @j, @o, {now})", ct,
                         ("@path", parent + "/" + key), ("@p", parent), ("@k", key), ("@j", json), ("@o", owner)).ConfigureAwait(false))
        {
            await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        // Comes after the insert has run outside any explicit transaction, so a listener that
        // wakes and reads at once can find the new row.
        await AnnounceChildAsync(connection, parent, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// A new node gets owner 0. For an existing one only json changes: owner, seq and created_ms
    /// stay, so GetChildrenSinceAsync still places it by its first insertion. Listeners are woken
    /// in both cases.
    /// </summary>
    public async Task SetNodeAsync(string parent, string key, string json, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        await using (var command = await NowCommandAsync(connection,
                         "INSERT INTO nodes(path, parent, node_key, json, owner, created_ms) VALUES(@path, @p, @k, @j, 0, {now}) " +
                         "ON CONFLICT(path) DO UPDATE SET json = excluded.json", ct,
                         ("@path", parent + "/" + key), ("@p", parent), ("@k", key), ("@j", json)).ConfigureAwait(false))
        {
            await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        await AnnounceChildAsync(connection, parent, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// For "chat/a" the range runs from "chat/a/" up to but excluding "chat/a0": "chat/a/b" is
    /// removed, "chat/ab" stays. This relies on paths comparing byte by byte. The result is also
    /// true when only descendants existed.
    /// </summary>
    public async Task<bool> RemoveAsync(string path, CancellationToken ct)
    {
        // Descendants by range: "/" sorts just before "0", so [path/, path0) holds exactly the paths under it.
        var removed = await ExecuteAsync("DELETE FROM nodes WHERE path = @p OR (path >= @lo AND path < @hi)", ct,
            ("@p", path), ("@lo", path + "/"), ("@hi", path + "0")).ConfigureAwait(false);
        return removed > 0;
    }

    /// <summary>
    /// Parents are taken from the child rows, so one without children is not listed.
    /// </summary>
    public async Task<IReadOnlyList<RoomInfo>> ListParentsAsync(string prefix, CancellationToken ct) =>
        await ListAsync("SELECT parent, COUNT(*) FROM nodes WHERE parent >= @lo AND parent < @hi GROUP BY parent ORDER BY parent",
            r => new RoomInfo(r.GetString(0), Convert.ToInt32(r.GetValue(1))), ct,
            ("@lo", prefix), ("@hi", prefix + "\uffff")).ConfigureAwait(false);

    public Task NextChildSignal(string parent) => signals.Next(parent);

    /// <summary>
    /// The signal is taken at the time of the call, so a child added earlier does not complete it.
    /// A caller that reads first should use NextChildSignal before the read. A timeout ends the
    /// wait normally; cancellation throws.
    /// </summary>
    public Task WaitForChildAsync(string parent, TimeSpan timeout, CancellationToken ct) =>
        ChildSignals.WaitAsync(signals.Next(parent), timeout, ct);

    // ---- Files ----

    public async Task<bool> PutFileAsync(string name, byte[] data, long owner, CancellationToken ct) =>
        await ExecuteAsync("INSERT INTO files(name, data, owner, created_ms) VALUES(@n, @d, @o, {now}) ON CONFLICT DO NOTHING", ct,
            ("@n", name), ("@d", data), ("@o", owner)).ConfigureAwait(false) > 0;

    public async Task<byte[]?> GetFileAsync(string name, CancellationToken ct) =>
        (byte[]?)await ScalarAsync("SELECT data FROM files WHERE name = @n", ct, ("@n", name)).ConfigureAwait(false);

    public async Task<bool> DeleteFileAsync(string name, CancellationToken ct) =>
        await ExecuteAsync("DELETE FROM files WHERE name = @n", ct, ("@n", name)).ConfigureAwait(false) > 0;

    // ---- Backup index ----

    private const string BackupColumns = "code, user_id, account_id, node_key, json, created_ms, uploaded";

    /// <summary>
    /// The positions follow BackupColumns. The uploaded flag is stored as a number, and Convert
    /// accepts whatever integer width the driver returns.
    /// </summary>
    private static BackupEntry ReadBackup(DbDataReader r) => new(
        r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetString(3), r.GetString(4), r.GetInt64(5), Convert.ToInt64(r.GetValue(6)) != 0);

    /// <summary>
    /// The entry's CreatedMs and Uploaded are ignored: the row takes the store's clock and starts
    /// as not uploaded. The VALUES list must keep the order of BackupColumns.
    /// </summary>
    public async Task<bool> AddBackupAsync(BackupEntry entry, CancellationToken ct) =>
        await ExecuteAsync("INSERT INTO backups(" + BackupColumns + ") VALUES(@c, @u, @a, @k, @j, {now}, 0) ON CONFLICT DO NOTHING", ct,
            ("@c", entry.Code), ("@u", entry.UserId), ("@a", entry.Account), ("@k", entry.Key), ("@j", entry.Json)).ConfigureAwait(false) > 0;

    public async Task<BackupEntry?> FindBackupAsync(string code, CancellationToken ct) =>
        (await ListAsync("SELECT " + BackupColumns + " FROM backups WHERE code = @c", ReadBackup, ct, ("@c", code)).ConfigureAwait(false)).FirstOrDefault();

    public async Task<IReadOnlyList<BackupEntry>> ListBackupsAsync(CancellationToken ct) =>
        await ListAsync("SELECT " + BackupColumns + " FROM backups ORDER BY created_ms", ReadBackup, ct).ConfigureAwait(false);

    /// <summary>
    /// An unknown code updates no row and raises no error, and repeating the call changes nothing.
    /// </summary>
    public async Task MarkUploadedAsync(string code, CancellationToken ct) =>
        await ExecuteAsync("UPDATE backups SET uploaded = 1 WHERE code = @c", ct, ("@c", code)).ConfigureAwait(false);

    public async Task<bool> RemoveBackupAsync(string code, CancellationToken ct) =>
        await ExecuteAsync("DELETE FROM backups WHERE code = @c", ct, ("@c", code)).ConfigureAwait(false) > 0;

    /// <summary>
    /// Completes the waiting signals so that listeners do not sit out their timeouts; to them it
    /// looks like an added child. An override releases its own resources and calls this too.
    /// </summary>
    public virtual ValueTask DisposeAsync()
    {
        signals.PulseAll();
        return ValueTask.CompletedTask;
    }
}
