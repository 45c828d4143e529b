using System.Collections;
using System.Numerics;
using Farhollow.Game.Audio;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.CardDetail;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Village;

using UI = global::UI;

/// <summary>
/// The craft dialog: the card a recipe makes, its materials owned against needed, its price and
/// the craft button. The model's craft checks, pays, rolls and files the card; the dialog
/// presents it (a rare result through the result animation) and stays open for the next craft.
/// </summary>
public sealed class CreateRecipeDialog : Dialog
{
    // Spelt so: the layout's key.
    public const string Reference = "Building/CreateRacipeDialog";

    public EquipMarkParts equipMarkParts = null!;
    public CardParts cardRecipeCardParts = null!;
    public Text titleText = null!, needLevelUpGoldText = null!;
    public CardParts needCardParts1 = null!, needCardParts2 = null!, needCardParts3 = null!;
    public Button levelUpButton = null!, close2Button = null!;
    public RecipeAnimationPanel recipeAnimationPanel = null!;

    public CardRecipe? cardRecipe;
    public Action? callback;
    public readonly List<Material> needMaterials = new();
    private bool closed;
    private bool crafting;
    private readonly RenderToken renderToken = new();

    public static string Key => UILayouts.DialogKey(Reference);

    /// <summary>The last tile redraw (tests await it).</summary>
    public Task Pending { get; private set; } = Task.CompletedTask;

    /// <summary>The result of the last craft (tests).</summary>
    public Crafting.Result? LastResult { get; private set; }

    public CardParts[] NeedTiles => new[] { needCardParts1, needCardParts2, needCardParts3 };

    public static void Show(CardRecipe cardRecipe, Action? callback) =>
        Show<CreateRecipeDialog>(Reference, false, dialog =>
        {
            dialog.cardRecipe = cardRecipe;
            dialog.callback = callback;
            dialog.Render();
        }, null, false);

