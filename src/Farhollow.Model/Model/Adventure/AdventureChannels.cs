/// <summary>
/// A process-wide publish/subscribe channel. Messages are delivered on the main thread (a
/// publish from another thread is handed over); a subscription ends when it is disposed, which
/// the screen object that holds it does when it is destroyed.
/// </summary>
public sealed class Channel<T>
{
    private readonly List<Subscription> subscriptions = new();

    public int SubscriberCount => subscriptions.Count;

    public IDisposable Subscribe(Action<T> handler)
    {
        var subscription = new Subscription(this, handler);
        subscriptions.Add(subscription);
        return subscription;
    }

    public void Publish(T message)
    {
        var main = MainThreadDispatcher.Instance;
        if (main != null && !main.IsMainThread)
        {
            main.Post(_ => Deliver(message), null);
            return;
        }
        Deliver(message);
    }

    private void Deliver(T message)
    {
        // A handler may end its own or another subscription while the message goes round.
        foreach (var subscription in subscriptions.ToArray())
        {
            if (subscription.IsDisposed) continue;
            try
            {
                subscription.Handler(message);
            }
            catch (Exception e)
            {
                Util.ErrorLog("A " + typeof(T).Name + " subscriber failed\n" + e);
            }
        }
    }

    private sealed class Subscription : IDisposable
    {
        private readonly Channel<T> channel;

        public Subscription(Channel<T> channel, Action<T> handler)
        {
            this.channel = channel;
            Handler = handler;
        }

        public Action<T> Handler { get; }
        public bool IsDisposed { get; private set; }

        public void Dispose()
        {
            if (IsDisposed) return;
            IsDisposed = true;
            channel.subscriptions.Remove(this);
        }
    }
}

/// <summary>
/// The channels the adventure model fires toward the screens. The adventure dialog, the cave
/// marker, the map scene and the footer expose them under their own names.
/// </summary>
public static class AdventureChannels
{
    /// <summary>A step of this history ran; the dialog showing it redraws.</summary>
    public static readonly Channel<AdventureHistory> RenderObserver = new();

    /// <summary>Hurried steps of this history ran; the dialog redraws the credits and the time left.</summary>
    public static readonly Channel<AdventureHistory> RenderHurryObserver = new();

    /// <summary>The battle replay closed; the adventure dialog plays a pending story event.</summary>
    public static readonly Channel<bool> ClosedBattleDialogObserver = new();

    /// <summary>An adventure was finished or reset; the map redraws every cave marker.</summary>
    public static readonly Channel<bool> MapRenderObserver = new();

    /// <summary>This cave's state changed; its marker redraws its picture.</summary>
    public static readonly Channel<Cave> CaveRenderImageObserver = new();

    /// <summary>A tutorial step may be due; the footer runs its chain.</summary>
    public static readonly Channel<bool> ShowHelpObserver = new();
}

/// <summary>The rules behind the adventure dialogs' buttons.</summary>
public static class AdventureRules
{
    public const int UseHurryPrayer = 10;

    /// <summary>The hurry button: pays the prayer and gives the party its hurry credits.</summary>
    public static bool TapHurry(GameData data, Party party)
    {
        if (!data.UsePrayer(UseHurryPrayer)) return false;
        party.hurryCount += GameSettings.AdventurePointIfUseHurry * UseHurryPrayer;
        party.Save();
        return true;
    }

    /// <summary>
    /// The cave's counters when a finished run is collected: time of a timed run (the game's total
    /// counts a run led by someone other than "Hero" at 1/12), a clear or a death, the best stars,
    /// and the materials and monsters found there for the first time.
    /// </summary>
    public static void SettleCave(GameData data, Cave cave, AdventureHistory history, bool storyRun, string? leaderMasterName,
        int stars, IEnumerable<string> materialMasterNames, IEnumerable<string> monsterMasterNames)
    {
        if (!storyRun)
        {
            cave.adventureTime += history.adventureTime;
            data.totalAdventureTime += leaderMasterName == "Hero" ? history.adventureTime : history.adventureTime / 12;
            data.Save();
        }
        if (stars > 0)
        {
            cave.clearCount += 1;
            cave.starLevel = Math.Max(cave.starLevel, stars);
        }
        else
        {
            cave.deathCount += 1;
        }
        foreach (var name in materialMasterNames)
            if (!cave.gotMaterialMasterNames.Contains(name)) cave.gotMaterialMasterNames.Add(name);
        foreach (var name in monsterMasterNames)
            if (!cave.gotMonsters.Contains(name)) cave.gotMonsters.Add(name);
        cave.Save();
    }

    /// <summary>The stars a finished run is settled with: none when it may not be rewarded.</summary>
    public static int RewardStarLevel(Party party)
    {
        var history = party.adventureHistory;
        return history != null && history.CanGetReward(party) ? history.StartLevel() : 0;
    }

    /// <summary>The loot tiles of a finished run: a material per chest, then a monster per catch (boss catches included).</summary>
    public static async Task<List<Card>> CreateRewardCards(AdventureHistory history)
    {
        var cards = new List<Card>();
        foreach (var name in history.MaterialMasterNames())
            if (await RewardCard(new Material(), name) is { } material) cards.Add(material);
        foreach (var name in history.MonsterMasterNamesWithReward())
            if (await RewardCard(new Monster(), name) is { } monster) cards.Add(monster);
        return cards;
    }

    // A loot name whose master is gone is logged and left out; the rest of the loot still comes.
    private static async Task<Card?> RewardCard(Card card, string key)
    {
        try
        {
            await card.SetMaster(key);
            return card.Master == null ? null : card;
        }
        catch (Exception e)
        {
            Util.ErrorLog("The reward " + key + " could not be made\n" + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Collects a finished run with the given stars (0 for a paid failure): the cave's counters,
    /// the loot, the gold and the job experience of every member, then the party comes home.
    /// </summary>
    public static void GetReward(GameData data, Party party, int stars, IEnumerable<Card> rewardCards)
    {
        var cave = party.adventureCave;
        var history = party.adventureHistory;
        if (cave == null || history == null) return;
        SettleCave(data, cave, history, cave.IsMainStory(history), party.BaseCharacter?.MasterName,
            stars, history.MaterialMasterNames(), history.MonsterMasterNames());
        foreach (var card in rewardCards) data.AddCard(card);
        data.AddGold(history.TotalGold());
        var exp = history.JobExp(cave);
        foreach (var creature in party.Creatures()) creature.AddJobExp(exp);
        party.SubMember?.AddJobExp(exp);
        party.FinishAdventure();
    }

    /// <summary>Giving a run up counts as a death in the cave.</summary>
    public static void GiveUp(Cave cave)
    {
        cave.deathCount += 1;
        cave.Save();
    }

    /// <summary>The lock of an archived history: toggled, the history and its cave marked for saving.</summary>
    public static void ChangeLock(Cave cave, AdventureHistory history)
    {
        history.isLock = !history.isLock;
        history.Save();
        cave.Save();
    }
}
