/*
 * Drives the card, creature and equipment dialogs and the material search, then checks both the
 * widgets and the game data behind them. A test puts cards or monsters into a new game, opens a
 * dialog with CardWorld.Open, which runs frames until it is shown, and calls its tap methods. Open
 * called with an empty action waits for a dialog that an earlier tap has already asked for. A
 * closing dialog needs frames to go away, so tests run some before they open the next of its type.
 */
using Farhollow.Game.Scenes.CardDetail;
using Farhollow.Game.Scenes.Cards;

/// <summary>The card and creature details on a headless window with a started game: buttons by kind, counts, slots, the material search.</summary>
[Collection("UI layer")]
public sealed class DetailDialogTests : IDisposable
{
    private readonly CardWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The material, item and weapon are added to the player's cards, while the skill is only
    /// created and never owned. Any other word, such as "lock", falls through to a locked weapon.
    /// </summary>
    private Card Make(string card) => card switch
    {
        "material" => w.Material("1/Wood", 5),
        "item" => w.Item("1/Potion"),
        "skill" => w.Run(Skill.Create("1/Passive/HPUp")),
        _ => Locked(),
    };

    /// <summary>
    /// The lock is set before the dialog opens, so its first render already shows the sell button
    /// disabled.
    /// </summary>
    private Card Locked()
    {
        var weapon = w.Weapon();
        weapon.isLock = true;
        return weapon;
    }

    // sell, sell enabled, sell all, equip, lock, rename, search, recipes
    [Theory]
    [InlineData(CardDialog.Kind.Show, "material", "-,enabled,-,-,-,-,search,recipe")]
    [InlineData(CardDialog.Kind.Inventory, "material", "sell,enabled,all,-,lock,rename,search,recipe")]
    [InlineData(CardDialog.Kind.Show, "item", "-,enabled,-,-,-,-,-,-")]
    [InlineData(CardDialog.Kind.Inventory, "item", "sell,enabled,-,-,lock,rename,-,-")]
    [InlineData(CardDialog.Kind.Equip, "item", "sell,enabled,-,equip,lock,rename,-,-")]
    [InlineData(CardDialog.Kind.Equip, "skill", "-,enabled,-,equip,lock,rename,-,-")]
    [InlineData(CardDialog.Kind.Show, "skill", "-,enabled,-,-,-,-,-,-")]
    [InlineData(CardDialog.Kind.Inventory, "lock", "sell,-,-,-,lock,rename,-,-")]
    public void The_card_dialog_offers_its_buttons_by_kind_and_card(CardDialog.Kind kind, string card, string expected)
    {
        w.Seen(HelpBit.ShowPary, HelpBit.Death, HelpBit.EquipCard);
        var shown = Make(card);
        var d = w.Open<CardDialog>(() => CardDialog.Show(kind, shown, false));
        // Builds the row in the column order given above the cases, with "-" for a button that is
        // off. The second column reads interactable whether or not the button is visible, which is
        // why a hidden sell button still reads "-,enabled".
        string On(bool value, string name) => value ? name : "-";
        var buttons = string.Join(",",
            On(d.sellButton.node.activeSelf, "sell"), On(d.sellButton.button.interactable, "enabled"),
            On(d.allSellButton.node.activeSelf, "all"), On(d.equipButton.node.activeSelf, "equip"),
            On(d.lockButton.node.activeSelf, "lock"), On(d.cardNameChangeButton.node.activeSelf, "rename"),
            On(d.searchMaterialButton.node.activeSelf, "search"), On(d.recipeButton.node.activeSelf, "recipe"));
        Assert.Equal(expected, buttons);
        // The lock picture is opaque for a locked card and half transparent otherwise. This is
        // checked for each kind, even where the lock button itself is hidden.
        Assert.Equal(card == "lock" ? 255 : 128, d.lockButton.node.GetComponent<Farhollow.Game.UI.Image>()!.color.A);
    }

    [Fact]
    public void Opening_clears_the_new_mark_unless_opened_over_another_and_a_card_without_description_gets_the_tall_list()
    {
        var weapon = w.Weapon();
        // A card just given to the player carries the new mark; without this check the last assert
        // could pass for the wrong reason.
        Assert.True(weapon.newFlg);
        var over = w.Open<CardDialog>(() => CardDialog.Show(CardDialog.Kind.Show, weapon, true));
        Assert.True(weapon.newFlg);
        Assert.Null(weapon.GetDetail());
        Assert.False(over.detailText.node.activeSelf);
        // The weapon has no description, so the text node is off and the parameter list has the
        // tall height of 290.
        Assert.Equal(290, over.paramsList.node.sizeDelta.Y);
        over.Close();
        // Lets the first dialog finish closing before another of the same type is opened.
        w.UI.Frames(20);
        w.Open<CardDialog>(() => CardDialog.Show(CardDialog.Kind.Show, weapon, false));
        Assert.False(weapon.newFlg);
    }

