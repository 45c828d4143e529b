/*
 * Runs either the service or an operator command, chosen by whether the first argument is "admin".
 * Serve builds options from the environment, lets the command line override them, starts a
 * CloudHost in this process and waits for a signal. Admin is an HTTP client that talks to a
 * service already running. The exit code is 0 for success, 1 when the service refuses an operator
 * command, and 2 for bad usage or a failed start.
 */
using System.Globalization;
using System.Net.Http.Json;

namespace Farhollow.Cloud;

/// <summary>
/// The standalone service and the operator's command.
///   Farhollow.Cloud [--url http://127.0.0.1:8787] [--db FILE]      serve (SQLite, or FARHOLLOW_CLOUD_POSTGRES)
///   Farhollow.Cloud admin grant USERID AMOUNT | rooms | backups      operator commands (FARHOLLOW_CLOUD_URL, FARHOLLOW_CLOUD_ADMIN_KEY)
/// </summary>
public static class CloudProgram
{
    public const string Usage = """
        usage: Farhollow.Cloud [--url URL] [--db FILE]
               Farhollow.Cloud admin grant USERID AMOUNT | admin rooms | admin backups
        The service listens on loopback (http://127.0.0.1:8787) unless --url says otherwise. It keeps its data in
        FILE (default: the Farhollow data folder's Cloud/cloud.db), or in PostgreSQL when FARHOLLOW_CLOUD_POSTGRES
        holds a connection string. Operator commands reach FARHOLLOW_CLOUD_URL with FARHOLLOW_CLOUD_ADMIN_KEY.
        """;

    public static async Task<int> Main(string[] args)
    {
        // Both branches report bad input by throwing ArgumentException, so the message, the usage
        // text and exit code 2 are produced in one place.
        try
        {
            if (args.Length > 0 && args[0] == "admin") return await Admin(args[1..]);
            return await Serve(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }

    private static async Task<int> Serve(string[] args)
    {
        var dataFolder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Farhollow");
        var options = CloudHostOptions.FromEnvironment(dataFolder);
        // Replaces the options' default of port 0, which would take a random port, with the
        // address that Admin falls back to.
        options.Url = "http://127.0.0.1:8787";
        for (var i = 0; i < args.Length; i++)
        {
            // The value is fetched before the name is looked at, so an unknown option in last
            // place is reported as lacking a value. For "--db x", i is 0 and value is "x"; the
            // increment after the switch and the loop's own then move past both.
            var value = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException("cloud: " + args[i] + " needs a value");
            switch (args[i])
            {
                case "--url":
                    if (!Uri.TryCreate(value, UriKind.Absolute, out var url) || url.Scheme != "http") throw new ArgumentException("cloud: --url must be an http address");
                    options.Url = value;
                    break;
                case "--db":
                    // Overrides the file taken from the environment, but has no effect when a
                    // PostgreSQL connection is set, since CreateStore prefers that.
                    options.SqliteFile = value;
                    break;
                default:
                    throw new ArgumentException("cloud: unknown option " + args[i]);
            }
            i++;
        }
        CloudHost host;
        try
        {
            // Expected start failures, such as a port in use or a database that cannot be opened,
            // become one line and exit code 2. Other exceptions pass through.
            host = await CloudHost.StartAsync(options);
        }
        catch (Exception e) when (e is IOException or Npgsql.NpgsqlException or Microsoft.Data.Sqlite.SqliteException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("cloud: the service could not start on " + options.Url + ": " + e.Message);
            return 2;
        }
        // Disposal on return stops the web app and then closes the store, so the method must leave
        // by returning and not by the process being killed.
        await using var running = host;
        Console.Error.WriteLine("cloud: listening on " + host.Address + (options.PostgresConnection != null ? " (PostgreSQL)" : " (SQLite " + options.SqliteFile + ")"));
        if (options.Service.AdminKey == null) Console.Error.WriteLine("cloud: no FARHOLLOW_CLOUD_ADMIN_KEY, operator commands are off");
        var done = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Cancelling the default action keeps the process alive long enough for that disposal.
            // TrySetResult tolerates a second Ctrl+C or a SIGTERM arriving as well.
            e.Cancel = true;
            done.TrySetResult();
        };
        // The handler works only while the registration is undisposed, hence the using that lasts
        // until the method returns.
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, signal =>
        {
            signal.Cancel = true;
            done.TrySetResult();
        });
        await done.Task;
        return 0;
    }

    private static async Task<int> Admin(string[] args)
    {
        var key = Environment.GetEnvironmentVariable(CloudHostOptions.AdminKeyVariable);
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("cloud admin: FARHOLLOW_CLOUD_ADMIN_KEY is not set");
        var address = Environment.GetEnvironmentVariable("FARHOLLOW_CLOUD_URL");
        if (string.IsNullOrEmpty(address)) address = "http://127.0.0.1:8787";
        if (!Uri.TryCreate(address, UriKind.Absolute, out var baseUri)) throw new ArgumentException("cloud admin: FARHOLLOW_CLOUD_URL is not an address");
        using var http = new HttpClient { BaseAddress = baseUri, Timeout = TimeSpan.FromSeconds(30) };
        http.DefaultRequestHeaders.Add(CloudApi.AdminHeader, key);
        HttpResponseMessage response;
        switch (args)
        {
            case ["grant", var userId, var amountText]:
                // NumberStyles.None accepts digits only, so "-5", "+5" and " 5" are usage errors.
                // The range is left to the service: 0 is sent, refused with 400 and ends in exit
                // code 1.
                if (!int.TryParse(amountText, NumberStyles.None, CultureInfo.InvariantCulture, out var amount)) throw new ArgumentException("cloud admin: AMOUNT must be a whole number");
                response = await http.PostAsJsonAsync("/v1/admin/prayer", new CloudApi.GrantRequest(userId, amount));
                break;
            case ["rooms"]:
                response = await http.GetAsync("/v1/admin/rooms");
                break;
            case ["backups"]:
                response = await http.GetAsync("/v1/admin/backups");
                break;
            default:
                throw new ArgumentException("cloud admin: unknown command");
        }
        // Printed before the status is tested, so that the service's JSON error message reaches
        // the operator too.
        Console.WriteLine(await response.Content.ReadAsStringAsync());
        if (response.IsSuccessStatusCode) return 0;
        Console.Error.WriteLine("cloud admin: the service answered " + (int)response.StatusCode);
        return 1;
    }
}
