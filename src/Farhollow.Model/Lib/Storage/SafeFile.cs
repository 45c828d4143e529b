using System.Runtime.InteropServices;

namespace Storage
{
    /// <summary>
    /// Replaces a file so that at every instant the path holds either its old or its new contents
    /// in full: the bytes go to a temporary file in the same folder, are flushed to the disk, the
    /// temporary file is renamed over the old one, and the folder is flushed so the rename itself
    /// survives a power cut. A process killed at any point leaves the old file untouched.
    /// </summary>
    internal static class SafeFile
    {
        /// <summary>The steps of a replacement, in order; a test may stop the write at any of them.</summary>
        public enum Step { Opened, Written, Flushed, Renamed, FolderFlushed }

        /// <summary>Writes the bytes as the new contents of the file at the path.</summary>
        /// <param name="step">Called after each step (tests stop the write there to act out a kill).</param>
        public static void Replace(string path, ReadOnlySpan<byte> bytes, Action<Step, string>? step = null)
        {
            var folder = Path.GetDirectoryName(path) ?? ".";
            var temp = TempPathFor(path);
            try
            {
                using (var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.Read))
                {
                    step?.Invoke(Step.Opened, path);
                    RandomAccess.Write(handle, bytes, 0);
                    step?.Invoke(Step.Written, path);
                    RandomAccess.FlushToDisk(handle);
                    step?.Invoke(Step.Flushed, path);
                }
                File.Move(temp, path, overwrite: true);
            }
            catch
            {
                try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                throw;
            }
            step?.Invoke(Step.Renamed, path);
            FlushFolder(folder);
            step?.Invoke(Step.FolderFlushed, path);
        }

        /// <summary>
        /// Writes the bytes to the target's temporary file without flushing it: the first half of a
        /// replacement done for many files at once (<see cref="StorageManager.SaveBatch"/>), which flushes them all
        /// with <see cref="FlushAll"/> before any is renamed over its target.
        /// </summary>
        /// <remarks>
        /// A temporary file left by an earlier batch (it holds the version <see cref="Swap"/> took
        /// out) is written over in place and cut to length rather than truncated first: giving a
        /// file's blocks back to the disk costs far more than the write itself.
        /// </remarks>
        public static string WriteTemp(string path, ReadOnlySpan<byte> bytes, Action<Step, string>? step = null)
        {
            var temp = TempPathFor(path);
            try
            {
                using var handle = File.OpenHandle(temp, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
                step?.Invoke(Step.Opened, path);
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.SetLength(handle, bytes.Length);
                step?.Invoke(Step.Written, path);
            }
            catch
            {
                try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                throw;
            }
            return temp;
        }

        /// <summary>
        /// Makes the written temporary files durable: on Linux one flush of the whole file system
        /// they are on (one disk round for any number of files), elsewhere each file flushed in turn.
        /// </summary>
        public static void FlushAll(IReadOnlyList<string> temps, string anyFolder)
        {
            if (temps.Count == 0) return;
            if (temps.Count > 1 && SyncFileSystem(anyFolder)) return;
            foreach (var temp in temps)
            {
                using var handle = File.OpenHandle(temp, FileMode.Open, FileAccess.Write, FileShare.Read);
                RandomAccess.FlushToDisk(handle);
            }
        }

        /// <summary>
        /// Puts the flushed temporary file in place of its target in one atomic step. Where the
        /// system can, the two are exchanged: the target gets the new contents and the temporary
        /// name keeps the old file for the next batch to write over, so no file's blocks are freed
        /// (that is what makes a plain rename over an old file slow). Elsewhere, or when the target
        /// does not exist yet, a plain rename.
        /// </summary>
        public static void Swap(string temp, string path)
        {
            // Only a file is exchanged: anything else in the target's place (a folder) makes the
            // plain rename fail, as it should.
            if (OperatingSystem.IsLinux() && exchangeFiles && File.Exists(path))
            {
                try
                {
                    if (renameat2(AtCurrentFolder, temp, AtCurrentFolder, path, RenameExchange) == 0) return;
                    var error = Marshal.GetLastPInvokeError();
                    if (error is EINVAL or ENOSYS) exchangeFiles = false;
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    exchangeFiles = false;
                }
            }
            File.Move(temp, path, overwrite: true);
        }

        private static bool exchangeFiles = true;
        private const int AtCurrentFolder = -100;
        private const uint RenameExchange = 2;
        private const int EINVAL = 22;
        private const int ENOSYS = 38;

        private static bool SyncFileSystem(string folder)
        {
            if (!OperatingSystem.IsLinux() || !syncFileSystems) return false;
            try
            {
                var fd = open(folder, 0);
                if (fd < 0) return false;
                try { return syncfs(fd) == 0; }
                finally { close(fd); }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                syncFileSystems = false;
                return false;
            }
        }

        private static bool syncFileSystems = true;

        /// <summary>
        /// The temporary file of a target: hidden, in the target's folder (a rename never crosses
        /// disks), one name per target so a leftover is reused, and without the save extension so a
        /// folder listing of saves never takes it for one.
        /// </summary>
        public static string TempPathFor(string path)
        {
            var name = Path.GetFileName(path).Replace('.', '_');
            return Path.Combine(Path.GetDirectoryName(path) ?? ".", "." + name + ".tmp");
        }

        /// <summary>Flushes a folder's entries to the disk; a system without that call skips it.</summary>
        public static void FlushFolder(string folder)
        {
            if (OperatingSystem.IsWindows() || !flushFolders) return;
            try
            {
                var fd = open(folder, 0);
                if (fd < 0) return;
                try { fsync(fd); }
                finally { close(fd); }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                flushFolders = false;
            }
        }

        private static bool flushFolders = true;

        [DllImport("libc", SetLastError = true)]
        private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        private static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        private static extern int close(int fd);

        [DllImport("libc", SetLastError = true)]
        private static extern int syncfs(int fd);

        [DllImport("libc", SetLastError = true)]
        private static extern int renameat2(int oldFolder, [MarshalAs(UnmanagedType.LPUTF8Str)] string oldPath,
            int newFolder, [MarshalAs(UnmanagedType.LPUTF8Str)] string newPath, uint flags);
    }
}
