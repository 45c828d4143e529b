/*
 * Draws one card or one adventure combatant as a square tile and passes its taps on. Build
 * assembles the node tree once and Start wires the buttons; after that SetData or a Render
 * overload repaints the same nodes for each new subject. The two subject fields, of which at most
 * one is set, decide what a tap reports. Every render takes a new number from the token, by which
 * a recipe's material check, still running after the render returned, learns whether its answer is
 * still wanted. Static hooks let a tap open a detail dialog without a reference to that dialog.
 */
using System.Numerics;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Cards;

/// <summary>
/// Where a tap that opens the card or creature detail goes. The detail dialogs plug themselves in
/// here; until they do, such a tap does nothing.
/// </summary>
public static class CardDetailHooks
{
    /// <summary>
    /// A static field holding the handler: a plain assignment replaces the earlier one, which stays
    /// referenced until then.
    /// </summary>
    public static Action<Card>? OpenCard;
    public static Action<AdventureCreature>? OpenCreature;

    /// <summary>
    /// The signature fits CardListCellView.SelectedDelegate, whose argument is null after a tick
    /// box change; the null check turns that call into nothing.
    /// </summary>
    public static void ShowCard(Card? card)
    {
        if (card != null) OpenCard?.Invoke(card);
    }

    public static void ShowCreature(AdventureCreature? creature)
    {
        if (creature != null) OpenCreature?.Invoke(creature);
    }
}

/// <summary>
/// The square tile of one card: rarity frame and background, picture, badges, one information
/// line by display kind and card class, and the owner's tap. Grids reuse tiles, so every render
/// first takes down what the previous card showed.
/// </summary>
/// <remarks>
/// Main thread only. The recipe material check and the made-card count of a recipe finish after
/// <see cref="Render(Kind, Card?, Action{Card}?)"/> returns; they write only while the tile still
/// shows the card they started for (its render token), and a tile destroyed meanwhile releases
/// the temporary materials they loaded.
/// </remarks>
public sealed class CardParts : UIComponent
{
    /// <summary>
    /// The kind steers the information line and, for some kinds, the frame and marks. Picture, halo
    /// and new badge are drawn alike for all of them.
    /// </summary>
    public enum Kind
    {
        /// <summary>
        /// The one kind that goes through RenderList, and so the one that can show the lock, the
        /// wearer or party name, growth and skill points.
        /// </summary>
        ShowList = 0,
        ShowImageOnly = 1,
        /// <summary>
        /// Expects a Material whose own count is the amount needed, not the amount owned; another
        /// card class is logged as an error.
        /// </summary>
        CraftIfNeedMaterial = 2,
        /// <summary>
        /// Shows a line only for a recipe of which the player owns made cards.
        /// </summary>
        HasCount = 3,
        /// <summary>
        /// Like ShowImageOnly, but the frame turns grey for a material already at the maximum count
        /// or a monster whose owned counterpart can level up.
        /// </summary>
        ShowImageOnlyFromMap = 4,
    }

    /// <summary>The height of one grid row and of the card rows of grouped lists.</summary>
    public const float Height = 105;

    /// <summary>The tile's side.</summary>
    public const float Size = 100;

    public const string Folder = "Pictures/Cards/";
    public const string WarnColorCode = "#E36C50";

    public Image cardFrameImage = null!;
    /// <summary>
    /// Names without folder or extension; RenderFrame compares them with the name it puts together
    /// and adds both itself.
    /// </summary>
    public string[] cardFrameSprites = Array.Empty<string>();
    public Image cardFrameBackgroundImage = null!;
    public Image cardImage = null!;
    public UINode haloImage = null!;
    public UINode rareImage = null!;
    public UINode newImage = null!;
    public UINode darkImage = null!;
    public EffectOnCreatureList effectOnCreatureList = null!;
    public UINode skillPanel = null!;
    public Text skillPointTest = null!;
    public Text equipedCharacterText = null!;
    public Button button = null!;
    public UINode progress = null!;
    public UINode progressBar = null!;
    public string progressSprite = Folder + "Progress.png";
    public string progressCompliteSprite = Folder + "ProgressComplete.png";
    public UINode adventureProgressBar = null!;
    public UINode adventureProgressBarHP = null!;
    public UINode adventureProgressBarMP = null!;
    public Text infoText = null!;
    public UINode lockImage = null!;
    public UINode container = null!;
    public UINode contents = null!;
    public Button selectButton = null!;
    public UINode selectOnImage = null!;
    public UINode selectOffImage = null!;

