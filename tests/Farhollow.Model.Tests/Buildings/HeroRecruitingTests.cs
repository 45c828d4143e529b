/// <summary>The Party building's offer of extra heroes and the recruiting of one for prayer.</summary>
[Collection(ProcessStateCollection.Name)]
public class HeroRecruitingTests : IDisposable
{
    private readonly VillageScope game = new();
    private readonly GameData data;

    /// <summary>
    /// The scope's content folder holds only the asset of the first hero, so a master for each
    /// offered hero is put into the pool under the path where it would be looked up. Each costs 100
    /// prayer.
    /// </summary>
    public HeroRecruitingTests()
    {
        data = game.Load();
        foreach (var (name, _) in HeroRecruiting.Offer)
        {
            var master = new CharacterMaster { LCName = Localization.LangTitle.Create(), needPrayer = 100 };
            SaveRoundTrip.Pooled(master, "Assets/Model/Character/" + name + ".asset");
        }
    }

    public void Dispose() => game.Dispose();

    private Character Hero(string name) => game.Run(Character.Create(name));

    /// <summary>
    /// Each Party level from 1 to 4 opens one more hero, Hero2 to Hero5, and level 9 opens no
    /// further ones. Owned heroes drop out without a replacement: level 4 with Hero3 owned leaves
    /// Hero2, Hero4 and Hero5.
    /// </summary>
    [Theory]
    [InlineData(0, "", "")]
    [InlineData(1, "", "Hero2")]
    [InlineData(2, "Hero2", "Hero3")]
    [InlineData(3, "", "Hero2,Hero3,Hero4")]
    [InlineData(4, "Hero3", "Hero2,Hero4,Hero5")]
    [InlineData(9, "Hero2,Hero3,Hero4,Hero5", "")]
    public void The_offer_follows_the_party_level_and_leaves_out_the_heroes_owned(int partyLevel, string owned, string offered)
    {
        if (partyLevel > 0) game.Own(data, Building.Kind.Party, partyLevel);
        foreach (var name in owned.Split(',', StringSplitOptions.RemoveEmptyEntries)) data.AddCard(Hero(name));

        Assert.Equal(offered, string.Join(",", HeroRecruiting.OfferedMasterNames(data)));
        var candidates = game.Run(HeroRecruiting.CreateCandidates(data));
        Assert.Equal(offered, string.Join(",", candidates.Select(c => c.MasterName)));
        // Candidates are only shown; creating them must not put them among the player's cards.
        Assert.All(candidates, c => Assert.DoesNotContain(c, data.GetCards<Character>()));
    }

    /// <summary>
    /// The price is 100, so 99 is refused with a dialog and 130 leaves 30. The same candidate
    /// object serves both attempts, so a refusal must leave it usable.
    /// </summary>
    [Fact]
    public void A_recruit_pays_the_prayer_and_its_party_becomes_current_and_short_of_prayer_nothing_changes()
    {
        game.Own(data, Building.Kind.Party, 2);
        var hero = game.Run(HeroRecruiting.CreateCandidates(data))[0];
        data.prayer = 99;

        Assert.False(HeroRecruiting.Recruit(data, hero));
        Assert.Equal(99, data.prayer);
        Assert.Single(game.Confirm.Shown);
        Assert.Empty(data.GetCards<Character>());
        Assert.Equal("Hero2,Hero3", string.Join(",", HeroRecruiting.OfferedMasterNames(data)));

        data.prayer = 130;
        Assert.True(HeroRecruiting.Recruit(data, hero));
        Assert.Equal(30, data.prayer);
        Assert.Same(hero, data.CurerntParty()!.BaseCharacter);
        Assert.Equal("Hero3", string.Join(",", HeroRecruiting.OfferedMasterNames(data)));

        data.prayer = 500;
        // A second Hero2 is refused although 500 prayer would cover it: nothing is paid and no
        // second party appears.
        Assert.False(HeroRecruiting.Recruit(data, Hero("Hero2")));
        Assert.Equal(500, data.prayer);
        Assert.Single(data.Parties);
    }
}
