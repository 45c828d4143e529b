using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Xunit.Abstractions;

/// <summary>
/// A whole game played from a new game by a scripted player, on a game clock of its own: every
/// cave of both maps cleared, every job taken by someone, every help and story talk reached and
/// every recipe made, within the stated bound of game time. The milestone table shows
/// where time went, and what is still missing at the end.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class PlaythroughTests : IDisposable
{
    public const int Seed = 20261227;

    /// <summary>
    /// The bound of game time the whole game is played in: the last recipes are the three stars
    /// of the second map's caves (a whole day's search each, the dragon's hall last) and the
    /// workshop's last levels, made at 700-800 hours on this seed (800-1000 on others).
    /// </summary>
    public static readonly TimeSpan GameTimeBound = TimeSpan.FromHours(1200);

    /// <summary>Every cave, job and talk comes well before that.</summary>
    public static readonly TimeSpan StoryBound = TimeSpan.FromHours(400);

    private readonly ITestOutputHelper output;
    private readonly SavedGameScope scope = new();
    private readonly IAssetStore oldStore = ResourceMaster.Store;
    private readonly SettledAssetStore store = NewStore();

    public PlaythroughTests(ITestOutputHelper output)
    {
        this.output = output;
        ResourceMaster.Store = store;
    }

    public void Dispose()
    {
        ResourceMaster.Store = oldStore;
        scope.Dispose();
    }

    public static SettledAssetStore NewStore() => new(new FolderAssetStore(ContentPaths.Root));

    // The authored data of a master: what its file sets (settable members), not what loading links in.
    private static readonly JsonSerializerOptions AuthoredData = new(AssetJson.Options)
    {
        TypeInfoResolver = new DefaultJsonTypeInfoResolver
        {
            Modifiers = { info => { foreach (var p in info.Properties.Where(p => p.Set == null).ToList()) info.Properties.Remove(p); } },
        },
    };

    /// <summary>The masters a game has loaded whose authored data no longer matches their file.</summary>
    public static List<string> ChangedMasters(SettledAssetStore store)
    {
        var changed = new List<string>();
        foreach (var (key, asset) in store.Loaded)
        {
            var fresh = AssetJson.Read(asset.GetType(), File.ReadAllBytes(Path.Combine(store.Root, key)), out var error);
            Assert.True(fresh != null, key + ": " + error);
            if (JsonSerializer.Serialize(asset, asset.GetType(), AuthoredData) != JsonSerializer.Serialize(fresh, asset.GetType(), AuthoredData))
                changed.Add(key);
        }
        return changed;
    }

    /// <param name="doneAfterTurn">Also asked right after the player's turn, before the clock moves on (a run just set out).</param>
    public static ScriptedPlayer Play(SavedGameScope scope, int seed, TimeSpan bound, Func<ScriptedPlayer, bool> done, IRandomSource? random = null, Func<ScriptedPlayer, bool>? doneAfterTurn = null)
    {
        Util.Random = random ?? new SeededRandomSource(seed);
        var talk = new ClosingTalk();
        Shell.Talk = talk;
        var data = scope.NewGame();
        var player = new ScriptedPlayer(scope, talk, data);
        while (player.Elapsed < bound && !done(player))
        {
            player.Turn();
            player.TryTheSideFeatures();
            if (doneAfterTurn?.Invoke(player) == true) break;
            var story = data.Parties.Any(p => p.IsAdventure && p.adventureCave!.IsMainStory(p.adventureHistory));
            // Story runs step every second, timed searches every minute.
            if (story) player.AdvanceClock(TimeSpan.FromMinutes(2), TimeSpan.FromSeconds(15));
            else player.AdvanceClock(TimeSpan.FromMinutes(30), TimeSpan.FromMinutes(15));
        }
        player.Stop();
        return player;
    }

    private void Print(ScriptedPlayer player)
    {
        output.WriteLine("milestone | game time");
        foreach (var (name, at) in player.Milestones) output.WriteLine(string.Format("{0} | {1:0.0} h", name, at.TotalHours));
        output.WriteLine("runs " + player.Runs + ", defeats " + player.Deaths + ", battles " + player.Battles + ", first hero's adventure time " + player.Data.totalAdventureTime + " min");
        output.WriteLine("searches " + string.Join(" ", player.Searches.Select(kv => kv.Key + "x" + kv.Value)));
        foreach (var line in player.Log.TakeLast(int.TryParse(Environment.GetEnvironmentVariable("FARHOLLOW_PLAYTHROUGH_LOG"), out var n) ? n : 4)) output.WriteLine(line);
        foreach (var party in player.Data.Parties)
            foreach (var c in party.Creatures())
                output.WriteLine(c.GetName() + " L" + c.Level + (c is Character hero ? " exp " + hero.exp + "/" + hero.NextExp() : "") + " next " + c.GetBasePrice() + " gold");
        output.WriteLine("gold " + player.Data.gold + ", prayer " + player.Data.prayer + ", buildings " + string.Join(" ", player.Data.buildings.Select(b => b.GetKind().ToString() + " " + b.level)));
        output.WriteLine("monsters " + string.Join(", ", player.Data.GetCards<Monster>().Select(m => m.MasterName + "+" + m.level + " x" + m.count + (m.inParty ? " joined" : ""))));
        output.WriteLine("materials " + string.Join(", ", player.Data.GetCards<Material>().Select(m => Path.GetFileNameWithoutExtension(m.AssetName) + " x" + m.count)));
        output.WriteLine("still missing after " + player.Elapsed.TotalHours + " h: " + string.Join(", ", player.Missing()));
    }

    [Fact]
    public void A_new_game_clears_every_cave_takes_every_job_and_reaches_every_talk_within_the_bound_and_the_same_seed_plays_the_same()
    {
        // FARHOLLOW_PLAYTHROUGH_HOURS plays longer, to see where a content change leads.
        var hours = int.TryParse(Environment.GetEnvironmentVariable("FARHOLLOW_PLAYTHROUGH_HOURS"), out var h) && h > 0 ? TimeSpan.FromHours(h) : GameTimeBound;
        // FARHOLLOW_PLAYTHROUGH_SEED plays another seed, to see how much of a run is luck.
        var seed = int.TryParse(Environment.GetEnvironmentVariable("FARHOLLOW_PLAYTHROUGH_SEED"), out var s) ? s : Seed;
        var player = Play(scope, seed, hours, p => p.Done());
        Print(player);

        // The opening: the first caves, the workshop, the first craft and weapon, the first
        // defeat in the grove (after which the clock follows network time), the first monster;
        // then within the bound every cave of both maps (the sealed vault too), every job, every
        // help and story talk, and every recipe.
        var reached = player.Milestones.Select(m => m.milestone).ToList();
        foreach (var milestone in new[] { "Craft built", "made 1/Knife", "first weapon worn", "first defeat (Cave2)", "MonsterShop built", "first monster joins", "monster in a party", "first level-up", "map 2", "cleared Cave24" })
            Assert.Contains(reached, m => m.StartsWith(milestone, StringComparison.Ordinal));
        var missing = player.Missing();
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));
        Assert.Equal(ScriptedPlayer.AllJobs.Length, player.SelectedJobs.Count);
        Assert.Equal(ScriptedPlayer.AllRecipes.Length, player.MadeRecipes.Count);
        foreach (var whole in new[] { "every cave", "every job", "every help talk", "every story talk" })
            Assert.True(player.Milestones.Single(m => m.milestone == whole).at < StoryBound, whole);
        Assert.Equal("Cave2", player.FirstDeathCave);
        Assert.True(player.Data.IsShowHelp(HelpBit.Death));
        Assert.True(player.Data.IsShowHelp(HelpBit.MonsterInParty5));

        // Play leaves the shared masters as authored: every master the game loaded still holds
        // what its file says.
        Assert.Empty(ChangedMasters(store));

        // The same seed plays the same game, on the same store whose masters the first game
        // held: a second run's first two days match the first run's.
        var firstDays = player.Milestones.Where(m => m.at < TimeSpan.FromHours(48)).ToList();
        scope.Dispose();
        using var again = new SavedGameScope();
        // The scope puts a plain folder store back; the replay goes on with the settled one.
        ResourceMaster.Store = store;
        var replay = Play(again, seed, TimeSpan.FromHours(48), _ => false);
        Assert.Equal(firstDays, replay.Milestones.Where(m => m.at < TimeSpan.FromHours(48)).ToList());
    }

    /// <summary>
    /// The first defeat, whose talk switches the game clock to network time, comes at the grove
    /// whatever the dice: the first two caves are safe for a new hero, the grove is not.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(13)]
    [InlineData(21)]
    [InlineData(34)]
    [InlineData(139)]
    [InlineData(120)]
    [InlineData(149)]
    public void The_first_defeat_is_met_in_the_grove(int seed)
    {
        var player = Play(scope, seed, TimeSpan.FromHours(2), p => p.FirstDeathCave != null);
        Assert.True(player.FirstDeathCave == "Cave2", player.FirstDeathCave + ": " + string.Join("\n", player.Log));
        Assert.True(player.Data.IsShowHelp(HelpBit.Death));
        Assert.All(new[] { "Cave1", "Cave17" }, c => Assert.True(player.Data.GetMap("1")!.GetCave(c).IsClear, c));
    }
}
