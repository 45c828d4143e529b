namespace Storage
{
    /// <summary>
    /// A save pass taken off the frame. On the main thread the pass walks the objects as a save
    /// pass always does, but each write only takes the object's bytes and each deletion only notes
    /// the file; a worker then encrypts and writes the files, and deletes, in that same order
    /// through the store's own write. One pass runs at a time. An object whose write fails is
    /// marked dirty again on the main thread, so a later pass writes it.
    /// </summary>
    public sealed class SavePass
    {
        /// <summary>The pass that the main thread is taking the bytes for, if any.</summary>
        [ThreadStatic] private static SavePass? capturing;

        internal static SavePass? Capturing => capturing;

        private readonly List<Step> steps = new();
        private readonly List<Model> failed = new();

        private readonly record struct Step(SavedFile File, byte[]? Payload, Model Owner);

        /// <summary>Files the pass writes or deletes, in order.</summary>
        public int Count => steps.Count;

        /// <summary>Runs the walk with every write and deletion taken into this pass.</summary>
        public void Capture(Action walk)
        {
            var outer = capturing;
            capturing = this;
            try { walk(); }
            finally { capturing = outer; }
        }

        /// <summary>Takes the object's bytes now; false (and logged) when it cannot be written.</summary>
        internal bool TakeWrite(Model model)
        {
            var payload = StorageManager.Payload(model);
            if (payload == null) return false;
            steps.Add(new Step(SavedFile.Of(model), payload, model));
            return true;
        }

        internal void TakeDelete(Model model) => steps.Add(new Step(SavedFile.Of(model), null, model));

        /// <summary>
        /// The worker's part: every file in order, written in batches that share one disk flush
        /// (<see cref="StorageManager.SaveBatch"/>). Returns the objects whose write failed.
        /// </summary>
        public IReadOnlyList<Model> Write(StorageManager store)
        {
            var entries = new List<StorageManager.BatchEntry>(steps.Count);
            foreach (var step in steps)
            {
                if (step.Payload != null)
                {
                    try { FileUtils.CreateSaveDirectory(step.File.fileName); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        // The write itself fails below and keeps the object dirty.
                        Util.ErrorLog("SAVE FAILED : " + step.File.fileName + "\n" + e.Message);
                    }
                }
                entries.Add(new StorageManager.BatchEntry(step.File, step.Payload));
            }
            try
            {
                store.SaveBatch(entries, index => failed.Add(steps[index].Owner));
            }
            catch (Exception e)
            {
                Util.ErrorLog("SAVE FAILED\n" + e.Message);
                throw;
            }
            return failed;
        }

        /// <summary>On the main thread once the worker is done: what failed is dirty again; everything when the worker itself broke off.</summary>
        public void MarkFailedDirty(bool brokeOff)
        {
            if (brokeOff)
            {
                foreach (var step in steps)
                    if (step.Payload != null) step.Owner.Save();
                return;
            }
            foreach (var model in failed) model.Save();
        }
    }

    /// <summary>What the store needs to write an object's file, fixed when its bytes were taken.</summary>
    internal sealed class SavedFile : ISerializer
    {
        private SavedFile(ISerializer of)
        {
            magic = of.magic;
            version = of.version;
            fileName = of.fileName;
            format = of.format;
            type = of.type;
            encrypt = of.encrypt;
            backup = of.backup;
        }

        public static SavedFile Of(ISerializer serializer) => new(serializer);

        public string magic { get; }
        public int version { get; }
        public string fileName { get; }
        public FORMAT format { get; }
        public Type type { get; }
        public bool encrypt { get; }
        public bool backup { get; }
        public bool UpdateVersion(int oldVersion) => true;
        public ISerializer Clone() => this;
    }
}
