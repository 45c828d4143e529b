/// <summary>The "again" run of the duration choice: paid once, in the confirmation's cost step, or not at all.</summary>
[Collection("UI layer")]
public sealed class AgainChargeTests : IDisposable
{
    private readonly IConfirmService confirm = Shell.Confirm;
    private readonly Func<int, bool> usePrayer = Confirmation.UsePrayer;

    /// <summary>
    /// Stands in for a player who agrees at once: no dialog opens, but cost and callback still go
    /// through the real Confirmation.Confirm, so the payment step is tested.
    /// </summary>
    private sealed class ConfirmAtOnce : IConfirmService
    {
        public int shown;
        public void Show(string message, Action? callback, int usePrayer)
        {
            shown++;
            Confirmation.Confirm(usePrayer, callback);
        }
    }

    public void Dispose()
    {
        Shell.Confirm = confirm;
        Confirmation.UsePrayer = usePrayer;
    }

    /// <summary>
    /// 100 leaves 20, exactly 80 leaves 0 and still starts, and 79 is one short, so nothing is paid
    /// or started.
    /// </summary>
    [Theory]
    [InlineData(100, 20, 1)]
    [InlineData(80, 0, 1)]
    [InlineData(79, 79, 0)]
    public void The_again_run_pays_80_prayer_once_before_it_starts_or_starts_not_at_all(int prayer, int left, int starts)
    {
        var fake = new ConfirmAtOnce();
        Shell.Confirm = fake;
        var paid = new List<int>();
        // The lambda lowers the test's own prayer parameter, which is why the parameter holds the
        // remaining balance at the end.
        Confirmation.UsePrayer = cost =>
        {
            if (prayer < cost) return false;
            prayer -= cost;
            paid.Add(cost);
            return true;
        };
        var runs = new List<(bool again, int minutes)>();
        var dialog = new ChoiceAdventureTimeDialog { callback = (again, minutes) => runs.Add((again, minutes)) };
        dialog.AgainButtonTap();

        Assert.Equal(1, fake.shown);
        Assert.Equal(left, prayer);
        Assert.Equal(starts == 1 ? new[] { 80 } : Array.Empty<int>(), paid);
        // A paid run calls back once with again true and 0 minutes; a refused one leaves the list
        // empty.
        Assert.Equal(Enumerable.Repeat((true, 0), starts), runs);
    }
}