    private Card? _card;
    private AdventureCreature? _adventureCreature;
    /// <summary>
    /// Numbers the renders. A check keeps the number it started with and may write only while that
    /// number is current.
    /// </summary>
    private readonly RenderToken token = new();
    /// <summary>
    /// Set by SetData and left alone by both Render overloads, so it outlives a change of subject.
    /// </summary>
    public CardListCellView.SelectedDelegate? selected;
    public Action<Card>? callback;
    public bool selectMode;
    /// <summary>
    /// Rendering a card does not clear this, but it sets _adventureCreature to null, and OnSelected
    /// calls this only with a combatant present.
    /// </summary>
    public Action<AdventureCreature>? adventureCallback;

    public Card? RenderCard => _card;
    public AdventureCreature? RenderCreature => _adventureCreature;
    /// <summary>
    /// The index SetData was given. In the grid it counts through the whole card list, so the third
    /// tile of the second row of five has 7, and tiles past the last card get one too.
    /// </summary>
    public int DataIndex { get; private set; }

    /// <summary>The last asynchronous check of this tile (tests await it).</summary>
    public Task Pending { get; private set; } = Task.CompletedTask;


    /// <summary>
    /// The handlers are attached here and not in Build, so a tile that has not started yet ignores
    /// taps.
    /// </summary>
    public override void Start()
    {
        button.OnClickWithNgDouble(node, OnSelected);
        selectButton.OnClickWithNgDouble(node, TapSelectButton);
    }

    /// <summary>
    /// Makes a check still waiting fail StillShows, so that it only releases its temporary cards.
    /// </summary>
    public override void OnDestroy() => token.Invalidate();

    /// <summary>Whether the tile still shows the card a check started for.</summary>
    private bool StillShows(Card card, int mine) => !node.destroyed && token.IsCurrent(mine) && ReferenceEquals(_card, card);

    /// <summary>Frame and background of a rarity; <see cref="Card.Rare.None"/> is the grey frame of a card not usable or not needed.</summary>
    public void RenderFrame(Card.Rare rare)
    {
        // A FrameName of "Rare" gives "CardRareFrame". When no listed sprite has the wanted name
        // the frame keeps its picture, while the background colour below changes all the same.
        var wanted = "Card" + CardRare.FrameName(rare) + "Frame";
        foreach (var name in cardFrameSprites)
        {
            if (name != wanted) continue;
            cardFrameImage.sprite = Folder + name + ".png";
            break;
        }
        cardFrameBackgroundImage.color = CardRare.BackGrandColor(rare).ToRaylib();
    }

