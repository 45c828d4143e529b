/*
 * Renders the card tile, the card grid, the list grouped by level, the stat rows and the equipment
 * marks with cards from the content folder, and checks the texts, colours and visible nodes that
 * result. A test makes its cards through CardScope, builds a widget under the scope's canvas,
 * calls Render and reads the widget's public nodes; scrolling lists need a frame before their
 * cells can be read. The scope puts its game data in the process-wide DataCenter, where the
 * crafting tile finds what the player owns. That shared state is why the class belongs to a
 * collection, whose tests xUnit runs one after another.
 */
using System.Numerics;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.UI.Widgets;
using Raylib_cs;

/// <summary>The card tile, the grid, the grouped list, stat rows and marks on a headless root with content cards.</summary>
[Collection("UI layer")]
public sealed class CardWidgetTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each row of a theory starts with empty
    /// stocks and a new canvas.
    /// </summary>
    private readonly CardScope s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Alpha is left out, so a colour check says nothing about transparency. The digits are lower
    /// case, as in the expected values.
    /// </summary>
    private static string Hex(Color c) => "#" + c.R.ToString("x2") + c.G.ToString("x2") + c.B.ToString("x2");

    // ---- tile ----

    [Theory]
    [InlineData("material 199", "199", "#ff6347")]
    [InlineData("material 198", "198", "#ffffff")]
    [InlineData("weapon", "Lv. 3", "#ffffff")]
    [InlineData("craft 2 of 3", "2 / 3", "#e36c50")]
    [InlineData("craft none of 3", "0 / 3", "#e36c50")]
    [InlineData("craft 3 of 3", "3 / 3", "#ffffff")]
    public void The_info_line_follows_the_kind_and_the_class(string situation, string line, string colour)
    {
        // A material shows its count and turns red at 199, while 198 is still white. A weapon
        // shows its level. A material needed for crafting shows owned / needed and is coloured
        // until the need is met.
        var tile = s.Tile();
        switch (situation)
        {
            case "material 199": tile.Render(CardParts.Kind.ShowList, s.Material("2/IronOre", 199), null); break;
            case "material 198": tile.Render(CardParts.Kind.ShowList, s.Material("2/IronOre", 198), null); break;
            case "weapon": tile.Render(CardParts.Kind.ShowList, s.Weapon(), null); break;
            default:
                // The string that falls through to 0 is the case of none owned, for which no
                // material is added at all; the tile must read a missing entry as 0.
                var owned = situation switch { "craft 2 of 3" => 2, "craft 3 of 3" => 3, _ => 0 };
                if (owned > 0) s.Material("2/IronOre", owned);
                // The card rendered is the need, not stock, so it is kept out of the player's
                // materials. Added there, its 3 would stand among the owned ones and blur the 2 /
                // 3 case.
                tile.Render(CardParts.Kind.CraftIfNeedMaterial, s.Material("2/IronOre", 3, own: false), null);
                break;
        }
        Assert.True(tile.infoText.node.activeSelf);
        Assert.Equal(line, tile.infoText.text);
        Assert.Equal(colour, Hex(tile.infoText.color));
    }

    /// <summary>
    /// The badge has room for one digit: 9 shows as it is, 12 becomes 9+, and 0 hides the panel,
    /// which the null stands for. The points do not touch the info line, which keeps the level.
    /// </summary>
    [Theory]
    [InlineData(12, "9+")]
    [InlineData(9, "9")]
    [InlineData(0, null)]
    public void A_heros_skill_points_show_capped_and_none_hides_the_badge(int points, string? badge)
    {
        var hero = s.Hero();
        // The points come from the hero's current job, so the job is added with isCurrent set.
        hero.jobs.Add(new Job { isCurrent = true, skillPoint = points });
        var tile = s.Tile();
        tile.Render(CardParts.Kind.ShowList, hero, null);
        Assert.Equal(badge != null, tile.skillPanel.activeSelf);
        if (badge != null) Assert.Equal(badge, tile.skillPointTest.text);
        Assert.StartsWith("Lv. ", tile.infoText.text);
    }

    /// <summary>
    /// Grid rows reuse their tiles, so a render without a card has to undo what the card before it
    /// switched on.
    /// </summary>
    [Fact]
    public void A_tile_drawn_without_a_card_hides_every_mark_of_the_card_before()
    {
        var hero = s.Hero();
        hero.isLock = true;
        hero.jobs.Add(new Job { isCurrent = true, skillPoint = 3 });
        var tile = s.Tile();
        tile.Render(CardParts.Kind.ShowList, hero, null);
        // Proves that the marks were on, so that the checks below show them being hidden and not
        // merely unset.
        Assert.True(tile.lockImage.activeSelf && tile.skillPanel.activeSelf && tile.infoText.node.activeSelf);
        tile.Render(CardParts.Kind.ShowList, null, null);
        Assert.False(tile.contents.activeSelf);
        Assert.False(tile.lockImage.activeSelf);
        Assert.False(tile.skillPanel.activeSelf);
        Assert.False(tile.progress.activeSelf);
        Assert.False(tile.infoText.node.activeSelf);
        Assert.False(tile.equipedCharacterText.node.activeSelf);
        Assert.Equal(CardParts.Folder + "CardNoneFrame.png", tile.cardFrameImage.sprite);
    }

    /// <summary>
    /// The bar's X scale is hp / maxHp, so 20 of 40 gives 0.5. A maximum of 0 or below gives 0
    /// instead of a division, and hp of -4 gives 0, not a negative scale. The picture of the card
    /// is hidden at 0 hp or less.
    /// </summary>
    [Theory]
    [InlineData(30, 0, 0f)]
    [InlineData(30, -5, 0f)]
    [InlineData(-4, 40, 0f)]
    [InlineData(20, 40, 0.5f)]
    public void The_hp_bar_is_the_share_of_hp_and_empty_without_a_maximum(int hp, int maxHp, float scale)
    {
        var hero = s.Hero();
        var creature = new AdventureCreature { hp = hp, maxHp = maxHp, mp = 1, maxMp = 2, creature = hero, modelId = hero.GetId() };
        // Poison is given twice and must be listed once, in the place where it first came.
        creature.effectOnCreatures.AddRange(new[] { EffectOnCreature.Kind.Poison, EffectOnCreature.Kind.Stone, EffectOnCreature.Kind.Poison });
        var tile = s.Tile();
        tile.Render(creature, null, false);
        Assert.Equal(scale, tile.adventureProgressBarHP.localScale.X, 3);
        Assert.Equal(0.5f, tile.adventureProgressBarMP.localScale.X, 3);
        Assert.Equal(hp > 0, tile.cardImage.node.activeSelf);
        Assert.Equal(new[] { EffectOnCreature.Kind.Poison, EffectOnCreature.Kind.Stone }, tile.effectOnCreatureList._data);
        // Another combatant changes nothing.
        tile.RenderDisplay(new AdventureCreature { hp = 0, maxHp = 10, modelId = "other" });
        // The other combatant has 0 of 10 hp, so if its modelId were not compared, the bar
        // standing at 0.5 would drop to 0.
        Assert.Equal(scale, tile.adventureProgressBarHP.localScale.X, 3);
    }

    /// <summary>
    /// A tile has two listeners: the one given through SetData, called first with the card, and the
    /// owner's callback after it. The tick box flips selected on the card itself and calls the
    /// first with null, which tells the grid that a selection changed and no card was opened.
    /// </summary>
    [Fact]
    public void A_tap_calls_the_grid_then_the_owner_and_the_tick_box_only_the_grid_with_none()
    {
        var weapon = s.Weapon();
        var tile = s.Tile();
        var calls = new List<string>();
        tile.SetData(0, weapon, c => calls.Add("grid:" + (c == null ? "none" : "card")));
        tile.callback = _ => calls.Add("owner");
        tile.SelectMode(true);
        tile.OnSelected();
        Assert.Equal(new[] { "grid:card", "owner" }, calls);
        calls.Clear();
        tile.TapSelectButton();
        Assert.True(weapon.selected);
        Assert.True(tile.selectOnImage.activeSelf);
        Assert.Equal(new[] { "grid:none" }, calls);
    }

    // ---- grid ----

    private CardList Grid()
    {
        var list = CardList.Build(s.UI.Canvas!, "Grid", 0, 100, 0, 100);
        // One frame passes between building and the first render, so the grid has been laid out by
        // the time it gets its cards.
        s.UI.Frame();
        return list;
    }

    /// <summary>
    /// The row count is the card count divided by five and rounded up: 5 cards make 1 row, 6 make
    /// 2. In the second row of six cards one slot is filled and the other four are hidden.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    public void The_grid_makes_a_row_per_five_cards_and_hides_the_empty_slots(int count, int rows)
    {
        var material = s.Material("2/IronOre", 1);
        var grid = Grid();
        grid.Render(Enumerable.Repeat<Card>(material, count).ToList(), null);
        s.UI.Frame();
        Assert.Equal(rows, grid.scrollView!.NumberOfCells);
        if (count == 6)
        {
            var second = grid.scrollView.GetActiveCell(1)!.GetComponent<CardListCellView>()!;
            Assert.Equal("Cell 1", second.node.name);
            Assert.Equal(new[] { true, false, false, false, false }, second.rowCellViews.Select(t => t.container.activeSelf));
        }
    }

    /// <summary>
    /// From 100 cards to 90 the grid goes from 20 rows to 18, and the relative position of 0.5 must
    /// survive. Switching the selection mode goes back to the top, where VerticalNormalizedPosition
    /// reads 1.
    /// </summary>
    [Fact]
    public void A_scrolled_grid_keeps_its_place_on_a_new_render_and_a_mode_change_goes_to_the_top()
    {
        var material = s.Material("2/IronOre", 1);
        var grid = Grid();
        var cards = Enumerable.Repeat<Card>(material, 100).ToList();
        grid.Render(cards, null);
        s.UI.Frame();
        grid.scrollView!.NormalizedScrollPosition = 0.5f;
        grid.Render(cards.Take(90).ToList(), null);
        Assert.Equal(0.5f, grid.scrollView.NormalizedScrollPosition, 2);
        grid.SelectMode(true);
        Assert.Equal(1f, grid.scrollView.VerticalNormalizedPosition);
        // The cells are drawn again on the next frame, so the tick box is looked for after it.
        s.UI.Frame();
        Assert.True(grid.scrollView.GetActiveCell(0)!.GetComponent<CardListCellView>()!.rowCellViews[0].selectButton.node.activeSelf);
    }

    // ---- grouped list ----

    [Theory]
    [InlineData(new[] { 1, 1, 2 }, "H1 2 H2 1")]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 }, "H1 5 5 2")]
    [InlineData(new int[0], "")]
    [InlineData(new[] { 0, 0, 1 }, "2 H1 1")]
    public void Grouped_rows_put_a_header_at_each_level_and_five_cards_to_a_row(int[] levels, string expected)
    {
        var items = new List<ScrollerWithHeaderData>();
        // Starts at 0, so cards of level 0 at the front get no header: 0, 0, 1 becomes a row of 2,
        // the header for 1 and a row of 1.
        var current = 0;
        foreach (var level in levels)
        {
            // A header goes in where the level differs from the one before, so the levels are
            // expected in order; a level that came back later would get a second header.
            if (level != current) items.Add(new ScrollerWithHeaderData(current = level));
            items.Add(new ScrollerWithHeaderData(new Material()));
        }
        // Rows are cut at five cards and at each header. Twelve cards of level 1 give 5, 5 and 2,
        // while 1, 1, 2 gives H1, a row of 2, H2 and a row of 1, as a row does not run on past a
        // header.
        var rows = ScrollerWithHeader.BuildRows(items, 5);
        Assert.Equal(expected, string.Join(" ", rows.Select(r => r.isHeader ? "H" + r.group : r.count.ToString())));
    }

    /// <summary>
    /// Forty cards at five to a row make 8 rows for each of the two levels, and with the two
    /// headers 18 cells. A header is named after its level, a card row after its index in the whole
    /// list, so the first card row is Cell 1.
    /// </summary>
    [Fact]
    public void The_grouped_list_names_its_rows_sizes_them_and_keeps_its_place_on_a_re_render()
    {
        var low = s.Material("2/IronOre", 1);
        var high = s.Material("3/Brick", 1);
        var cards = Enumerable.Repeat<Card>(low, 40).Concat(Enumerable.Repeat<Card>(high, 40)).ToList();
        var list = ScrollerWithHeader.Build(s.UI.Canvas!, "Grouped", 0, 100, 0, 100);
        s.UI.Frame();
        var taps = new List<Card>();
        list.Render(cards, HeaderCellView.Height, CardParts.Height, ScrollerWithHeader.CardRows(taps.Add));
        s.UI.Frame();
        var scroll = list.scrollView!;
        Assert.Equal(2 + 8 + 8, scroll.NumberOfCells);
        Assert.Equal(HeaderCellView.Height, list.GetCellViewSize(scroll, 0));
        Assert.Equal(CardParts.Height, list.GetCellViewSize(scroll, 1));
        Assert.Equal("Header2", scroll.GetActiveCell(0)!.name);
        Assert.Equal("Lv. 2", scroll.GetActiveCell(0)!.GetComponent<HeaderCellView>()!.text.text);
        Assert.Equal("Cell 1", scroll.GetActiveCell(1)!.name);
        scroll.NormalizedScrollPosition = 0.6f;
        // The same cards are rendered again after scrolling; a list rebuilt from nothing would
        // jump back to its start.
        list.Render(cards, HeaderCellView.Height, CardParts.Height, ScrollerWithHeader.CardRows(taps.Add));
        Assert.Equal(0.6f, scroll.NormalizedScrollPosition, 2);
    }

    // ---- stat rows ----

    [Theory]
    [InlineData(5, "(+5)")]
    [InlineData(-3, "(-3)")]
    [InlineData(0, null)]
    public void The_bonus_shows_its_sign_and_none_hides_it(int bonus, string? text)
    {
        // The plus sign has to be added, the minus comes with the number, and 0 hides the text.
        // The gold belongs to the value and stays whatever the bonus is.
        var cell = ParamCellView.Build();
        s.UI.Canvas!.AddChild(cell);
        var view = cell.GetComponent<ParamCellView>()!;
        view.Render(new ParamData("Attack", "12", ParamData.TextColor.Gold).AddValue(bonus));
        Assert.Equal(text != null, view.addValueText.node.activeSelf);
        if (text != null) Assert.Equal(text, view.addValueText.text);
        Assert.Equal("#ffd700", Hex(view.valueText.color));
    }

    /// <summary>
    /// The colour depends on the grow point, and 0, for which the expected colour is null, hides
    /// the marker.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "#ffffff")]
    [InlineData(3, "#87cefa")]
    [InlineData(4, "#fa8072")]
    public void The_grow_marker_takes_the_colour_of_its_point(int grow, string? colour)
    {
        var cell = ParamCellView.Build();
        s.UI.Canvas!.AddChild(cell);
        var view = cell.GetComponent<ParamCellView>()!;
        view.Render(new ParamData("HP", "40", false).AddGrow(grow));
        Assert.Equal(colour != null, view.growImage.node.activeSelf);
        if (colour != null) Assert.Equal(colour, Hex(view.growImage.color));
    }

    [Fact]
    public void Weapon_kinds_show_as_marks_and_an_empty_list_shows_the_value()
    {
        var cell = ParamCellView.Build();
        s.UI.Canvas!.AddChild(cell);
        var view = cell.GetComponent<ParamCellView>()!;
        view.Render(new ParamData("Weapons", new List<Weapon.Kind> { Weapon.Kind.Sword, Weapon.Kind.Bow }));
        Assert.True(view.equipList.node.activeSelf);
        Assert.False(view.valueText.node.activeSelf);
        Assert.Equal(2, view.equipList._data.Count);
        // The same view is rendered again, so it must both hide the marks it has just shown and
        // bring the value text back; an empty list counts as having no marks.
        view.Render(new ParamData("Weapons", new List<Weapon.Kind>()));
        Assert.False(view.equipList.node.activeSelf);
        Assert.True(view.valueText.node.activeSelf);
    }

    [Fact]
    public void Five_rows_in_two_columns_make_three_lines_the_last_half_empty_and_a_tap_shows_the_help()
    {
        var node = new UINode("Params", s.UI.Canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 300));
        var list = node.AddComponent(new Params2List());
        // The last row alone carries a help key, so the tap on the first can show that a row
        // without one raises no alert.
        var rows = Enumerable.Range(0, 5).Select(i => new ParamData("T" + i, "V" + i, false, i == 4 ? "WeaponSword" : null)).ToList();
        list.Render(rows);
        s.UI.Frame();
        Assert.Equal(3, list.scroller!.NumberOfCells);
        var last = list.scroller.GetActiveCell(2)!.GetComponent<Param2CellView>()!;
        Assert.Equal("Cell 2", last.node.name);
        Assert.True(last.paramCellViews[0].container.activeSelf);
        Assert.False(last.paramCellViews[1].container.activeSelf);
        list.scroller.GetActiveCell(0)!.GetComponent<Param2CellView>()!.paramCellViews[0].TapButton();
        Assert.Empty(s.Alerts.Shown);
        last.paramCellViews[0].TapButton();
        Assert.Equal(LocalizeMaster.Help.Get("WeaponSword"), Assert.Single(s.Alerts.Shown));
    }

    // ---- marks ----

    [Theory]
    [InlineData("Accessory", "3/ParryingDagger", "Accessory", "Accessory")]
    [InlineData("Item", "3/Ether", "Material", "Item")]
    [InlineData("Material", "2/IronOre", "Material", "Material")]
    [InlineData("Weapon", "3/Claymore", "Weapon", "Weapon")]
    public void A_mark_shows_the_category_background_and_the_help_key(string cardClass, string key, string background, string helpPrefix)
    {
        // Materials and weapons made through the scope also join the player's stock, while the
        // accessory and the item are merely loaded. The mark is drawn from the card itself, so
        // either will do.
        Card card = cardClass switch
        {
            "Accessory" => s.Load(Accessory.Create(key, 0, Card.Rare.Normal)),
            "Item" => s.Load(Item.Create(key)),
            "Material" => s.Material(key, 1),
            _ => s.Weapon(key),
        };
        var mark = EquipMarkParts.Build(s.UI.Canvas!);
        mark.Render(card);
        // An item uses the Material background and is told apart by its icon. An accessory's help
        // key also carries its kind, which is why the theory compares the start of the key.
        Assert.Equal(background, mark.ButtonSprite);
        Assert.StartsWith(helpPrefix, mark.helpKey);
        if (card is Accessory accessory) Assert.Equal("Accessory" + accessory.kind, mark.helpKey);
        if (card is Item) Assert.Equal("Item", mark.IconSprite);
        // The key and the picture path are put together from the card, so both are looked up in
        // the real content; the key or path is given as the message when one is missing.
        Assert.True(LocalizeMaster.Help.IsExist(mark.helpKey!), mark.helpKey);
        Assert.True(File.Exists(Path.Combine(ContentPaths.Root, mark.markImage.sprite!)), mark.markImage.sprite);
    }

    /// <summary>
    /// Before a render there is no card and so no help to show; the tap must neither throw nor
    /// raise an alert.
    /// </summary>
    [Fact]
    public void A_mark_never_rendered_does_nothing_on_a_tap()
    {
        var mark = EquipMarkParts.Build(s.UI.Canvas!);
        mark.TapButton();
        Assert.Empty(s.Alerts.Shown);
    }

    [Fact]
    public void The_cards_scene_tabs_have_captions_in_four_languages()
    {
        // The tab names are read from the enum, so a value added to Kind is checked for its
        // captions without a change here. The message lists the problems found.
        var tabs = string.Join(",", Enum.GetNames<Farhollow.Game.Scenes.CardDetail.CardsScene.Kind>());
        var problems = LayoutTextCheck.Problems("Layouts/CardsScene", tabs, "");
        Assert.True(problems.Count == 0, string.Join(", ", problems));
        Assert.False(string.IsNullOrEmpty(LocalizeMaster.Common.Get("CardsTabRecipe")));
    }
}