    public static UINode BuildLayout()
    {
        var dialog = new CreateRecipeDialog();
        var root = DialogLayout.Build(dialog, new Vector2(500, 640));
        var f = dialog.framePanel!;
        var recipeSlot = new UINode("CardRecipeCardParts", f).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(CardParts.Size, CardParts.Size));
        dialog.cardRecipeCardParts = CardParts.Build(recipeSlot, "CardParts");
        var mark = new UINode("EquipMarkParts", f).Place(new Vector2(0.5f, 0.5f), new Vector2(-110, 200), new Vector2(64, 64));
        dialog.equipMarkParts = EquipMarkParts.Build(mark);
        dialog.titleText = DialogLayout.AddText(f, "TitleText", "", new Vector2(0, 100), new Vector2(440, 60), 24);
        var tiles = VillageLayouts.Tiles(f, new Vector2(0, -10), 120);
        (dialog.needCardParts1, dialog.needCardParts2, dialog.needCardParts3) = (tiles[0], tiles[1], tiles[2]);
        VillageLayouts.GoldLine(f, new Vector2(0, -110), out dialog.needLevelUpGoldText);
        VillageLayouts.ActionButtons(f, -230, "Craft", out dialog.levelUpButton, out dialog.close2Button);
        // The result animation's template: never shown itself, copied for each craft.
        dialog.recipeAnimationPanel = RecipeAnimationPanel.Build(root);
        dialog.recipeAnimationPanel.node.SetActive(false);
        return root;
    }

    public override void Start()
    {
        base.Start();
        // The craft plays its own sounds.
        levelUpButton.OnClickWithNgDouble(node, () => _ = Craft(), mute: true);
        close2Button.OnClickWithNgDouble(node, Close);
    }

    public void Render()
    {
        if (cardRecipe == null) return;
        switch (cardRecipe.canMakeCard)
        {
            case WeaponMaster weapon: equipMarkParts.Render(weapon.kind); break;
            case AccessoryMaster accessory: equipMarkParts.Render(accessory.kind); break;
            case ItemMaster: equipMarkParts.RenderItem(); break;
            case ArmorMaster armor: equipMarkParts.Render(armor.kind); break;
            default: equipMarkParts.node.SetActive(false); break;
        }
        titleText.SetPlainText(LayoutTexts.Get(Reference, "CreateMessage", cardRecipe.GetName()));
        needLevelUpGoldText.SetPlainText(cardRecipe.GetCreatePrice().ToString());
        RenderTiles();
    }

    /// <summary>Redraws the ingredient tiles (owned against needed) and the recipe tile.</summary>
    public void RenderTiles() => Pending = RenderTilesAsync();

    private async Task RenderTilesAsync()
    {
        if (cardRecipe == null) return;
        var mine = renderToken.Next();
        var tiles = NeedTiles;
        foreach (var tile in tiles) tile.node.SetActive(false);
        var needs = cardRecipe.NeedRecipeCards;
        for (var i = 0; i < needs.Count && i < tiles.Length; i++)
        {
            var need = needs[i];
            var name = Crafting.MaterialNameOf(need);
            var material = name == null ? null : needMaterials.FirstOrDefault(m => m.IsEqual(name));
            if (material == null)
            {
                var made = await Crafting.NeededMaterial(cardRecipe, need).OnMainThread();
                if (closed || node.destroyed)
                {
                    made.DestroyAssets();
                    return;
                }
                material = name == null ? null : needMaterials.FirstOrDefault(m => m.IsEqual(name));
                if (material == null) needMaterials.Add(material = made);
                else made.DestroyAssets();
            }
            if (!renderToken.IsCurrent(mine)) return;
            material.count = need.needCount;
            tiles[i].node.SetActive(true);
            tiles[i].Render(CardParts.Kind.CraftIfNeedMaterial, material, c => CardDialog.Show(CardDialog.Kind.Show, c, true));
        }
        cardRecipeCardParts.Render(CardParts.Kind.HasCount, cardRecipe, c => { _ = VillageLayouts.ShowPreview(cardRecipe); });
    }

    /// <summary>
    /// The craft button. The model checks only the materials it makes itself, so a tap before
    /// the tiles have loaded is sound. A dialog closed while the card is made still files it and
    /// runs the callback; the card dialog then opens without the animation.
    /// </summary>
    public async Task Craft()
    {
        var data = DataCenter.data;
        if (cardRecipe == null || data == null || crafting || closed) return;
        crafting = true;
        try
        {
            var result = await Crafting.Craft(data, cardRecipe).OnMainThread();
            LastResult = result;
            if (!result.IsMade || result.card == null) return;
            callback?.Invoke();
            var card = result.card;
            void Continuation() => ShowMadeCard(card);
            var rare = result.AnimationRare;
            if (rare != null && !closed && !node.destroyed) recipeAnimationPanel.Show(rare.Value, Continuation);
            else Continuation();
            if (!closed && !node.destroyed) RenderTiles();
        }
        finally
        {
            crafting = false;
        }
    }

    /// <summary>The level-up sound, the new card in the card dialog, then the after-craft talk.</summary>
    public static void ShowMadeCard(Card card)
    {
        PlayerStatus.PlaySEToLevelUP();
        var kind = card is Equip ? CardDialog.Kind.Inventory : CardDialog.Kind.Show;
        CardDialog.Show(kind, card, true, null, null, true);
        Help.Show(HelpBit.AfterCreateRecipe);
    }

    public override void AfterClose()
    {
        closed = true;
        renderToken.Invalidate();
        foreach (var m in needMaterials) m.DestroyAssets();
        needMaterials.Clear();
        base.AfterClose();
    }
}

/// <summary>
/// The craft result animation: a band opens, a hero slides in with an effect sound, holds,
/// slides out, the band closes, then the continuation runs. Every show plays on a copy of the
/// template under the main canvas, which removes itself at the end.
/// </summary>
public sealed class RecipeAnimationPanel : UIComponent
{
    public const string RareBand = "Pictures/Craft/Bands/RareBand.png";
    public const string SuperRareBand = "Pictures/Craft/Bands/SuperRareBand.png";
    public const string HeroPicture = "Pictures/Craft/Hero.png";
    public const string RareEffect = "Sounds/SE/Craft/Rare.wav";
    public const string SuperRareEffect = "Sounds/SE/Craft/SuperRare.wav";
    public const float EntryX = 1000;
    public const float ExitX = -500;

    public Image heroImage = null!;
    public Image backgroundImage = null!;
    public string superRareSprite = SuperRareBand;
    public string rareEffect = RareEffect;
    public string superRareEffect = SuperRareEffect;
    public Action? callback;

    /// <summary>The phase now playing, 1 to 6 (tests).</summary>
    public int Phase { get; private set; }