    [Fact]
    public void Selling_one_of_a_stack_redraws_it_and_selling_the_last_runs_the_callback_then_closes()
    {
        w.Seen(HelpBit.ShowPary, HelpBit.Job6);
        var wood = w.Material("1/Wood", 2);
        var calls = 0;
        // The callback runs after each sale, not just the last one, so the counter reads 1 and
        // then 2.
        var d = w.Open<CardDialog>(() => CardDialog.Show(CardDialog.Kind.Inventory, wood, false, () => calls++));
        var gold = w.Data.gold;
        d.sellButton.TapButton();
        Assert.True(w.Confirms.Confirm());
        Assert.Equal(1, calls);
        Assert.Equal(1, wood.count);
        Assert.Equal(gold + wood.SellPrice(), w.Data.gold);
        // One piece is left, so selling the whole stack would be the same as selling one and that
        // button goes away, while the dialog stays open.
        Assert.False(d.allSellButton.node.activeSelf);
        d.sellButton.TapButton();
        Assert.True(w.Confirms.Confirm());
        Assert.Equal(2, calls);
        Assert.True(wood.IsDestroy());
        Assert.True(d.IsClosing);
    }

    [Fact]
    public void A_typed_name_is_capped_and_an_empty_one_brings_the_masters_name_back()
    {
        var weapon = w.Weapon();
        var d = w.Open<CardDialog>(() => CardDialog.Show(CardDialog.Kind.Inventory, weapon, false));
        d.TapNameChange();
        // The tap above has already asked for the input dialog; the empty action only waits until
        // it is shown.
        var input = w.Open<Farhollow.Game.Scenes.Common.Dialogs.InputDialog>(() => { });
        // Calls the callback as if 40 characters had been typed, so the cap has to hold in the
        // code that receives the name, not just in the text field.
        input.callback!(new string('x', 40));
        Assert.Equal(GameSettings.InputMaxLength, weapon.GetName()!.Length);
        d.TapNameChange();
        // The first input dialog may still be on the stack while it closes, so it is filtered out.
        // Last throws when nothing matches, so this relies on the second tap putting its dialog on
        // the stack at once.
        input = w.Dialogs<Farhollow.Game.Scenes.Common.Dialogs.InputDialog>().Last(i => !i.IsClosing);
        w.UI.Frames(3);
        // An empty name is not stored as such: GetName falls back to the original name.
        input.callback!("");
        Assert.Equal(weapon.GetOrginalName(), weapon.GetName());
    }

    [Fact]
    public void Maps_are_searched_by_number_so_2_comes_before_10_and_the_current_map_ends_the_search()
    {
        // Makes a map with nothing but a file name, which is enough for GetId to give the search
        // its number.
        Map Named(string name)
        {
            var map = new Map();
            map.SetFileName(name);
            return map;
        }
        var one = Named("1");
        var ten = Named("10");
        var two = Named("2");
        // The array is out of order on purpose, so the search has to do the ordering itself.
        var maps = new[] { ten, one, two };
        // From map 1 the order by number is 1, 2, 10, so 2 is the first match; ordered as text,
        // "10" would come before "2" and win.
        Assert.Same(two, CardDialog.SearchMap(maps, one, m => m.GetId(), m => m != one));
        Assert.Same(ten, CardDialog.SearchMap(maps, one, m => m.GetId(), m => m == ten));
        // When every map matches, the current one is reached first and ends the search with null:
        // the player is already there. The next line gets null because nothing matches at all.
        Assert.Null(CardDialog.SearchMap(maps, one, m => m.GetId(), _ => true));
        Assert.Null(CardDialog.SearchMap(maps, one, m => m.GetId(), _ => false));
    }

    [Fact]
    public void The_search_holds_a_material_of_its_own_when_the_shown_one_is_not_owned_and_goes_to_the_map()
    {
        w.Seen(HelpBit.Death);
        // Created but not added to the player's cards, which makes the search build a material of
        // its own.
        var temporary = w.Run(Material.Create("1/Stone"));
        var d = w.Open<CardDialog>(() => CardDialog.Show(CardDialog.Kind.Show, temporary, false));
        d.TapSearchMaterial();
        // The tap only starts the search; its task has to finish before PlayerStatus is read.
        w.Run(MaterialSearch.Pending);
        Assert.True(PlayerStatus.isSearchingMaterial);
        Assert.NotNull(MaterialSearch.Made);
        Assert.Same(MaterialSearch.Made, PlayerStatus.searchMaterial);
        Assert.NotSame(temporary, PlayerStatus.searchMaterial);
        // The opener releases its card; the search's own keeps its master.
        temporary.DestroyAssets();
        Assert.NotNull(PlayerStatus.searchMaterial!.Master);
        Assert.Equal(FooterViewScene.Adventure, PlayerStatus.CurrentScene);

        var owned = w.Material("1/Wood", 3);
        // An owned material is used as it stands, and the one made for the earlier search is let
        // go.
        MaterialSearch.Begin(w.Data, owned);
        Assert.Same(owned, PlayerStatus.searchMaterial);
        Assert.Null(MaterialSearch.Made);
    }

