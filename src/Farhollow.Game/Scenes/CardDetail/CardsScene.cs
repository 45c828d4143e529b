/*
 * Lists the player's cards by tab and handles sorting, opening and bulk selling. Build creates the
 * controls, OnEnter attaches the taps and makes the first render, and after that changes pass
 * through Render, which reloads the owned cards of the tab, sorts them, fills the grid and leaves
 * bulk mode. The state shared between the methods is the current kind, its sortIndex and
 * allSellCards, the cards of the tab that may be sold together. Bulk selling goes from
 * AllSelectButtonTap through ticks on the grid to AllSellTap, and ends in Render again.
 */
using System.Globalization;
using System.Numerics;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.Scenes.Main;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Farhollow.Game.UI.Widgets;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.CardDetail;

/// <summary>
/// The player's stock in five tabs (materials, weapons, armour, accessories, items), each a card
/// grid in a chosen order; a tap opens the card. Shows the cards held against the capacity, lets
/// gear tiles show names instead of levels, and sells many ticked cards at once.
/// </summary>
public sealed class CardsScene : Scene
{
    public const string SceneName = "CardsScene";
    /// <summary>
    /// Rows are measured downwards from the top of the panel and negated when placed. The bulk row
    /// lies 50 below the tool row, which leaves a gap of 6 between controls 44 high; the grid
    /// starts 30 below the centre of the bulk row.
    /// </summary>
    public const float ToolRow = HeaderPanel.PanelHeight + 128;
    public const float BulkRow = HeaderPanel.PanelHeight + 178;

    /// <summary>
    /// The values double as indexes into tabButtons, and the names as text keys for the tab
    /// captions, so a new or renamed kind needs its text, and the numbers must stay 0, 1, 2 and so
    /// on without gaps.
    /// </summary>
    public enum Kind { Material = 0, Weapon = 1, Armor = 2, Accessory = 3, Item = 4 }

    public HeaderPanel header = null!;
    public FooterPanel footer = null!;
    public Text cardCountText = null!;
    public CardList cardList = null!;
    public TabSelectButton[] tabButtons = Array.Empty<TabSelectButton>();
    public Button allSelectButton = null!, allSellButton = null!, allSellCancelButton = null!, sortButton = null!, changeNameButton = null!;
    public Text allSellPriceText = null!;
    public UINode changeNameArea = null!;
    public Slider changeNameSlider = null!;
    public List<Localization.MultiLine> localize = new();

    public Kind kind = Kind.Material;
    public int sortIndex;
    /// <summary>
    /// Null on the material tab, else the cards shown there that are neither locked nor worn. The
    /// ticks themselves live in each card's selected field.
    /// </summary>
    public List<Card>? allSellCards;
    private bool shownOnce;

    public static string Text(string key, params object?[] args) => CardDetailLayouts.T(SceneName, key, args);

    public static UINode Build()
    {
        var scene = new CardsScene { localize = LayoutTexts.MultiLines(SceneName) };
        var canvas = MainSceneLayout.Canvas(scene, out var panel, out scene.header, out scene.footer);
        var back = SceneLayout.Picture(panel, "Background", "Pictures/Caves/Cave2.png");
        // Background and shade go to the first two places among the siblings, so they are drawn
        // behind the panel's other controls in spite of the order of creation.
        back.node.SetSiblingIndex(0);
        var shade = SceneLayout.Fill(panel, "Shade", new Color(0, 0, 0, 120));
        shade.node.SetSiblingIndex(1);
        var title = MainSceneLayout.Title(panel, SceneName);
        title.node.Place(new Vector2(0.5f, 1), new Vector2(0, -HeaderPanel.PanelHeight - 26), new Vector2(500, 44));

        var kinds = Enum.GetValues<Kind>();
        scene.tabButtons = new TabSelectButton[kinds.Length];
        // The tabs are centred 108 apart, from 54 for the first to 486 for the fifth.
        for (var i = 0; i < kinds.Length; i++)
            scene.tabButtons[i] = TabSelectButton.Build(panel, "Tab" + kinds[i], Text(kinds[i].ToString()),
                new Vector2(0, 1), new Vector2(54 + 108 * i, -HeaderPanel.PanelHeight - 78));

        var count = new UINode("CardCountText", panel).Place(new Vector2(0, 1), new Vector2(75, -ToolRow), new Vector2(140, 44));
        scene.cardCountText = count.AddComponent(new Text { fontSize = 24, alignment = TextAnchor.MiddleCenter, color = Color.White, wrap = false });
        scene.sortButton = TopButton(panel, "SortButton", Text("Sort"), new Vector2(200, -ToolRow), new Vector2(96, 44));
        var sortIcon = new UINode("Icon", scene.sortButton.node).Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(24, 24));
        sortIcon.AddComponent(new Image { sprite = CardDetailPictures.Sort, preserveAspect = true, raycast = false });
        scene.sortButton.node.FindChild("Text")!.Stretch(24, 0, 0, 0);

