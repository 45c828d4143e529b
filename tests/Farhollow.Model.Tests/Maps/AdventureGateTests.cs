/// <summary>The cave detail's adventure checks in their order, and the map the party keeps.</summary>
public sealed class AdventureGateTests : PartyTestBase
{
    private DateTime? networkTime;

    public AdventureGateTests()
    {
        networkTime = Now;
    }

    private GateResult Check() => AdventureGates.Check(Data, PartyOne, CaveOne, () => networkTime);

    private void Help(params HelpBit[] bits)
    {
        foreach (var b in bits) Data.AddHelp(b);
    }

    private void Story(params StoryBit[] bits)
    {
        foreach (var b in bits) Data.AddStory(b);
    }

    private ItemMaster NeedItem()
    {
        var master = SaveRoundTrip.Pooled(new ItemMaster { level = 1, LCName = Names("Lantern") }, "Assets/Model/Item/1/Lantern.asset");
        CaveOneMaster.UseNeedItem(master);
        return master;
    }

    private Item OwnedItem(ItemMaster master)
    {
        var item = Run(() => Item.Create(master));
        Data.AddCard(item);
        return Data.GetCards<Item>().Last();
    }

    public static TheoryData<string, int, string> Refusals => new()
    {
        // What is set up, the gate that fails first, its alert.
        { "development", 1, "IsDevelopment" },
        { "development+monster", 1, "IsDevelopment" },
        { "monster", 2, "CreateMonster" },
        { "building", 3, "CreateBuilding" },
        { "recipe", 4, "CreateRecipe" },
        { "partyedit", 5, "PartyEdit" },
        { "levelup", 6, "LevelUPEdit" },
        { "job", 7, "SelectJob" },
        { "needitem-none", 8, "NotExistNeedItem" },
        { "nohero", 9, "NotExistCharacter" },
        { "cards+1", 10, "MaxCards" },
        { "notime", 11, "NotNetworkTime" },
        { "story-not-hero", 12, "HeroOnly" },
        { "cleared-before-death", 13, "GoNextAdventure" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void The_first_failing_check_gives_its_alert(string setup, int gate, string key)
    {
        MakeHero();
        CaveOne.clearCount = 1;
        Help(HelpBit.Death);
        foreach (var part in setup.Split('+'))
            switch (part)
            {
                case "development": CaveOneMaster.isDevelopment = true; break;
                case "monster": Story(StoryBit.CreateMonster); JoinedMonster("Slime"); break;
                case "building": Help(HelpBit.FirstBuilding); break;
                case "recipe": Story(StoryBit.FoundRecipe); OwnWood(MakeableRecipe()); break;
                case "partyedit": Help(HelpBit.AfterCreateRecipe); break;
                case "levelup": Story(StoryBit.CollectMonster); ReadyToLevel(); break;
                case "job": Story(StoryBit.FirstJob); break;
                case "needitem-none": NeedItem(); break;
                case "nohero": PartyOne.Remove(PartyOne.BaseCharacter!); break;
                case "cards": FillCards(Data.CanHadMaxCardsCount() - Data.HadCardsCount()); break;
                case "1": FillCards(1); break;
                case "notime": networkTime = null; break;
                case "story-not-hero": CaveOne.clearCount = 0; UseLeader(Hero(HeroMaster("Stranger"))); break;
                case "cleared-before-death": Data.helpBit &= ~(ulong)HelpBit.Death; break;
            }
        var refused = Assert.IsType<GateResult.Refused>(Check());
        Assert.Equal((gate, key), (refused.gate, refused.key));
    }

    /// <summary>A first-level recipe the workshop (built) allows, of one wood, and the gold to make it.</summary>
    private MaterialMaster MakeableRecipe()
    {
        var workshop = new BuildingMaster { reference = "Assets/Model/Building/Craft.asset" };
        Model.PooLResourceMasters.Add(workshop);
        var building = new Building { level = 1 };
        Run(() => building.SetMaster("Craft"));
        Data.buildings.Add(building);
        var wood = MaterialOf(Card.Rare.Normal, 1, "Wood");
        var blade = WeaponOf(Weapon.Kind.Dagger, 1, "Blade");
        var master = new CardRecipeMaster { rare = Card.Rare.Normal, makeCardMaster = blade, makeCard = AssetReference.FromKey(blade.reference!) };
        master.needRecipeCards.Add(new CardRecipeMaster.NeedRecipeCard { materialCard = AssetReference.FromKey(wood.reference!), needCount = 1 });
        master.reference = CardAssetPath.Of("CardRecipe", 1, "Blade");
        Model.PooLResourceMasters.Add(master);
        Data.AddCard(Run(() => CardRecipe.Create(master)));
        Data.gold = 1000;
        return wood;
    }

    private void OwnWood(MaterialMaster wood)
    {
        var material = Run(() => Material.Create(wood));
        material.count = 1;
        Data.AddCard(material);
    }

    [Fact]
    public void The_craft_talk_holds_the_caves_only_while_something_can_be_made()
    {
        MakeHero();
        CaveOne.clearCount = 1;
        Help(HelpBit.Death);
        Story(StoryBit.FoundRecipe);
        // The recipe's wood went into a building: nothing can be made, so the caves stay open.
        var wood = MakeableRecipe();
        Assert.False(AdventureGates.SomeRecipeCanBeMade(Data));
        Assert.IsType<GateResult.ChooseDuration>(Check());

        // With the wood at hand the caves wait for the first craft, unless the gold is short.
        OwnWood(wood);
        Assert.True(AdventureGates.SomeRecipeCanBeMade(Data));
        var refused = Assert.IsType<GateResult.Refused>(Check());
        Assert.Equal((4, "CreateRecipe"), (refused.gate, refused.key));
        Data.gold = 0;
        Assert.IsType<GateResult.ChooseDuration>(Check());
    }

    /// <summary>The leader has the experience of its next level.</summary>
    private void ReadyToLevel()
    {
        var hero = PartyOne.BaseCharacter!;
        hero.exp = hero.NextExp();
    }

    [Fact]
    public void The_lodge_talk_holds_the_caves_only_once_a_monster_is_owned()
    {
        MakeHero();
        CaveOne.clearCount = 1;
        Help(HelpBit.Death);
        Story(StoryBit.CreateMonster);
        // Nothing caught yet: no monster could stand in a party, so the caves stay open.
        Assert.IsType<GateResult.ChooseDuration>(Check());
        JoinedMonster("Slime");
        var refused = Assert.IsType<GateResult.Refused>(Check());
        Assert.Equal((2, "CreateMonster"), (refused.gate, refused.key));
        Help(HelpBit.MonsterInParty5);
        Assert.IsType<GateResult.ChooseDuration>(Check());
    }

    [Fact]
    public void The_level_up_talk_holds_the_caves_only_while_some_card_can_level_up()
    {
        MakeHero();
        CaveOne.clearCount = 1;
        Help(HelpBit.Death);
        Story(StoryBit.CollectMonster);
        // No card can level up: the talk could never play, so the caves stay open.
        Assert.False(AdventureGates.SomeCardCanLevelUp(Data));
        Assert.IsType<GateResult.ChooseDuration>(Check());

        // A joined monster with the copies of its next level holds them until the talk is seen.
        var monster = JoinedMonster("Slime");
        monster.AddCard(monster.NextCount);
        var refused = Assert.IsType<GateResult.Refused>(Check());
        Assert.Equal((6, "LevelUPEdit"), (refused.gate, refused.key));
        Help(HelpBit.LevelUp2);
        Assert.IsType<GateResult.ChooseDuration>(Check());
    }

    [Fact]
    public void Exactly_the_card_limit_still_sets_out_and_the_branches_start_as_they_should()
    {
        MakeHero();
        FillCards(Data.CanHadMaxCardsCount() - Data.HadCardsCount());
        // A never-cleared cave is the main story: it starts at once, at the time read at the check.
        Assert.Equal(new GateResult.StartStory(Now), Check());
        CaveOne.clearCount = 1;
        Help(HelpBit.Death);
        Assert.Equal(new GateResult.ChooseDuration(Now), Check());
    }

    [Fact]
    public void The_needed_item_is_offered_to_the_first_free_skill_slot_unless_its_wearer_is_out_adventuring()
    {
        MakeHero();
        var master = NeedItem();
        var item = OwnedItem(master);
        var offer = Assert.IsType<GateResult.OfferEquip>(Check());
        Assert.Same(PartyOne.BaseCharacter, offer.creature);
        Assert.Equal(Creature.Position.Skill1, offer.position);
        Assert.Same(item, offer.item);

        // Worn by a fighting member, the check passes on to the start.
        offer.creature.Equip(offer.position, item, false);
        Assert.IsType<GateResult.StartStory>(Check());

        // Worn by someone of a party out on an adventure: it stays there, and nothing else is owned.
        var other = new Party();
        var wearer = Hero(HeroMaster("Other"));
        Data.AddCard(wearer);
        other.SetCharacter(wearer);
        Data.parties.Add(other);
        wearer.Equip(Creature.Position.Skill1, item, false);
        other.GoAdventure(MapOne, CaveOne, 0, Now, false);
        var refused = Assert.IsType<GateResult.Refused>(Check());
        Assert.Equal((8, "NotExistNeedItem", "Lantern"), (refused.gate, refused.key, refused.argument));
        Assert.Same(wearer, item.equipCreature);
    }

    [Fact]
    public void Choosing_a_map_marks_the_party_for_saving()
    {
        var second = new Map();
        second.SetFileName("2");
        var party = new Party();
        var shouldSave = Settings.ShouldSave;
        Settings.ShouldSave = false;
        party.ForceSave(null);
        Settings.ShouldSave = shouldSave;
        Assert.False(party.ShouldSave);
        party.SetCurrentMap(second);
        Assert.True(party.ShouldSave);
    }

    private void MakeHero() => UseLeader(Hero(HeroMaster(Character.HeroName)));

    private void UseLeader(Character leader)
    {
        Data.AddCard(leader);
        PartyOne.SetCharacter(leader);
    }

    private void FillCards(int n)
    {
        for (var i = 0; i < n; i++) Data.AddCard(ArmorCard());
    }
}
