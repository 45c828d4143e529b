using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

/// <summary>
/// Asks a time server for the time: one request at a time, on a worker thread of its own, a
/// 48-byte query over UDP, walking through the server list as requests fail, bounded by a
/// main-thread time-out.
/// </summary>
/// <remarks>
/// Each request is its own object, so a late reply, failure or time-out of an older request can
/// never end or answer a newer one: a request is answered exactly once, by whichever of reply,
/// failure and time-out comes first. The reply and failure answers come on the worker thread,
/// the time-out answer on the main thread; wrap the callback with <see cref="OnMainThread"/>
/// to receive every answer on the main thread.
/// </remarks>
public sealed class NTP
{
    /// <summary>Receives the network time as a local date, or null on failure or time-out.</summary>
    public delegate void NetwarkDateTimeCallback(DateTime? time);

    public const int PacketSize = 48;

    private static readonly DateTime Era = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly NetworkTimeSettings? fixedSettings;
    private readonly IGameClock? fixedClock;
    private readonly MainThreadDispatcher? fixedDispatcher;
    private int errorCount;
    private Request? pending;
    private Request? last;

    /// <summary>
    /// A client; without arguments it follows <see cref="NetworkTimeSettings.Current"/>,
    /// <see cref="GameClock.Current"/> and the installed main-thread dispatcher.
    /// </summary>
    public NTP(NetworkTimeSettings? settings = null, IGameClock? clock = null, MainThreadDispatcher? dispatcher = null)
    {
        fixedSettings = settings;
        fixedClock = clock;
        fixedDispatcher = dispatcher;
    }

    private MainThreadDispatcher? Dispatcher => fixedDispatcher ?? MainThreadDispatcher.Instance;

    private void OnMain(Action action)
    {
        var dispatcher = Dispatcher;
        if (dispatcher == null) action();
        else dispatcher.Post(_ => action(), null);
    }

    /// <summary>The servers of the game's query, in the order they are tried.</summary>
    public static IReadOnlyList<string> URLs => NetworkTimeSettings.Current.Servers;

    private NetworkTimeSettings ActiveSettings => fixedSettings ?? NetworkTimeSettings.Current;
    private IGameClock Clock => fixedClock ?? GameClock.Current;

    /// <summary>Failed or timed-out requests so far; it picks the server.</summary>
    public int ErrorCount => Volatile.Read(ref errorCount);

    /// <summary>Whether a request is waiting for its answer.</summary>
    public bool IsPending => Volatile.Read(ref pending) != null;

    /// <summary>The server the next request goes to.</summary>
    public string CurrentServer
    {
        get
        {
            var servers = ActiveSettings.Servers;
            return servers[(int)((uint)ErrorCount % (uint)servers.Count)];
        }
    }

    /// <summary>
    /// Asks for the time. Ignored while a request is pending; otherwise the callback is called
    /// exactly once for this request. Call on the main thread.
    /// </summary>
    public void GetNetworkTime(NetwarkDateTimeCallback callback)
    {
        if (Volatile.Read(ref pending) != null) return;
        var request = new Request(this, callback);
        pending = request;
        last?.Stop();
        last = request;
        var settings = ActiveSettings;
        // The worker starts on the next frame; the time-out counts from now.
        OnMain(() => request.Start(settings));
        StartTimeout(request, settings.Timeout);
    }

    /// <summary>
    /// A callback that delivers every answer on the main thread (the given dispatcher, else the
    /// installed one), so the receiver may touch game state.
    /// </summary>
    public static NetwarkDateTimeCallback OnMainThread(NetwarkDateTimeCallback callback, MainThreadDispatcher? dispatcher = null) => time =>
    {
        var main = dispatcher ?? MainThreadDispatcher.Instance;
        if (main == null || main.IsMainThread) callback(time);
        else main.Post(_ => callback(time), null);
    };

    private void StartTimeout(Request request, TimeSpan timeout)
    {
        Task.Delay(timeout).ContinueWith(
            _ => OnMain(() => Finish(request, null, "time-out after " + timeout.TotalSeconds + " s")),
            TaskScheduler.Default);
    }

    /// <summary>
    /// Ends the request once: the first caller counts a failure, clears the pending request
    /// (only if it is still this one), stops the worker and answers; later callers do nothing.
    /// </summary>
    private void Finish(Request request, DateTime? time, string? failure)
    {
        if (Interlocked.Exchange(ref request.answered, 1) != 0) return;
        if (failure != null)
        {
            var count = Interlocked.Increment(ref errorCount);
            Util.DebugLog(string.Format("NTPError:{0} {1}", count, failure));
        }
        Interlocked.CompareExchange(ref pending, null, request);
        request.Stop();
        try
        {
            request.callback(time);
        }
        catch (Exception e)
        {
            Util.ErrorLog("Network time callback failed\n" + e);
        }
    }