    // ---- creature ----

    [Fact]
    public void A_monster_short_of_copies_shows_held_over_needed_and_one_with_enough_shows_none()
    {
        // Three copies are held where a spider at level 1 needs eight, hence "3/8"; with eight
        // held the text is hidden.
        var spider = w.Monster("6/Spider", 3, joined: true);
        spider.level = 1;
        var d = w.Open<CreatureDialog>(() => CreatureDialog.Show(CreatureDialog.Kind.Show, spider));
        Assert.True(d.monserCountText.node.activeSelf);
        Assert.Equal("3/8", d.monserCountText.text);
        spider.count = 8;
        // Changing the count does not redraw the open dialog, so Render is called by hand.
        d.Render();
        Assert.False(d.monserCountText.node.activeSelf);
    }

    [Theory]
    [InlineData("1/Slime", 2)]
    [InlineData("6/Spider", 3)]
    [InlineData("14/Vampire", 4)]
    public void A_creature_shows_as_many_skill_slots_as_it_may_fill(string monster, int slots)
    {
        var m = w.Monster(monster, 1, joined: true);
        // Uses an equipping kind, as the plain Show kind of the dialog offers no weapon tile.
        var d = w.Open<CreatureDialog>(() => CreatureDialog.Show(CreatureDialog.Kind.EquipAndAdd, m, null, null));
        Assert.Equal(slots, d.SkillTiles.Count(t => t.node.activeSelf));
        Assert.True(d.weaponCardParts.node.activeSelf);
    }

    [Theory]
    [InlineData(CreatureDialog.Kind.Show)]
    [InlineData(CreatureDialog.Kind.EquipAndAdd)]
    [InlineData(CreatureDialog.Kind.EquipAndRemove)]
    [InlineData(CreatureDialog.Kind.AdventureShow)]
    public void A_creature_on_an_adventure_shows_only_the_close_button_and_no_slots(CreatureDialog.Kind kind)
    {
        // The party must leave before the dialog opens. Being away overrides the kind:
        // EquipAndAdd, for example, offers invite and level up at home but only the close button
        // here.
        w.SendOut();
        var d = w.Open<CreatureDialog>(() => CreatureDialog.Show(kind, w.Hero, null, null));
        Assert.True(d.close2Button.node.activeSelf);
        Assert.False(d.levelUpButton.node.activeSelf);
        Assert.False(d.removeButton.node.activeSelf || d.inviteButton.node.activeSelf || d.addMember.node.activeSelf);
        Assert.False(d.weaponCardParts.node.activeSelf);
        Assert.All(d.SkillTiles, t => Assert.False(t.node.activeSelf));
    }

    [Theory]
    [InlineData(CreatureDialog.Kind.Show, false, "close")]
    [InlineData(CreatureDialog.Kind.EquipAndAdd, true, "invite,level")]
    [InlineData(CreatureDialog.Kind.EquipAndRemove, true, "remove,level")]
    [InlineData(CreatureDialog.Kind.AdventureShow, true, "")]
    [InlineData(CreatureDialog.Kind.Add, true, "close,recruit")]
    public void The_creature_dialog_offers_its_buttons_by_kind(CreatureDialog.Kind kind, bool noJobText, string buttons)
    {
        // The hero is at home and has been given no job, so the text about the missing job appears
        // for each kind tested here but Show. AdventureShow then offers no button at all, unlike
        // the same kind with the party away.
        var d = w.Open<CreatureDialog>(() => CreatureDialog.Show(kind, w.Hero, null, null));
        var shown = new List<string>();
        if (d.close2Button.node.activeSelf) shown.Add("close");
        if (d.inviteButton.node.activeSelf) shown.Add("invite");
        if (d.removeButton.node.activeSelf) shown.Add("remove");
        if (d.addMember.node.activeSelf) shown.Add("recruit");
        if (d.levelUpButton.node.activeSelf) shown.Add("level");
        Assert.Equal(buttons, string.Join(",", shown));
        Assert.Equal(noJobText, d.notSelectJobText.activeSelf);
    }

