using System.Data.Common;
using Npgsql;

namespace Farhollow.Cloud;

/// <summary>
/// The engine for several instances on one PostgreSQL database. Times come from the database's
/// clock; a child added by any instance is announced with NOTIFY, and every instance LISTENs and
/// wakes its own listeners (they also poll, so a lost notification only delays a delivery).
/// Paths and keys compare byte by byte ("C" collation), as push keys need.
/// </summary>
public sealed class PostgresCloudStore : SqlCloudStore
{
    public const string Channel = "farhollow_child";

    private readonly NpgsqlDataSource dataSource;
    private readonly CancellationTokenSource stopping = new();
    private Task? listening;

    /// <summary>
    /// Connections one instance keeps at most, unless the connection string says otherwise. Every
    /// open chat stream polls the database, and several instances share one server (100 connections
    /// by default): past the server's limit a request would fail, below the pool's it only waits.
    /// </summary>
    public const int DefaultMaxPoolSize = 20;

    public PostgresCloudStore(string connectionString)
    {
        dataSource = NpgsqlDataSource.Create(WithPoolCap(connectionString));
    }

    internal static string WithPoolCap(string connectionString)
    {
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString };
        var named = given.Keys.Cast<string>().Any(k => k.Replace(" ", "", StringComparison.Ordinal)
            .Equals("MaximumPoolSize", StringComparison.OrdinalIgnoreCase) || k.Replace(" ", "", StringComparison.Ordinal).Equals("MaxPoolSize", StringComparison.OrdinalIgnoreCase));
        if (named) return connectionString;
        return new NpgsqlConnectionStringBuilder(connectionString) { MaxPoolSize = DefaultMaxPoolSize }.ToString();
    }

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) =>
        await dataSource.OpenConnectionAsync(ct).ConfigureAwait(false);

    public override async Task InitializeAsync(CancellationToken ct)
    {
        await base.InitializeAsync(ct).ConfigureAwait(false);
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        listening = Task.Run(() => ListenAsync(ready, stopping.Token));
        await ready.Task.WaitAsync(ct).ConfigureAwait(false);
    }

    private async Task ListenAsync(TaskCompletionSource ready, CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            try
            {
                await using var connection = await dataSource.OpenConnectionAsync(ct).ConfigureAwait(false);
                connection.Notification += (_, e) => signals.Pulse(e.Payload);
                await using (var command = new NpgsqlCommand("LISTEN " + Channel, connection))
                    await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
                ready.TrySetResult();
                // Whatever was announced while the connection was down is found by the listeners' polls.
                signals.PulseAll();
                while (!ct.IsCancellationRequested) await connection.WaitAsync(ct).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException)
            {
                ready.TrySetException(e);
                try { await Task.Delay(TimeSpan.FromSeconds(1), ct).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
            }
        }
    }

    protected override string Schema => """
        CREATE TABLE IF NOT EXISTS accounts(id BIGSERIAL PRIMARY KEY, token_hash BYTEA NOT NULL UNIQUE, created_ms BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS users(user_id TEXT PRIMARY KEY, account_id BIGINT NOT NULL UNIQUE);
        CREATE TABLE IF NOT EXISTS nodes(seq BIGSERIAL PRIMARY KEY, path TEXT COLLATE "C" NOT NULL UNIQUE, parent TEXT COLLATE "C" NOT NULL,
            node_key TEXT COLLATE "C" NOT NULL, json TEXT, owner BIGINT NOT NULL, created_ms BIGINT NOT NULL);
        CREATE INDEX IF NOT EXISTS nodes_parent_key ON nodes(parent, node_key);
        CREATE INDEX IF NOT EXISTS nodes_parent_time ON nodes(parent, created_ms);
        CREATE TABLE IF NOT EXISTS files(name TEXT PRIMARY KEY, data BYTEA NOT NULL, owner BIGINT NOT NULL, created_ms BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS backups(code TEXT PRIMARY KEY, user_id TEXT NOT NULL, account_id BIGINT NOT NULL, node_key TEXT NOT NULL,
            json TEXT NOT NULL, created_ms BIGINT NOT NULL, uploaded INT NOT NULL);
        """;

    protected override string NowSql => "(extract(epoch from clock_timestamp()) * 1000)::bigint";

    public override async Task<long> NowMsAsync(CancellationToken ct)
    {
        await using var connection = await dataSource.OpenConnectionAsync(ct).ConfigureAwait(false);
        await using var command = new NpgsqlCommand("SELECT " + NowSql, connection);
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct).ConfigureAwait(false));
    }

    protected override async Task AnnounceChildAsync(DbConnection connection, string parent, CancellationToken ct)
    {
        signals.Pulse(parent);
        await using var command = new NpgsqlCommand("SELECT pg_notify(@channel, @parent)", (NpgsqlConnection)connection);
        command.Parameters.AddWithValue("channel", Channel);
        command.Parameters.AddWithValue("parent", parent);
        await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    public override async ValueTask DisposeAsync()
    {
        stopping.Cancel();
        if (listening != null)
        {
            try { await listening.ConfigureAwait(false); }
            catch (Exception) { /* the listener is going away */ }
        }
        await dataSource.DisposeAsync().ConfigureAwait(false);
        stopping.Dispose();
        await base.DisposeAsync().ConfigureAwait(false);
    }
}
