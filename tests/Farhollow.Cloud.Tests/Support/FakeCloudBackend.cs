/*
 * Plays an install's cloud connection by calling a CloudService in the same process. Requests go
 * through Call, which records the operation, applies the delay and the fault, turns the token into
 * an account and runs the work; Map then translates the service's status into the client's
 * outcome. SignInAsync has to succeed first, because it sets the token that the data requests and
 * the listener need. The dependency check and ListenChildAdded bypass Call, so they are not
 * recorded and ignore Delay and FaultOnly. Fakes built on one service share its data but hold
 * separate tokens.
 */
using Farhollow.Cloud;

/// <summary>
/// Cancel yields a Cancelled outcome, while Fail and Offline both yield Failed with the fault's
/// name as the message. Offline alone also keeps a new listener from starting.
/// </summary>
public enum CloudFault { None, Fail, Cancel, Offline }

/// <summary>
/// One install's backend, in memory: the service's own rules over <see cref="MemoryCloudStore"/>,
/// completing on workers like the real one, with faults to inject (fail, cancel, delay, offline),
/// for every request or only for the named operations ("signin", "get", "remove", "push", "put",
/// "getfile", "deletefile").
/// </summary>
public sealed class FakeCloudBackend : ICloudBackend
{
    private readonly CloudService service;
    /// <summary>
    /// Null until the first sign-in. Requests look the account up from it each time, so nothing
    /// about the account is cached here.
    /// </summary>
    private string? token;

    public FakeCloudBackend(CloudService service) => this.service = service;

    public CloudService Service => service;
    public CloudFault Fault { get; set; }
    /// <summary>
    /// Null applies the fault to every operation that goes through Call, whereas an empty set
    /// applies it to none.
    /// </summary>
    public HashSet<string>? FaultOnly { get; set; }
    public TimeSpan Delay { get; set; }
    public CloudDependencyStatus Dependencies { get; set; } = CloudDependencyStatus.Available;
    /// <summary>
    /// Filled before the delay and the fault are applied, so failed and cancelled requests count
    /// too. Requests may overlap, hence the lock around the add.
    /// </summary>
    public List<string> Calls { get; } = new();

    public string Remote { get; set; } = "127.0.0.1";

    private async Task<CloudResult<T>> Call<T>(string op, CancellationToken ct, Func<CloudCaller, Task<CloudResult<T>>> work, bool needsAccount = true)
    {
        // Gives control back to the caller before anything is recorded or run, so a request is not
        // finished when the method returns, even with no delay.
        await Task.Yield();
        lock (Calls) Calls.Add(op);
        if (Delay > TimeSpan.Zero)
        {
            try { await Task.Delay(Delay, ct).ConfigureAwait(false); }
            catch (OperationCanceledException) { return CloudResult<T>.Fail(CloudOutcome.Cancelled, "cancelled"); }
        }
        // Lets the rest continue on a pool thread instead of the context captured by the yield
        // above; without a Delay nothing else has left that context yet.
        await Task.Run(() => { }).ConfigureAwait(false);
        // Cancellation is tested before the fault, so a cancelled token reports Cancelled even
        // when Fail is set.
        if (ct.IsCancellationRequested) return CloudResult<T>.Fail(CloudOutcome.Cancelled, "cancelled");
        if (Fault != CloudFault.None && (FaultOnly == null || FaultOnly.Contains(op)))
            return Fault == CloudFault.Cancel ? CloudResult<T>.Fail(CloudOutcome.Cancelled, "cancelled") : CloudResult<T>.Fail(CloudOutcome.Failed, Fault.ToString());
        // Signing in has no account yet, so its work gets a default caller and must not use it.
        if (!needsAccount) return await work(default).ConfigureAwait(false);
        var account = await service.AuthenticateAsync(token, ct).ConfigureAwait(false);
        if (account == null) return CloudResult<T>.Fail(CloudOutcome.Unauthorized, "not signed in");
        return await work(new CloudCaller(account.Value, Remote)).ConfigureAwait(false);
    }

