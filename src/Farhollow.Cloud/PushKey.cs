using System.Security.Cryptography;

namespace Farhollow.Cloud;

/// <summary>
/// Keys of pushed children: 20 characters, the first 8 from the millisecond clock and 12 random ones,
/// over an alphabet in ASCII order, so sorting keys as text sorts them by time. Within one
/// millisecond the random part counts up, so keys of one generator never go back.
/// </summary>
public sealed class PushKey
{
    public const string Alphabet = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";
    public const int Length = 20;

    private readonly object gate = new();
    private readonly TimeProvider time;
    private long lastMs = -1;
    private readonly int[] lastRandom = new int[12];

    public PushKey(TimeProvider? time = null)
    {
        this.time = time ?? TimeProvider.System;
    }

    public string Next()
    {
        lock (gate)
        {
            var now = time.GetUtcNow().ToUnixTimeMilliseconds();
            if (now <= lastMs)
            {
                // Same (or an earlier) millisecond: keep the time part and count the random part up.
                now = lastMs;
                var i = lastRandom.Length - 1;
                while (i >= 0 && lastRandom[i] == Alphabet.Length - 1) lastRandom[i--] = 0;
                if (i >= 0) lastRandom[i]++;
                else
                {
                    now = ++lastMs;
                    FillRandom();
                }
            }
            else FillRandom();
            lastMs = now;
            var chars = new char[Length];
            var t = now;
            for (var i = 7; i >= 0; i--)
            {
                chars[i] = Alphabet[(int)(t % 64)];
                t /= 64;
            }
            for (var i = 0; i < 12; i++) chars[8 + i] = Alphabet[lastRandom[i]];
            return new string(chars);
        }
    }

    private void FillRandom()
    {
        for (var i = 0; i < lastRandom.Length; i++) lastRandom[i] = RandomNumberGenerator.GetInt32(Alphabet.Length);
    }
}
