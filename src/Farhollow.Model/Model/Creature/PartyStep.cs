/// <summary>
/// One step of a running adventure, built anew for the party at every step. The adventure
/// simulation plugs itself in through <see cref="Party.StepFactory"/>.
/// </summary>
public interface IAdventureStep
{
    void Run();

    /// <summary>What follows a step (the poison tick).</summary>
    void AfterRun();

    bool IsDeath(Party party);

    bool IsClear(Party party);

    /// <summary>Rewards and the end of the run; started and not awaited.</summary>
    Task Finishing(Party party);
}

public partial class Party
{
    /// <summary>Builds the step object for a party: the adventure simulation; tests may put their own.</summary>
    public static Func<Party, IAdventureStep> StepFactory = party => new Adventure(party);
}