    /// <summary>
    /// Works in three steps whose order matters: hide what the last card left, draw what all kinds
    /// share, then let the kind override it, for instance by replacing the rarity's frame with the
    /// grey one.
    /// </summary>
    public void Render(Kind kind, Card? card, Action<Card>? callback)
    {
        // Taken before the null check, so that emptying the tile also outdates a check begun for
        // the previous card.
        var mine = token.Next();
        this.callback = callback;
        _card = card;
        // Without a combatant, later RenderDisplay calls return at once and the adventure callback
        // stays silent.
        _adventureCreature = null;
        darkImage.SetActive(false);
        contents.SetActive(card != null);
        // Everything the previous card showed goes, also when no card follows.
        HideMarks();
        infoText.node.SetActive(false);
        haloImage.SetActive(false);
        rareImage.SetActive(false);
        newImage.SetActive(false);
        if (card == null)
        {
            RenderFrame(Card.Rare.None);
            return;
        }
        var rare = card.GetRare();
        RenderFrame(rare);
        cardImage.sprite = card.GetSprite();
        darkImage.SetActive(card.IsDarkImage);
        // White also removes the tint that a monster may have left on a reused tile.
        cardImage.color = card is Monster monster ? monster.MonsterImageColor.ToRaylib() : Color.White;
        newImage.SetActive(card.newFlg);
        // Build starts with the picture hidden, and a combatant at 0 HP hides it again, so it has
        // to be switched on here.
        cardImage.node.SetActive(true);
        haloImage.SetActive(rare is Card.Rare.Rare or Card.Rare.SuperRare or Card.Rare.JobFeatures);
        rareImage.SetActive(rare == Card.Rare.SuperRare);
        // The default is a white, visible line; the branches below hide or recolour it.
        infoText.color = Color.White;
        infoText.node.SetActive(true);
        switch (kind)
        {
            case Kind.ShowImageOnly:
                infoText.node.SetActive(false);
                break;
            case Kind.ShowList:
                RenderList(card, mine);
                break;
            case Kind.CraftIfNeedMaterial:
                if (card is Material need)
                {
                    // No player data or no owned card counts as 0. Needing 5 and owning 3 gives "3
                    // / 5" in the warning colour; owning 5 gives "5 / 5" in white.
                    var owned = DataCenter.data?.GetCard<Material>(need)?.count ?? 0;
                    infoText.SetPlainText(string.Format("{0} / {1}", owned, need.count));
                    infoText.color = owned < need.count ? Hex(WarnColorCode) : Color.White;
                }
                else Util.ErrorLog(card.GetName() + " is no material a craft can need");
                break;
            case Kind.HasCount:
                infoText.node.SetActive(false);
                if (card is CardRecipe recipe) RenderMadeCount(recipe);
                break;
            case Kind.ShowImageOnlyFromMap:
                infoText.node.SetActive(false);
                if (card is Material material)
                {
                    if ((DataCenter.data?.GetCard<Material>(material)?.count ?? 0) >= GameSettings.MaxItemCount) RenderFrame(Card.Rare.None);
                }
                else if (card is Monster wild)
                {
                    // The question goes to the player's own monster looked up by this card, not to
                    // the card shown. Without an owned one the frame keeps its rarity.
                    if (DataCenter.data?.GetCard<Monster>(wild) is { } ownedMonster && ownedMonster.CanLevelUp()) RenderFrame(Card.Rare.None);
                }
                break;
        }
    }

    /// <summary>
    /// Hides the marks that only some subjects have. Both renders call it before drawing, because
    /// the code that follows mostly switches marks on and relies on finding them off.
    /// </summary>
    private void HideMarks()
    {
        lockImage.SetActive(false);
        equipedCharacterText.node.SetActive(false);
        progress.SetActive(false);
        adventureProgressBar.SetActive(false);
        skillPanel.SetActive(false);
        effectOnCreatureList.node.SetActive(false);
    }

