/*
 * Lets the player change what one slot of a creature holds and reports the outcome through a
 * callback. Show fills in the creature, slot, worn card and callback, then Render picks the
 * candidates by slot and redraws the dialog from those fields. Sorting, a chosen card that turns
 * out to be destroyed and the recipe list lead back to Render. Choosing a card and removing the
 * worn one both clear the callback, invoke it and close the dialog. BuildLayout creates the nodes
 * and fills the part fields, so it has to run before Start or Render.
 */
using System.Globalization;
using System.Numerics;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;

namespace Farhollow.Game.Scenes.CardDetail;

/// <summary>
/// The choice of the card in one slot of a creature: the card worn now with its remove button,
/// the cards the creature may put there in a sortable grid (a tap opens the card, whose equip
/// button chooses it), and the recipes that make a card for the slot.
/// </summary>
public sealed class EquipDialog : Dialog
{
    public const string Reference = "Creature/EquipDialog";

    /// <summary>Names compare the same way whatever the desktop's culture.</summary>
    public static readonly CultureInfo NameCulture = CultureInfo.InvariantCulture;

    public UINode equipedCardPanel = null!;
    public EquipMarkParts equipedMarkParts = null!;
    public CardParts equipedCardParts = null!;
    public Text equipedCardNameText = null!;
    public ParamsList equipedParamsList = null!;
    public Button equipedCardRemoveButton = null!;
    public Button sortButton = null!;
    public CardList cardList = null!;
    public UINode nonEquipText = null!;
    public UINode nonCardText = null!;
    public Button closeButton2 = null!;
    public Button recipeButton = null!;

    public Creature? creature;
    /// <summary>
    /// Handed in by Show and not reread from the creature; Render treats a destroyed card here as
    /// an empty slot.
    /// </summary>
    public Equip? nowEquipCard;
    /// <summary>
    /// Receives the chosen card, or null after the worn one was removed. Both paths clear the field
    /// before the call, so it runs at most once; the close button does not invoke it.
    /// </summary>
    public Action<Equip?>? callback;
    public Creature.Position creaturePosition;
    /// <summary>
    /// Index into the sort messages of the slot's card type, passed unchanged to Weapon.Sort or
    /// Armor.Sort; it starts at 0.
    /// </summary>
    public int sortIndex;

    public static string Key => UILayouts.DialogKey(Reference);

    /// <summary>
    /// The fields are set before Render, which returns at once while creature is null.
    /// </summary>
    public static void Show(Creature creature, Creature.Position creaturePosition, Equip? nowEquipCard, Action<Equip?>? callback) =>
        Show<EquipDialog>(Reference, false, dialog =>
        {
            dialog.creature = creature;
            dialog.creaturePosition = creaturePosition;
            dialog.nowEquipCard = nowEquipCard;
            dialog.callback = callback;
            dialog.Render();
        }, null, false);

    public static UINode BuildLayout()
    {
        // This instance is filled as the nodes are made: Render and Start reach the parts through
        // its fields, not by node name.
        var dialog = new EquipDialog();
        var root = DialogLayout.Build(dialog, new Vector2(500, 920));
        var f = dialog.framePanel!;
        string T(string key) => CardDetailLayouts.T(Reference, key);
        DialogLayout.AddText(f, "TitleText", T("Title"), new Vector2(0, 425), new Vector2(380, 44), 28);
        var panel = dialog.equipedCardPanel = new UINode("EquipedCardPanel", f).Place(new Vector2(0.5f, 1), new Vector2(0, -175), new Vector2(470, 230));
        panel.AddComponent(new Image { color = new Raylib_cs.Color(52, 44, 70, 230), raycast = false });
        dialog.equipedCardParts = CardDetailLayouts.Tile(panel, "EquipedCardParts", new Vector2(-170, 45));
        dialog.equipedMarkParts = EquipMarkParts.Build(panel, "EquipedMarkParts");
        dialog.equipedMarkParts.node.Place(new Vector2(0.5f, 0.5f), new Vector2(-170, -45), new Vector2(64, 44));
        dialog.equipedCardNameText = DialogLayout.AddText(panel, "EquipedCardNameText", "", new Vector2(40, 90), new Vector2(330, 40), 22, TextAnchor.MiddleLeft);
        dialog.equipedCardNameText.wrap = false;
        var stats = new UINode("EquipedParamsList", panel).Place(new Vector2(0.5f, 0.5f), new Vector2(40, -15), new Vector2(330, 170));
        stats.clipChildren = true;
        dialog.equipedParamsList = stats.AddComponent(new ParamsList());
        dialog.equipedCardRemoveButton = DialogLayout.AddButton(panel, "EquipedCardRemoveButton", T("Remove"), new Vector2(-170, -92), new Vector2(110, 40), 20);
        dialog.nonEquipText = DialogLayout.AddText(f, "NonEquipText", T("NonEquip"), new Vector2(0, 285), new Vector2(440, 60), 24).node;
        dialog.sortButton = DialogLayout.AddButton(f, "SortButton", T("Sort"), new Vector2(-150, 145), new Vector2(150, 50), 22);
        dialog.recipeButton = CardDetailLayouts.IconButton(f, "RecipeButton", CardDetailPictures.Recipe, new Vector2(170, 145), new Vector2(64, 50));
        dialog.cardList = CardDetailLayouts.Grid(f, "CardList", 12, 300, 12, 90);
        dialog.cardList.node.clipChildren = true;
        dialog.nonCardText = DialogLayout.AddText(f, "NonCardText", T("NonCard"), new Vector2(0, -60), new Vector2(440, 60), 24).node;
        dialog.closeButton2 = DialogLayout.AddButton(f, "CloseButton2", T("Close"), new Vector2(0, -415), new Vector2(200, 64), 26);
        dialog.sortButton.node.SetActive(false);
        dialog.recipeButton.node.SetActive(false);
        dialog.nonCardText.SetActive(false);
        return root;
    }

