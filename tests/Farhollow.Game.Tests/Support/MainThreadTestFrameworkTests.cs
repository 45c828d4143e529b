/// <summary>A plain test of a class that set up the game runs its body on the game's dispatcher.</summary>
public sealed class MainThreadTestFrameworkTests : IDisposable
{
    private readonly ShellScope shell = new();

    public void Dispose() => shell.Dispose();

    [Fact]
    public void An_await_the_body_leaves_behind_goes_to_the_dispatcher_and_does_not_hold_the_run()
    {
        Assert.Same(shell.Dispatcher, SynchronizationContext.Current);
        // Completed after the body has returned: under xunit's own context the run would wait for it for ever.
        var later = new TaskCompletionSource();
        async Task Left() => await later.Task;
        _ = Left();
        Task.Run(async () =>
        {
            await Task.Delay(100);
            later.SetResult();
        });
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Theory_rows_run_on_the_dispatcher_too(int row)
    {
        Assert.True(row > 0);
        Assert.Same(shell.Dispatcher, SynchronizationContext.Current);
    }
}