    /// <summary>The time carried by a reply, or why the reply is refused.</summary>
    public static DateTime? ParseReply(ReadOnlySpan<byte> reply, out string? failure)
    {
        if (reply.Length < PacketSize)
        {
            failure = "short reply of " + reply.Length + " bytes";
            return null;
        }
        var mode = reply[0] & 0x07;
        if (mode != 4)
        {
            failure = "reply in mode " + mode + ", not from a server";
            return null;
        }
        var seconds = BinaryPrimitives.ReadUInt32BigEndian(reply.Slice(40, 4));
        var fraction = BinaryPrimitives.ReadUInt32BigEndian(reply.Slice(44, 4));
        if (seconds == 0 && fraction == 0)
        {
            failure = "reply without a transmit time";
            return null;
        }
        failure = null;
        return TimeOf(seconds, fraction);
    }

    /// <summary>UTC time of an era-0 timestamp; the fraction is read over 2^32 − 1, so its maximum is one whole second.</summary>
    public static DateTime TimeOf(uint seconds, uint fraction)
    {
        var fractionTicks = (long)((ulong)fraction * TimeSpan.TicksPerSecond / uint.MaxValue);
        return Era.AddTicks(seconds * TimeSpan.TicksPerSecond + fractionTicks);
    }

    /// <summary>The query: leap 0, version 1, client mode, the rest zero.</summary>
    public static byte[] CreateQuery()
    {
        var query = new byte[PacketSize];
        query[0] = 0x0B;
        return query;
    }

    private sealed class Request
    {
        private readonly NTP owner;
        public readonly NetwarkDateTimeCallback callback;
        public int answered;
        private readonly object gate = new();
        private Socket? socket;
        private bool stopped;

        public Request(NTP owner, NetwarkDateTimeCallback callback)
        {
            this.owner = owner;
            this.callback = callback;
        }

        public void Start(NetworkTimeSettings settings)
        {
            if (Volatile.Read(ref answered) != 0) return;
            var worker = new Thread(() => Run(settings)) { IsBackground = true, Name = "NetworkTime" };
            worker.Start();
        }

        /// <summary>Stops the worker by closing its socket; its receive then fails.</summary>
        public void Stop()
        {
            lock (gate)
            {
                stopped = true;
                socket?.Dispose();
                socket = null;
            }
        }

        private void Run(NetworkTimeSettings settings)
        {
            var servers = settings.Servers;
            var server = servers[(int)((uint)owner.ErrorCount % (uint)servers.Count)];
            NetworkTimeSettings.TryParse(server, out var host, out var port);
            Util.DebugLog("NTPSenr:" + host);
            try
            {
                var address = Resolve(host);
                var client = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
                lock (gate)
                {
                    if (stopped)
                    {
                        client.Dispose();
                        throw new OperationCanceledException("stopped");
                    }
                    socket = client;
                }
                // Connected, so the kernel drops datagrams from any other sender.
                client.Connect(new IPEndPoint(address, port));
                // A safety net only: the main-thread time-out normally ends the wait first.
                client.ReceiveTimeout = (int)Math.Min(int.MaxValue, (settings.Timeout + TimeSpan.FromSeconds(5)).TotalMilliseconds);
                client.Send(CreateQuery());
                var buffer = new byte[512];
                var length = client.Receive(buffer);
                var utc = ParseReply(buffer.AsSpan(0, length), out var failure);
                Stop();
                if (utc is not { } time)
                {
                    owner.Finish(this, null, failure);
                    return;
                }
                var local = TimeZoneInfo.ConvertTimeFromUtc(time, owner.Clock.TimeZone);
                Util.DebugLog("NTPSenr:" + host + "...OK");
                owner.Finish(this, local, null);
            }
            catch (Exception e)
            {
                Stop();
                owner.Finish(this, null, e.Message);
            }
        }

        private static IPAddress Resolve(string host)
        {
            if (IPAddress.TryParse(host, out var literal)) return literal;
            var addresses = Dns.GetHostAddresses(host);
            return addresses.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork)
                   ?? addresses.FirstOrDefault()
                   ?? throw new SocketException((int)SocketError.HostNotFound);
        }
    }
}
