using System.Numerics;
using Farhollow.Game.Scenes.Adventure;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Shop;

/// <summary>
/// The material row: up to six offers (the free one first), and the reroll for prayer. The
/// display materials it makes are its own and are released at a reroll and when the row goes.
/// </summary>
/// <remarks>
/// Main thread only. A render loads its materials one after the other; a newer render (a reroll)
/// supersedes it, and the superseded one releases what it loaded instead of showing it.
/// </remarks>
public sealed class ShopMaterialsParts : UIComponent
{
    public Button changeMaterialButton = null!;
    public ShopMaterialParts material1Parts = null!;
    public ShopMaterialParts material2Parts = null!;
    public ShopMaterialParts material3Parts = null!;
    public ShopMaterialParts material4Parts = null!;
    public ShopMaterialParts material5Parts = null!;
    public ShopMaterialParts material6Parts = null!;
    public readonly List<Material> renderMaterials = new();

    private int generation;

    /// <summary>Where the recipe list opened from a tile is: asked for, shown, or neither.</summary>
    private enum RecipeListState { None, Asked, Shown }

    private RecipeListState recipeList;
    private int askedFrames;

    /// <summary>How long an asked recipe list may take to appear before the row stops waiting for it.</summary>
    private const int RecipeListWaitFrames = 90;

    /// <summary>The last render (tests await it).</summary>
    public Task Pending { get; private set; } = Task.CompletedTask;

    public ShopMaterialParts[] Offers => new[] { material1Parts, material2Parts, material3Parts, material4Parts, material5Parts, material6Parts };

    public override void Start()
    {
        changeMaterialButton.OnClickWithNgDouble(node, TapChangeMaterialButton);
        foreach (var offer in Offers) offer.row = this;
        Pending = Render();
    }

    public override void OnDestroy()
    {
        generation++;
        ReleaseAll();
    }

    public override void Update()
    {
        if (recipeList == RecipeListState.None) return;
        var open = ScreenContext.Current?.Dialogs.Top != null;
        if (recipeList == RecipeListState.Asked)
        {
            if (open) recipeList = RecipeListState.Shown;
            else if (++askedFrames > RecipeListWaitFrames) recipeList = RecipeListState.None;
            return;
        }
        if (open) return;
        // The recipe list has closed: crafting may have changed the owned counts.
        recipeList = RecipeListState.None;
        foreach (var offer in Offers) offer.RenderMaterial();
    }

    private void ReleaseAll()
    {
        foreach (var m in renderMaterials) m.DestroyAssets();
        renderMaterials.Clear();
    }

    /// <summary>The keys on offer: the free one (when pending) first, then the paid ones, in order.</summary>
    public static List<string> OfferKeys(GameData data)
    {
        var keys = new List<string>();
        if (!string.IsNullOrEmpty(data.freeMaterialMasterName)) keys.Add(data.freeMaterialMasterName!);
        if (data.shopMaterialMasterNames != null) keys.AddRange(data.shopMaterialMasterNames);
        return keys;
    }

    public async Task Render()
    {
        var mine = ++generation;
        var data = DataCenter.data;
        var offers = Offers;
        var keys = data == null ? new List<string>() : OfferKeys(data);
        for (var i = 0; i < offers.Length; i++)
        {
            if (i >= keys.Count)
            {
                offers[i].Render(null, false, null);
                continue;
            }
            var material = await Material.Create(keys[i]).OnMainThread();
            if (mine != generation || node.destroyed)
            {
                material.DestroyAssets();
                return;
            }
            renderMaterials.Add(material);
            offers[i].masterName = keys[i];
            offers[i].Render(material, keys[i] == data!.freeMaterialMasterName, TapCard);
        }
    }

    /// <summary>The recipes of the player that use the material, in the recipe list.</summary>
    public void TapCard(Card card)
    {
        if (card is not Material material || DataCenter.data is not { } data) return;
        var key = material.Master?.GetMasterName();
        if (key == null) return;
        var recipes = data.GetCards<CardRecipe>().Where(r => UsesMaterial(r, key)).ToList();
        var show = AdventureHooks.ShowRecipeList;
        if (show == null) return;
        recipeList = RecipeListState.Asked;
        askedFrames = 0;
        show(recipes);
    }

    private const string MaterialFolder = "Assets/Model/Material/";
    private const string AssetSuffix = ".asset";

