/*
 * Shows one card in a dialog and lets the player act on it, with the buttons on offer decided by
 * the kind and by the state of the card. BuildLayout creates the node tree and fills the control
 * fields, Start attaches the taps, and Show hands over the card, kind and callbacks before it
 * calls Render. Lock, rename and sale change the card itself and come back to Render, which works
 * out texts and button visibility from the card again, so no separate view state has to be kept in
 * step. The material search picks a map through SearchMap before it leaves for the adventure
 * scene.
 */
using System.Globalization;
using System.Numerics;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Raylib_cs;

namespace Farhollow.Game.Scenes.CardDetail;

/// <summary>
/// One card in detail: tile, category mark, name, description and stat rows, and by the reason
/// it was opened the buttons to equip it, sell it or its stack, lock it, rename it, look for a
/// material on the maps or list the recipes that use it.
/// </summary>
public sealed class CardDialog : Dialog
{
    public const string ResourcesPath = "CardDialog";
    public const float ListWidth = 440;
    public const float ListTop = 140;

    /// <summary>
    /// Render turns the kind into buttons: Show hides lock, rename and selling, Inventory can sell
    /// one card or the whole stack, and Equip adds the equip button but refuses to sell skills that
    /// are not items.
    /// </summary>
    public enum Kind { Show = 0, Inventory = 1, Equip = 2 }

    public Button lockButton = null!, cardNameChangeButton = null!, close2Button = null!, equipButton = null!, searchMaterialButton = null!, recipeButton = null!;
    public EquipMarkParts equipMarkParts = null!;
    public CardParts cardParts = null!;
    public ParamsList paramsList = null!;
    public Text cardNameText = null!, detailText = null!;
    public SellButton sellButton = null!, allSellButton = null!;
    public List<Localization.MultiLine> localize = new();

    public Card? card;
    public Kind kind = Kind.Inventory;
    public Action? callback;
    public Action? closeCallback;

    public static string Key => UILayouts.ResourcesPrefix + "Dialog/" + ResourcesPath;

    public static void Show(Kind kind, Card card, bool openDuplicate) => Show(kind, card, openDuplicate, null, null, false);

    public static void Show(Kind kind, Card card, bool openDuplicate, Action? callback) => Show(kind, card, openDuplicate, callback, null, false);

    /// <summary>
    /// A null card opens nothing. The fields are set before Render because Render returns at once
    /// while card is null. With openDuplicate true, Render receives false and the card keeps its
    /// newFlg until a later redraw, such as the one after a lock tap, clears it.
    /// </summary>
    public static void Show(Kind kind, Card card, bool openDuplicate, Action? callback, Action? closeCallback, bool mute)
    {
        if (card == null) return;
        ShowFromResources<CardDialog>(ResourcesPath, openDuplicate, dialog =>
        {
            dialog.card = card;
            dialog.kind = kind;
            dialog.callback = callback;
            dialog.closeCallback = closeCallback;
            dialog.Render(!openDuplicate);
            Help.Show(HelpBit.EquipCard, null, HelpBit.EquipList);
        }, mute);
    }