    private void RenderList(Card card, int mine)
    {
        // Set back first, because an equip shown by name shrinks the line to 16 and the tile is
        // reused.
        infoText.fontSize = 22;
        lockImage.SetActive(card.isLock);
        switch (card)
        {
            case Equip equip:
                if (equip.equipCreature is { } wearer)
                {
                    equipedCharacterText.node.SetActive(true);
                    equipedCharacterText.SetPlainText(wearer.GetName() ?? "");
                }
                // The player's setting swaps the level for the card's name; when it was never
                // stored the level is shown.
                if (PrefsEx.GetBool(PrefsKeys.UseCardName, false))
                {
                    infoText.fontSize = 16;
                    infoText.SetPlainText(card.GetName() ?? "");
                }
                else infoText.SetPlainText(string.Format("Lv. {0}", card.ShowLevel));
                break;
            case Material material:
                infoText.SetPlainText(material.count.ToString());
                if (material.count >= GameSettings.MaxItemCount) infoText.color = ColorExtension.Red.ToRaylib();
                break;
            case CardRecipe recipe:
                // A recipe has no line in a list. Its frame turns grey at once for a lacking level
                // and perhaps later for lacking materials; the check never restores a colour, so
                // the two cannot undo each other.
                infoText.node.SetActive(false);
                if (!recipe.IsEnoughLevel()) RenderFrame(Card.Rare.None);
                // Not awaited: the render returns with the rarity or level frame, and the result
                // of the check may follow.
                Pending = CheckMaterials(recipe, mine);
                break;
            // Must stand before the Creature case. A monster outside a party shows how many are
            // owned; one in a party fails this pattern and is tried against the cases below.
            case Monster { inParty: false } stock:
                if (!stock.IsEnoughLevel) RenderFrame(Card.Rare.None);
                infoText.SetPlainText(stock.count.ToString());
                break;
            case Creature creature:
                var party = creature.belongsToParty;
                // Names the party only when it is another one than the current party. The
                // comparison is by instance, so without player data every party is named.
                if (party != null && !ReferenceEquals(party, DataCenter.data?.CurerntParty()))
                {
                    equipedCharacterText.node.SetActive(true);
                    equipedCharacterText.SetPlainText(party.GetName() ?? "");
                }
                infoText.SetPlainText(string.Format("Lv. {0}", card.Level));
                RenderGrowth(creature);
                break;
            default:
                infoText.node.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// Only switches on: bar and skill panel stay hidden, as HideMarks left them, when the progress
    /// or the points are 0.
    /// </summary>
    private void RenderGrowth(Creature creature)
    {
        var v = creature.ExpProgressValue();
        if (v > 0)
        {
            // A progress of 0.4 draws the normal sprite at 40% width; 1 or more draws the complete
            // sprite, held at full width by the Min below.
            if (progressBar.GetComponent<Image>() is { } bar) bar.sprite = v >= 1 ? progressCompliteSprite : progressSprite;
            progress.SetActive(true);
            ScaleX(progressBar, Math.Min(1, v));
        }
        // A creature without a current job counts as having no points.
        var points = creature.CurrentJob()?.skillPoint ?? 0;
        if (points > 0)
        {
            skillPanel.SetActive(true);
            // The panel has room for two characters: 9 stays "9", while 10 and above become "9+".
            skillPointTest.SetPlainText(points > 9 ? "9+" : points.ToString());
        }
    }

    /// <summary>
    /// Greys the recipe's frame when one of its materials is short. Each material is a temporary
    /// card loaded here; the result counts only while the tile still shows this recipe.
    /// </summary>
    private async Task CheckMaterials(CardRecipe recipe, int mine)
    {
        // The rest touches nodes and player data, so it has to continue on the main thread.
        var needed = await Crafting.NeededMaterials(recipe).OnMainThread();
        try
        {
            // Stands inside the try so that an outdated check still reaches the finally and
            // releases its cards.
            if (!StillShows(recipe, mine)) return;
            foreach (var (material, needCount) in needed)
            {
                var owned = DataCenter.data?.GetCard<Material>(material);
                // A material never owned is as short as one with too few. The first shortage
                // settles the frame, so the rest need no lookup.
                if (owned == null || owned.count < needCount)
                {
                    RenderFrame(Card.Rare.None);
                    return;
                }
            }
        }
        finally
        {
            // Temporary cards: never filed, their masters released whether the result counted or not.
            foreach (var (material, _) in needed) material.DestroyAssets();
        }
    }

    /// <summary>Worn over owned cards made from the recipe's master; none hides the line.</summary>
    private void RenderMadeCount(CardRecipe recipe)
    {
        var data = DataCenter.data;
        var made = recipe.canMakeCard;
        // The caller has already hidden the line, so each early return here leaves it hidden.
        if (data == null || made == null) return;
        // The class of the master picks the collection to search; a master of another class yields
        // an empty one and therefore no line.
        IEnumerable<Card> owned = made switch
        {
            WeaponMaster => data.GetCards<Weapon>(),
            ArmorMaster => data.GetCards<Armor>(),
            AccessoryMaster => data.GetCards<Accessory>(),
            ItemMaster => data.GetCards<Item>(),
            _ => Array.Empty<Card>(),
        };
        // Compares masters by instance, so only cards holding this very master object count.
        var mine = owned.Where(c => ReferenceEquals(c.Master, made)).ToList();
        if (mine.Count == 0) return;
        // Worn means an Equip with a creature set. Three owned swords of which one is worn give "1
        // / 3".
        var worn = mine.Count(c => c is Equip { equipCreature: not null });
        infoText.node.SetActive(true);
        infoText.SetPlainText(string.Format("{0} / {1}", worn, mine.Count));
        if (worn > 0 && Settings.CanShowAdBanner) Help.Show(HelpBit.CardRecipes);
    }

    /// <summary>A combatant of an adventure with its bars and effect icons.</summary>
    public void Render(AdventureCreature? adventureCreature, Action<AdventureCreature>? adventureCallback, bool isForceShowImage)
    {
        // This render starts no check of its own and drops the number; the call is there to
        // outdate one begun for an earlier card.
        token.Next();
        this.adventureCallback = adventureCallback;
        _adventureCreature = adventureCreature;
        _card = null;
        contents.SetActive(adventureCreature != null);
        HideMarks();
        infoText.node.SetActive(false);
        darkImage.SetActive(false);
        newImage.SetActive(false);
        haloImage.SetActive(false);
        rareImage.SetActive(false);
        // Has to follow HideMarks, which switches these bars off.
        adventureProgressBar.SetActive(true);
        var original = adventureCreature?.Original;
        if (adventureCreature == null || original == null)
        {
            RenderFrame(Card.Rare.None);
            return;
        }
        var rare = original.GetRare();
        RenderFrame(rare);
        cardImage.sprite = original.GetSprite();
        cardImage.color = Color.White;
        // A combatant at 0 HP loses its picture but keeps frame and bars, unless the caller forces
        // the picture.
        cardImage.node.SetActive(isForceShowImage || adventureCreature.hp > 0);
        // Unlike the card render, this gives no halo to JobFeatures.
        haloImage.SetActive(rare is Card.Rare.Rare or Card.Rare.SuperRare);
        rareImage.SetActive(rare == Card.Rare.SuperRare);
        // Comes last because RenderDisplay compares with _adventureCreature, which must already be
        // the new one.
        RenderDisplay(adventureCreature);
    }

    /// <summary>The HP and MP bars and the effect icons of the combatant shown; another combatant changes nothing.</summary>
    public void RenderDisplay(AdventureCreature? adventureCreature)
    {
        // Compares by modelId and not by instance, so another object with the same id can refresh
        // the bars. It does not replace the stored combatant: taps go on reporting the one given
        // to Render.
        if (adventureCreature == null || _adventureCreature == null || _adventureCreature.modelId != adventureCreature.modelId) return;
        // 30 of 120 HP scales the bar to 0.25; a maximum of 0 gives an empty bar instead of a
        // division by zero.
        ScaleX(adventureProgressBarHP, Share(adventureCreature.hp, adventureCreature.maxHp));
        ScaleX(adventureProgressBarMP, Share(adventureCreature.mp, adventureCreature.maxMp));
        effectOnCreatureList.node.SetActive(true);
        effectOnCreatureList.Render(adventureCreature);
    }

    /// <summary>The bar's share: 0 when the whole is not above 0, never below 0.</summary>
    public static float Share(int part, int whole) => whole <= 0 ? 0 : Math.Max(0, (float)part / whole);

    /// <summary>
    /// Replaces the X part only; the bar keeps its other scale values.
    /// </summary>
    private static void ScaleX(UINode bar, float x) => bar.localScale = bar.localScale with { X = x };

    /// <summary>Grid use: the delegate, the slot shown only for a card, the card in the list kind with no tap callback.</summary>
    public void SetData(int dataIndex, Card? card, CardListCellView.SelectedDelegate? selected)
    {
        this.selected = selected;
        // The container holds the contents, the tap button and the tick box, so one switch hides
        // an empty slot entirely.
        container.SetActive(card != null);
        // Passing null also removes a callback set by an earlier Render, which leaves the delegate
        // as the way a card tap gets out.
        Render(Kind.ShowList, card, null);
        DataIndex = dataIndex;
    }

    /// <summary>
    /// The grid calls this after SetData, so the tick drawn here belongs to the new card.
    /// </summary>
    public void SelectMode(bool value)
    {
        selectMode = value;
        selectButton.node.SetActive(value);
        RenderSelectButton();
    }

    /// <summary>
    /// The tick lives in the card, not in the tile, and so survives scrolling and reuse; call this
    /// again after changing it elsewhere.
    /// </summary>
    public void RenderSelectButton()
    {
        if (_card == null) return;
        selectOnImage.SetActive(_card.selected);
        selectOffImage.SetActive(!_card.selected);
    }

    public void TapSelectButton()
    {
        if (_card == null) return;
        _card.selected = !_card.selected;
        // Null tells the list that a tick changed, not which one; a receiver has to read the
        // selected flags of its cards. The redraw comes afterwards and so shows a flag the
        // receiver set back.
        selected?.Invoke(null);
        RenderSelectButton();
    }

    /// <summary>The tile's tap: the grid's delegate, the owner's callback, the combatant's callback, each when set.</summary>
    public void OnSelected()
    {
        // The delegate is called even with no card, unlike the two below. Each line reads the
        // fields afresh, so a handler that renders the tile anew changes what the next line sees.
        if (selected != null) selected(_card);
        if (callback != null && _card != null) callback(_card);
        if (adventureCallback != null && _adventureCreature != null) adventureCallback(_adventureCreature);
    }

    /// <summary>
    /// Falls back to opaque white when the code cannot be parsed.
    /// </summary>
    internal static Color Hex(string code) => (ColorExtension.Parse(code) ?? new CardColor(1, 1, 1, 1)).ToRaylib();

    /// <summary>Builds a tile (100 x 100 on a slot of the given size) under the parent.</summary>
    public static CardParts Build(UINode parent, string name = "CardParts")
    {
        var root = new UINode(name, parent).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Size, Size));
        var parts = root.AddComponent(new CardParts());
        parts.container = new UINode("Container", root).Stretch();
        var buttonNode = new UINode("Button", parts.container).Stretch();
        // The clear image gives the button an area as large as the tile; the pictures and labels
        // have raycast off so as not to take its taps.
        buttonNode.AddComponent(new Image { color = new Color(0, 0, 0, 0) });
        parts.button = buttonNode.AddComponent(new Button());
        var contents = parts.contents = new UINode("Contents", parts.container).Stretch();
        parts.haloImage = Picture(contents, "Halo", Folder + "Halo.png", Vector2.Zero, new Vector2(Size, Size)).node;
        parts.cardFrameBackgroundImage = Picture(contents, "FrameBackground", Folder + "FrameBackground.png", Vector2.Zero, new Vector2(Size, Size));
        parts.cardFrameBackgroundImage.border = new NineSlice(12, 12, 12, 12);
        // Has no sprite until a render supplies one; it sits 6 off the centre, away from the
        // information line.
        parts.cardImage = Picture(contents, "CardImage", null, new Vector2(0, 6), new Vector2(76, 76));
        parts.cardImage.preserveAspect = true;
        parts.darkImage = Picture(contents, "Dark", Folder + "Dark.png", Vector2.Zero, new Vector2(Size, Size)).node;
        parts.darkImage.GetComponent<Image>()!.border = new NineSlice(12, 12, 12, 12);
        parts.cardFrameImage = Picture(contents, "Frame", Folder + "CardNoneFrame.png", Vector2.Zero, new Vector2(Size, Size));
        parts.cardFrameImage.border = new NineSlice(12, 12, 12, 12);
        // Each entry must equal "Card" + FrameName + "Frame" and have a PNG of that name in
        // Folder; a new rarity frame needs an entry here.
        parts.cardFrameSprites = new[] { "CardNoneFrame", "CardNormalFrame", "CardRareFrame", "CardSuperRareFrame", "CardActionFrame", "CardPassiveFrame" };
        parts.rareImage = Picture(contents, "SuperRare", Folder + "SuperRare.png", new Vector2(-33, 33), new Vector2(26, 26)).node;
        parts.newImage = Picture(contents, "New", Folder + "New.png", new Vector2(24, 37), new Vector2(40, 18)).node;
        parts.lockImage = Picture(contents, "Lock", Folder + "Lock.png", new Vector2(-32, -10), new Vector2(24, 24)).node;
        parts.skillPanel = Picture(contents, "SkillPanel", Folder + "SkillPointPanel.png", new Vector2(30, 12), new Vector2(28, 22)).node;
        parts.skillPanel.GetComponent<Image>()!.border = new NineSlice(12, 0, 12, 0);
        parts.skillPointTest = Label(parts.skillPanel, "SkillPoint", Vector2.Zero, new Vector2(28, 22), 16);
        parts.equipedCharacterText = Label(contents, "EquipedCharacter", new Vector2(0, 26), new Vector2(92, 20), 14);
        var back = parts.progress = Picture(contents, "Progress", Folder + "ProgressBack.png", new Vector2(0, -22), new Vector2(84, 8)).node;
        back.GetComponent<Image>()!.border = new NineSlice(3, 0, 3, 0);
        parts.progressBar = BarFill(back, "ProgressBar", Folder + "Progress.png");
        var bars = parts.adventureProgressBar = new UINode("AdventureProgressBar", contents).Place(new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(90, 14));
        var hpBack = Picture(bars, "HPBack", Folder + "BarBack.png", new Vector2(0, 3), new Vector2(90, 6)).node;
        parts.adventureProgressBarHP = BarFill(hpBack, "HPBar", Folder + "HPBar.png");
        // With a height of 6 each, the HP bar spans 0 to 6 and the MP bar -7 to -1, which leaves a
        // gap of 1 inside the 14 high parent.
        var mpBack = Picture(bars, "MPBack", Folder + "BarBack.png", new Vector2(0, -4), new Vector2(90, 6)).node;
        parts.adventureProgressBarMP = BarFill(mpBack, "MPBar", Folder + "MPBar.png");
        parts.effectOnCreatureList = EffectOnCreatureList.Build(contents, new Vector2(0, 34), new Vector2(90, 30));
        parts.infoText = Label(contents, "Info", new Vector2(0, -36), new Vector2(96, 26), 22);
        // Hangs on the container and not on the contents, since SelectMode alone decides whether
        // it shows. It spans 19 to 47 on both axes, inside the tile's edge at 50.
        var select = new UINode("SelectButton", parts.container).Place(new Vector2(0.5f, 0.5f), new Vector2(33, 33), new Vector2(28, 28));
        select.AddComponent(new Image { color = new Color(0, 0, 0, 0) });
        parts.selectButton = select.AddComponent(new Button());
        parts.selectOnImage = Picture(select, "On", Folder + "TickOn.png", Vector2.Zero, new Vector2(28, 28)).node;
        parts.selectOffImage = Picture(select, "Off", Folder + "TickOff.png", Vector2.Zero, new Vector2(28, 28)).node;
        // Picture, overlay, new badge and tick box start hidden.
        parts.cardImage.node.SetActive(false);
        parts.darkImage.SetActive(false);
        parts.newImage.SetActive(false);
        select.SetActive(false);
        // Needs every mark, label and the effect list assigned, so it cannot move above their
        // creation.
        parts.HideMarks();
        parts.haloImage.SetActive(false);
        parts.rareImage.SetActive(false);
        parts.infoText.node.SetActive(false);
        return parts;
    }

