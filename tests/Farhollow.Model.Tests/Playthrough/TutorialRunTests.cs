using Xunit.Abstractions;

/// <summary>
/// The tutorial's story runs end as its talks say, whatever the dice, so a new player (and the
/// whole-game walk) can count on them: the lone hero of a new game clears the first cave, and
/// the grove's story run is where the game meets its first defeat, whose talk moves the game
/// clock to network time.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class TutorialRunTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly SavedGameScope scope = new();
    private readonly IAssetStore oldStore = ResourceMaster.Store;

    public TutorialRunTests(ITestOutputHelper output)
    {
        this.output = output;
        ResourceMaster.Store = PlaythroughTests.NewStore();
    }

    public void Dispose()
    {
        ResourceMaster.Store = oldStore;
        scope.Dispose();
    }

    /// <summary>Seeds of the scripted dice (the walk's own dice are not seeded).</summary>
    public static IEnumerable<object[]> Seeds => Enumerable.Range(1, 48).Append(PlaythroughTests.Seed).Select(s => new object[] { s });

    private static Func<Party, bool> In(string cave) => party => party.IsAdventure && party.adventureCave?.masterName == cave;

    /// <summary>
    /// The first two caves' story runs, each on 300 seeds and the playthrough's: a run is short, and
    /// a loss in a few games of a hundred is what this guards against.
    /// </summary>
    public static IEnumerable<object[]> FirstRuns =>
        new[] { "Cave1", "Cave17" }.SelectMany(cave => Enumerable.Range(1, 300).Append(PlaythroughTests.Seed).Select(s => new object[] { cave, s }));

    /// <summary>A new game played as a player would up to the moment its party sets out into the cave.</summary>
    private (ScriptedPlayer Player, Party Party, AdventureHistory History) SetOut(int seed, string caveName)
    {
        var player = PlaythroughTests.Play(scope, seed, TimeSpan.FromHours(3), _ => false, doneAfterTurn: p => p.Data.Parties.Any(In(caveName)));
        var party = player.Data.Parties.SingleOrDefault(In(caveName));
        Assert.True(party != null, "never set out into " + caveName + ": " + string.Join("\n", player.Log));
        return (player, party, party.adventureHistory!);
    }

    /// <summary>The run on the party's clock, a second a step, as the adventure dialog follows it; the before-clear story is seen through at once.</summary>
    private static void RunToEnd(ScriptedPlayer player, AdventureHistory history, Action? atBeforeClearStory = null)
    {
        for (var tick = 0; tick < 3600 && history.status != AdventureHistory.Status.EndAdventure; tick++)
        {
            player.AdvanceClock(TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
            if (history.status != AdventureHistory.Status.BeforeClearEvent) continue;
            atBeforeClearStory?.Invoke();
            history.status = AdventureHistory.Status.EndBeforeClearEventWithAdventure;
        }
    }

    /// <summary>The run's events, each fight with its result, length and foes, for the failure message.</summary>
    private static List<string> Events(AdventureHistory history) =>
        history.Actions.Where(a => a.kind != AdventureAction.Kind.Searching).Select(a => a.kind + (a.battleHistory is { } b ? "(" + b.result + " turns " + b.totalTurn + " vs " + string.Join("+", b.monsters.Select(m => m.creature?.GetName() + m.level + "/" + m.maxHp)) + ")" : "")).ToList();

    [Theory]
    [MemberData(nameof(FirstRuns))]
    public void The_first_two_caves_story_runs_are_always_won_by_the_new_hero(string caveName, int seed)
    {
        var (player, party, history) = SetOut(seed, caveName);
        Assert.True(player.Data.GetMap("1")!.GetCave(caveName).IsMainStory(history));
        RunToEnd(player, history);
        var kinds = string.Join(", ", Events(history));
        Assert.True(history.status == AdventureHistory.Status.EndAdventure, "still running: " + kinds);
        Assert.True(history.CanGetReward(party), "lost: " + kinds);
        Assert.DoesNotContain(history.Actions, a => a.kind is AdventureAction.Kind.Death or AdventureAction.Kind.LostRoad);
        // What clears the cave (the knife is made of these) was found.
        var found = history.MaterialMasterNames().Select(n => n[(n.IndexOf('/') + 1)..]).ToList();
        foreach (var need in caveName == "Cave1" ? new[] { "Mushroom", "Wood" } : new[] { "Stone" }) Assert.Contains(need, found);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_grove_story_run_always_reaches_its_boss_story_and_the_boss_beats_the_lone_hero(int seed)
    {
        var (player, party, history) = SetOut(seed, "Cave2");
        var data = player.Data;
        var map = data.GetMap("1")!;
        Assert.True(map.GetCave("Cave1").IsClear && map.GetCave("Cave17").IsClear);
        Assert.False(map.GetCave("Cave2").IsClear);
        Assert.True(map.GetCave("Cave2").IsMainStory(history));
        var hero = Assert.Single(party.Creatures());
        // The tutorial leaves the hero at level 1: the first two caves give it a few of the ten
        // points its next level asks (at most 7 over 300 seeds).
        Assert.Equal(1, hero.Level);
        Assert.Equal("Knife", Path.GetFileNameWithoutExtension(hero.Weapon?.AssetName));
        output.WriteLine("hero L" + hero.Level + " exp " + ((Character)hero).exp + " hp " + hero.HP + " attack " + hero.Attack + " defense " + hero.Defense + " carries " + string.Join(",", Enumerable.Range(0, hero.CanEquipSkillCount).Select(i => hero.SlotCard(Creature.Position.Skill1 + i)?.GetName()).OfType<string>()));

        var bossStory = false;
        RunToEnd(player, history, () =>
        {
            // The boss story comes before any boss fight, once.
            Assert.False(bossStory);
            Assert.DoesNotContain(history.Actions, a => a.kind == AdventureAction.Kind.Boss);
            bossStory = true;
        });
        var kinds = Events(history);
        output.WriteLine(string.Join(", ", kinds));
        Assert.Equal(AdventureHistory.Status.EndAdventure, history.status);
        Assert.True(bossStory, "no boss story: " + string.Join(", ", kinds));
        Assert.Equal(AssetReference.FromKey("Assets/Model/Helps/Cave/Cave2Boss.asset"), map.GetCave("Cave2").beforeClearTimingStory);
        var boss = Assert.Single(history.Actions, a => a.kind == AdventureAction.Kind.Boss);
        Assert.NotEqual(BattleData.Status.Win, boss.battleHistory!.result);
        // Nothing before the boss was lost: every ordinary battle won, no trap sprung.
        Assert.All(history.Actions.Where(a => a.kind == AdventureAction.Kind.Battle), a => Assert.Equal(BattleData.Status.Win, a.battleHistory!.result));
        Assert.DoesNotContain(history.Actions, a => a.kind == AdventureAction.Kind.Trap);
        // So the settlement offers the defeat's talk.
        Assert.Equal(0, history.StartLevel());
    }
}
