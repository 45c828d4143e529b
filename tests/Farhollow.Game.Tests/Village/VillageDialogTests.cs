/*
 * Drives the village's dialogs through their own entry points and checks what they leave behind in
 * the player's data, alerts, confirmations, sounds and held assets. A test sets up buildings and
 * cards in a VillageScope, opens a dialog, waits for its Pending work, then calls the method a tap
 * would call. Two kinds of waiting are needed: Cards.Wait for a task the dialog returns, and
 * UI.Frames for closing and animations, which move on only as frames are stepped. Gold starts at
 * 10000, which the payment checks rely on.
 */
using Farhollow.Game.Scenes.Village;

/// <summary>The village's dialogs headless: level-up, recipe list, crafting and its animation, recruiting.</summary>
[Collection("UI layer")]
public sealed class VillageDialogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so data and open dialogs do not
    /// carry over from one to the next.
    /// </summary>
    private readonly VillageScope v = new();

    public void Dispose() => v.Dispose();

    /// <summary>
    /// Waits for the loading to finish before handing the dialog over, so a test that then taps
    /// level-up is not racing the dialog's own start.
    /// </summary>
    private BuildingLevelUpDialog LevelUpDialog(Building b, Action? callback = null)
    {
        var dialog = v.Open<BuildingLevelUpDialog>(() => BuildingLevelUpDialog.Show(b, callback));
        v.Cards.Wait(dialog.Pending);
        return dialog;
    }

    /// <summary>Owns each material the building's next level needs, so many more or fewer than needed.</summary>
    private List<Material> OwnNeeds(Building b, params int[] extra)
    {
        // The extras are matched to the needs by position, so there must be one for each need. An
        // extra of -1 leaves the stack one short and 0 makes it exact.
        var needs = b.CurrentLevelUPCondition()!.needCards;
        Assert.True(needs.Count >= 2, b.GetName() + " needs fewer than two materials");
        // ToList makes the cards be added once, here; a lazy query would add them again each time
        // a test went through it.
        return needs.Select((n, i) => v.Own(n.materialCard, n.needCount + extra[i])).ToList();
    }

    [Fact]
    public void A_level_up_short_of_its_second_material_names_it_and_pays_nothing()
    {
        var temple = v.Building(Building.Kind.Temple, 1);
        var owned = OwnNeeds(temple, 0, -1);
        // The numbers are copied before the attempt, because the cards themselves would change if
        // something were paid.
        var counts = owned.Select(m => m.count).ToList();
        var dialog = LevelUpDialog(temple);
        v.Cards.Wait(dialog.LevelUp());

        // The first material is there in full, so the alert has to name the second. Gold, level
        // and both stacks staying as they were shows that nothing is taken before all needs are
        // checked.
        Assert.Equal(LocalizeMaster.Common.Get("NotEnoughItem", owned[1].GetName()), v.Alerts.Shown.Single());
        Assert.Equal((1, 10000), (temple.level, v.Data.gold));
        Assert.Equal(counts, owned.Select(m => m.count));
        Assert.False(dialog.IsClosing);
    }

    [Fact]
    public void A_stack_needed_exactly_as_often_as_owned_is_used_up_and_a_second_tap_raises_no_second_level()
    {
        var temple = v.Building(Building.Kind.Temple, 2);
        var owned = OwnNeeds(temple, 0, 1);
        var called = 0;
        var dialog = LevelUpDialog(temple, () => called++);
        // Read before the level-up, while the building is still at the level being paid for.
        var price = temple.NeedLevelUpGold();

        var first = dialog.LevelUp();
        // The second tap comes before the first has been waited for, as with a quick double tap.
        // Both tasks must finish, yet level, gold and callback may move only once.
        var second = dialog.LevelUp();
        v.Cards.Wait(first);
        v.Cards.Wait(second);

        Assert.Equal((3, 10000 - price, 1), (temple.level, v.Data.gold, called));
        // The stack owned exactly is removed from the data instead of staying at zero; the other
        // keeps its one spare.
        Assert.Same(owned[1], v.Data.GetCards<Material>().Single());
        Assert.Equal(1, owned[1].count);
        Assert.True(dialog.IsClosing);
    }

    [Fact]
    public void A_first_build_says_building_then_files_the_building_at_level_one_and_releases_its_tiles_on_close()
    {
        // Level 0 stands for a building not built yet, which is why the dialog shows the building
        // message and the building is filed only afterwards.
        var warehouse = v.Building(Building.Kind.Warehouse, 0);
        v.Own("1/Wood", 3);
        var dialog = LevelUpDialog(warehouse);
        Assert.Equal(LocalizeMaster.Common.Get("Building"), dialog.levelUpMessageText.text);
        Assert.Single(dialog.renderCards);

        v.Cards.Wait(dialog.LevelUp());
        // The tiles are given back as the dialog closes, so frames have to pass before the alert
        // and the held assets are checked.
        v.UI.Frames(20);

        Assert.True(v.Data.IsExistBuilding(warehouse));
        Assert.Equal(1, warehouse.level);
        Assert.Contains("Lv.1", v.Alerts.Shown.Single());
        Assert.Empty(dialog.renderCards);
        // The owned stack was used up; the dialog's own tile went back too.
        Assert.Equal(0, v.Held(VillageScope.MaterialKey("1/Wood")));
    }

    [Theory]
    [InlineData(true, 20, false)]
    [InlineData(true, 21, true)]
    [InlineData(false, 21, false)]
    public void The_sort_button_shows_only_when_the_village_opens_more_than_twenty_recipes(bool isUseSort, int owned, bool shown)
    {
        v.Building(Building.Kind.Craft, 1);
        // The same recipe is added again and again, so the limit counts cards owned and not
        // different recipes. Twenty is still without the button, twenty-one has it.
        for (var i = 0; i < owned; i++) v.Cards.Recipe("1/Potion");
        var dialog = v.Open<RecipeListDialog>(() => RecipeListDialog.Show(null, isUseSort, null));
        Assert.Equal(shown, dialog.sortButton.node.activeSelf);
        // The button's state must not affect the list, which shows all the recipes either way.
        Assert.Equal(owned, dialog.Shown.Count);
    }

    [Fact]
    public void A_recipe_above_the_craft_level_asks_first_and_its_preview_clears_the_new_mark()
    {
        v.Building(Building.Kind.Craft, 1);
        var high = v.Cards.Recipe("3/Claymore");
        high.newFlg = true;
        var dialog = v.Open<RecipeListDialog>(() => RecipeListDialog.Show(null, true, null));

        dialog.TapRecipe(high);
        v.UI.Frames(5);
        Assert.Equal(LayoutTexts.Get(RecipeListDialog.Reference, "NotEnoughBuildingLevel"), v.Confirms.Open.Single().Message);
        // Until the question is answered the craft dialog must not open.
        Assert.DoesNotContain(nameof(CreateRecipeDialog), v.OpenDialogs);
        Assert.True(v.Confirms.Confirm());
        v.UI.Frames(20);
        Assert.False(high.newFlg);
        // Confirming leads only to the preview: it clears the new mark but makes no weapon.
        Assert.Empty(v.Data.GetCards<Weapon>());
    }

    private CreateRecipeDialog CraftDialog(CardRecipe recipe, Action? callback = null)
    {
        var dialog = v.Open<CreateRecipeDialog>(() => CreateRecipeDialog.Show(recipe, callback));
        v.Cards.Wait(dialog.Pending);
        return dialog;
    }

    /// <summary>
    /// Looks at the canvas's direct children, where the running copies are placed. Children without
    /// the panel give null and are dropped, as are panels already destroyed.
    /// </summary>
    private List<RecipeAnimationPanel> Animations() =>
        v.UI.Canvas!.Children.Select(c => c.GetComponent<RecipeAnimationPanel>()).Where(p => p != null && !p.node.destroyed).ToList()!;

    /// <summary>Draws: the bonus chain, then the rarity roll (and its share), then the factory's own.</summary>
    [Theory]
    [InlineData("1/ShortSword", false, new[] { 99, 99 }, Card.Rare.Rare, 0, true)]
    [InlineData("1/ShortSword", true, new[] { 0, 0, 0, 0, 99, 99 }, Card.Rare.Normal, 4, true)]
    [InlineData("1/ShortSword", true, new[] { 0, 99, 99 }, Card.Rare.Normal, 1, false)]
    [InlineData("1/Potion", true, new[] { 0, 99, 0, 0 }, Card.Rare.Normal, 0, false)]
    public void A_craft_files_its_card_and_plays_the_band_for_a_rare_or_high_result(string recipeKey, bool seenFirstCraft, int[] draws, Card.Rare rare, int addLevel, bool band)
    {
        v.Building(Building.Kind.Craft, 1);
        // This mark decides whether the craft counts as the first. In the first row it is missing,
        // and draws of 99 give a Rare card where the same rolls give a Normal one in the rows that
        // have it.
        if (seenFirstCraft) v.Data.AddHelp(HelpBit.AfterCreateRecipe);
        foreach (var m in new[] { "2/IronOre", "1/Hide", "1/Mushroom", "3/Honeycomb" }) v.Own(m, 10);
        var recipe = v.Cards.Recipe(recipeKey);
        var crafts = 0;
        var dialog = CraftDialog(recipe, () => crafts++);
        // Swapped in only once the dialog has loaded, so the scripted draws are left for the craft
        // itself. In the second row four zeros add four levels, the first 99 ends the chain and
        // the next one rolls Normal.
        Util.Random = new CraftDraws(draws);

        v.Cards.Wait(dialog.Craft());
        v.UI.Frame();

        var result = dialog.LastResult!;
        Assert.Equal((rare, addLevel, 1), (result.rare, result.addLevel, crafts));
        // Looks among weapons and items alike, since the potion row files an item.
        Assert.Contains(result.card!, v.Data.GetCards<Weapon>().Cast<Card>().Concat(v.Data.GetCards<Item>()));
        // The band plays for the Rare card and for the Normal one with four added levels; a single
        // added level is not enough.
        Assert.Equal(band ? 1 : 0, Animations().Count);
        // Without the band the card dialog and the after-craft talk come at once.
        Assert.Equal(!band && !seenFirstCraft, v.Talks.Played.Contains(HelpBit.AfterCreateRecipe.TalkReference()));
        // Sixty frames of 0.05 seconds make 3 seconds, longer than the band, so the talk held back
        // behind it has also had its turn.
        v.UI.Frames(60);
        Assert.Empty(Animations());
        Assert.True(v.Data.IsShowHelp(HelpBit.AfterCreateRecipe));
    }

    [Fact]
    public void A_craft_dialog_closed_while_the_card_is_made_still_files_it_and_skips_the_band()
    {
        v.Building(Building.Kind.Craft, 1);
        v.Own("2/IronOre", 4);
        v.Own("1/Hide", 2);
        var recipe = v.Cards.Recipe("1/ShortSword");
        var crafts = 0;
        var dialog = CraftDialog(recipe, () => crafts++);

        // The tap comes before the craft's own materials have loaded; the dialog closes meanwhile.
        var craft = dialog.Craft();
        // Closing must not cancel a craft already under way: the card is filed, the callback runs
        // and the materials are spent, and only the band is left out.
        dialog.Close();
        v.Cards.Wait(craft);
        v.UI.Frames(40);

        Assert.Single(v.Data.GetCards<Weapon>());
        Assert.Equal(1, crafts);
        Assert.Empty(Animations());
        // The stacks match the recipe exactly, so a payment made once leaves no material behind.
        Assert.Empty(v.Data.GetCards<Material>());
        Assert.Empty(dialog.needMaterials);
    }

    [Theory]
    [InlineData(Card.Rare.Rare, 1.7f)]
    [InlineData(Card.Rare.SuperRare, 2.3f)]
    public void The_band_plays_its_six_phases_in_its_time_and_two_copies_each_end_on_their_own(Card.Rare rare, float seconds)
    {
        var template = RecipeAnimationPanel.Build(v.UI.Canvas!);
        // The template stays hidden and is only copied by Show. It must outlive both copies, which
        // destroy themselves when they end.
        template.node.SetActive(false);
        RecipeAnimationPanel.Parent = () => v.UI.Canvas;
        // Small steps make the measured length precise enough to compare with the expected
        // seconds.
        v.UI.Delta = 0.01f;
        var ended = new List<string>();
        var first = template.Show(rare, () => ended.Add("first"))!;
        var phases = new List<int>();
        var heroX = new List<float>();
        v.UI.Frames(10);
        var second = template.Show(rare, () => ended.Add("second"))!;
        // Starts at ten because the first copy has already run that many frames. The limit of 1000
        // keeps a band that never ends from hanging the test.
        var frames = 10;
        while (ended.Count == 0 && frames < 1000)
        {
            v.UI.Frame();
            frames++;
            if (!first.node.destroyed)
            {
                // Phase and hero position are recorded together, so an index found in one list is
                // valid in the other. Nothing is read once the node is destroyed.
                phases.Add(first.Phase);
                heroX.Add(first.heroImage.node.anchoredPosition.X);
            }
        }

        // Each phase's last frame also takes the next phase's first step.
        Assert.InRange(frames * 0.01f, seconds - 0.07f, seconds + 0.02f);
        // Distinct keeps the order of first appearance, so this shows that no phase is skipped and
        // that they begin in sequence.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, phases.Distinct());
        Assert.Equal(rare == Card.Rare.SuperRare ? RecipeAnimationPanel.SuperRareBand : RecipeAnimationPanel.RareBand, first.backgroundImage.sprite);
        // The hero comes in from the right, rests, and leaves to the left.
        Assert.True(heroX[phases.IndexOf(3)] > 800);
        Assert.Equal(0, heroX[phases.LastIndexOf(4)]);
        Assert.True(heroX[phases.LastIndexOf(5)] < -400);
        Assert.True(first.node.destroyed);
        Assert.False(second.node.destroyed);
        // The second copy started ten frames later, so it is still running when the first ends and
        // finishes well within these twenty.
        v.UI.Frames(20);
        Assert.Equal(new[] { "first", "second" }, ended);
        Assert.True(second.node.destroyed);
        Assert.False(template.node.destroyed);
    }

    [Fact]
    public void A_hero_is_recruited_only_with_the_prayer_and_the_candidates_not_taken_are_released()
    {
        v.Building(Building.Kind.Party, 2);
        v.Data.prayer = 100;
        var dialog = v.Open<AddMemberListDialog>(AddMemberListDialog.Show);
        v.Cards.Wait(dialog.Pending);
        // A copy of the candidates, so both heroes can still be compared after the dialog has
        // closed.
        var offered = dialog.characterList.Cast<Character>().ToList();
        Assert.Equal(new[] { "Hero2", "Hero3" }, offered.Select(c => c.MasterName));

        // Short of prayer: the payment refuses, the dialog stays, the hero stays a candidate.
        dialog.Recruit(offered[0], null);
        // The answer itself is accepted; it is the payment behind it that fails, as 100 prayer
        // does not cover the price.
        Assert.True(v.Confirms.Confirm());
        v.UI.Frames(5);
        Assert.False(dialog.IsClosing);
        Assert.DoesNotContain(offered[0], v.Data.GetCards<Character>());
        Assert.DoesNotContain(v.Alerts.Shown, a => a.Contains(offered[0].GetName()!));
        while (v.Confirms.Open.Count > 0) v.Confirms.Cancel();
        // Any confirmation left open by the refusal is cancelled first, so the next Confirm
        // answers the new question.
        v.Data.prayer = 5000;
        dialog.Recruit(offered[0], null);
        Assert.True(v.Confirms.Confirm());
        v.UI.Frames(30);
        Assert.True(dialog.IsClosing || dialog.node.destroyed);
        Assert.Same(offered[0], v.Data.CurerntParty()!.Creatures().First());
        Assert.Equal(5000 - offered[0].NeedPrayer, v.Data.prayer);
        // The hero not taken has no holders left, while the recruited one must stay loaded because
        // the party now uses it.
        Assert.Equal(0, v.Held("Assets/Model/Character/Hero3.asset"));
        Assert.True(v.Held("Assets/Model/Character/Hero2.asset") > 0);
    }

    [Fact]
    public void A_monster_above_the_lodge_asks_first_and_one_within_joins_and_its_dialog_closes_without_a_sound()
    {
        v.Building(Building.Kind.MonsterShop, 2);
        var bat = v.Cards.Load(Monster.Create("2/Bat"));
        bat.newFlg = true;
        v.Data.monsters.Add(bat);
        var high = v.Cards.Load(Monster.Create("3/Goblin"));
        v.Data.monsters.Add(high);
        var list = v.Open<CreateMonsterListDialog>(CreateMonsterListDialog.Show);
        // The goblin comes first although the bat was added before it, so the list does not simply
        // follow the order of adding.
        Assert.Equal(new[] { high, bat }, list.Shown);

        list.TapMonster(high);
        Assert.Equal(LayoutTexts.Get(CreateMonsterListDialog.Reference, "NotEnoughLevel"), v.Confirms.Open.Single().Message);
        Assert.True(v.Confirms.Confirm());
        // Agreeing to the question does not put the monster into the party.
        Assert.False(high.inParty);

        list.TapMonster(bat);
        Assert.False(bat.newFlg);
        // The tap on the bat has already opened this dialog, so the action passed here is empty
        // and Open only hands the dialog back.
        var join = v.Open<CreateMonsterDialog>(() => { });
        Assert.Equal(bat.InPartyPrice.ToString(), join.needLevelUpGoldText.text);
        // Counted just before joining, so closing sounds from earlier dialogs do not matter; the
        // number must be the same after this dialog has gone.
        var closes = v.UI.Sounds.Count("Close");
        join.Join();
        v.UI.Frames(20);

        Assert.True(bat.inParty);
        Assert.Equal(10000 - bat.InPartyPrice, v.Data.gold);
        Assert.Equal(closes, v.UI.Sounds.Count("Close"));
        Assert.True(join.node.destroyed);
        // The open list refreshes itself: a monster that has joined is no longer offered.
        Assert.Equal(new[] { high }, list.Shown);
    }
}
