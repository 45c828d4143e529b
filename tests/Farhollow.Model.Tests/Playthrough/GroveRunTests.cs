using Xunit.Abstractions;

/// <summary>
/// The grove's story run is where a new game meets its first defeat, whose talk moves the game
/// clock to network time, so the whole-game walk can count on it: whatever the dice, the lone
/// hero of the tutorial (the first cave and the meadow cleared, the knife worn) reaches the
/// grove's boss, its story plays, and the boss wins.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class GroveRunTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly SavedGameScope scope = new();
    private readonly IAssetStore oldStore = ResourceMaster.Store;

    public GroveRunTests(ITestOutputHelper output)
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

    private static bool InTheGrove(Party party) => party.IsAdventure && party.adventureCave?.masterName == "Cave2";

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_grove_story_run_always_reaches_its_boss_story_and_the_boss_beats_the_lone_hero(int seed)
    {
        // Played as a player would up to the moment the party sets out into the grove.
        var player = PlaythroughTests.Play(scope, seed, TimeSpan.FromHours(3), _ => false, doneAfterTurn: p => p.Data.Parties.Any(InTheGrove));
        var data = player.Data;
        var party = data.Parties.SingleOrDefault(InTheGrove);
        Assert.True(party != null, "never set out into the grove: " + string.Join("\n", player.Log));
        var history = party.adventureHistory!;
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

        // The run on the party's clock, a second a step, as the adventure dialog follows it.
        var bossStory = false;
        for (var tick = 0; tick < 3600 && history.status != AdventureHistory.Status.EndAdventure; tick++)
        {
            player.AdvanceClock(TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
            if (history.status != AdventureHistory.Status.BeforeClearEvent) continue;
            // The boss story comes before any boss fight, once.
            Assert.False(bossStory);
            Assert.DoesNotContain(history.Actions, a => a.kind == AdventureAction.Kind.Boss);
            bossStory = true;
            history.status = AdventureHistory.Status.EndBeforeClearEventWithAdventure;
        }
        var kinds = history.Actions.Where(a => a.kind != AdventureAction.Kind.Searching).Select(a => a.kind + (a.battleHistory is { } b ? "(" + b.result + " turns " + b.totalTurn + " vs " + string.Join("+", b.monsters.Select(m => m.creature?.GetName() + m.level + "/" + m.maxHp)) + ")" : "")).ToList();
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