    private static UINode BarFill(UINode back, string name, string sprite)
    {
        // Scaled sideways from its left end.
        var fill = new UINode(name, back).Stretch();
        // With the pivot on the left edge ScaleX shortens the bar from the right: 0.25 of the 84
        // wide progress bar fills its leftmost 21.
        fill.pivot = new Vector2(0, 0.5f);
        fill.AddComponent(new Image { sprite = sprite, border = new NineSlice(3, 0, 3, 0), raycast = false });
        return fill;
    }

    /// <summary>
    /// The position is the picture's centre measured from the parent's centre, so (0, 0) centres
    /// it. A null sprite is allowed for pictures filled in later.
    /// </summary>
    internal static Image Picture(UINode parent, string name, string? sprite, Vector2 position, Vector2 size)
    {
        var n = new UINode(name, parent).Place(new Vector2(0.5f, 0.5f), position, size);
        return n.AddComponent(new Image { sprite = sprite, raycast = false });
    }

    /// <summary>
    /// Text stays on one line because wrapping is off, so a long name is not broken to fit the size
    /// given.
    /// </summary>
    internal static Text Label(UINode parent, string name, Vector2 position, Vector2 size, float fontSize)
    {
        var n = new UINode(name, parent).Place(new Vector2(0.5f, 0.5f), position, size);
        var text = n.AddComponent(new Text { fontSize = fontSize, alignment = TextAnchor.MiddleCenter, color = Color.White, wrap = false });
        text.raycast = false;
        return text;
    }
}