    [Fact]
    public void The_level_up_button_of_a_look_at_an_adventurer_does_nothing_and_a_missing_callback_is_never_called()
    {
        var d = w.Open<CreatureDialog>(() => CreatureDialog.Show(CreatureDialog.Kind.AdventureShow, w.Hero, null, null));
        var level = w.Hero.Level;
        // The button is hidden for this kind, but Tap can still be called on it, so the handler
        // itself has to refuse: no level gained and no alert raised.
        d.levelUpButton.Tap();
        Assert.Equal(level, w.Hero.Level);
        Assert.Empty(w.Alerts.Shown);
        // The old dialog is closed and given frames to leave inside the action, before the new one
        // is shown.
        var invite = w.Open<CreatureDialog>(() => { d.Close(); w.UI.Frames(20); CreatureDialog.Show(CreatureDialog.Kind.EquipAndAdd, w.Hero, null, null); });
        // A real click through the window, with null given for the callbacks: the dialog must
        // neither throw nor close.
        w.Tap(invite.inviteButton);
        Assert.False(invite.IsClosing);
    }

    [Fact]
    public void The_chat_monster_button_needs_a_transceiver_and_a_joined_monster_and_toggles_the_choice()
    {
        var slime = w.Monster("1/Slime", 1, joined: false);
        var d = w.Open<CreatureDialog>(() => CreatureDialog.Show(CreatureDialog.Kind.Show, slime));
        Assert.False(d.setChatMonsterButton.node.activeSelf);
        // Both conditions are met before the next render: the building exists and the slime has
        // joined. At the first check neither was true.
        w.Data.AddBuilding((Building)w.Run(new Building { level = 1 }.SetMaster("Transceiver")));
        slime.InParty();
        d.Render();
        Assert.True(d.setChatMonsterButton.node.activeSelf);
        d.SetChatMonsterButtonTap();
        Assert.Equal(slime.MasterName, w.Data.chatMonsterName);
        Assert.Equal(255, d.setChatMonsterButton.node.GetComponent<Farhollow.Game.UI.Image>()!.color.A);
        // A second tap on the chosen monster clears the choice, and the picture goes back from
        // opaque to half transparent.
        d.SetChatMonsterButtonTap();
        Assert.Null(w.Data.chatMonsterName);
        Assert.Equal(128, d.setChatMonsterButton.node.GetComponent<Farhollow.Game.UI.Image>()!.color.A);
    }

    [Fact]
    public void The_weapon_spotlight_plays_only_where_the_weapon_tile_is_shown()
    {
        var look = w.Open<CreatureDialog>(() => CreatureDialog.Show(CreatureDialog.Kind.Show, w.Hero));
        // The dialog marks this talk as seen when it plays the spotlight, so the bit tells whether
        // it ran.
        Assert.False(w.Data.IsShowHelp(HelpBit.Equip));
        look.Close();
        w.UI.Frames(20);
        w.Open<CreatureDialog>(() => CreatureDialog.Show(CreatureDialog.Kind.EquipAndRemove, w.Hero, null, null));
        Assert.True(w.Data.IsShowHelp(HelpBit.Equip));
    }

    [Fact]
    public void Choosing_nothing_in_the_equipment_dialog_changes_no_slot_and_a_chosen_weapon_is_put_on()
    {
        var sword = w.Weapon("1/ShortSword");
        var d = w.Open<CreatureDialog>(() => CreatureDialog.Show(CreatureDialog.Kind.EquipAndRemove, w.Hero, null, null));
        d.TapCard(Creature.Position.Weapon, null);
        var equip = w.Open<EquipDialog>(() => { });
        Assert.Contains(sword, equip.cardList.cards);
        // Closes without choosing, which must leave the slot as it was, here empty.
        equip.Close();
        w.UI.Frames(20);
        Assert.Null(w.Hero.Weapon);
        d.TapCard(Creature.Position.Weapon, null);
        equip = w.Open<EquipDialog>(() => { });
        // Tapping a card in the list does not equip it yet; it opens the card's own dialog, whose
        // equip button makes the choice.
        equip.cardList.TapCard(sword);
        var card = w.Open<CardDialog>(() => { });
        Assert.True(card.equipButton.node.activeSelf);
        card.TapEquipButton();
        // The choice travels back through the equipment dialog to the creature dialog, which needs
        // a few frames: the sword is put on, the list closes and the weapon tile shows the new
        // card.
        w.UI.Frames(3);
        Assert.Same(sword, w.Hero.Weapon);
        Assert.True(equip.IsClosing);
        Assert.Same(sword, d.weaponCardParts.RenderCard);
    }
}
