/// <summary>The staged load's share of a frame is counted from the start of the frame's pump (in its first frame, from its start).</summary>
public class LoadSliceTests
{
    /// <summary>Runs the body with a dispatcher as the main thread's context, as the frame loop has it, and ends the load after.</summary>
    private static void OnMainThread(Action<MainThreadDispatcher> body)
    {
        var dispatcher = new MainThreadDispatcher();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(dispatcher);
        try
        {
            body(dispatcher);
        }
        finally
        {
            LoadSlice.End();
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void Work_earlier_in_the_pump_spends_the_slice_and_a_nested_pump_does_not_start_it_again() => OnMainThread(dispatcher =>
    {
        LoadSlice.Begin();
        (bool Spent, TimeSpan WaitLeft)? seen = null;
        // A master arriving, another loader: whatever runs first in the frame's pump.
        dispatcher.Post(_ => Thread.Sleep(LoadSlice.Budget + TimeSpan.FromMilliseconds(2)), null);
        async Task Loader()
        {
            // The loader comes back in this frame after that work.
            await LoadSlice.Next();
            // A Send on the main thread pumps inside the pump; the frame still began with the outer one.
            dispatcher.Send(_ => { }, null);
            seen = (LoadSlice.Spent, LoadSlice.WaitLeft);
        }
        var loader = Loader();
        dispatcher.Pump();
        Assert.True(loader.IsCompleted);
        Assert.NotNull(seen);
        Assert.True(seen.Value.Spent);
        Assert.True(seen.Value.WaitLeft <= TimeSpan.Zero);
    });

    [Fact]
    public void The_pump_of_the_frame_the_load_began_in_counts_the_load_s_first_steps() => OnMainThread(dispatcher =>
    {
        dispatcher.Pump();
        LoadSlice.Begin();
        // The load's first steps, in the frame's update before its pump.
        Thread.Sleep(LoadSlice.Budget + TimeSpan.FromMilliseconds(2));
        var spent = new List<bool>();
        async Task Loader()
        {
            await LoadSlice.Next();
            spent.Add(LoadSlice.Spent);
            await LoadSlice.Next();
            spent.Add(LoadSlice.Spent);
        }
        var loader = Loader();
        dispatcher.Pump();
        dispatcher.Pump();
        Assert.True(loader.IsCompleted);
        Assert.Equal(new[] { true, false }, spent);
    });

    [Fact]
    public void A_turn_taken_past_its_window_goes_on_in_the_next_pump_and_outside_the_load_at_once() => OnMainThread(dispatcher =>
    {
        Assert.True(LoadSlice.Turn().IsCompleted);
        LoadSlice.Begin();
        var steps = new List<string>();
        // A master's arrival after the loaders spent the frame, past the window.
        dispatcher.Post(_ => Thread.Sleep(LoadSlice.TurnWindow + TimeSpan.FromMilliseconds(2)), null);
        async Task Arrival()
        {
            await LoadSlice.Next();
            steps.Add("arrived");
            await LoadSlice.Turn();
            steps.Add("set up");
        }
        var arrival = Arrival();
        dispatcher.Pump();
        Assert.Equal(new[] { "arrived" }, steps);
        dispatcher.Pump();
        Assert.True(arrival.IsCompleted);
        Assert.Equal(new[] { "arrived", "set up" }, steps);
    });
}
