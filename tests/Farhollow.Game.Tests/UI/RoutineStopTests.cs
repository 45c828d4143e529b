/*
 * Checks that stopping a coroutine also unwinds the one it is waiting on, nested clean-up first.
 */
using System.Collections;

[Collection("UI layer")]
public class RoutineStopTests
{
    [Fact]
    public void A_stopped_routine_runs_its_clean_up_innermost_first()
    {
        var seen = new List<string>();
        IEnumerator Inner()
        {
            try { while (true) yield return null; }
            finally { seen.Add("inner"); }
        }
        IEnumerator Outer()
        {
            try { yield return Inner(); }
            finally { seen.Add("outer"); }
        }
        using var ui = new UIHarness();
        var node = new UINode("Owner", ui.Canvas);
        var routine = node.StartCoroutine(Outer());
        // Both bodies must have entered their try blocks before the stop: an iterator that has not
        // started runs no finally block when it is disposed.
        ui.Frame();
        routine.Stop();
        Assert.Equal(new[] { "inner", "outer" }, seen);
        Assert.True(routine.Done);
    }
}
