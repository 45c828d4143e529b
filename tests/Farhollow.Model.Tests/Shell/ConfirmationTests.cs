/// <summary>
/// Checks that a confirmation takes its prayer cost before it runs its action. The constructor
/// swaps the static Confirmation.UsePrayer for a delegate that pays from a balance of 30, and
/// Dispose puts the former one back before the base clean-up. Tests open a question through
/// Shell.Confirm and answer it through Confirm, the headless view of the same object.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class ConfirmationTests : ProcessStateScope
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the delegate from before
    /// the swap.
    /// </summary>
    private readonly Func<int, bool> previousPayment = Confirmation.UsePrayer;
    private int prayer = 30;
    private readonly List<int> payments = new();

    public ConfirmationTests()
    {
        Confirmation.UsePrayer = amount =>
        {
            // Noted before the balance check, so refused attempts are listed too and an empty list
            // means no payment was tried.
            payments.Add(amount);
            if (amount > prayer) return false;
            prayer -= amount;
            return true;
        };
    }

    public override void Dispose()
    {
        Confirmation.UsePrayer = previousPayment;
        base.Dispose();
    }

    [Fact]
    public void A_cost_above_the_prayer_keeps_the_confirmation_open_and_runs_nothing()
    {
        var ran = false;
        Shell.Confirm.Show("Hurry?", () => ran = true, 50);
        Assert.False(Confirm.Confirm());
        Assert.False(ran);
        Assert.Single(Confirm.Open);
        Assert.Equal(30, prayer);
    }

    [Fact]
    public void A_cost_is_paid_before_the_action_runs()
    {
        var seenPrayer = -1;
        Shell.Confirm.Show("Hurry?", () => seenPrayer = prayer, 10);
        Assert.True(Confirm.Confirm());
        // The action saw 30 - 10 = 20, which proves that the payment came first.
        Assert.Equal(20, seenPrayer);
        Assert.Empty(Confirm.Open);
        Assert.Equal(new[] { 10 }, payments);
    }

    [Fact]
    public void No_cost_confirms_without_touching_prayer()
    {
        var ran = 0;
        Shell.Confirm.Show("Sell?", () => ran++, 0);
        Shell.Confirm.Show("Really?", null, 0);
        Assert.True(Confirm.Confirm());
        Assert.True(Confirm.Confirm());
        Assert.Equal(1, ran);
        Assert.Empty(payments);
    }

    [Fact]
    public void Cancelling_runs_nothing()
    {
        var ran = false;
        Shell.Confirm.Show("Sell?", () => ran = true, 10);
        Confirm.Cancel();
        Assert.False(ran);
        Assert.Empty(payments);
    }

    [Fact]
    public void Before_the_saved_game_is_wired_in_every_payment_is_refused()
    {
        // Undoes the constructor's swap: the earlier delegate refuses a cost of 5, while a cost of
        // 0 still runs the action.
        Confirmation.UsePrayer = previousPayment;
        var ran = false;
        Assert.False(Confirmation.Confirm(5, () => ran = true));
        Assert.False(ran);
        Assert.True(Confirmation.Confirm(0, () => ran = true));
        Assert.True(ran);
    }
}
