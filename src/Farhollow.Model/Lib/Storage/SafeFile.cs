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
    }
}