    public override void Start()
    {
        base.Start();
        // The sort and recipe buttons start hidden in the layout; the first render, which may come
        // before this start, decides them.
        if (framePanel != null) UIFunctions.SetSafeAreaSize(framePanel, true);
        sortButton.OnClickWithNgDouble(node, TapSortButton);
        equipedCardRemoveButton.OnClickWithNgDouble(node, TapRemoveButton);
        closeButton2.OnClickWithNgDouble(node, () => Close());
        recipeButton.OnClickWithNgDouble(node, TapRecipeButton);
    }

    /// <summary>
    /// Relies on the enum order: the skill positions start at Skill1, and the weapon, armor and
    /// accessory positions must stay below it.
    /// </summary>
    private bool IsSkillSlot => creaturePosition >= Creature.Position.Skill1;

    /// <summary>
    /// The worn weapon is left out by reference, so a second copy of the same weapon is still
    /// offered. Needs creature to be set, as do the other candidate methods.
    /// </summary>
    public List<Card> Weapons() =>
        Owned<Weapon>().Where(w => !ReferenceEquals(w, creature!.Weapon) && creature.IsEquip(w)).Cast<Card>().ToList();

    public List<Card> Armors() =>
        Owned<Armor>().Where(a => !ReferenceEquals(a, creature!.Armor) && creature.IsEquip(a)).Cast<Card>().ToList();

    public List<Card> Accessories() =>
        Owned<Accessory>().Where(a => !ReferenceEquals(a, creature!.Accessory) && creature.IsEquip(a)).Cast<Card>().ToList();

    /// <summary>The creature's own skills, then every owned item, each group in the skill order, less what sits in its skill slots.</summary>
    public List<Card> Skills()
    {
        var c = creature!;
        // Empty skill slots are null and are dropped, so with two of four slots filled the list
        // holds two skills.
        var worn = new[] { c.Skill1, c.Skill2, c.Skill3, c.Skill4 }.Where(s => s != null).ToList();
        bool Free(Skill s) => !worn.Any(w => ReferenceEquals(w, s)) && c.IsEquip(s);
        var list = SkillOrder(c.Skills()).Where(Free).Cast<Card>().ToList();
        // Appended after sorting, not merged: an item at level 9 still comes below the creature's
        // own skill at level 1.
        list.AddRange(SkillOrder(Owned<Item>()).Where(Free));
        return list;
    }

    /// <summary>Level shown, rarity and base value descending, then name under one pinned culture.</summary>
    public static IEnumerable<T> SkillOrder<T>(IEnumerable<T> skills) where T : Skill =>
        skills.OrderByDescending(s => s.ShowLevel)
            .ThenByDescending(s => s.GetRare())
            .ThenByDescending(s => s.BaseValue)
            .ThenBy(s => s.GetName() ?? "", StringComparer.Create(NameCulture, false));

    /// <summary>
    /// Gives an empty list while no player data is loaded, so the candidate methods need no check
    /// of their own.
    /// </summary>
    private static List<T> Owned<T>() where T : Card => DataCenter.data?.GetCards<T>() ?? new List<T>();

