namespace Farhollow.Game.Audio;

/// <summary>
/// Audio without a device: clips know their length, voices keep their play position by frame
/// time and stop at the end unless they loop, one-shots occupy a copy for their length. Used
/// headless and on machines without a sound card, and by the tests to watch what would sound.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    /// <summary>Copies of one clip that may sound at once; a further one-shot restarts the oldest.</summary>
    public const int OneShotCopies = 4;

    private readonly List<NullSource> sources = new();
    private readonly Dictionary<NullClip, List<float>> oneShots = new();
    private readonly List<(string clip, float volume)> oneShotLog = new();
    private readonly List<string> unloaded = new();

    public string Name => "null";

    /// <summary>Every one-shot started, in order.</summary>
    public IReadOnlyList<(string clip, float volume)> OneShotLog => oneShotLog;

    /// <summary>The names of the clips unloaded so far, in order.</summary>
    public IReadOnlyList<string> Unloaded => unloaded;

    /// <summary>A clip of the given length that no file backs.</summary>
    public static NullClip Clip(string name, float length) => new(name, length);

    public IAudioSource CreateSource(bool loop)
    {
        var source = new NullSource(loop);
        sources.Add(source);
        return source;
    }

    public IAudioClip? LoadClip(string fullPath, bool streamed)
    {
        var length = WaveFile.Length(fullPath);
        return length is { } seconds ? new NullClip(Path.GetFileNameWithoutExtension(fullPath), seconds) : null;
    }

    public void UnloadClip(IAudioClip clip)
    {
        if (clip is not NullClip own) return;
        oneShots.Remove(own);
        unloaded.Add(own.name);
    }

    public void PlayOneShot(IAudioClip clip, float volume)
    {
        if (clip is not NullClip own) return;
        if (!oneShots.TryGetValue(own, out var copies)) oneShots[own] = copies = new List<float>();
        if (copies.Count >= OneShotCopies) copies.RemoveAt(0);
        copies.Add(own.length);
        oneShotLog.Add((own.name, volume));
    }

    /// <summary>How many copies of the clip are sounding now.</summary>
    public int PlayingCopies(IAudioClip clip) => clip is NullClip own && oneShots.TryGetValue(own, out var c) ? c.Count : 0;

    public void Update(float deltaSeconds)
    {
        foreach (var source in sources) source.Advance(deltaSeconds);
        foreach (var copies in oneShots.Values)
        {
            for (var i = 0; i < copies.Count; i++) copies[i] -= deltaSeconds;
            copies.RemoveAll(left => left <= 0);
        }
    }

    public void Dispose()
    {
        foreach (var source in sources) source.Stop();
        oneShots.Clear();
    }

    public sealed class NullClip : IAudioClip
    {
        internal NullClip(string name, float length)
        {
            this.name = name;
            this.length = length;
        }

        public string name { get; }
        public float length { get; }
        public override string ToString() => name;
    }

    private sealed class NullSource : IAudioSource
    {
        private readonly bool loop;

        public NullSource(bool loop) { this.loop = loop; }

        public IAudioClip? clip { get; set; }
        public float volume { get; set; } = 1;
        public float time { get; set; }
        public bool isPlaying { get; private set; }

        public void Play()
        {
            if (clip == null) return;
            isPlaying = true;
        }

        public void Stop()
        {
            isPlaying = false;
            time = 0;
        }

        public void Advance(float deltaSeconds)
        {
            if (!isPlaying || clip == null) return;
            time += deltaSeconds;
            if (time < clip.length) return;
            if (loop && clip.length > 0) time %= clip.length;
            else Stop();
        }
    }
}

/// <summary>The length of a RIFF/WAVE file from its header, without reading the samples.</summary>
public static class WaveFile
{
    /// <summary>Seconds of sound in the file; none when it is missing or not a PCM wave file.</summary>
    public static float? Length(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            using var reader = new BinaryReader(stream);
            if (stream.Length < 12 || new string(reader.ReadChars(4)) != "RIFF") return null;
            reader.ReadUInt32();
            if (new string(reader.ReadChars(4)) != "WAVE") return null;
            int byteRate = 0;
            while (stream.Position + 8 <= stream.Length)
            {
                var id = new string(reader.ReadChars(4));
                var size = reader.ReadUInt32();
                if (id == "fmt " && size >= 16)
                {
                    var start = stream.Position;
                    reader.ReadUInt16();
                    reader.ReadUInt16();
                    reader.ReadUInt32();
                    byteRate = (int)reader.ReadUInt32();
                    stream.Position = start + size;
                }
                else if (id == "data")
                {
                    if (byteRate <= 0) return null;
                    var bytes = Math.Min(size, stream.Length - stream.Position);
                    return (float)bytes / byteRate;
                }
                else stream.Position += size + (size & 1);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return null;
        }
    }
}