    /// <summary>Where the copies go; none for the window's main canvas.</summary>
    public static Func<UINode?> Parent = UIFunctions.MainCanvasObject;

    /// <summary>Plays a copy of this template; the callback runs when it ends.</summary>
    public RecipeAnimationPanel? Show(Card.Rare rare, Action? callback)
    {
        var parent = Parent();
        if (parent == null)
        {
            callback?.Invoke();
            return null;
        }
        var copy = Build(parent);
        // The template's own placement.
        copy.node.anchorMin = node.anchorMin;
        copy.node.anchorMax = node.anchorMax;
        copy.node.offsetMin = node.offsetMin;
        copy.node.offsetMax = node.offsetMax;
        copy.superRareSprite = superRareSprite;
        copy.rareEffect = rareEffect;
        copy.superRareEffect = superRareEffect;
        copy.callback = callback;
        copy.Render(rare);
        return copy;
    }

    public void Render(Card.Rare rare)
    {
        if (rare == Card.Rare.SuperRare) backgroundImage.sprite = superRareSprite;
        backgroundImage.node.SetActive(false);
        heroImage.node.SetActive(false);
        StartCoroutine(Play(rare));
    }

    /// <summary>The lengths of the six phases for a result of this rarity.</summary>
    public static float[] Durations(Card.Rare rare)
    {
        var t = rare == Card.Rare.SuperRare ? 0.2f : 0.1f;
        return new[] { t + 0.1f, t + 0.2f, t + 0.3f, t + 0.3f, t + 0.1f, t + 0.1f };
    }

    private IEnumerator Play(Card.Rare rare)
    {
        var d = Durations(rare);
        var band = backgroundImage.node;
        var hero = heroImage.node;
        var rest = hero.anchoredPosition;
        var animation = new UI.Animation(d[0]);

        Phase = 1;
        while (animation.IsNext()) yield return null;

        Phase = 2;
        band.localScale = new Vector2(1, 0);
        band.SetActive(true);
        animation.ReSet(d[1]);
        while (animation.IsNext())
        {
            band.localScale = new Vector2(1, animation.Clamped);
            yield return null;
        }
        band.localScale = Vector2.One;

        Phase = 3;
        var sound = SoundManager.GetInstance();
        sound.PlaySe(sound.GetSound(rare == Card.Rare.SuperRare ? superRareEffect : rareEffect), GameSettings.EffectSoundVolume);
        hero.anchoredPosition = new Vector2(EntryX, rest.Y);
        hero.SetActive(true);
        animation.ReSet(d[2]);
        while (animation.IsNext())
        {
            hero.anchoredPosition = new Vector2(EntryX + (rest.X - EntryX) * animation.Clamped, rest.Y);
            yield return null;
        }
        hero.anchoredPosition = rest;

        Phase = 4;
        animation.ReSet(d[3]);
        while (animation.IsNext()) yield return null;

        Phase = 5;
        var from = hero.anchoredPosition;
        animation.ReSet(d[4]);
        while (animation.IsNext())
        {
            hero.anchoredPosition = new Vector2(from.X + (ExitX - from.X) * animation.Clamped, rest.Y);
            yield return null;
        }
        hero.anchoredPosition = new Vector2(ExitX, rest.Y);

        Phase = 6;
        animation.ReSet(d[5]);
        while (animation.IsNext())
        {
            band.localScale = new Vector2(1, 1 - animation.Clamped);
            yield return null;
        }
        band.localScale = new Vector2(1, 0);

        Phase = 7;
        var done = callback;
        callback = null;
        try
        {
            done?.Invoke();
        }
        finally
        {
            // Last: the copy's own routine ends with its node.
            node.Destroy();
        }
    }

    /// <summary>The panel: a full-width band at the centre with the hero resting on it; it takes no taps.</summary>
    public static RecipeAnimationPanel Build(UINode parent)
    {
        var root = new UINode("RecipeAnimationPanel", parent) { layer = UIRoot.DialogLayer }.Stretch();
        var panel = root.AddComponent(new RecipeAnimationPanel());
        var band = new UINode("BackgroundImage", root).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 240));
        panel.backgroundImage = band.AddComponent(new Image { sprite = RareBand, raycast = false, color = Color.White });
        var hero = new UINode("HeroImage", root).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 240));
        panel.heroImage = hero.AddComponent(new Image { sprite = HeroPicture, preserveAspect = true, raycast = false });
        return panel;
    }
}
