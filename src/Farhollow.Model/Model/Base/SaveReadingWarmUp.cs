/// <summary>
/// What the first read of a save file costs beyond the file: listing the saved classes by
/// reflection, and compiling the writer and the reader. Done on a worker at start-up, it leaves
/// the frame that reads the saved game only the file's own work.
/// </summary>
public static class SaveReadingWarmUp
{
    /// <summary>Lists the saved classes and writes and reads back a small card; safe on any thread.</summary>
    public static void Run()
    {
        Storage.SaveTypes.Prepare();
        var bytes = Storage.NrbfWriter.WriteToArray(new Material());
        using var stream = new MemoryStream(bytes);
        Storage.NrbfReader.Read(stream, typeof(Material));
    }
}
