/*
 * Pins down the frame-driven parts of the UI: the tween timer, routines on nodes, and the
 * recognition of taps and drags. Time and input move only when a test says so, through a manual
 * clock or the harness's frames, so results can be given as exact numbers and steps. The timer and
 * drag tests replace static hooks of UI and restore them in a finally block, so that a failed
 * check does not leak into later tests.
 */
using System.Collections;
using System.Numerics;

[Collection("UI layer")]
public class AnimationTests
{
    [Fact]
    public void The_timer_steps_by_frame_time_over_its_length_and_is_not_clamped()
    {
        var previous = UI.FrameClock;
        // With 0.04 s a frame over 0.1 s, each call adds 0.4. The calls give 0.4, 0.8 and 1.2, and
        // the third returns false because the end has been passed; only Clamped is held to 1.
        var clock = new ManualFrameClock(0.04f);
        UI.FrameClock = clock;
        try
        {
            var a = new UI.Animation(0.1f);
            Assert.Equal(0, a.timeStep);
            Assert.True(a.IsNext());
            Assert.Equal(0.4f, a.timeStep, 4);
            Assert.True(a.IsNext());
            Assert.False(a.IsNext());
            Assert.Equal(1.2f, a.timeStep, 4);
            Assert.Equal(1f, a.Clamped);

            a.ReSet(0.2f);
            Assert.Equal(0, a.timeStep);
            // Now 0.1 s over 0.2 s: the first step reaches 0.5 and the second lands on the end.
            // Reaching the end counts as finished, as passing it does.
            clock.deltaTime = 0.1f;
            Assert.True(a.IsNext());
            Assert.False(a.IsNext());
        }
        finally
        {
            UI.FrameClock = previous;
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_timer_of_no_length_ends_at_once_and_changes_nothing(float time)
    {
        var a = new UI.Animation(time);
        Assert.False(a.IsNext());
        Assert.Equal(0, a.timeStep);
    }

    /// <summary>
    /// StartCoroutine runs up to the first yield at once. The first frame enters the nested routine
    /// and stops at its yield; the second finishes it and carries on with the outer routine in the
    /// same frame, as far as the first tick. The endless loop can then be stopped only by
    /// destroying the node, which also disposes what the node owns.
    /// </summary>
    [Fact]
    public void Routines_resume_once_a_frame_run_nested_steps_and_end_with_their_node()
    {
        using var ui = new UIHarness();
        var node = new UINode("n", ui.Canvas);
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            log.Add("start");
            yield return null;
            yield return Inner();
            log.Add("after inner");
            while (true)
            {
                log.Add("tick");
                yield return null;
            }
        }
        node.StartCoroutine(Outer());
        Assert.Equal(new[] { "start" }, log);
        ui.Frame();
        Assert.Equal(new[] { "start", "inner" }, log);
        ui.Frame();
        Assert.Equal(new[] { "start", "inner", "inner done", "after inner", "tick" }, log);

        var subscription = new Subscription();
        node.Own(subscription);
        node.Destroy();
        var count = log.Count;
        ui.Frames(3);
        Assert.Equal(count, log.Count);
        Assert.True(subscription.disposed);
        Assert.Equal(0, node.RoutineCount);
    }

    [Fact]
    public void Routines_wait_for_tasks_and_pause_while_their_node_is_inactive()
    {
        using var ui = new UIHarness();
        var node = new UINode("n", ui.Canvas);
        // Waiting on a task holds the routine however many frames pass; once the task completes,
        // the next frame resumes it. The step count then stands still while the node is inactive.
        var gate = new TaskCompletionSource();
        var steps = 0;
        IEnumerator Routine()
        {
            yield return gate.Task;
            while (true) { steps++; yield return null; }
        }
        node.StartCoroutine(Routine());
        ui.Frames(3);
        Assert.Equal(0, steps);
        gate.SetResult();
        ui.Frame();
        Assert.Equal(1, steps);
        node.SetActive(false);
        ui.Frames(3);
        Assert.Equal(1, steps);
    }

    private sealed class Subscription : IDisposable
    {
        public bool disposed;
        public void Dispose() => disposed = true;
    }

    [Fact]
    public void A_tap_is_a_press_and_release_within_two_tenths_of_a_world_unit()
    {
        using var ui = new UIHarness();
        var tap = new TapControl();
        // 100 window pixels are one world unit here.
        ui.Pointer = new Vector2(100, 100);
        ui.Frame(press: true, held: true);
        Assert.False(tap.IsTap());
        // A move of 10 pixels each way is about 0.14 world units, inside the limit of 0.2.
        ui.Pointer = new Vector2(110, 110);
        ui.Frame(held: true);
        Assert.False(tap.IsTap());
        ui.Frame(release: true);
        Assert.True(tap.IsTap());

        ui.Pointer = new Vector2(100, 100);
        ui.Frame(press: true, held: true);
        tap.IsTap();
        // 21 pixels are 0.21 units, just over the limit. The pointer returns to its start before
        // the release, yet the press no longer counts: the furthest point decides, not the last
        // one. The control is asked on each frame so that it sees the excursion.
        ui.Pointer = new Vector2(100, 121);
        ui.Frame(held: true);
        tap.IsTap();
        ui.Pointer = new Vector2(100, 100);
        ui.Frame(held: true);
        tap.IsTap();
        ui.Frame(release: true);
        Assert.False(tap.IsTap());

        // Press and release in one frame.
        ui.Frame(press: true, release: true);
        Assert.True(tap.IsTap());
        ui.Frame();
        Assert.False(tap.IsTap());
    }

    [Fact]
    public void A_drag_quiets_the_tap_feedback()
    {
        using var ui = new UIHarness();
        var quieted = 0;
        var previous = UI.NotUseTapEffect;
        UI.NotUseTapEffect = () => quieted++;
        try
        {
            var mouse = new UIFunctions.Mouse();
            ui.Pointer = new Vector2(0, 0);
            ui.Frame(press: true, held: true);
            mouse.IsTap();
            // The pointer moves 50 pixels during the press, which makes it a drag. The feedback is
            // quieted once for the whole drag, and the plain tap that follows leaves the count at
            // 1.
            ui.Pointer = new Vector2(50, 0);
            ui.Frame(held: true);
            mouse.IsTap();
            ui.Frame(release: true);
            Assert.False(mouse.IsTap());
            Assert.Equal(1, quieted);
            ui.Frame(press: true, release: true);
            Assert.True(mouse.IsTap());
            Assert.Equal(1, quieted);
        }
        finally
        {
            UI.NotUseTapEffect = previous;
        }
    }
}
