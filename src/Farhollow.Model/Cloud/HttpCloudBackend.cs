/*
 * Carries each backend call as an HTTP request under v1/ and turns the answer, or the expected
 * exceptions, into a CloudResult. SignInAsync has to succeed first, because it sets the token that
 * Send and the stream listener put in their headers; until then both throw
 * UnauthorizedAccessException. Requests also wait in BaseAsync for the address and stop there when
 * it may not carry the token. Run wraps the single operations and maps exceptions to outcomes,
 * while Failure maps status codes. Listening goes another way: a StreamListener loops on the
 * thread pool, reconnects after the last key it delivered, and reports through callbacks.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

/// <summary>
/// The cloud backend over HTTP, talking to the game's own service (in-process or standalone).
/// The address may come later (the in-process service starts after the first frame). The account
/// token is kept in the device preferences and sent only as a bearer header; it is never logged.
/// </summary>
public sealed class HttpCloudBackend : ICloudBackend, IDisposable
{
    /// <summary>
    /// Awaited by each request, so a call made before the address is known waits instead of
    /// failing. A null result counts as not usable.
    /// </summary>
    private readonly Task<Uri?> address;
    private readonly HttpClient http;
    /// <summary>
    /// Separate from http because this client has no timeout: only the listener's own token ends a
    /// connection attempt that gets no answer.
    /// </summary>
    private readonly HttpClient streams;
    /// <summary>
    /// Asked again at each use, so with the default a replaced Preferences.Current takes effect at
    /// the next sign-in.
    /// </summary>
    private readonly Func<IPreferences> preferences;
    /// <summary>
    /// Null until a sign-in succeeds and not cleared afterwards. Volatile because the sign-in
    /// writes it on one thread while requests and listener loops read it on others.
    /// </summary>
    private volatile string? token;

    /// <summary>How long a lost stream waits before it connects again.</summary>
    public TimeSpan ReconnectDelay { get; set; } = TimeSpan.FromSeconds(2);

    public HttpCloudBackend(Task<Uri?> address, Func<IPreferences>? preferences = null)
    {
        this.address = address;
        this.preferences = preferences ?? (() => Preferences.Current);
        http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        streams = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
    }

    public HttpCloudBackend(Uri address, Func<IPreferences>? preferences = null) : this(Task.FromResult<Uri?>(address), preferences) { }

    /// <summary>
    /// Whether an address may carry the account token: https anywhere, plain http only to this machine.
    /// </summary>
    public static bool IsUsableAddress(Uri? uri) =>
        uri != null && uri.IsAbsoluteUri && string.IsNullOrEmpty(uri.UserInfo)
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    /// <summary>
    /// Sends no request; it waits for the address and tests its form only. A cancel or a failed
    /// address task also ends as Unavailable rather than as an exception.
    /// </summary>
    public async Task<CloudDependencyStatus> CheckDependenciesAsync(CancellationToken ct = default)
    {
        try
        {
            var uri = await address.WaitAsync(ct).ConfigureAwait(false);
            return IsUsableAddress(uri) ? CloudDependencyStatus.Available : CloudDependencyStatus.Unavailable;
        }
        catch (Exception)
        {
            return CloudDependencyStatus.Unavailable;
        }
    }

    private async Task<Uri> BaseAsync(CancellationToken ct)
    {
        var uri = await address.WaitAsync(ct).ConfigureAwait(false);
        if (!IsUsableAddress(uri)) throw new HttpRequestException("the cloud address is not usable");
        return uri!;
    }

    /// <summary>
    /// Escapes segment by segment so that slashes still separate levels, while a '?' or '#' inside
    /// a name cannot start a query or fragment: "/AddPrayer/a b" becomes "AddPrayer/a%20b".
    /// </summary>
    private static string Escape(string path) => string.Join('/', path.TrimStart('/').Split('/').Select(Uri.EscapeDataString));

    public async Task<CloudResult<bool>> SignInAsync(CancellationToken ct = default)
    {
        return await Run(async () =>
        {
            var stored = preferences().GetString(PrefsKeys.CloudToken.ToString(), "");
            if (stored.Length > 0)
            {
                using var check = new HttpRequestMessage(HttpMethod.Get, new Uri(await BaseAsync(ct).ConfigureAwait(false), "v1/me"));
                check.Headers.Authorization = new AuthenticationHeaderValue("Bearer", stored);
                using var answer = await http.SendAsync(check, ct).ConfigureAwait(false);
                if (answer.IsSuccessStatusCode)
                {
                    token = stored;
                    return CloudResult<bool>.Ok(true);
                }
                // Only a 401 leads on to a new account. With a 503, for example, the stored token
                // stays in the preferences and a later try uses the same account again.
                if (answer.StatusCode != HttpStatusCode.Unauthorized) return Failure<bool>(answer);
                // The service does not know this install's account (a new database): make a new one.
            }
            using var created = await http.PostAsync(new Uri(await BaseAsync(ct).ConfigureAwait(false), "v1/accounts"), null, ct).ConfigureAwait(false);
            if (!created.IsSuccessStatusCode) return Failure<bool>(created);
            using var document = JsonDocument.Parse(await created.Content.ReadAsStringAsync(ct).ConfigureAwait(false));
            var fresh = document.RootElement.GetProperty("token").GetString();
            if (string.IsNullOrEmpty(fresh)) return CloudResult<bool>.Fail(CloudOutcome.Failed, "the service gave no account");
            // Stored before it is put to use, so requests do not run under an account that the
            // next start could not find again.
            preferences().SetString(PrefsKeys.CloudToken.ToString(), fresh);
            token = fresh;
            return CloudResult<bool>.Ok(true);
        }, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// The caller owns the returned answer and disposes it. By default the whole body is read
    /// before this returns, within the 30 seconds of http.
    /// </summary>
    private async Task<HttpResponseMessage> Send(HttpMethod method, string relative, HttpContent? content, CancellationToken ct,
        HttpCompletionOption completion = HttpCompletionOption.ResponseContentRead)
    {
        // Tested before the address is awaited, so a call without a sign-in fails at once. Run
        // gives it the same outcome as a 401 from the service.
        var current = token ?? throw new UnauthorizedAccessException("not signed in");
        var request = new HttpRequestMessage(method, new Uri(await BaseAsync(ct).ConfigureAwait(false), relative)) { Content = content };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", current);
        return await http.SendAsync(request, completion, ct).ConfigureAwait(false);
    }

    public Task<CloudResult<CloudSnapshot>> GetAsync(string path, CancellationToken ct = default) => Run(async () =>
    {
        using var answer = await Send(HttpMethod.Get, "v1/db/" + Escape(path), null, ct).ConfigureAwait(false);
        if (!answer.IsSuccessStatusCode) return Failure<CloudSnapshot>(answer);
        using var document = JsonDocument.Parse(await answer.Content.ReadAsStringAsync(ct).ConfigureAwait(false));
        var root = document.RootElement;
        // A missing property throws KeyNotFoundException, which Run reports as Failed.
        var value = root.GetProperty("value");
        // ToList copies the children out now; a lazy sequence would read the document after it is
        // disposed.
        var children = root.GetProperty("children").EnumerateArray()
            .Select(c => new CloudChild(c.GetProperty("key").GetString() ?? "", c.GetProperty("value").GetRawText())).ToList();
        // The value stays raw JSON: the number 500 arrives as 500, but a string keeps its quotes,
        // which the whole-number parse of a prayer gift rejects. JSON null becomes a null value.
        return CloudResult<CloudSnapshot>.Ok(new CloudSnapshot(root.GetProperty("exists").GetBoolean(),
            value.ValueKind == JsonValueKind.Null ? null : value.GetRawText(), children));
    }, ct);

    /// <summary>
    /// The gift collection grants only on an Ok from here, so any doubtful end, such as a timeout
    /// after the request went out, has to stay a failure.
    /// </summary>
    public Task<CloudResult<bool>> RemoveAsync(string path, CancellationToken ct = default) => Run(async () =>
    {
        using var answer = await Send(HttpMethod.Delete, "v1/db/" + Escape(path), null, ct).ConfigureAwait(false);
        return answer.IsSuccessStatusCode ? CloudResult<bool>.Ok(true) : Failure<bool>(answer);
    }, ct);

    /// <summary>
    /// The service chooses the key and returns it. A failure does not prove that nothing was
    /// stored, since the answer may be lost or unreadable after the record was taken.
    /// </summary>
    public Task<CloudResult<string>> PushAsync(string path, string json, CancellationToken ct = default) => Run(async () =>
    {
        using var answer = await Send(HttpMethod.Post, "v1/db/" + Escape(path), new StringContent(json, Encoding.UTF8, "application/json"), ct).ConfigureAwait(false);
        if (!answer.IsSuccessStatusCode) return Failure<string>(answer);
        using var document = JsonDocument.Parse(await answer.Content.ReadAsStringAsync(ct).ConfigureAwait(false));
        return CloudResult<string>.Ok(document.RootElement.GetProperty("key").GetString() ?? "");
    }, ct);

    /// <summary>
    /// The whole upload has to fit in the 30 seconds of http; a longer one ends as Failed.
    /// </summary>
    public Task<CloudResult<bool>> PutFileAsync(string name, byte[] data, CancellationToken ct = default) => Run(async () =>
    {
        using var answer = await Send(HttpMethod.Put, "v1/files/" + Escape(name), new ByteArrayContent(data), ct).ConfigureAwait(false);
        return answer.IsSuccessStatusCode ? CloudResult<bool>.Ok(true) : Failure<bool>(answer);
    }, ct);

    public Task<CloudResult<byte[]>> GetFileAsync(string name, long maxBytes, CancellationToken ct = default) => Run(async () =>
    {
        // Returns once the headers are in, so a large body is not buffered before its size is
        // tested. From here on the timeout of http no longer applies, and only ct can cancel the
        // reading.
        using var answer = await Send(HttpMethod.Get, "v1/files/" + Escape(name), null, ct, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        if (!answer.IsSuccessStatusCode) return Failure<byte[]>(answer);
        // Without a length header the comparison with null is false, and the loop below enforces
        // the cap.
        if (answer.Content.Headers.ContentLength > maxBytes) return CloudResult<byte[]>.Fail(CloudOutcome.TooLarge, "the file is larger than " + maxBytes + " bytes");
        await using var body = await answer.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await body.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            // Tested before writing, so the buffer stays within the cap. With a cap of 100000, a
            // chunk of 81920 is kept and a further 20000 would make 101920, which is TooLarge;
            // exactly 100000 passes.
            if (buffer.Length + read > maxBytes) return CloudResult<byte[]>.Fail(CloudOutcome.TooLarge, "the file is larger than " + maxBytes + " bytes");
            buffer.Write(chunk, 0, read);
        }
        return CloudResult<byte[]>.Ok(buffer.ToArray());
    }, ct);

    public Task<CloudResult<bool>> DeleteFileAsync(string name, CancellationToken ct = default) => Run(async () =>
    {
        using var answer = await Send(HttpMethod.Delete, "v1/files/" + Escape(name), null, ct).ConfigureAwait(false);
        return answer.IsSuccessStatusCode ? CloudResult<bool>.Ok(true) : Failure<bool>(answer);
    }, ct);

    /// <summary>
    /// The callbacks run on pool threads, so a receiver bound to the main thread has to hand them
    /// over. Listening may start before the sign-in: each attempt then reports an error until a
    /// token is there. The caller ends it by disposing the result.
    /// </summary>
    public IDisposable ListenChildAdded(string path, Action<CloudChild> added, Action<string> error)
    {
        var listener = new StreamListener(this, path, added, error);
        listener.Start();
        return listener;
    }

    /// <summary>
    /// One subscription with one loop, so its callbacks come one after another and do not overlap.
    /// </summary>
    private sealed class StreamListener : IDisposable
    {
        private readonly HttpCloudBackend owner;
        private readonly string path;
        private readonly Action<CloudChild> added;
        private readonly Action<string> error;
        private readonly CancellationTokenSource stop = new();
        /// <summary>
        /// Touched only by the loop, so it needs no lock. It outlives a connection, which lets the
        /// next one go on from there.
        /// </summary>
        private string? lastKey;

        public StreamListener(HttpCloudBackend owner, string path, Action<CloudChild> added, Action<string> error)
        {
            this.owner = owner;
            this.path = path;
            this.added = added;
            this.error = error;
        }

        public void Start() => _ = Task.Run(() => Loop(stop.Token));

        /// <summary>
        /// ReadOnce returns normally only after a cancel; a stream the service closes ends in an
        /// IOException. Each loss is therefore reported, followed by the wait, and tried again
        /// until Dispose.
        /// </summary>
        private async Task Loop(CancellationToken ct)
        {
            while (!ct.IsCancellationRequested)
            {
                try
                {
                    await ReadOnce(ct).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (ct.IsCancellationRequested)
                {
                    return;
                }
                catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or JsonException or OperationCanceledException)
                {
                    if (!ct.IsCancellationRequested) error(e.Message);
                }
                try { await Task.Delay(owner.ReconnectDelay, ct).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
            }
        }

        private async Task ReadOnce(CancellationToken ct)
        {
            // Read anew for each connection, so a sign-in that succeeds later is picked up at the
            // next try.
            var current = owner.token ?? throw new UnauthorizedAccessException("not signed in");
            // For the path "room" and the last key "k7" this gives "v1/stream/room?after=k7";
            // before the first delivery there is no query.
            var relative = "v1/stream/" + Escape(path) + (lastKey != null ? "?after=" + Uri.EscapeDataString(lastKey) : "");
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(await owner.BaseAsync(ct).ConfigureAwait(false), relative));
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", current);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
            // The body stays open as long as the stream lives, so waiting for all of it would hold
            // back the events.
            using var answer = await owner.streams.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode) throw new HttpRequestException("the stream was refused (" + (int)answer.StatusCode + ")");
            await using var body = await answer.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
            using var reader = new StreamReader(body, Encoding.UTF8);
            var data = new StringBuilder();
            while (!ct.IsCancellationRequested)
            {
                var line = await reader.ReadLineAsync(ct).ConfigureAwait(false);
                if (line == null) throw new IOException("the stream ended");
                // An empty line closes an event. Its data lines are joined without a separator,
                // and lines with another start are ignored. An event cut off by the end of the
                // stream is not delivered and leaves lastKey where it was.
                if (line.Length == 0)
                {
                    if (data.Length > 0) Deliver(data.ToString());
                    data.Clear();
                }
                else if (line.StartsWith("data: ", StringComparison.Ordinal)) data.Append(line, 6, line.Length - 6);
            }
        }

        private void Deliver(string data)
        {
            using var document = JsonDocument.Parse(data);
            var key = document.RootElement.GetProperty("key").GetString() ?? "";
            var json = document.RootElement.GetProperty("value").GetRawText();
            // Moved only after both properties were read, so a malformed event does not advance
            // the position.
            lastKey = key;
            // Dispose may have come while the event was being parsed; its child is then dropped.
            if (!stop.IsCancellationRequested) added(new CloudChild(key, json));
        }

        /// <summary>
        /// Cancelling ends a pending read or wait. It does not wait for a callback already running,
        /// so receivers still have to expect a late one.
        /// </summary>
        public void Dispose()
        {
            if (stop.IsCancellationRequested) return;
            stop.Cancel();
        }
    }

    /// <summary>
    /// The order of the catches matters: a cancel counts as Cancelled only when the caller's ct
    /// asked for it. KeyNotFoundException and InvalidOperationException stand for JSON that lacks a
    /// property or holds another kind of value. Exceptions not listed here reach the caller.
    /// </summary>
    private static async Task<CloudResult<T>> Run<T>(Func<Task<CloudResult<T>>> work, CancellationToken ct)
    {
        try
        {
            return await work().ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return CloudResult<T>.Fail(CloudOutcome.Cancelled, "cancelled");
        }
        catch (UnauthorizedAccessException e)
        {
            return CloudResult<T>.Fail(CloudOutcome.Unauthorized, e.Message);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or JsonException or OperationCanceledException or KeyNotFoundException or InvalidOperationException)
        {
            // A timeout surfaces as a cancel the caller did not ask for: that is a failure.
            return CloudResult<T>.Fail(CloudOutcome.Failed, e.Message);
        }
    }

    /// <summary>
    /// Goes by the status alone and leaves the body unread: 409 gives Taken, and an unlisted 503
    /// gives Failed with "the service answered 503".
    /// </summary>
    private static CloudResult<T> Failure<T>(HttpResponseMessage answer) => CloudResult<T>.Fail(answer.StatusCode switch
    {
        HttpStatusCode.Unauthorized => CloudOutcome.Unauthorized,
        HttpStatusCode.Forbidden => CloudOutcome.Refused,
        HttpStatusCode.BadRequest => CloudOutcome.Refused,
        HttpStatusCode.NotFound => CloudOutcome.NotFound,
        HttpStatusCode.Conflict => CloudOutcome.Taken,
        HttpStatusCode.RequestEntityTooLarge => CloudOutcome.TooLarge,
        HttpStatusCode.TooManyRequests => CloudOutcome.TooMany,
        _ => CloudOutcome.Failed,
    }, "the service answered " + (int)answer.StatusCode);

    /// <summary>
    /// Requests still pending on either client are cancelled. Listeners belong to whoever opened
    /// them and are not tracked here.
    /// </summary>
    public void Dispose()
    {
        http.Dispose();
        streams.Dispose();
    }
}
