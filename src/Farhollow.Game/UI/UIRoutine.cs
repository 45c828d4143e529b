using System.Collections;

namespace Farhollow.Game.UI;

/// <summary>A per-frame routine of a node: an enumerator resumed once a frame until it ends.</summary>
public sealed class UIRoutine
{
    private readonly Stack<IEnumerator> stack = new();
    private Task? waiting;

    internal UIRoutine(IEnumerator routine, long startFrame)
    {
        stack.Push(routine);
        StartFrame = startFrame;
    }

    internal long StartFrame { get; }
    public bool Done { get; private set; }

    /// <summary>
    /// Ends the routine; the enumerators still running are disposed innermost first, so their
    /// finally blocks (clean-up of signs, restored scales) run as they would at a normal end.
    /// </summary>
    public void Stop()
    {
        Done = true;
        while (stack.Count > 0)
        {
            var routine = stack.Pop();
            try
            {
                (routine as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                Util.ErrorLog("UI routine clean-up failed\n" + e);
            }
        }
    }

    /// <summary>Runs the routine until its next yield.</summary>
    internal void Step()
    {
        if (Done) return;
        if (waiting != null)
        {
            if (!waiting.IsCompleted) return;
            waiting = null;
        }
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Util.ErrorLog("UI routine failed\n" + e);
                Stop();
                return;
            }
            if (Done) return;
            if (!more)
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case Task task:
                    if (task.IsCompleted) continue;
                    waiting = task;
                    return;
                default:
                    return;
            }
        }
        Done = true;
    }
}
