/*
 * Starts at most one PostgreSQL server per test process, on first demand, and hands out a new
 * database in it on each call. NewDatabase reads the Lazy, whose Start finds the binaries, picks a
 * port, then runs initdb and pg_ctl through Run. The admin connection string it returns is cached,
 * and so is the null of a failed start. Start and Run both write whyNot, which carries the reason
 * to the caller. A handler on process exit stops the server and deletes its folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

/// <summary>
/// One throw-away PostgreSQL server for the whole test run: initdb and pg_ctl from the Debian
/// package, in a temporary folder, on a free loopback port, run as the postgres user when the tests
/// run as root. It never touches a cluster of the system. Each test gets a database of its own.
/// </summary>
public static class PostgresServer
{
    /// <summary>
    /// Parallel first callers wait for a single Start, and a null result is kept, so a failed start
    /// is not tried again.
    /// </summary>
    private static readonly Lazy<string?> server = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);
    private static string? folder;
    private static int port;
    private static string? whyNot;

    /// <summary>A connection string to a fresh database, or none (with the reason) when no server can run here.</summary>
    public static string? NewDatabase(out string reason)
    {
        // Must come before whyNot is read: the first access runs Start, which sets the reason.
        var admin = server.Value;
        reason = whyNot ?? "";
        if (admin == null) return null;
        // The name goes into the SQL unquoted, so the leading letter keeps it an identifier when
        // the hex begins with a digit.
        var name = "t" + Guid.NewGuid().ToString("N")[..12];
        using (var connection = new NpgsqlConnection(admin))
        {
            connection.Open();
            // template0 accepts an encoding and locale of its own, whatever template1 was made
            // with.
            using var command = new NpgsqlCommand("CREATE DATABASE " + name + " TEMPLATE template0 ENCODING 'UTF8' LC_COLLATE 'C' LC_CTYPE 'C'", connection);
            command.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString();
    }

    private static string? Bin()
    {
        const string root = "/usr/lib/postgresql";
        if (!Directory.Exists(root)) return null;
        return Directory.GetDirectories(root).Select(d => Path.Combine(d, "bin"))
            .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")))
            .OrderByDescending(b => b, StringComparer.Ordinal).FirstOrDefault();
    }

    private static string? Start()
    {
        var bin = Bin();
        if (bin == null)
        {
            whyNot = "PostgreSQL is not installed (scripts/setup.sh installs it)";
            return null;
        }
        var asRoot = Environment.UserName == "root";
        folder = Path.Combine(Path.GetTempPath(), "farhollow-pg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var data = Path.Combine(folder, "data");
        // The postgres user must own the folder before initdb, run as that user, creates the data
        // directory in it.
        if (asRoot) Run("chown", "-R postgres:postgres " + folder, asRoot: false);
        port = FreePort();
        // pg_ctl runs only if initdb succeeded; -w makes it wait, up to 30 seconds, until the
        // server is ready.
        if (!Run(Path.Combine(bin, "initdb"), "-D " + data + " -U postgres --auth=trust --no-sync --locale=C -E UTF8", asRoot)
            || !Run(Path.Combine(bin, "pg_ctl"), "-D " + data + " -w -t 30 -l " + Path.Combine(folder, "log") +
                " -o \"-p " + port + " -k " + folder + " -c listen_addresses=127.0.0.1 -c fsync=off\" start", asRoot))
        {
            whyNot = "the test PostgreSQL server did not start (see " + folder + ")";
            return null;
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            Run(Path.Combine(bin, "pg_ctl"), "-D " + data + " -m immediate stop", asRoot);
            try { Directory.Delete(folder, true); } catch (Exception) { }
        };
        return new NpgsqlConnectionStringBuilder { Host = "127.0.0.1", Port = port, Username = "postgres", Database = "postgres", Pooling = true }.ToString();
    }

    private static bool Run(string file, string arguments, bool asRoot)
    {
        var start = asRoot
            ? new ProcessStartInfo("runuser", "-u postgres -- " + file + " " + arguments)
            : new ProcessStartInfo(file, arguments);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        // The postgres user may have no access to the current directory of root.
        if (asRoot) start.WorkingDirectory = "/";
        using var process = Process.Start(start)!;
        // Both pipes are drained while the process runs, since a full one would block it until the
        // timeout.
        process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000)) return false;
        if (process.ExitCode != 0) whyNot = file + ": " + error.Result;
        return process.ExitCode == 0;
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; disposing the listener releases it for the
        // server.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
