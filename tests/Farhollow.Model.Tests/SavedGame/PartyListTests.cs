/// <summary>The party list's order and which parties the timed loop ticks.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class PartyListTests : IDisposable
{
    private readonly SavedGameScope game = new();
    private readonly GameData data;

    public PartyListTests()
    {
        data = game.Load();
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void Parties_created_at_the_same_moment_keep_their_order_between_reads()
    {
        var moment = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        var parties = Enumerable.Range(0, 40).Select(i => new Party { mapId = "P" + i, createdAt = i == 20 ? moment.AddDays(-1) : moment }).ToList();
        data.parties.AddRange(parties);

        var expected = parties.Take(20).Prepend(parties[20]).Concat(parties.Skip(21)).ToList();
        for (var read = 0; read < 3; read++)
            Assert.Equal(expected.Select(p => p.mapId), data.Parties.Select(p => p.mapId));
    }

    [Fact]
    public void The_timed_loop_leaves_out_a_party_whose_master_failed_to_load()
    {
        var good = new Party { mapId = "good" };
        var broken = new KeyedParty("Assets/Model/Party/NoSuchParty.asset") { mapId = "broken" };
        game.Run(broken.AfterLoad());
        Assert.True(broken.IsMasterLoadFailed());
        data.parties.Add(good);
        data.parties.Add(broken);

        Assert.Equal(new Model[] { good }, data.GetLoopRunModels());
        // The save pass skips it as well: it writes no file for the party.
        Assert.False(broken.ForceSave(null));
    }
}

/// <summary>A party saved with a master key, as a damaged or older file may name one.</summary>
[Serializable]
public class KeyedParty : Party
{
    public KeyedParty(string key) => assetName = key;
}