    /// <summary>
    /// Several statuses share an outcome: Forbidden and BadRequest both become Refused, and
    /// statuses not listed become Failed. The value function runs only for a successful reply.
    /// </summary>
    private static CloudResult<T> Map<TIn, T>(CloudReply<TIn> reply, Func<TIn, T> value) => reply.IsOk
        ? CloudResult<T>.Ok(value(reply.Value!))
        : CloudResult<T>.Fail(reply.Status switch
        {
            CloudStatus.Unauthorized => CloudOutcome.Unauthorized,
            CloudStatus.Forbidden or CloudStatus.BadRequest => CloudOutcome.Refused,
            CloudStatus.NotFound => CloudOutcome.NotFound,
            CloudStatus.Conflict => CloudOutcome.Taken,
            CloudStatus.TooLarge => CloudOutcome.TooLarge,
            CloudStatus.TooMany => CloudOutcome.TooMany,
            _ => CloudOutcome.Failed,
        }, reply.Message);

    /// <summary>
    /// The caller's token is ignored on purpose of the None argument, so the configured status
    /// comes back even after a cancel.
    /// </summary>
    public Task<CloudDependencyStatus> CheckDependenciesAsync(CancellationToken ct = default) =>
        Task.Run(() => Dependencies, CancellationToken.None);

    public Task<CloudResult<bool>> SignInAsync(CancellationToken ct = default) => Call("signin", ct, async _ =>
    {
        // Signing in again keeps the current account while the service still knows the token; a
        // new account is made only when it does not.
        if (await service.AuthenticateAsync(token, ct).ConfigureAwait(false) == null) token = await service.CreateAccountAsync(ct).ConfigureAwait(false);
        return CloudResult<bool>.Ok(true);
    }, needsAccount: false);

    public Task<CloudResult<CloudSnapshot>> GetAsync(string path, CancellationToken ct = default) => Call("get", ct, async c =>
        Map(await service.GetAsync(c, path, ct).ConfigureAwait(false),
            s => new CloudSnapshot(s.Exists, s.Value, s.Children.Select(x => new CloudChild(x.Key, x.Value)).ToList())));

    public Task<CloudResult<bool>> RemoveAsync(string path, CancellationToken ct = default) => Call("remove", ct, async c =>
        Map(await service.RemoveAsync(c, path, ct).ConfigureAwait(false), _ => true));

    public Task<CloudResult<string>> PushAsync(string path, string json, CancellationToken ct = default) => Call("push", ct, async c =>
        Map(await service.PushAsync(c, path, json, ct).ConfigureAwait(false), k => k));

    public Task<CloudResult<bool>> PutFileAsync(string name, byte[] data, CancellationToken ct = default) => Call("put", ct, async c =>
        Map(await service.PutFileAsync(c, name, data, ct).ConfigureAwait(false), _ => true));

    public Task<CloudResult<byte[]>> GetFileAsync(string name, long maxBytes, CancellationToken ct = default) => Call("getfile", ct, async c =>
    {
        var reply = await service.GetFileAsync(c, name, ct).ConfigureAwait(false);
        // The limit is inclusive and tested after the whole file is fetched: with maxBytes at 10,
        // a file of 10 bytes passes and one of 11 gives TooLarge.
        if (reply.IsOk && reply.Value!.Length > maxBytes) return CloudResult<byte[]>.Fail(CloudOutcome.TooLarge, "too large");
        return Map(reply, b => b);
    });

    public Task<CloudResult<bool>> DeleteFileAsync(string name, CancellationToken ct = default) => Call("deletefile", ct, async c =>
        Map(await service.DeleteFileAsync(c, name, ct).ConfigureAwait(false), _ => true));

    public IDisposable ListenChildAdded(string path, Action<CloudChild> added, Action<string> error)
    {
        var stop = new CancellationTokenSource();
        _ = Task.Run(async () =>
        {
            var account = await service.AuthenticateAsync(token, stop.Token).ConfigureAwait(false);
            // Both conditions are read once, at the start. Setting Offline later does not end a
            // running listener.
            if (account == null || Fault == CloudFault.Offline)
            {
                error("not signed in or offline");
                return;
            }
            try
            {
                await foreach (var child in service.StreamAsync(new CloudCaller(account.Value, Remote), path, null, stop.Token).ConfigureAwait(false))
                    if (!stop.IsCancellationRequested) added(new CloudChild(child.Key, child.Value));
            }
            catch (OperationCanceledException) { }
        });
        return new Stopper(stop);
    }

    private sealed class Stopper(CancellationTokenSource stop) : IDisposable
    {
        /// <summary>
        /// Cancels without waiting for the loop, so a delivery already in progress can still finish
        /// after Dispose returns.
        /// </summary>
        public void Dispose() => stop.Cancel();
    }
}
