/// <summary>What confirming a confirmation does, whichever dialog shows it.</summary>
public static partial class Confirmation
{
    /// <summary>
    /// Pays prayer and yields whether it was paid; a refusal tells the player itself. Until the
    /// saved game is wired in, every payment is refused.
    /// </summary>
    public static Func<int, bool> UsePrayer = RefusePayment;

    /// <summary>
    /// The confirm step: a cost above 0 is paid first and a refused payment stops everything
    /// (the dialog stays open, nothing runs); then the callback runs. Yields whether the dialog
    /// should close (the dialog then closes and plays the select sound).
    /// </summary>
    public static bool Confirm(int usePrayer, Action? callback)
    {
        // A negative cost would be a gift; it is no cost at all.
        if (usePrayer > 0 && !UsePrayer(usePrayer)) return false;
        callback?.Invoke();
        return true;
    }

    private static bool RefusePayment(int amount)
    {
        Util.WarningLog("A payment of " + amount + " prayer was asked before the saved game was loaded; refused");
        return false;
    }
}
