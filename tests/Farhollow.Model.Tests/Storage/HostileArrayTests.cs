using System.Buffers.Binary;
using Storage;

/// <summary>
/// A small save whose lists claim millions of slots (a run of nulls is five bytes for any count)
/// is refused before anything of that size is built, and the good ".dup" is read instead.
/// </summary>
[Collection("Save folder")]
public class HostileArrayTests
{
    // An odd capacity, so its four bytes are found only where the writer put the length and the null run.
    private const int Marker = 12345;

    /// <summary>A payload whose string list or object list claims the given number of null slots.</summary>
    private static byte[] Hostile(string list, int slots)
    {
        var save = new SampleSave { userId = "u", gold = 1 };
        if (list == "strings") save.shopNames = new List<string>(Marker);
        else save.items = new List<SampleItem>(Marker);
        using var buffer = new MemoryStream();
        NrbfWriter.Write(buffer, save);
        var bytes = buffer.ToArray();
        var marker = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(marker, Marker);
        var found = 0;
        for (var at = bytes.AsSpan().IndexOf(marker); at >= 0; at = NextIndex(bytes, marker, at + 4))
        {
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), slots);
            found++;
        }
        Assert.Equal(2, found);
        return bytes;
    }

    private static int NextIndex(byte[] bytes, byte[] marker, int from)
    {
        var next = bytes.AsSpan(from).IndexOf(marker);
        return next < 0 ? -1 : from + next;
    }

    /// <summary>
    /// Saves a good object (main file and ".dup"), puts the payload in its main file, then reads it
    /// with a warmed-up store: what the load gave, the bytes it allocated and the main file's size.
    /// </summary>
    private static (SampleSave read, long allocated, long fileSize) LoadOverGoodCopy(DataFolder data, byte[] payload)
    {
        var good = new SampleSave { userId = "u", gold = 77 };
        good.SetFileName("hostile");
        var main = data.PathOf(good);
        Directory.CreateDirectory(Path.GetDirectoryName(main)!);
        var store = new StorageManager();
        Assert.Equal(IO_RESULT.SAVE_SUCCESS, store.Save(good));
        Assert.Equal(IO_RESULT.SAVE_SUCCESS, store.WritePayload(new DataInfo(good, main, null, false), payload));

        var reader = new StorageManager();
        var prototype = new SampleSave();
        prototype.SetFileName("hostile");
        reader.Load(prototype); // warm the reader up: keys, buffers, type tables
        var before = GC.GetAllocatedBytesForCurrentThread();
        var read = reader.Load(prototype);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (Assert.IsType<SampleSave>(read), allocated, new FileInfo(main).Length);
    }

    [Theory]
    [InlineData("strings", 1 << 24)]
    [InlineData("strings", 1 << 28)]
    [InlineData("objects", 1 << 24)]
    [InlineData("objects", 1 << 28)]
    [InlineData("strings", int.MaxValue)]
    public void A_list_claiming_more_slots_than_the_file_can_hold_is_refused_with_bounded_memory(string list, int slots)
    {
        using var data = new DataFolder();
        var (read, allocated, fileSize) = LoadOverGoodCopy(data, Hostile(list, slots));

        Assert.True(fileSize < 4096, "the hostile file is " + fileSize + " bytes");
        // The good copy is read: the file of the earlier write.
        Assert.Equal(77, read.gold);
        Assert.Contains("READ FAILED", data.Log);
        // Two reads (the refused main file and the copy): at most 64 times a file of under 4 KB, not megabytes.
        Assert.True(allocated < 256 * 1024, "a load of a " + fileSize + "-byte file allocated " + allocated + " bytes");
    }

    /// <summary>A payload whose user id claims a long text, or whose root record claims many members.</summary>
    private static byte[] HostileCount(string what, int claimed)
    {
        var save = new SampleSave { userId = "UUUU", gold = 1 };
        using var buffer = new MemoryStream();
        NrbfWriter.Write(buffer, save);
        var bytes = buffer.ToArray().ToList();
        if (what == "string length")
        {
            // The text record: its length prefix, then the four letters.
            var at = IndexOf(bytes, new byte[] { 4, (byte)'U', (byte)'U', (byte)'U', (byte)'U' });
            var prefix = new List<byte>();
            for (var v = (uint)claimed; ; v >>= 7)
            {
                if (v < 0x80) { prefix.Add((byte)v); break; }
                prefix.Add((byte)(v | 0x80));
            }
            bytes.RemoveAt(at);
            bytes.InsertRange(at, prefix);
        }
        else
        {
            // The root record's class name, then its member count.
            var name = "SampleSave"u8.ToArray();
            var at = IndexOf(bytes, new[] { (byte)name.Length }.Concat(name).ToArray()) + 1 + name.Length;
            var count = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(count, claimed);
            for (var i = 0; i < 4; i++) bytes[at + i] = count[i];
        }
        return bytes.ToArray();
    }

    private static int IndexOf(List<byte> bytes, byte[] pattern)
    {
        var at = bytes.ToArray().AsSpan().IndexOf(pattern);
        Assert.True(at >= 0, "pattern not in the payload");
        return at;
    }

    [Theory]
    [InlineData("string length", 1 << 28)]
    [InlineData("string length", int.MaxValue)]
    [InlineData("member count", 1 << 24)]
    [InlineData("member count", 1 << 28)]
    public void A_text_or_member_count_beyond_the_file_is_refused_with_bounded_memory(string what, int claimed)
    {
        using var data = new DataFolder();
        var (read, allocated, _) = LoadOverGoodCopy(data, HostileCount(what, claimed));

        Assert.Equal(77, read.gold);
        Assert.Contains("READ FAILED", data.Log);
        Assert.True(allocated < 256 * 1024, "the load allocated " + allocated + " bytes");
    }

    [Fact]
    public void Lists_with_room_to_spare_still_read_back()
    {
        using var data = new DataFolder();
        var save = new SampleSave { userId = "u", shopNames = new List<string>(4000) { "a", "b" }, items = new List<SampleItem>(3000) };
        save.items.Add(new SampleItem { label = "x", count = 2 });
        save.SetFileName("roomy");
        Directory.CreateDirectory(Path.GetDirectoryName(data.PathOf(save))!);
        var store = new StorageManager();
        Assert.Equal(IO_RESULT.SAVE_SUCCESS, store.Save(save));
        var prototype = new SampleSave();
        prototype.SetFileName("roomy");
        var read = Assert.IsType<SampleSave>(store.Load(prototype));
        Assert.Equal(new[] { "a", "b" }, read.shopNames);
        Assert.Equal("x", Assert.Single(read.items!).label);
    }
}
