using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Storage
{
    /// <summary>
    /// Writes and reads one file per saved object: a header (magic, data version, payload size and
    /// digest) and the payload, encrypted under a key derived from the save-file password, with a
    /// ".dup" copy of the last good write to fall back on. Each of the two files is replaced whole
    /// (<see cref="SafeFile"/>), one after the other, so a kill at any point leaves at least one of
    /// them complete. Every failure is logged and reported as a result; nothing is thrown to the caller.
    /// </summary>
    public sealed class StorageManager
    {
        public const int HASH_SIZE = 16;
        public const int SALT_SIZE = 32;
        public const int IV_SIZE = 16;
        public const int ITERATIONS = 50;
        public const string BACKUP_KEY = ".dup";

        private const int KeySize = 32;
        private const int PollMilliseconds = 30;
        private static readonly UTF8Encoding Utf8 = new(false);

        private readonly object sync = new();
        private bool isAccessing;
        private readonly byte[] password;
        private readonly byte[] mySalt;
        private readonly byte[] myKey;
        private readonly WaitCallback saveThreadHandler;
        private readonly WaitCallback loadThreadHandler;

        // The key of the last foreign salt read; accesses never overlap, so one slot is enough.
        private byte[]? lastSalt;
        private byte[]? lastKey;

        public StorageManager()
            : this(LibSettings.SavePassword)
        {
        }

        internal StorageManager(string savePassword)
        {
            password = Utf8.GetBytes(savePassword);
            mySalt = RandomNumberGenerator.GetBytes(SALT_SIZE);
            myKey = DeriveKey(mySalt);
            saveThreadHandler = state => RunAsync(state, save: true);
            loadThreadHandler = state => RunAsync(state, save: false);
        }

        /// <summary>The suffix of the backup copy of a save file.</summary>
        public static string BackupKeyName => BACKUP_KEY;

        /// <summary>An access is under way.</summary>
        public bool IsAccessing
        {
            get
            {
                lock (sync) return isAccessing;
            }
        }

        /// <summary>
        /// Writes the object to its file (data folder + <see cref="ISerializer.fileName"/>), then the
        /// backup copy. Synchronous: returns SAVE_SUCCESS or SAVE_FAILED (NONE for an object without
        /// a file name). Asynchronous: queues the write on the thread pool and returns NONE; the
        /// handler receives the result.
        /// </summary>
        public IO_RESULT Save(ISerializer serializer, FinishHandler? finishHandler = null, bool async = false)
        {
            var info = new DataInfo(serializer, "", finishHandler, async);
            if (!TryPath(serializer, out info.filePath))
            {
                finishHandler?.Invoke(IO_RESULT.NONE, ref info);
                return IO_RESULT.NONE;
            }
            if (async)
            {
                ThreadPool.QueueUserWorkItem(saveThreadHandler, info);
                return IO_RESULT.NONE;
            }
            Claim();
            return FinishAccessing(Write(info), ref info);
        }

        /// <summary>
        /// Reads the object named by the prototype's file name and returns a new object, falling back
        /// to the backup copy when the main file is missing or unreadable. Null when nothing could be
        /// read, or when the read was queued (asynchronous; the handler then receives the object in
        /// its access record).
        /// </summary>
        public ISerializer? Load(ISerializer prototype, FinishHandler? finishHandler = null, bool async = false)
        {
            var info = new DataInfo(prototype, "", finishHandler, async);
            if (!TryPath(prototype, out info.filePath))
            {
                finishHandler?.Invoke(IO_RESULT.NONE, ref info);
                return null;
            }
            if (async)
            {
                ThreadPool.QueueUserWorkItem(loadThreadHandler, info);
                return null;
            }
            Claim();
            return LoadClaimed(ref info);
        }

        /// <summary>
        /// Reads an object from a file at a full path outside the save folders (an archive being
        /// checked before it is installed); null when it cannot be used. No backup copy is tried.
        /// </summary>
        public ISerializer? LoadFile(ISerializer prototype, string fullPath)
        {
            Claim();
            try
            {
                return Read(prototype, fullPath, out _);
            }
            finally
            {
                Release();
            }
        }

        /// <summary>
        /// Reads the object of a file at a path in the data folder (see <see cref="PathOf"/>) as
        /// <see cref="Load"/> does, backup copy included, on any thread: the lines a read logs are
        /// kept in <paramref name="log"/> (error or debug, in order) for the caller to write.
        /// One read at a time per store.
        /// </summary>
        internal ISerializer? LoadPath(ISerializer prototype, string path, List<(bool Error, string Line)> log)
        {
            var info = new DataInfo(prototype, path, null, false);
            Claim();
            readLog = log;
            try
            {
                return LoadClaimed(ref info);
            }
            finally
            {
                readLog = null;
            }
        }

        /// <summary>The file an object is saved in; null when it has no file name or the name leaves the data folder.</summary>
        internal static string? PathOf(ISerializer serializer) => TryPath(serializer, out var path) ? path : null;

        // While set, the reading path's log lines go here instead of the log (reads on workers).
        private List<(bool Error, string Line)>? readLog;

        private void ReadLog(bool error, string line)
        {
            if (readLog != null) readLog.Add((error, line));
            else WriteReadLog(error, line);
        }

        /// <summary>Writes the lines a <see cref="LoadPath"/> kept, in their order.</summary>
        internal static void WriteReadLog(List<(bool Error, string Line)> log)
        {
            foreach (var (error, line) in log) WriteReadLog(error, line);
        }

        private static void WriteReadLog(bool error, string line)
        {
            if (error) Util.ErrorLog(line);
            else Util.DebugLog(line);
        }

        /// <summary>Deletes the object's file and then its backup copy, each when present.</summary>
        public void Delete(ISerializer serializer)
        {
            if (!TryPath(serializer, out var path)) return;
            try
            {
                if (File.Exists(path)) File.Delete(path);
                if (File.Exists(path + BACKUP_KEY)) File.Delete(path + BACKUP_KEY);
                // The temporary files a batch keeps for the next one hold old versions: they go too.
                File.Delete(SafeFile.TempPathFor(path));
                File.Delete(SafeFile.TempPathFor(path + BACKUP_KEY));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Util.ErrorLog("DELETE FAILED : " + path + "\n" + e.Message);
            }
        }

        /// <summary>The object's file exists and is not empty.</summary>
        public bool Exists(ISerializer serializer)
        {
            if (!TryPath(serializer, out var path)) return false;
            var file = new FileInfo(path);
            return file.Exists && file.Length > 0;
        }

        /// <summary>Writes a ready payload as a save of the object, backup copy included (the save pass's worker, tools and tests).</summary>
        internal IO_RESULT SavePayload(ISerializer serializer, byte[] payload)
        {
            var info = new DataInfo(serializer, "", null, false);
            if (!TryPath(serializer, out info.filePath)) return IO_RESULT.NONE;
            Claim();
            return FinishAccessing(WritePayload(info, payload), ref info);
        }

        private static bool TryPath(ISerializer serializer, out string path)
        {
            path = "";
            var fileName = serializer.fileName;
            if (string.IsNullOrEmpty(fileName)) return false;
            var full = FileUtils.ResolveInDataFolder(fileName);
            if (full == null) return false;
            path = full;
            return true;
        }

        private void RunAsync(object? state, bool save)
        {
            var info = (DataInfo)state!;
            try
            {
                Claim();
                if (save) FinishAccessing(Write(info), ref info);
                else LoadClaimed(ref info);
            }
            catch (Exception e)
            {
                // A handler that throws must not take the worker down or leave the store claimed.
                Util.ErrorLog("STORAGE TASK FAILED\n" + e.Message);
                lock (sync) isAccessing = false;
            }
        }

        /// <summary>Waits until no other access holds the store, then claims it in the same locked step.</summary>
        private void Claim()
        {
            while (true)
            {
                lock (sync)
                {
                    if (!isAccessing)
                    {
                        isAccessing = true;
                        return;
                    }
                }
                Thread.Sleep(PollMilliseconds);
            }
        }

        private void Release()
        {
            lock (sync) isAccessing = false;
        }

        private ISerializer? LoadClaimed(ref DataInfo info)
        {
            var path = info.filePath;
            var isBackup = path.EndsWith(BACKUP_KEY, StringComparison.Ordinal);
            // The read itself finds out whether the file is there: a separate check costs a file-system call per load.
            var read = Read(info.serializer, path, out var missing);
            if (!missing)
            {
                if (read != null)
                {
                    info.serializer = read;
                    FinishAccessing(IO_RESULT.LOAD_SUCCESS, ref info);
                    return read;
                }
                // One line per file: which one, and why in words; the raw error went to the debug log.
                ReadLog(true, "LOAD FAILED : " + path + " : " + LastFailure);
                if (isBackup || !File.Exists(path + BACKUP_KEY))
                {
                    FinishAccessing(IO_RESULT.LOAD_FAILED, ref info, logged: true);
                    return null;
                }
            }
            if (!isBackup && File.Exists(path + BACKUP_KEY))
            {
                // The failed attempt on the main file reaches no handler; the copy's result does.
                Release();
                Claim();
                info.filePath = path + BACKUP_KEY;
                return LoadClaimed(ref info);
            }
            FinishAccessing(IO_RESULT.NONE, ref info);
            return null;
        }

        /// <summary>Ends an access: the backup copy after a good write, then the handler, then the store is free.</summary>
        private IO_RESULT FinishAccessing(IO_RESULT ret, ref DataInfo info, bool logged = false)
        {
            try
            {
                if (ret == IO_RESULT.SAVE_SUCCESS)
                {
                    var backupPath = info.filePath + BACKUP_KEY;
                    try
                    {
                        // The copy is written from the bytes just written, the same safe way: a
                        // kill during it leaves the old copy whole beside the new main file.
                        if (info.serializer.backup) SafeFile.Replace(backupPath, fileBuffer.AsSpan(0, writtenLength), WriteStep);
                        else if (File.Exists(backupPath)) File.Delete(backupPath);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        Util.ErrorLog("BACKUP FAILED : " + info.filePath + "\n" + e.Message);
                    }
                }
                else if (ret == IO_RESULT.LOAD_FAILED && !logged)
                {
                    ReadLog(true, "LOAD FAILED : " + info.filePath);
                }
                info.finishHandler?.Invoke(ret, ref info);
            }
            finally
            {
                Release();
            }
            return ret;
        }

        private IO_RESULT Write(DataInfo info)
        {
            var serializer = info.serializer;
            byte[] payload;
            try
            {
                payload = Serialize(serializer);
            }
            catch (Exception e)
            {
                Util.ErrorLog("SERIALIZE FAILED\n" + e.Message);
                return IO_RESULT.SAVE_FAILED;
            }
            return WritePayload(info, payload);
        }

        /// <summary>Writes the header and the (encrypted) payload to the access's file.</summary>
        internal IO_RESULT WritePayload(DataInfo info, byte[] payload)
        {
            try
            {
                var length = LayOut(info.serializer, payload);
                if (length < 0) return IO_RESULT.SAVE_FAILED;
                SafeFile.Replace(info.filePath, fileBuffer.AsSpan(0, length), WriteStep);
                writtenLength = length;
            }
            catch (Exception e)
            {
                Util.ErrorLog("WRITE FAILED\n" + e.Message);
                return IO_RESULT.SAVE_FAILED;
            }
            return IO_RESULT.SAVE_SUCCESS;
        }

        /// <summary>One file of a batch: a payload to write, or null for the object's files to delete.</summary>
        internal readonly record struct BatchEntry(ISerializer File, byte[]? Payload);

        /// <summary>The most files a batch holds on the disk as temporary files before their renames.</summary>
        internal const int BatchFiles = 8192;

        /// <summary>How many temporary files of a batch are written at once.</summary>
        private static readonly int WriteThreads = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

        /// <summary>
        /// Writes and deletes the objects' files in the order given, as <see cref="SavePayload"/>
        /// and <see cref="Delete"/> one by one would, but with one disk flush for many files: the
        /// temporary files of a run of entries (each object's file and its ".dup") are written,
        /// flushed all together, and only then put in place of their targets in order
        /// (<see cref="SafeFile.Swap"/>), the main file before its copy, each deletion in its place
        /// between them; then each touched folder is flushed once. A file takes its target's place
        /// only once its bytes are on the disk, so a kill at any instant leaves each object's main
        /// file or its copy complete, as a single save does. The temporary files stay behind with
        /// the old versions for the next batch to write over; deleting an object removes them.
        /// A path met twice starts a new run, so its later version lands after the earlier one.
        /// Calls <paramref name="failed"/> with the index of every write that failed.
        /// </summary>
        internal void SaveBatch(IReadOnlyList<BatchEntry> entries, Action<int> failed)
        {
            Claim();
            try
            {
                var run = new List<int>();
                var paths = new HashSet<string>(StringComparer.Ordinal);
                for (var i = 0; i < entries.Count; i++)
                {
                    var path = TryPath(entries[i].File, out var p) ? p : null;
                    if (path != null && (paths.Contains(path) || run.Count >= BatchFiles / 2))
                    {
                        WriteRun(entries, run, failed);
                        run.Clear();
                        paths.Clear();
                    }
                    if (path != null) paths.Add(path);
                    run.Add(i);
                }
                WriteRun(entries, run, failed);
            }
            finally
            {
                Release();
            }
        }

        private void WriteRun(IReadOnlyList<BatchEntry> entries, List<int> run, Action<int> failed)
        {
            if (run.Count == 0) return;
            var paths = new string?[run.Count];
            var mains = new string?[run.Count];
            var copies = new string?[run.Count];
            var temps = new List<string>();
            string? anyFolder = null;

            // The files laid out here (the store's key and buffer are one thread's), then the
            // temporary files written beside them, several at a time, not yet flushed; the old
            // files stay as they are.
            var files = new byte[run.Count][];
            for (var k = 0; k < run.Count; k++)
            {
                var (file, payload) = entries[run[k]];
                if (!TryPath(file, out var path)) continue;
                paths[k] = path;
                if (payload == null) continue;
                if (Settings.SavingSuspended) { failed(run[k]); continue; }
                var length = LayOut(file, payload);
                if (length < 0) { failed(run[k]); continue; }
                files[k] = fileBuffer.AsSpan(0, length).ToArray();
            }
            var errors = new string?[run.Count];
            void WriteTemps(int k)
            {
                if (files[k] is not { } bytes) return;
                var path = paths[k]!;
                try
                {
                    mains[k] = SafeFile.WriteTemp(path, bytes, WriteStep);
                }
                catch (Exception e)
                {
                    errors[k] = "WRITE FAILED : " + path + "\n" + e.Message;
                    return;
                }
                if (!entries[run[k]].File.backup) return;
                try
                {
                    copies[k] = SafeFile.WriteTemp(path + BACKUP_KEY, bytes, WriteStep);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    errors[k] = "BACKUP FAILED : " + path + "\n" + e.Message;
                }
            }
            // A test acting out a kill at a given step needs the steps one after the other.
            if (WriteStep != null) for (var k = 0; k < run.Count; k++) WriteTemps(k);
            else Parallel.For(0, run.Count, new ParallelOptions { MaxDegreeOfParallelism = WriteThreads }, WriteTemps);
            for (var k = 0; k < run.Count; k++)
            {
                if (errors[k] != null) Util.ErrorLog(errors[k]!);
                if (files[k] != null && mains[k] == null) failed(run[k]);
                if (mains[k] != null) { temps.Add(mains[k]!); anyFolder ??= Path.GetDirectoryName(paths[k]); }
                if (copies[k] != null) temps.Add(copies[k]!);
            }

            // One flush for all of them; none is renamed unless all are on the disk.
            try
            {
                SafeFile.FlushAll(temps, anyFolder ?? ".");
                if (WriteStep != null)
                    foreach (var temp in temps) WriteStep(SafeFile.Step.Flushed, TargetOf(temp, mains, copies, paths));
            }
            catch (Exception e)
            {
                Util.ErrorLog("WRITE FAILED : flushing " + temps.Count + " files\n" + e.Message);
                foreach (var temp in temps) TryDelete(temp);
                for (var k = 0; k < run.Count; k++)
                {
                    if (mains[k] != null) failed(run[k]);
                    mains[k] = copies[k] = null;
                }
            }

            // The renames and deletions in order, then each folder flushed once.
            var folders = new HashSet<string>(StringComparer.Ordinal);
            for (var k = 0; k < run.Count; k++)
            {
                var path = paths[k];
                if (path == null) continue;
                var (file, payload) = entries[run[k]];
                if (payload == null)
                {
                    Delete(file);
                    folders.Add(Path.GetDirectoryName(path) ?? ".");
                    continue;
                }
                if (mains[k] == null) continue;
                if (Settings.SavingSuspended)
                {
                    // A restore is putting other save folders in place: nothing more is renamed.
                    TryDelete(mains[k]!);
                    if (copies[k] != null) TryDelete(copies[k]!);
                    failed(run[k]);
                    continue;
                }
                try
                {
                    SafeFile.Swap(mains[k]!, path);
                    WriteStep?.Invoke(SafeFile.Step.Renamed, path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Util.ErrorLog("WRITE FAILED : " + path + "\n" + e.Message);
                    TryDelete(mains[k]!);
                    if (copies[k] != null) TryDelete(copies[k]!);
                    failed(run[k]);
                    continue;
                }
                folders.Add(Path.GetDirectoryName(path) ?? ".");
                var copyPath = path + BACKUP_KEY;
                try
                {
                    if (copies[k] != null)
                    {
                        SafeFile.Swap(copies[k]!, copyPath);
                        WriteStep?.Invoke(SafeFile.Step.Renamed, copyPath);
                    }
                    else if (File.Exists(copyPath)) File.Delete(copyPath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Util.ErrorLog("BACKUP FAILED : " + path + "\n" + e.Message);
                    if (copies[k] != null) TryDelete(copies[k]!);
                }
            }
            foreach (var folder in folders) SafeFile.FlushFolder(folder);
            if (WriteStep != null)
                for (var k = 0; k < run.Count; k++)
                    if (mains[k] != null && paths[k] != null) WriteStep(SafeFile.Step.FolderFlushed, paths[k]!);
        }

        private static string TargetOf(string temp, string?[] mains, string?[] copies, string?[] paths)
        {
            for (var k = 0; k < paths.Length; k++)
            {
                if (ReferenceEquals(mains[k], temp)) return paths[k]!;
                if (ReferenceEquals(copies[k], temp)) return paths[k]! + BACKUP_KEY;
            }
            return temp;
        }

        private static void TryDelete(string path)
        {
            try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }

        /// <summary>
        /// Lays the file of the payload out in the store's buffer (header, then the payload,
        /// encrypted when the object asks for it) and returns its length; -1 (logged) when the
        /// payload cannot be encrypted.
        /// </summary>
        private int LayOut(ISerializer serializer, byte[] payload)
        {
            // The file is laid out in one buffer of the store and written in one call.
            var magicBytes = MagicBytes(serializer.magic);
            var prefix = SevenBitLength(magicBytes.Length);
            var headerLength = prefix + magicBytes.Length + 4 + 4 + HASH_SIZE;
            var bodyLength = serializer.encrypt ? SALT_SIZE + IV_SIZE + 16 * (payload.Length / 16 + 1) : payload.Length;
            var total = headerLength + bodyLength;
            if (fileBuffer.Length < total) fileBuffer = new byte[Math.Max(total, fileBuffer.Length * 2)];
            var span = fileBuffer.AsSpan(0, total);
            var at = WriteSevenBit(span, magicBytes.Length);
            magicBytes.CopyTo(span[at..]);
            at += magicBytes.Length;
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], serializer.version);
            BinaryPrimitives.WriteInt32LittleEndian(span[(at + 4)..], payload.Length);
            at += 8;
            MD5.HashData(payload, span.Slice(at, HASH_SIZE));
            at += HASH_SIZE;
            if (serializer.encrypt)
            {
                mySalt.CopyTo(span[at..]);
                at += SALT_SIZE;
                var iv = span.Slice(at, IV_SIZE);
                RandomNumberGenerator.Fill(iv);
                at += IV_SIZE;
                try
                {
                    at += CipherWith(myKey).EncryptCbc(payload, iv, span[at..], PaddingMode.PKCS7);
                }
                catch (CryptographicException e)
                {
                    Util.ErrorLog("ENCRYPT FAILED\n" + e.Message);
                    return -1;
                }
            }
            else
            {
                payload.CopyTo(span[at..]);
                at += payload.Length;
            }
            return at;
        }

        // Accesses never overlap, so the store keeps one buffer for the file it writes and one for the payload it reads.
        private byte[] fileBuffer = new byte[4096];
        // The length of the file last written from the buffer; its backup copy is written from the same bytes.
        private int writtenLength;

        /// <summary>Called after each step of every file write (tests act out a kill there).</summary>
        internal Action<SafeFile.Step, string>? WriteStep;
        private byte[] plainBuffer = new byte[4096];
        private string? lastMagic;
        private byte[] lastMagicBytes = Array.Empty<byte>();

        private byte[] MagicBytes(string magic)
        {
            if (!ReferenceEquals(magic, lastMagic) && magic != lastMagic)
            {
                lastMagicBytes = Utf8.GetBytes(magic);
                lastMagic = magic;
            }
            return lastMagicBytes;
        }

        private static int SevenBitLength(int value)
        {
            var count = 1;
            for (var v = (uint)value; v >= 0x80; v >>= 7) count++;
            return count;
        }

        private static int WriteSevenBit(Span<byte> span, int value)
        {
            var at = 0;
            var v = (uint)value;
            while (v >= 0x80)
            {
                span[at++] = (byte)(v | 0x80);
                v >>= 7;
            }
            span[at++] = (byte)v;
            return at;
        }

        /// <summary>Reads one file; null (with its log line) when it cannot be used.</summary>
        private ISerializer? Read(ISerializer prototype, string path, out bool missing)
        {
            missing = false;
            try
            {
                int fileLength;
                try
                {
                    fileLength = ReadFile(path);
                }
                catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException
                                          || (e is UnauthorizedAccessException && Directory.Exists(path)))
                {
                    // No file at the path (a folder of that name is no file either).
                    missing = true;
                    return null;
                }
                var bytes = fileBuffer;
                using var file = new MemoryStream(bytes, 0, fileLength, writable: false);
                using var reader = new BinaryReader(file, Utf8, leaveOpen: true);

                var expectedMagic = MagicBytes(prototype.magic);
                var magicLength = reader.Read7BitEncodedInt();
                if (magicLength != expectedMagic.Length || !reader.ReadBytes(magicLength).AsSpan().SequenceEqual(expectedMagic))
                {
                    return Failed("CHANGED MAGIC NUMBER (not a save file of this kind)", null);
                }
                var fileVersion = reader.ReadInt32();
                var size = reader.ReadInt32();
                var digest = ReadExactly(reader, HASH_SIZE);
                if (size < 0) throw new InvalidDataException("Negative payload size " + size);

                byte[] payload;
                var payloadLength = size;
                if (prototype.encrypt)
                {
                    try
                    {
                        var salt = ReadExactly(reader, SALT_SIZE);
                        var iv = ReadExactly(reader, IV_SIZE);
                        var body = bytes.AsSpan((int)file.Position, fileLength - (int)file.Position);
                        if (body.Length < 16L * (size / 16 + 1))
                            throw new CryptographicException("The encrypted body is shorter than the payload size");
                        if (plainBuffer.Length < body.Length) plainBuffer = new byte[Math.Max(body.Length, plainBuffer.Length * 2)];
                        var plainLength = CipherWith(KeyFor(salt)).DecryptCbc(body, iv, plainBuffer, PaddingMode.PKCS7);
                        if (plainLength < size) throw new CryptographicException("The encrypted body is shorter than the payload size");
                        payload = plainBuffer;
                    }
                    catch (Exception e) when (e is CryptographicException or EndOfStreamException)
                    {
                        return Failed("DECRYPT FAILED (written with another save password, or damaged)", e);
                    }
                }
                else
                {
                    if (file.Length - file.Position < size) throw new EndOfStreamException("The payload is shorter than its size");
                    payload = ReadExactly(reader, size);
                }

                if (!MD5.HashData(payload.AsSpan(0, payloadLength)).AsSpan().SequenceEqual(digest))
                {
                    return Failed("HASH MISMATCH (the contents are damaged)", null);
                }

                var read = Deserialize(payload, payloadLength, prototype);
                if (fileVersion < read.version)
                {
                    read.UpdateVersion(fileVersion);
                }
                else if (fileVersion > read.version)
                {
                    return Failed("DEGRADE VERSION (written by a newer version of the game: data version " + fileVersion + "→" + read.version + ")", null);
                }
                return read;
            }
            catch (Exception e)
            {
                return Failed("READ FAILED (" + OneLine(e.Message) + ")", e);
            }
        }

        /// <summary>Why the last read that failed refused its file, in words (a log line names the file).</summary>
        public string LastFailure { get; private set; } = "";

        private ISerializer? Failed(string reason, Exception? error)
        {
            LastFailure = reason;
            if (error != null) ReadLog(false, reason + "\n" + error);
            return null;
        }

        private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();

        /// <summary>Reads the whole file into the store's file buffer; returns its length.</summary>
        private int ReadFile(string path)
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var length = RandomAccess.GetLength(handle);
            if (length > Array.MaxLength) throw new IOException("The file is too large: " + path);
            if (fileBuffer.Length < length) fileBuffer = new byte[Math.Max((int)length, fileBuffer.Length * 2)];
            var total = 0;
            while (total < length)
            {
                var read = RandomAccess.Read(handle, fileBuffer.AsSpan(total, (int)length - total), total);
                if (read == 0) break;
                total += read;
            }
            return total;
        }

        private static byte[] ReadExactly(BinaryReader reader, int count)
        {
            var bytes = reader.ReadBytes(count);
            if (bytes.Length != count) throw new EndOfStreamException("The file ends early");
            return bytes;
        }

        /// <summary>The object's payload as a save would write it; null (and logged) when it cannot be serialised.</summary>
        internal static byte[]? Payload(ISerializer serializer)
        {
            try
            {
                return Serialize(serializer);
            }
            catch (Exception e)
            {
                Util.ErrorLog("SERIALIZE FAILED\n" + e.Message);
                return null;
            }
        }

        private static byte[] Serialize(ISerializer serializer)
        {
            if (serializer.format != FORMAT.JSON) return NrbfWriter.WriteToArray(serializer);
            using var buffer = new MemoryStream();
            using var writer = new BinaryWriter(buffer, Utf8, leaveOpen: true);
            writer.Write(JsonSerializer.Serialize(serializer, serializer.type, JsonOptions));
            writer.Flush();
            return buffer.ToArray();
        }

        private static ISerializer Deserialize(byte[] payload, int length, ISerializer prototype)
        {
            using var buffer = new MemoryStream(payload, 0, length, writable: false);
            object? read;
            if (prototype.format == FORMAT.JSON)
            {
                using var reader = new BinaryReader(buffer, Utf8, leaveOpen: true);
                read = JsonSerializer.Deserialize(reader.ReadString(), prototype.type, JsonOptions);
            }
            else
            {
                read = NrbfReader.Read(buffer, prototype.GetType());
            }
            return read as ISerializer ?? throw new InvalidDataException("The file holds no saved object");
        }

        private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

        // One cipher per store; accesses never overlap, so it is reused with the key of each file.
        private Aes? cipher;
        private byte[]? cipherKey;

        private Aes CipherWith(byte[] key)
        {
            cipher ??= Aes.Create();
            if (!ReferenceEquals(cipherKey, key))
            {
                cipher.Key = key;
                cipherKey = key;
            }
            return cipher;
        }

        private byte[] KeyFor(byte[] salt)
        {
            if (salt.AsSpan().SequenceEqual(mySalt)) return myKey;
            if (lastSalt != null && lastKey != null && salt.AsSpan().SequenceEqual(lastSalt)) return lastKey;
            var key = DeriveKey(salt);
            lastSalt = salt;
            lastKey = key;
            return key;
        }

        private byte[] DeriveKey(byte[] salt) =>
            Rfc2898DeriveBytes.Pbkdf2(password, salt, ITERATIONS, HashAlgorithmName.SHA1, KeySize);
    }
}
