namespace Storage
{
    /// <summary>How a saved object's payload is encoded.</summary>
    public enum FORMAT
    {
        /// <summary>The binary object stream; every saved class of the game uses it.</summary>
        BINARY = 0,
        /// <summary>A length-prefixed JSON text; kept for completeness, no saved class uses it.</summary>
        JSON = 1,
    }

    /// <summary>The outcome of one access to the file store.</summary>
    public enum IO_RESULT
    {
        NONE = 0,
        SAVE_SUCCESS = 1,
        SAVE_FAILED = -1,
        LOAD_SUCCESS = 10,
        LOAD_FAILED = -10,
    }

    /// <summary>The contract of an object the file store can write and read.</summary>
    public interface ISerializer
    {
        /// <summary>The magic text at the head of the file; a file with another one is refused.</summary>
        string magic { get; }

        /// <summary>The data version written into the file.</summary>
        int version { get; }

        /// <summary>Path of the file relative to the data folder, beginning with "/".</summary>
        string fileName { get; }

        FORMAT format { get; }

        /// <summary>The type the JSON form is read into.</summary>
        Type type { get; }

        bool encrypt { get; }

        /// <summary>Whether a ".dup" copy is kept after every successful write.</summary>
        bool backup { get; }

        /// <summary>Upgrades an object read from a file of an older data version.</summary>
        bool UpdateVersion(int oldVersion);

        ISerializer Clone();
    }

    /// <summary>
    /// Runs when an access ends, with its result; after a read the record holds the object read.
    /// The store is still held while it runs, so a handler must not start another access of the
    /// same store synchronously. In the asynchronous mode it runs on a thread-pool thread: hand
    /// results to the game with <c>Util.MainThread</c>.
    /// </summary>
    public delegate void FinishHandler(IO_RESULT ret, ref DataInfo dataInfo);

    /// <summary>What one access carries from its start to its end.</summary>
    public struct DataInfo
    {
        /// <summary>The object written, or the prototype of a read; after a successful read, the object read.</summary>
        public ISerializer serializer;

        /// <summary>Absolute path of the file.</summary>
        public string filePath;

        public FinishHandler? finishHandler;

        public bool async;

        public DataInfo(ISerializer serializer, string filePath, FinishHandler? finishHandler, bool async)
        {
            this.serializer = serializer;
            this.filePath = filePath;
            this.finishHandler = finishHandler;
            this.async = async;
        }
    }
}