    public static UINode BuildLayout()
    {
        var dialog = new CardDialog { localize = LayoutTexts.MultiLines(ResourcesPath) };
        var root = DialogLayout.Build(dialog, new Vector2(500, 720));
        var f = dialog.framePanel!;
        string T(string key) => CardDetailLayouts.T(ResourcesPath, key);
        dialog.cardParts = CardDetailLayouts.Tile(f, "CardParts", new Vector2(-180, 260));
        dialog.equipMarkParts = EquipMarkParts.Build(f);
        dialog.equipMarkParts.node.Place(new Vector2(0.5f, 0.5f), new Vector2(-70, 290), new Vector2(64, 44));
        dialog.cardNameText = DialogLayout.AddText(f, "CardNameText", "", new Vector2(90, 290), new Vector2(250, 50), 24, TextAnchor.MiddleLeft);
        dialog.cardNameText.wrap = false;
        dialog.cardNameChangeButton = CardDetailLayouts.IconButton(f, "CardNameChangeButton", CardDetailPictures.Rename, new Vector2(-60, 205), new Vector2(64, 56));
        dialog.lockButton = CardDetailLayouts.IconButton(f, "LockButton", CardDetailPictures.Lock, new Vector2(15, 205), new Vector2(64, 56));
        dialog.searchMaterialButton = CardDetailLayouts.IconButton(f, "SearchMaterialButton", CardDetailPictures.Search, new Vector2(110, 205), new Vector2(64, 56));
        dialog.recipeButton = CardDetailLayouts.IconButton(f, "RecipeButton", CardDetailPictures.Recipe, new Vector2(185, 205), new Vector2(64, 56));
        dialog.detailText = DialogLayout.AddText(f, "DetailText", "", new Vector2(0, 105), new Vector2(ListWidth, 70), 19, TextAnchor.UpperLeft);
        var list = new UINode("ParamsList", f).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ListWidth, 290));
        list.clipChildren = true;
        dialog.paramsList = list.AddComponent(new ParamsList());
        dialog.sellButton = SellButton.Build(f, "SellButton", new Vector2(-115, -220), new Vector2(200, 72));
        dialog.allSellButton = SellButton.Build(f, "AllSellButton", new Vector2(115, -220), new Vector2(200, 72));
        dialog.equipButton = DialogLayout.AddButton(f, "EquipButton", T("Equip"), new Vector2(-115, -305), new Vector2(200, 68), 26);
        dialog.close2Button = DialogLayout.AddButton(f, "Close2Button", T("Close"), new Vector2(115, -305), new Vector2(200, 68), 26);
        dialog.SetListHeight(290);
        return root;
    }

    public override void Start()
    {
        base.Start();
        close2Button.OnClickWithNgDouble(node, () => Close());
        equipButton.OnClickWithNgDouble(node, TapEquipButton);
        cardNameChangeButton.OnClickWithNgDouble(node, TapNameChange);
        lockButton.OnClickWithNgDouble(node, TapLock);
        searchMaterialButton.OnClickWithNgDouble(node, TapSearchMaterial);
        recipeButton.OnClickWithNgDouble(node, TapRecipeButton);
    }

    /// <summary>The stat list keeps its top and width; only its height changes.</summary>
    private void SetListHeight(float height)
    {
        // Both heights in use end at the same bottom edge, clear of the sell buttons: 290 starts
        // at 140 and is centred at -5, 190 starts at 40 and is centred at -55, and both reach down
        // to -150. The lower start leaves room for the detail text, which spans 140 to 70. A new
        // height needs a matching start, or the bottom edge moves.
        var list = paramsList.node;
        list.sizeDelta = new Vector2(ListWidth, height);
        var top = height > 200 ? ListTop : ListTop - 100;
        list.anchoredPosition = new Vector2(0, top - height / 2);
    }

    /// <summary>
    /// Safe to call from a late callback: the name input and the recipe list can come back when
    /// this dialog's node is already destroyed, and the guard then drops the redraw.
    /// </summary>
    public void Render(bool newFlgOff)
    {
        if (card == null || node.destroyed) return;
        var data = DataCenter.data;
        equipMarkParts.Render(card);
        cardParts.Render(CardParts.Kind.ShowImageOnly, card, null);
        // Only equipment with a level above zero gets the prefix: level 3 gives "Lv.3 " and the
        // name, level 0 the bare name.
        cardNameText.SetPlainText(card is Equip && card.ShowLevel > 0
            ? string.Format(CultureInfo.InvariantCulture, "Lv.{0} {1}", card.ShowLevel, card.GetName())
            : card.GetName() ?? "");
        var detail = card.GetDetail();
        detailText.node.SetActive(detail != null);
        if (detail != null) detailText.SetPlainText(detail);
        SetListHeight(detail != null ? 190 : 290);
        paramsList.Render(card);
        equipButton.node.SetActive(kind == Kind.Equip);
        var seenParty = data?.IsShowHelp(HelpBit.ShowPary) ?? false;
        // An item is a kind of skill but sells like any other card.
        var sellable = kind == Kind.Inventory || (kind == Kind.Equip && (card is not Skill || card is Item));
        sellButton.node.SetActive(seenParty && sellable);
        // Selling the stack needs more than one piece, so a material with count 1 shows just the
        // single sale and count 2 shows both, provided the single sale is unlocked.
        allSellButton.node.SetActive(kind == Kind.Inventory && card is Material { count: > 1 });
        // Search and recipes make sense for materials alone and stay hidden until the Death help
        // is recorded in the save; without loaded data the test counts as false.
        var search = card is Material && (data?.IsShowHelp(HelpBit.Death) ?? false);
        searchMaterialButton.node.SetActive(search);
        recipeButton.node.SetActive(search);
        sellButton.Render(SellButton.Kind.One, card, AfterSell);
        allSellButton.Render(SellButton.Kind.All, card, AfterSell);
        // A locked card keeps its sell buttons in view but disabled, and the lock button at full
        // strength is the sign of the lock; unlocked, it is drawn at half alpha.
        sellButton.SetEnable(!card.isLock);
        allSellButton.SetEnable(!card.isLock);
        lockButton.SetAlpha(card.isLock ? 1f : 0.5f);
        ObjectExtentions.SetAlpha(lockButton.node.FindChild("Icon")!, card.isLock ? 1f : 0.5f, true);
        var look = kind == Kind.Show;
        lockButton.node.SetActive(!look);
        cardNameChangeButton.node.SetActive(!look);
        // The test on newFlg keeps repeated redraws from saving the card again and again; only the
        // first one that clears the mark writes.
        if (newFlgOff && card.newFlg)
        {
            card.newFlg = false;
            card.Save();
        }
    }

    public void TapEquipButton()
    {
        // The callback runs while the dialog is still open and card is still set; closing follows,
        // and with it closeCallback.
        callback?.Invoke();
        Close();
    }

    public void TapLock()
    {
        if (card == null) return;
        card.isLock = !card.isLock;
        card.Save();
        Render(true);
    }

    public void TapNameChange()
    {
        if (card == null) return;
        // The card is held in a local, so the typed name goes to the card whose name was being
        // edited, whatever the field holds when the input returns.
        var shown = card;
        InputDialog.Show(Localization.MultiLine.Get("InputName", localize), shown.GetOrginalName() ?? "", typed =>
        {
            shown.SetName(CardDetailLayouts.CapName(typed)!);
            Render(true);
        });
    }

    /// <summary>
    /// Handed to both sell buttons. The caller's callback comes first, so it runs whether or not
    /// the dialog stays. A card used up by the sale closes the dialog, while a stack with pieces
    /// left is redrawn with its new count.
    /// </summary>
    public void AfterSell()
    {
        callback?.Invoke();
        if (card == null || card.IsDestroy()) Close();
        else Render(true);
    }

    /// <summary>Whether a cave of the map has yielded the material already.</summary>
    public static bool IsFindMaterial(Map map, string materialMasterName) =>
        map.Caves().Any(c => c.gotMaterialMasterNames != null && c.gotMaterialMasterNames.Contains(materialMasterName));

    /// <summary>
    /// The map where the material is looked for: none when the current map has yielded it (or
    /// no map has), else the first other owned map, by number, that has.
    /// </summary>
    public static Map? SearchMap(GameData data, Party? party, string materialMasterName) =>
        SearchMap(data.maps.Where(m => !m.IsDestroy()), party?.CurrentMap, m => m.masterName, m => IsFindMaterial(m, materialMasterName));

    /// <summary>The search order of the maps: by their names read as numbers ("2" before "10"), the current map first and alone.</summary>
    public static Map? SearchMap(IEnumerable<Map> maps, Map? current, Func<Map, string?> nameOf, Func<Map, bool> hasFound)
    {
        // Null means "no other map to go to", either because the current map already yields the
        // material or because no map does; callers cannot tell the two apart.
        if (current != null && hasFound(current)) return null;
        // With maps "10", "x" and "2" the order is 2, 10, x, since a name that is no number sorts
        // as int.MaxValue; equal numbers fall back to ordinal name order. The first one that
        // passes hasFound wins.
        return maps
            .Where(m => !ReferenceEquals(m, current))
            .OrderBy(m => int.TryParse(nameOf(m), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue)
            .ThenBy(m => nameOf(m), StringComparer.Ordinal)
            .FirstOrDefault(hasFound);
    }

    public void TapSearchMaterial()
    {
        var data = DataCenter.data;
        if (card is not Material material || data == null) return;
        var key = material.Master?.GetMasterName() ?? "";
        MaterialSearch.Begin(data, material);
        var party = data.CurerntParty();
        var found = SearchMap(data, party, key);
        // The map is set before the scene change below. When SearchMap finds nothing, tmpMap is
        // left as it was.
        if (found != null && party != null) party.tmpMap = found;
        SceneWatcher.GoAdventure();
        PlayerStatus.CurrentScene = FooterViewScene.Adventure;
    }

    public void TapRecipeButton()
    {
        var data = DataCenter.data;
        if (card is not Material material || data == null) return;
        var key = material.Master?.GetMasterName();
        // A recipe is listed as soon as one of its ingredients has the same key as this material,
        // so the comparison relies on the master name and RecipeMaterialKey using the same
        // "level/name" form.
        var recipes = data.GetCards<CardRecipe>()
            .Where(r => r.NeedRecipeCards.Any(n => RecipeMaterialKey(n) == key))
            .ToList();
        CardDetailLayouts.ShowRecipes(recipes, () => Render(true));
    }

    /// <summary>"level/name" of a recipe ingredient's material.</summary>
    public static string? RecipeMaterialKey(CardRecipeMaster.NeedRecipeCard need) => Crafting.MaterialNameOf(need);

    public override bool BeforeClose()
    {
        // Runs before the base class handles the close, so the caller's refresh happens while this
        // dialog still exists; CardsScene uses it to redraw its grid.
        closeCallback?.Invoke();
        return base.BeforeClose();
    }
}