    /// <summary>Whether one of the recipe's ingredients is the material of the master key ("level/name").</summary>
    public static bool UsesMaterial(CardRecipe recipe, string masterKey)
    {
        var wanted = MaterialFolder + masterKey + AssetSuffix;
        foreach (var need in recipe.NeedRecipeCards)
        {
            if (!need.materialCard.IsSet) continue;
            var key = need.materialCard.Key;
            if ((key == null || !key.StartsWith(MaterialFolder, StringComparison.Ordinal)) && ResourceMaster.Store.TryResolve(need.materialCard, out var resolved)) key = resolved;
            if (string.Equals(key, wanted, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>
    /// The reroll: only when a refill can happen (else the player is told and nothing is paid),
    /// then a confirmation that takes 50 prayer.
    /// </summary>
    public void TapChangeMaterialButton()
    {
        var data = DataCenter.data;
        if (data == null) return;
        if (!data.CanCreateMaterialShop())
        {
            Shell.Alert.Show(ShopScene.Text("NotChange"));
            return;
        }
        Shell.Confirm.Show(ShopScene.Text("ChangeConfirm"), () => Pending = Reroll(data), GameData.MaterialShopChangePrayer);
    }

    private async Task Reroll(GameData data)
    {
        generation++;
        // The offers' materials are released here: nothing can be bought until the new ones show.
        foreach (var offer in Offers) offer.material = null;
        ReleaseAll();
        await data.CreateMaterialShop().OnMainThread();
        if (node.destroyed) return;
        await Render();
    }

    /// <summary>A bought material is the player's now: the row no longer releases it.</summary>
    internal void TakeOver(Material material) => renderMaterials.Remove(material);

    internal void Record(Material material) => renderMaterials.Add(material);

    internal bool IsCurrent(int mine) => mine == generation && !node.destroyed;

    internal int Generation => generation;

    /// <summary>A row of the shop list (700 high).</summary>
    public static UINode BuildRow()
    {
        var row = new UINode("ShopMaterialsParts");
        row.sizeDelta = new Vector2(540, ShopScene.RowHeight);
        var parts = row.AddComponent(new ShopMaterialsParts());
        var heading = ShopScene.Heading(row, "MaterialShopTitle", new Vector2(-70, 0), 360);
        parts.changeMaterialButton = DialogLayout.AddButton(heading, "ChangeMaterialButton", LayoutTexts.GetTitle(ShopScene.SceneName, "ChangeButton"), new Vector2(185, 0), new Vector2(140, 44), 22);
        var offers = new ShopMaterialParts[6];
        for (var i = 0; i < 6; i++) offers[i] = ShopMaterialParts.Build(row, "Material" + (i + 1) + "Parts", ShopScene.OfferPosition(i));
        parts.material1Parts = offers[0];
        parts.material2Parts = offers[1];
        parts.material3Parts = offers[2];
        parts.material4Parts = offers[3];
        parts.material5Parts = offers[4];
        parts.material6Parts = offers[5];
        return row;
    }
}

/// <summary>One material offer: name and pack size, the tile with the owned count, its price and the buy button.</summary>
public sealed class ShopMaterialParts : UIComponent
{
    public Text titleText = null!;
    public CardParts materialCardParts = null!;
    public Text goldText = null!;
    public Button buyButton = null!;
    public UINode soldOutImage = null!;
    public int buyGold;
    public Material? material;
    public Action<Card>? callback;

    /// <summary>The saved key of the offer ("level/name").</summary>
    public string? masterName;
    internal ShopMaterialsParts? row;

    /// <summary>The last purchase (tests await it).</summary>
    public Task Pending { get; private set; } = Task.CompletedTask;

    public override void Start()
    {
        soldOutImage.SetActive(false);
        buyButton.OnClickWithNgDouble(node, TapButton);
    }

    public bool IsFreeShown => buyGold <= 0;

    /// <summary>
    /// Shows the offer, or hides it without a material. A paid offer never carries the sold-out
    /// mark; a free one carries it once the free pack was taken.
    /// </summary>
    public void Render(Material? material, bool isFree, Action<Card>? callback)
    {
        if (material == null)
        {
            node.SetActive(false);
            this.material = null;
            return;
        }
        node.SetActive(true);
        var data = DataCenter.data;
        soldOutImage.SetActive(isFree && data != null && data.freeMaterialMasterName != masterName);
        this.callback = callback;
        this.material = material;
        titleText.SetPlainText(string.Format("{0}x{1}", material.GetName(), material.BuyCount()));
        buyGold = isFree || data == null || masterName == null ? 0 : data.MaterialShopPrice(masterName, material);
        goldText.SetPlainText(buyGold <= 0 ? LayoutTexts.GetTitle(ShopScene.SceneName, "Free") : string.Format("{0} Gold", buyGold));
        RenderMaterial();
    }

    /// <summary>The tile with the player's own count of the material.</summary>
    public void RenderMaterial()
    {
        if (material == null) return;
        material.count = DataCenter.data?.GetCard<Material>(material)?.count ?? 0;
        materialCardParts.Render(CardParts.Kind.ShowList, material, callback);
    }

    public void TapButton()
    {
        var data = DataCenter.data;
        if (data == null || material == null || masterName == null) return;
        var key = masterName;
        var isFree = key == data.freeMaterialMasterName;
        if (soldOutImage.activeSelf || (!isFree && !(data.shopMaterialMasterNames?.Contains(key) ?? false)))
        {
            Shell.Alert.Show(ShopScene.Text("SoldOut"));
            return;
        }
        var owned = data.GetCard<Material>(material)?.count ?? 0;
        var pack = material.BuyCount();
        if (isFree)
        {
            if (owned + pack > GameSettings.MaxItemCount) Help.Show(HelpBit.FreeMaterialMax);
            Pending = Buy(key);
            return;
        }
        if (owned + pack > GameSettings.MaxItemCount)
        {
            Shell.Alert.Show(ShopScene.Text("Max"));
            return;
        }
        var shown = material;
        Shell.Confirm.Show(ShopScene.Text("BuyConfirm", shown.GetName(), pack), () => Pending = Buy(key), 0);
    }

    /// <summary>
    /// Files the pack: the free one without gold (and marks it taken), a paid one through the
    /// model's purchase (gold, record); then a fresh display material shows the next price.
    /// </summary>
    public async Task Buy(string masterName)
    {
        var data = DataCenter.data;
        var bought = material;
        if (data == null || bought == null) return;
        var pack = bought.BuyCount();
        var name = bought.GetName();
        var wasFree = buyGold <= 0;
        if (wasFree)
        {
            if (!data.TakeFreeShopMaterial(masterName, bought)) return;
            PlayerStatus.PlaySEToReward();
            soldOutImage.SetActive(true);
        }
        else
        {
            if (!data.BuyShopMaterial(masterName, bought)) return;
            PlayerStatus.PlaySEToReward();
        }
        row?.TakeOver(bought);
        material = null;
        var mine = row?.Generation ?? 0;
        var next = await Material.Create(masterName).OnMainThread();
        if (node.destroyed || (row != null && !row.IsCurrent(mine)))
        {
            next.DestroyAssets();
        }
        else
        {
            row?.Record(next);
            this.masterName = masterName;
            Render(next, wasFree, callback);
        }
        Shell.Alert.Show(ShopScene.Text("Bought", name, pack));
    }

    public static ShopMaterialParts Build(UINode parent, string name, Vector2 position)
    {
        var (cell, title) = ShopScene.OfferCell(parent, name, position, 20);
        var parts = cell.AddComponent(new ShopMaterialParts { titleText = title });
        var slot = new UINode("MaterialCardSlot", cell).Place(new Vector2(0.5f, 0.5f), new Vector2(-62, -14), new Vector2(CardParts.Size, CardParts.Size));
        parts.materialCardParts = CardParts.Build(slot, "MaterialCardParts");
        parts.goldText = ShopScene.Label(cell, "GoldText", "", new Vector2(58, 24), new Vector2(128, 36), 22, ShopScene.Gold);
        parts.buyButton = DialogLayout.AddButton(cell, "BuyButton", LayoutTexts.GetTitle(ShopScene.SceneName, "BuyButton"), new Vector2(58, -36), new Vector2(118, 52), 24);
        var mark = parts.soldOutImage = new UINode("SoldOutImage", cell).Place(new Vector2(0.5f, 0.5f), new Vector2(-62, -14), new Vector2(112, 40));
        mark.AddComponent(new Image { color = new Color(176, 38, 38, 230), raycast = false });
        ShopScene.Label(mark, "Text", LayoutTexts.GetTitle(ShopScene.SceneName, "SoldOutMark"), Vector2.Zero, new Vector2(110, 38), 20, Color.White);
        mark.SetActive(false);
        return parts;
    }
}
