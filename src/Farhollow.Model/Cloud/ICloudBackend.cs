/// <summary>How a cloud request ended. A cancel is its own outcome, not a failure.</summary>
public enum CloudOutcome { Ok, Cancelled, Failed, Unauthorized, Refused, NotFound, Taken, TooLarge, TooMany }

/// <summary>The end of a cloud request with its value; <see cref="Error"/> is for the log and never holds a secret.</summary>
public readonly record struct CloudResult<T>(CloudOutcome Outcome, T? Value, string Error = "")
{
    public bool IsOk => Outcome == CloudOutcome.Ok;
    public static CloudResult<T> Ok(T value) => new(CloudOutcome.Ok, value);
    public static CloudResult<T> Fail(CloudOutcome outcome, string error) => new(outcome, default, error);
}

/// <summary>Whether the backend can be used at all (its address), before any request is made.</summary>
public enum CloudDependencyStatus { Available, Unavailable }

/// <summary>A node read from the database: whether it exists, its own JSON, and its children in key order.</summary>
public sealed record CloudSnapshot(bool Exists, string? Value, IReadOnlyList<CloudChild> Children);

/// <summary>One child of a node: its key and raw JSON.</summary>
public sealed record CloudChild(string Key, string Json);

/// <summary>
/// The cloud backend: sign-in with an anonymous account of this install, a JSON tree with a
/// child-added stream, and a file store. Every task completes on a worker thread; callers hand
/// results to the main thread (<see cref="Util.MainThread"/>) before touching the game. A request
/// cancelled through its token ends as <see cref="CloudOutcome.Cancelled"/>, never as a fault.
/// </summary>
public interface ICloudBackend
{
    /// <summary>Available when the backend's address is usable; reaching it is the sign-in's business.</summary>
    Task<CloudDependencyStatus> CheckDependenciesAsync(CancellationToken ct = default);

    /// <summary>Signs in with this install's account, making one when there is none or the service does not know it.</summary>
    Task<CloudResult<bool>> SignInAsync(CancellationToken ct = default);

    Task<CloudResult<CloudSnapshot>> GetAsync(string path, CancellationToken ct = default);

    Task<CloudResult<bool>> RemoveAsync(string path, CancellationToken ct = default);

    /// <summary>Adds a child with a key the service makes (time-ordered); the result is the key.</summary>
    Task<CloudResult<string>> PushAsync(string path, string json, CancellationToken ct = default);

    /// <summary>
    /// Listens for children added under the path: those already there first, then each new one once;
    /// after a lost connection it resumes after the last key delivered. Callbacks run on workers.
    /// Dispose to stop; nothing is delivered after that.
    /// </summary>
    IDisposable ListenChildAdded(string path, Action<CloudChild> added, Action<string> error);

    Task<CloudResult<bool>> PutFileAsync(string name, byte[] data, CancellationToken ct = default);

    /// <summary>The file's bytes; refused as too large past the cap, without reading further.</summary>
    Task<CloudResult<byte[]>> GetFileAsync(string name, long maxBytes, CancellationToken ct = default);

    Task<CloudResult<bool>> DeleteFileAsync(string name, CancellationToken ct = default);
}
