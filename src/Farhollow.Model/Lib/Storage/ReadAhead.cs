using System.Runtime.ExceptionServices;

namespace Storage
{
    /// <summary>
    /// Reads a run of independent files on workers ahead of a loader that takes the results one by
    /// one, in their order, on its own thread: what the loader sees and the order it sees it in
    /// are those of reading the files one after the other. Workers take the next file in turn, a
    /// few files per work item, so other work queued on the pool (the masters' reads the loader
    /// waits for) is not held up behind a folder of thousands.
    /// </summary>
    internal sealed class ReadAhead<T> where T : class
    {
        private const int FilesPerItem = 16;

        private readonly Func<int, T?> read;
        private readonly T?[] results;
        private readonly ExceptionDispatchInfo?[] errors;
        private readonly int[] ready;
        private readonly object gate = new();
        private int next;
        private int waiting;
        private bool inline;

        private ReadAhead(int count, Func<int, T?> read)
        {
            this.read = read;
            results = new T?[count];
            errors = new ExceptionDispatchInfo?[count];
            ready = new int[count];
        }

        /// <summary>Starts reading items 0 .. count-1 with <paramref name="read"/> on up to <paramref name="workers"/> workers.</summary>
        /// <remarks>With no workers nothing is read ahead: each item is read by <see cref="Take"/> on the caller's thread.</remarks>
        public static ReadAhead<T> Start(int count, int workers, Func<int, T?> read)
        {
            var ahead = new ReadAhead<T>(count, read) { inline = workers <= 0 };
            if (ahead.inline) return ahead;
            var items = Math.Min(Math.Max(workers, 1), (count + FilesPerItem - 1) / FilesPerItem);
            for (var w = 0; w < items; w++) ThreadPool.UnsafeQueueUserWorkItem(static a => a.Work(), ahead, preferLocal: false);
            return ahead;
        }

        /// <summary>A few workers for one folder read alone (the benchmarks); the staged load gives each folder one (<c>GameData.FolderWorkers</c>) and reads a stage's folders side by side.</summary>
        public static int Workers => Math.Clamp(Environment.ProcessorCount / 4, 1, 3);

        private void Work()
        {
            for (var n = 0; n < FilesPerItem; n++)
            {
                var i = Interlocked.Increment(ref next) - 1;
                if (i >= results.Length) return;
                try
                {
                    results[i] = read(i);
                }
                catch (Exception e)
                {
                    errors[i] = ExceptionDispatchInfo.Capture(e);
                }
                // Both sides fence (here and in Wait), so a waiter that missed this item is woken.
                Interlocked.Exchange(ref ready[i], 1);
                if (Volatile.Read(ref waiting) != 0)
                    lock (gate) Monitor.PulseAll(gate);
            }
            ThreadPool.UnsafeQueueUserWorkItem(static a => a.Work(), this, preferLocal: false);
        }

        /// <summary>Item i has been read.</summary>
        public bool IsReady(int i) => inline || Volatile.Read(ref ready[i]) == 1;

        /// <summary>Waits until item i has been read or the time is up; true when it has.</summary>
        public bool Wait(int i, TimeSpan timeout)
        {
            if (IsReady(i)) return true;
            // Files come every few microseconds while the workers are ahead: a short spin saves
            // the loader a sleep and a wake-up per file once it has caught up with them.
            var spin = new SpinWait();
            for (var n = 0; n < 30 && !IsReady(i); n++) spin.SpinOnce(sleep1Threshold: -1);
            if (IsReady(i)) return true;
            var until = timeout == Timeout.InfiniteTimeSpan ? long.MaxValue : Environment.TickCount64 + (long)Math.Ceiling(timeout.TotalMilliseconds);
            lock (gate)
            {
                Interlocked.Exchange(ref waiting, 1);
                try
                {
                    while (!IsReady(i))
                    {
                        var left = until == long.MaxValue ? int.MaxValue : until - Environment.TickCount64;
                        if (left <= 0) return false;
                        // Woken by the worker's pulse; the bound is only a guard.
                        Monitor.Wait(gate, (int)Math.Min(left, 100));
                    }
                }
                finally
                {
                    Volatile.Write(ref waiting, 0);
                }
            }
            return true;
        }

        /// <summary>Item i once read (waiting for it if need be), as its read returned it or threw; the slot is let go.</summary>
        public T? Take(int i)
        {
            if (inline) return read(i);
            Wait(i, Timeout.InfiniteTimeSpan);
            errors[i]?.Throw();
            var value = results[i];
            results[i] = null;
            return value;
        }
    }
}