        var area = scene.changeNameArea = new UINode("ChangeNameArea", panel).Place(new Vector2(0, 1), new Vector2(330, -ToolRow), new Vector2(130, 44));
        var icon = new UINode("NameIcon", area).Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(28, 28));
        icon.AddComponent(new Image { sprite = CardDetailPictures.NameOn, preserveAspect = true, raycast = false });
        var label = new UINode("Label", area).Place(new Vector2(0, 0.5f), new Vector2(58, 12), new Vector2(56, 20));
        var caption = label.AddComponent(new Text { fontSize = 14, alignment = TextAnchor.MiddleCenter, color = Color.White, wrap = false });
        caption.SetPlainText(Text("ChangeName"));
        var track = new UINode("ChangeNameSlider", area).Place(new Vector2(0, 0.5f), new Vector2(58, -8), new Vector2(56, 22));
        track.AddComponent(new Image { color = new Color(30, 26, 40, 255), raycast = false });
        // The slider is a mere indicator. It takes no input itself; the transparent button
        // stretched over the whole area catches the tap and ChangeNameTapButton sets the value.
        scene.changeNameSlider = track.AddComponent(new Slider { interactable = false, handleWidth = 22 });
        scene.changeNameSlider.wholeNumbers = true;
        var hit = new UINode("ChangeNameButton", area).Stretch();
        hit.AddComponent(new Image { color = new Color(0, 0, 0, 0) });
        scene.changeNameButton = hit.AddComponent(new Button());

        scene.allSelectButton = TopButton(panel, "AllSelectButton", Text("AllSelect"), new Vector2(470, -ToolRow), new Vector2(130, 44));
        var price = new UINode("AllSellPrice", panel).Place(new Vector2(0, 1), new Vector2(120, -BulkRow), new Vector2(200, 44));
        var coin = new UINode("Coin", price).Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(28, 28));
        coin.AddComponent(new Image { sprite = "Pictures/Icons/Gold.png", preserveAspect = true, raycast = false });
        var priceText = new UINode("AllSellPriceText", price).Stretch(40, 0, 0, 0);
        scene.allSellPriceText = priceText.AddComponent(new Text { fontSize = 24, alignment = TextAnchor.MiddleLeft, color = new Color(255, 215, 0, 255), wrap = false });
        scene.allSellButton = TopButton(panel, "AllSellButton", Text("AllSell"), new Vector2(330, -BulkRow), new Vector2(150, 44));
        scene.allSellCancelButton = TopButton(panel, "AllSellCancelButton", Text("Cancel"), new Vector2(470, -BulkRow), new Vector2(120, 44));
        // The parent node holds the coin as well as the number, so switching it hides both
        // together; the same goes for the other places that reach through parent.
        scene.allSellPriceText.node.parent!.SetActive(false);

        scene.cardList = CardList.Build(panel, "CardList", 10, BulkRow + 30, 10, FooterPanel.PanelHeight + 4);
        scene.cardList.node.clipChildren = true;
        scene.allSelectButton.node.SetActive(false);
        scene.allSellButton.node.SetActive(false);
        scene.allSellCancelButton.node.SetActive(false);
        // The bars stay above the grid.
        scene.header.node.SetAsLastSibling();
        scene.footer.node.SetAsLastSibling();
        return canvas;
    }

    private static Button TopButton(UINode panel, string name, string caption, Vector2 position, Vector2 size)
    {
        var button = DialogLayout.AddButton(panel, name, caption, Vector2.Zero, size, 20);
        button.node.Place(new Vector2(0, 1), position, size);
        return button;
    }

    protected override void OnEnter()
    {
        var kinds = Enum.GetValues<Kind>();
        for (var i = 0; i < tabButtons.Length; i++)
        {
            // Copied into a local because the tap handlers outlive the loop: they would share the
            // loop variable i, which has passed the last index by the time a tab is tapped.
            var k = kinds[i];
            tabButtons[i].button.OnClickWithNgDouble(node, () => Render(k, false));
        }
        allSelectButton.OnClickWithNgDouble(node, AllSelectButtonTap);
        allSellButton.OnClickWithNgDouble(node, AllSellTap);
        allSellCancelButton.OnClickWithNgDouble(node, AllSelectCancelButtonTap);
        sortButton.OnClickWithNgDouble(node, TapSort);
        Render(Kind.Material, true);
        // The stored preference is shown without raising the slider's change event.
        changeNameSlider.SetValueWithoutNotify(PrefsEx.GetBool(PrefsKeys.UseCardName, false) ? 1 : 0);
        changeNameButton.OnClickWithNgDouble(node, 100, ChangeNameTapButton);
        changeNameArea.SetActive(false);
    }

    /// <summary>
    /// Tapping the tab already shown does nothing unless isForce is set; refreshes after a sale, a
    /// sort or a closed dialog therefore pass true. A forced call for the same kind keeps the sort
    /// order.
    /// </summary>
    public void Render(Kind kind, bool isForce)
    {
        // The kind field starts as Material, so without shownOnce an unforced first render of that
        // tab would be taken for a repeat and skipped.
        if (kind == this.kind && !isForce && shownOnce) return;
        // The index belongs to the message list of one tab, and another tab's list may give it
        // another meaning, so a change of tab starts at 0.
        if (kind != this.kind) sortIndex = 0;
        shownOnce = true;
        this.kind = kind;
        // Bulk controls and select mode are reset first, which makes any render leave bulk
        // selling; AllSelectButtonTap has to switch them on again.
        allSelectButton.node.SetActive(false);
        allSellButton.node.SetActive(false);
        allSellCancelButton.node.SetActive(false);
        allSellPriceText.node.parent!.SetActive(false);
        cardList.SelectMode(false);
        changeNameArea.SetActive(true);
        if (!isForce) cardList.Clear();
        var data = DataCenter.data;
        List<Card> cards;
        switch (kind)
        {
            case Kind.Material:
                cards = Owned<Material>(data);
                // The sort button appears from 11 cards up, but the chosen order is applied
                // whatever the number.
                sortButton.node.SetActive(cards.Count > 10);
                cards = Material.Sort(cards, sortIndex);
                changeNameArea.SetActive(false);
                break;
            case Kind.Weapon:
                cards = Owned<Weapon>(data);
                sortButton.node.SetActive(cards.Count > 10);
                cards = Weapon.Sort(cards, sortIndex);
                break;
            case Kind.Armor:
                cards = Owned<Armor>(data);
                sortButton.node.SetActive(cards.Count > 10);
                cards = Armor.Sort(cards, sortIndex);
                break;
            case Kind.Accessory:
                cards = Owned<Accessory>(data);
                sortButton.node.SetActive(cards.Count > 10);
                // Accessories share the sorting of armour, and TapSort offers the matching Armor
                // messages for them.
                cards = Armor.Sort(cards, sortIndex);
                break;
            default:
                cards = Owned<Item>(data);
                sortButton.node.SetActive(false);
                break;
        }
        cardCountText.color = Color.White;
        // Materials show the number of cards in the tab, a stack counting once. The other tabs
        // show the total held against the capacity, the same pair on each of them. Holding exactly
        // the maximum stays white; one more turns the text red.
        if (kind == Kind.Material) cardCountText.SetPlainText(cards.Count.ToString(CultureInfo.InvariantCulture));
        else if (data != null)
        {
            var held = data.HadCardsCount();
            var max = data.CanHadMaxCardsCount();
            cardCountText.SetPlainText(string.Format(CultureInfo.InvariantCulture, "{0} / {1}", held, max));
            if (held > max) cardCountText.color = ColorExtension.Red.ToRaylib();
        }
        cardList.Render(cards, TapListCard);
        RenderSelectButton(tabButtons[(int)kind]);
        allSellCards = null;
        if (kind != Kind.Material)
        {
            // Locked and worn gear is left out here, so it can be neither ticked nor sold in bulk.
            // The button needs at least six such cards; with five it stays hidden.
            allSellCards = cards.Where(c => !c.isLock && c is not Equip { equipCreature: not null }).ToList();
            allSelectButton.node.SetActive(allSellCards.Count > 5);
        }
    }

    private static List<Card> Owned<T>(GameData? data) where T : Card => data?.GetCards<T>().Cast<Card>().ToList() ?? new List<Card>();

    public void RenderSelectButton(TabSelectButton selectTabButton)
    {
        foreach (var tab in tabButtons) tab.Selected = false;
        selectTabButton.Selected = true;
    }

    /// <summary>
    /// Used by the normal grid and the bulk grid alike. A null card has nothing to open and just
    /// brings the price of the ticked cards up to date.
    /// </summary>
    public void TapListCard(Card? card)
    {
        if (card == null)
        {
            ShowAllSellPrice();
            return;
        }
        if (card is Creature creature)
        {
            CreatureDialog.Show(CreatureDialog.Kind.Show, creature);
            return;
        }
        // The grid is redrawn when the dialog closes, so a lock, a new name or a sale shows up.
        // The scene may be gone by then, as the material search leaves it, hence the test on node.
        CardDialog.Show(CardDialog.Kind.Inventory, card, false, null, () => { if (!node.destroyed) Render(kind, true); }, false);
    }

    public void TapSort()
    {
        List<string> messages;
        switch (kind)
        {
            case Kind.Material: messages = Material.SortMessages; break;
            case Kind.Weapon: messages = Weapon.SortMessages; break;
            case Kind.Armor:
            case Kind.Accessory: messages = Armor.SortMessages; break;
            default: return;
        }
        // The position of the chosen message is stored as sortIndex and passed to the Sort method
        // of the type, so messages and sort cases must keep the same order.
        SelectMessageDialog.Show(LocalizeMaster.Common.Get("SortSelect"), messages, index =>
        {
            sortIndex = index;
            if (!node.destroyed) Render(kind, true);
        });
    }

    public void ChangeNameTapButton()
    {
        var on = !PrefsEx.GetBool(PrefsKeys.UseCardName, false);
        PrefsEx.SetBool(PrefsKeys.UseCardName, on);
        changeNameSlider.SetValueWithoutNotify(on ? 1 : 0);
        // The render is forced because the kind has not changed and the call would otherwise
        // return early.
        Render(kind, true);
    }

    /// <summary>
    /// Sums the ticked cards, with 0 when there is no bulk list, as on the material tab.
    /// </summary>
    public int SelectCardSellPrice() => allSellCards?.Where(c => c.selected).Sum(c => c.SellPrice()) ?? 0;

    public void ShowAllSellPrice() => allSellPriceText.SetPlainText(SelectCardSellPrice().ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Opens bulk selling with nothing ticked: marks left from an earlier round are cleared first,
    /// so the price starts at 0. The grid is filled again with the sellable cards alone, and select
    /// mode is switched on after that.
    /// </summary>
    public void AllSelectButtonTap()
    {
        if (allSellCards == null || allSellCards.Count == 0) return;
        Help.Show(HelpBit.AllSell);
        allSelectButton.node.SetActive(false);
        allSellButton.node.SetActive(true);
        allSellCancelButton.node.SetActive(true);
        allSellPriceText.node.parent!.SetActive(true);
        foreach (var card in allSellCards) card.selected = false;
        cardList.Render(allSellCards, TapListCard);
        cardList.SelectMode(true);
        ShowAllSellPrice();
    }

    /// <summary>
    /// Leaving bulk mode ends in a full render, which brings back the locked and worn cards and
    /// decides anew whether enough cards remain to show the select button.
    /// </summary>
    public void AllSelectCancelButtonTap()
    {
        allSelectButton.node.SetActive(true);
        allSellButton.node.SetActive(false);
        allSellCancelButton.node.SetActive(false);
        allSellPriceText.node.parent!.SetActive(false);
        Render(kind, true);
    }

    public void AllSellTap()
    {
        var data = DataCenter.data;
        var price = SelectCardSellPrice();
        // With nothing ticked the price is 0 and the tap is ignored.
        if (price <= 0 || data == null || allSellCards == null) return;
        // The same rule as a single sale: nothing sells before the last job talk.
        if (!data.IsShowHelp(HelpBit.Job6))
        {
            Shell.Alert.Show(CardDetailLayouts.T(SellButton.Reference, "NotSell"));
            return;
        }
        // Price and cards are fixed before the question is asked, so the sale uses the amount the
        // player confirmed and not whatever is ticked later.
        var ticked = allSellCards.Where(c => c.selected).ToList();
        Shell.Confirm.Show(Localization.MultiLine.Get("Confirm", localize).ReplaceArg(price), () =>
        {
            PlayerStatus.PlaySEToSell();
            foreach (var card in ticked)
                if (!card.IsDestroy()) data.RemoveCard(card);
            data.AddGold(price);
            // Cards and gold are settled before this test, so a confirmed sale is completed even
            // when the scene has gone; only the redraw is skipped.
            if (node.destroyed) return;
            AllSelectCancelButtonTap();
            Render(kind, true);
        }, 0);
    }
}
