

/// <summary>What the adventure button's checks decided.</summary>
public abstract record GateResult
{
    /// <summary>The start is refused with the alert of the key (and its "%1").</summary>
    public sealed record Refused(int gate, string key, string? argument) : GateResult;

    /// <summary>The needed item can be put on a fighting member: ask first, then check again.</summary>
    public sealed record OfferEquip(Creature creature, Creature.Position position, Item item) : GateResult;

    /// <summary>A main-story run starts at once.</summary>
    public sealed record StartStory(DateTime startTime) : GateResult;

    /// <summary>Outside the main story the player picks a duration or the "again" run.</summary>
    public sealed record ChooseDuration(DateTime startTime) : GateResult;
}

/// <summary>
/// The checks of the cave detail's adventure button, in their fixed order; the first that fails
/// gives its alert. Pure apart from the game clock read at the network-time check.
/// </summary>
public static class AdventureGates
{
    public static GateResult Check(GameData data, Party party, Cave cave, Func<DateTime?> networkTime)
    {
        bool Seen(HelpBit bit) => data.IsShowHelp(bit);
        bool Story(StoryBit bit) => data.IsShowStory(bit);
        if (cave.IsDevelopment) return new GateResult.Refused(1, "IsDevelopment", null);
        // The lodge's talk waits for a monster in a party; with none owned it would wait for ever.
        if (Story(StoryBit.CreateMonster) && !Seen(HelpBit.MonsterInParty5) && data.GetCards<Monster>().Count > 0) return new GateResult.Refused(2, "CreateMonster", null);
        if (Seen(HelpBit.FirstBuilding) && !Seen(HelpBit.AfterBuilding)) return new GateResult.Refused(3, "CreateBuilding", null);
        // The craft talk waits for a first craft; with nothing the workshop could make (its
        // materials spent on a building first, say) it would wait for ever.
        if (Story(StoryBit.FoundRecipe) && !Seen(HelpBit.AfterCreateRecipe) && SomeRecipeCanBeMade(data)) return new GateResult.Refused(4, "CreateRecipe", null);
        if (Seen(HelpBit.AfterCreateRecipe) && !Seen(HelpBit.EquipCard)) return new GateResult.Refused(5, "PartyEdit", null);
        // The level-up talk plays at a card that can level up; while none can, it could never
        // play, and holding the caves shut for it would lock the game (no run, no experience, no copies).
        if (Story(StoryBit.CollectMonster) && !Seen(HelpBit.LevelUp2) && SomeCardCanLevelUp(data)) return new GateResult.Refused(6, "LevelUPEdit", null);
        if (Story(StoryBit.FirstJob) && !Seen(HelpBit.Job6)) return new GateResult.Refused(7, "SelectJob", null);
        var fighters = party.Creatures();
        if (cave.needItem is { } need && !fighters.Any(c => c.Equips().Any(e => IsOf(e, need))))
        {
            var offer = NeedItemOffer(data, fighters, need);
            if (offer != null) return offer;
            return new GateResult.Refused(8, "NotExistNeedItem", need.GetName());
        }
        if (!fighters.OfType<Character>().Any()) return new GateResult.Refused(9, "NotExistCharacter", null);
        if (data.HadCardsCount() > data.CanHadMaxCardsCount()) return new GateResult.Refused(10, "MaxCards", null);
        if (networkTime() is not { } start) return new GateResult.Refused(11, "NotNetworkTime", null);
        if (cave.IsMainStory(party.adventureHistory))
            return party.BaseCharacter is { IsHero: true } ? new GateResult.StartStory(start) : new GateResult.Refused(12, "HeroOnly", null);
        return Seen(HelpBit.Death) ? new GateResult.ChooseDuration(start) : new GateResult.Refused(13, "GoNextAdventure", null);
    }

    /// <summary>An owned hero or a joined monster has what its next level needs (the gold aside).</summary>
    public static bool SomeCardCanLevelUp(GameData data) =>
        data.GetCards<Character>().Any(c => c.CanLevelUp()) || data.GetCards<Monster>().Any(m => m.inParty && m.CanLevelUp());

    /// <summary>A recipe the workshop's level allows has its materials and its gold at hand.</summary>
    public static bool SomeRecipeCanBeMade(GameData data) =>
        data.UsableRecipes().Any(recipe => data.gold >= recipe.GetCreatePrice() && recipe.NeedRecipeCards.All(need =>
            Crafting.MaterialNameOf(need) is { } name && data.GetCards<Material>().Where(m => m.IsEqual(name)).Sum(m => m.count) >= need.needCount));

    private static bool IsOf(Card card, ItemMaster need) =>
        card is Item && card.Master is { } m && (ReferenceEquals(m, need) || m.GetMasterName() == need.GetMasterName());

    /// <summary>
    /// The first owned item of the master that may be moved (worn by nobody, or by someone not out
    /// on an adventure: a running adventure's equipment never changes), offered to the first free
    /// skill slot a fighting member may use.
    /// </summary>
    private static GateResult? NeedItemOffer(GameData data, List<Creature> fighters, ItemMaster need)
    {
        var item = data.GetCards<Item>().FirstOrDefault(i => IsOf(i, need) && i.equipCreature is not { IsAdventure: true });
        if (item == null) return null;
        var slots = new[] { Creature.Position.Skill1, Creature.Position.Skill2, Creature.Position.Skill3, Creature.Position.Skill4 };
        foreach (var creature in fighters)
            for (var i = 0; i < slots.Length; i++)
                if (creature.CanEquipSkillCount > i && creature.SlotCard(slots[i]) == null)
                    return new GateResult.OfferEquip(creature, slots[i], item);
        return null;
    }
}