    /// <summary>
    /// Redraws everything from the fields and can be called repeatedly. The destroyed check matters
    /// because callbacks from other dialogs may arrive after this one is gone.
    /// </summary>
    public void Render()
    {
        if (creature == null || node.destroyed) return;
        if (nowEquipCard is { } worn && !worn.IsDestroy())
        {
            equipedCardPanel.SetActive(true);
            equipedCardParts.Render(CardParts.Kind.ShowImageOnly, worn, card => CardDialog.Show(CardDialog.Kind.Show, card, true));
            // A shown level of 3 gives "Lv.3" before the name; at 0 the name stands alone.
            equipedCardNameText.SetPlainText(worn.ShowLevel > 0
                ? string.Format(CultureInfo.InvariantCulture, "Lv.{0} {1}", worn.ShowLevel, worn.GetName())
                : worn.GetName() ?? "");
            equipedMarkParts.Render(worn);
            equipedParamsList.Render(worn);
            nonEquipText.SetActive(false);
        }
        else
        {
            equipedCardPanel.SetActive(false);
            nonEquipText.SetActive(true);
        }

        List<Card> cards;
        switch (creaturePosition)
        {
            case Creature.Position.Weapon:
                cards = Weapons();
                // Eleven candidates bring up the sort button, ten do not.
                sortButton.node.SetActive(cards.Count > 10);
                cards = Weapon.Sort(cards, sortIndex);
                break;
            case Creature.Position.Armor:
                cards = Armor.Sort(Armors(), sortIndex);
                sortButton.node.SetActive(cards.Count > 10);
                break;
            case Creature.Position.Accessory:
                cards = Armor.Sort(Accessories(), sortIndex);
                sortButton.node.SetActive(cards.Count > 10);
                break;
            default:
                // Skills arrive already ordered by SkillOrder and ignore sortIndex, which is why
                // their sort button stays hidden.
                cards = Skills();
                sortButton.node.SetActive(false);
                break;
        }
        // Counted above, before the cards worn on an adventure leave the list.
        cards = cards.Where(c => c is not Equip { equipCreature: { IsAdventure: true } }).ToList();
        // Uses the filtered list, so the message also appears when the only candidates are worn by
        // creatures on an adventure.
        nonCardText.SetActive(cards.Count == 0);
        cardList.Render(cards, TapCandidate);
        recipeButton.node.SetActive(Settings.CanShowAdBanner && CanCreateRacipe().Count > 0);
        Help.Show(HelpBit.EquipList);
    }

    /// <summary>
    /// Opens the card first; the choice is made only when that dialog runs the action given here.
    /// Nothing is equipped in this method: the callback receives the card and has to do it.
    /// </summary>
    private void TapCandidate(Card card)
    {
        if (card == null) return;
        CardDialog.Show(CardDialog.Kind.Equip, card, false, () =>
        {
            // The card's dialog can outlive this one, so a late choice is ignored.
            if (node.destroyed || IsClosing) return;
            // The card may have been destroyed while its dialog was open; the grid is then rebuilt
            // and the callback kept for another choice.
            if (card.IsDestroy())
            {
                Render();
                return;
            }
            PlayerStatus.PlaySEToSelect();
            // Cleared before the call, so a callback that leads back here cannot run twice.
            var run = callback;
            callback = null;
            // The callback takes null as an emptied slot, so the candidates have to be Equip cards
            // for this cast to carry the choice.
            run?.Invoke(card as Equip);
            Close();
        });
    }

    /// <summary>The owned recipes whose card fits the slot.</summary>
    public List<CardRecipe> CanCreateRacipe()
    {
        var c = creature;
        var data = DataCenter.data;
        if (c == null || data == null) return new List<CardRecipe>();
        // The type of the card a recipe makes decides the slot, and the creature must also accept
        // its kind: a weapon recipe counts only in the weapon slot and only for a kind in
        // WeaponKinds. Items fit any skill slot without a kind check, and a recipe with no card
        // falls to the last arm.
        return data.GetCards<CardRecipe>().Where(r => r.canMakeCard switch
        {
            WeaponMaster w => creaturePosition == Creature.Position.Weapon && c.WeaponKinds.Contains(w.kind),
            AccessoryMaster a => creaturePosition == Creature.Position.Accessory && c.AccessoryKinds.Contains(a.kind),
            ArmorMaster a => creaturePosition == Creature.Position.Armor && c.ArmorKinds.Contains(a.kind),
            ItemMaster => IsSkillSlot,
            _ => false,
        }).ToList();
    }

    /// <summary>
    /// The message list must belong to the same card type that Render sorts with, because the
    /// chosen index is handed straight to that Sort. Skill slots return without a dialog.
    /// </summary>
    public void TapSortButton()
    {
        List<string> messages;
        switch (creaturePosition)
        {
            case Creature.Position.Weapon: messages = Weapon.SortMessages; break;
            case Creature.Position.Armor:
            case Creature.Position.Accessory: messages = Armor.SortMessages; break;
            default: return;
        }
        SelectMessageDialog.Show(LocalizeMaster.Common.Get("SortSelect"), messages, index =>
        {
            sortIndex = index;
            Render();
        });
    }

    public void TapRemoveButton()
    {
        if (creature == null || nowEquipCard == null) return;
        // Unlike a choice, the removal is done here, before the callback runs, so the callback
        // already sees the slot without the card.
        creature.RemoveEquip(nowEquipCard);
        var run = callback;
        callback = null;
        run?.Invoke(null);
        Close();
    }

    /// <summary>
    /// The recipes are worked out again at the tap, and the action passed along redraws this
    /// dialog, since making a card can change both the candidates and the recipes left.
    /// </summary>
    public void TapRecipeButton() => CardDetailLayouts.ShowRecipes(CanCreateRacipe(), () => { if (!node.destroyed) Render(); });
}
