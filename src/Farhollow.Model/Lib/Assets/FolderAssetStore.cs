/// <summary>
/// The asset store over a content folder on disk: every "*.asset" file under the folder is
/// indexed at construction under its relative path with "/" separators. Files reached through
/// links are left out, so nothing outside the folder is ever read.
/// </summary>
public sealed class FolderAssetStore : IAssetStore
{
    private sealed class Entry
    {
        public Entry(string key, object asset, byte[] bytes)
        {
            Key = key;
            Asset = asset;
            Bytes = bytes;
        }

        public string Key { get; }
        public object Asset { get; }
        public byte[] Bytes { get; }
        public int Count;
    }

    private readonly record struct ReadResult(object? Asset, byte[]? Bytes, string? Error);

    private readonly object gate = new();
    private readonly Dictionary<string, string> pathsByKey = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> keysById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Entry> held = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<ReadResult>> reading = new(StringComparer.Ordinal);
    // The bytes of assets whose last handle was released, kept until the next unused-asset sweep
    // so that a piece of music switched away from and back again is not read from disk twice.
    private readonly Dictionary<string, byte[]> released = new(StringComparer.Ordinal);

    /// <summary>Indexes the content folder; a missing folder gives an empty store.</summary>
    public FolderAssetStore(string root)
    {
        Root = Path.GetFullPath(root);
        if (!Directory.Exists(Root))
        {
            Util.WarningLog("The content folder " + Root + " does not exist; no master asset can load.");
            return;
        }
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            AttributesToSkip = FileAttributes.ReparsePoint | FileAttributes.System,
            IgnoreInaccessible = true,
            MatchCasing = MatchCasing.CaseSensitive,
        };
        foreach (var path in Directory.EnumerateFiles(Root, "*.asset", options))
        {
            var key = Path.GetRelativePath(Root, path).Replace(Path.DirectorySeparatorChar, '/');
            pathsByKey[key] = path;
            keysById[AssetReference.IdOf(key)] = key;
        }
    }

    public string Root { get; }

    public IReadOnlyCollection<string> Keys => pathsByKey.Keys;

    public bool Contains(string key) => key != null && pathsByKey.ContainsKey(key);

    public bool TryResolve(AssetReference reference, out string key)
    {
        if (reference.IsSet && keysById.TryGetValue(reference.Id, out var found))
        {
            key = found;
            return true;
        }
        key = "";
        return false;
    }

    public Task<AssetLoad<T>> LoadAsync<T>(AssetReference reference) where T : class
    {
        if (!TryResolve(reference, out var key))
        {
            var handle = new AssetHandle(reference.ToString(), this);
            return Task.FromResult(new AssetLoad<T>(handle, null, AssetLoadStatus.NotFound,
                "no asset has the reference " + (reference.IsSet ? reference.ToString() : "(none)")));
        }
        return LoadAsync<T>(key);
    }

    public Task<AssetLoad<T>> LoadAsync<T>(string key) where T : class
    {
        var handle = new AssetHandle(key ?? "", this);
        if (key == null || !pathsByKey.TryGetValue(key, out var path))
        {
            return Task.FromResult(new AssetLoad<T>(handle, null, AssetLoadStatus.NotFound,
                "no asset has the key " + key + " in " + Root));
        }
        Task<ReadResult> pending;
        lock (gate)
        {
            if (held.TryGetValue(key, out var entry)) return Task.FromResult(Attach<T>(entry, handle));
            if (!reading.TryGetValue(key, out pending!))
            {
                released.Remove(key, out var cached);
                pending = Read(path, typeof(T), cached);
                reading[key] = pending;
            }
        }
        return Complete<T>(key, handle, pending);
    }

    private static Task<ReadResult> Read(string path, Type type, byte[]? cached) => Task.Run(() =>
    {
        try
        {
            var bytes = cached ?? File.ReadAllBytes(path);
            var asset = AssetJson.Read(type, bytes, out var error);
            return new ReadResult(asset, bytes, error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ReadResult(null, null, "the file cannot be read: " + e.Message);
        }
    });

    // Awaited without ConfigureAwait so the load completes on the caller's context (the main thread).
    private async Task<AssetLoad<T>> Complete<T>(string key, AssetHandle handle, Task<ReadResult> pending) where T : class
    {
        // During the staged load a read is waited for while the frame's slice lasts: the worker
        // needs nothing of the main thread, and the load goes on in this frame, not the next.
        LoadSlice.WaitWithin(pending);
        var result = await pending;
        // What follows a master's arrival (the object's own setup, the masters it brings in turn) runs on
        // in this continuation: late in a frame of the staged load it waits for the next one.
        await LoadSlice.Turn();
        lock (gate)
        {
            if (reading.TryGetValue(key, out var current) && ReferenceEquals(current, pending)) reading.Remove(key);
            if (held.TryGetValue(key, out var entry)) return Attach<T>(entry, handle);
            if (result.Asset == null || result.Bytes == null)
                return new AssetLoad<T>(handle, null, AssetLoadStatus.Failed, result.Error);
            entry = new Entry(key, result.Asset, result.Bytes);
            held[key] = entry;
            var load = Attach<T>(entry, handle);
            if (load.Asset == null) held.Remove(key);
            return load;
        }
    }

    private static AssetLoad<T> Attach<T>(Entry entry, AssetHandle handle) where T : class
    {
        if (entry.Asset is not T asset)
        {
            return new AssetLoad<T>(handle, null, AssetLoadStatus.Failed,
                "the asset is a " + entry.Asset.GetType().Name + ", not a " + typeof(T).Name);
        }
        entry.Count++;
        handle.Attach(entry);
        return new AssetLoad<T>(handle, asset, AssetLoadStatus.Loaded, null);
    }

    public bool Release(AssetHandle handle)
    {
        if (handle == null || !ReferenceEquals(handle.Store, this)) return false;
        lock (gate)
        {
            if (!handle.MarkReleased()) return false;
            if (handle.Entry is not Entry entry) return true;
            entry.Count--;
            if (entry.Count <= 0 && held.TryGetValue(entry.Key, out var current) && ReferenceEquals(current, entry))
            {
                held.Remove(entry.Key);
                released[entry.Key] = entry.Bytes;
            }
            return true;
        }
    }

    public int HeldCount(string key)
    {
        lock (gate) return key != null && held.TryGetValue(key, out var entry) ? entry.Count : 0;
    }

    public int UnloadUnusedAssets()
    {
        lock (gate)
        {
            var count = released.Count;
            released.Clear();
            return count;
        }
    }

    public bool TryGetContentFile(string relativePath, out string fullPath)
    {
        fullPath = "";
        if (!ContentFiles.IsSafeRelativePath(relativePath)) return false;
        var candidate = Path.GetFullPath(Path.Combine(Root, relativePath));
        if (!candidate.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return false;
        var info = new FileInfo(candidate);
        if (!info.Exists || info.LinkTarget != null) return false;
        fullPath = candidate;
        return true;
    }
}

/// <summary>Checks of the paths that masters use to name pictures and sounds.</summary>
public static class ContentFiles
{
    /// <summary>
    /// True for a plain relative path with "/" separators: not empty, not rooted, no "..", "." or
    /// empty segment, no backslash, colon or control character.
    /// </summary>
    public static bool IsSafeRelativePath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 260) return false;
        if (Path.IsPathRooted(path) || path.StartsWith('/')) return false;
        foreach (var c in path)
        {
            if (c == '\\' || c == ':' || char.IsControl(c)) return false;
        }
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
        }
        return true;
    }
}
