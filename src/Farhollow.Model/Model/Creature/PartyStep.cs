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
    /// <summary>Builds the step object for a party; the adventure simulation sets it at start-up.</summary>
    public static Func<Party, IAdventureStep> StepFactory = party => new IdleAdventureStep(party);

    /// <summary>Until the simulation is plugged in: steps find nothing, and finishing only ends the run.</summary>
    private sealed class IdleAdventureStep : IAdventureStep
    {
        private readonly Party party;

        public IdleAdventureStep(Party party) => this.party = party;

        public void Run() => Util.DebugLog("No adventure step is installed; " + party.GetName() + " searches without finding anything.");

        public void AfterRun()
        {
        }

        public bool IsDeath(Party p) => false;

        public bool IsClear(Party p) => false;

        public Task Finishing(Party p)
        {
            if (p.adventureHistory != null) p.adventureHistory.status = AdventureHistory.Status.EndAdventure;
            p.Save();
            return Task.CompletedTask;
        }
    }
}
