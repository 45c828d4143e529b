/*
 * Supplies the SQLite parts of the SQL store: the connection, the table schema and the clock. The
 * constructor prepares the folder and connection string, and InitializeAsync must then run to set
 * the journal mode. Time comes from the injected TimeProvider rather than from the database, and
 * child changes are signalled in memory, so they reach only this process.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Farhollow.Cloud;

/// <summary>The default engine: one SQLite file, for one process.</summary>
public sealed class SqliteCloudStore : SqlCloudStore
{
    private readonly string connectionString;
    private readonly TimeProvider time;

    public SqliteCloudStore(string file, TimeProvider? time = null)
    {
        // Resolving the full path first gives a bare name such as "cloud.db" the current directory
        // as its folder. SQLite creates a missing file but not a missing folder.
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        this.time = time ?? TimeProvider.System;
        File = file;
    }

    public string File { get; }

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct).ConfigureAwait(false);
        return connection;
    }

    public override async Task InitializeAsync(CancellationToken ct)
    {
        await base.InitializeAsync(ct).ConfigureAwait(false);
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        await using var command = Command(connection, "PRAGMA journal_mode=WAL;");
        await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    /// <summary>
    /// IF NOT EXISTS on every statement lets this run again on a filled database. It also means
    /// that a column added here does not reach a table that exists already.
    /// </summary>
    protected override string Schema => """
        CREATE TABLE IF NOT EXISTS accounts(id INTEGER PRIMARY KEY AUTOINCREMENT, token_hash BLOB NOT NULL UNIQUE, created_ms INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS users(user_id TEXT PRIMARY KEY, account_id INTEGER NOT NULL UNIQUE);
        CREATE TABLE IF NOT EXISTS nodes(seq INTEGER PRIMARY KEY AUTOINCREMENT, path TEXT NOT NULL UNIQUE, parent TEXT NOT NULL,
            node_key TEXT NOT NULL, json TEXT, owner INTEGER NOT NULL, created_ms INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS nodes_parent_key ON nodes(parent, node_key);
        CREATE INDEX IF NOT EXISTS nodes_parent_time ON nodes(parent, created_ms);
        CREATE TABLE IF NOT EXISTS files(name TEXT PRIMARY KEY, data BLOB NOT NULL, owner INTEGER NOT NULL, created_ms INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS backups(code TEXT PRIMARY KEY, user_id TEXT NOT NULL, account_id INTEGER NOT NULL, node_key TEXT NOT NULL,
            json TEXT NOT NULL, created_ms INTEGER NOT NULL, uploaded INTEGER NOT NULL);
        """;

    protected override string NowSql => "@now";

    public override Task<long> NowMsAsync(CancellationToken ct) => Task.FromResult(time.GetUtcNow().ToUnixTimeMilliseconds());

    /// <summary>
    /// The pulse is raised in memory, so the connection and the token go unused and the returned
    /// task is already complete.
    /// </summary>
    protected override Task AnnounceChildAsync(DbConnection connection, string parent, CancellationToken ct)
    {
        signals.Pulse(parent);
        return Task.CompletedTask;
    }
}
