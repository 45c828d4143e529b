/*
 * Shows one combatant of a run from its snapshot, with worn cards that may first need their
 * masters loaded. Show stores the snapshot and starts Render, which draws name, picture and level
 * at once, then loads and draws the seven cards one after another. Because the dialog can close
 * during a load, Render and Release share two fields: closed tells a resumed Render to stop, and
 * loaded lists the cards whose assets Release must give back.
 */
using System.Numerics;
using Farhollow.Game.Scenes.CardDetail;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.AdventureRun;

/// <summary>
/// A combatant as it set out: name, picture, the level it had at the start of the run, and the
/// weapon, armour, accessory and skills it carried, each opening the card dialog.
/// </summary>
/// <remarks>The cards are the snapshot's; masters loaded for them here go with the dialog, also those arriving after it closed.</remarks>
public sealed class AdventureCreatureDialog : Dialog
{
    public const string Reference = "Adventure/AdventureCreatureDialog";

    public Image creatureImage = null!;
    public Text creatureLevelText = null!, creatureName = null!;
    public CardParts weaponCardParts = null!, armorCardParts = null!, accessoryCardParts = null!;
    public CardParts skill1CardParts = null!, skill2CardParts = null!, skill3CardParts = null!, skill4CardParts = null!;
    public Button close2Button = null!;
    public AdventureCreature? adventureCreature;
    /// <summary>
    /// Set by Release and not reset; Render reads it after each load to learn that the dialog has
    /// gone.
    /// </summary>
    private bool closed;
    /// <summary>
    /// Holds just the cards that had no master before Render loaded them. A card that came with its
    /// master stays out, since destroying its assets would strip a card still in use elsewhere.
    /// </summary>
    private readonly List<Card> loaded = new();

    /// <summary>The last drawing (tests await it).</summary>
    public Task Pending { get; private set; } = Task.CompletedTask;

    public static string Key => UILayouts.DialogKey(Reference);

    public CardParts[] SkillTiles => new[] { skill1CardParts, skill2CardParts, skill3CardParts, skill4CardParts };

    /// <summary>
    /// AdventureDialog hands this method to its four party tiles as the tap handler, and a party
    /// slot may be null, in which case nothing opens.
    /// </summary>
    public static void Show(AdventureCreature? adventureCreature)
    {
        if (adventureCreature == null) return;
        Show<AdventureCreatureDialog>(Reference, false, dialog =>
        {
            // Must be set before Render is called: Render reads it straight away and returns
            // without drawing when it is null.
            dialog.adventureCreature = adventureCreature;
            dialog.Pending = dialog.Render();
        }, null, false);
    }

    public static UINode BuildLayout()
    {
        var dialog = new AdventureCreatureDialog();
        var root = DialogLayout.Build(dialog, new Vector2(480, 600), withCloseButton: false);
        var f = dialog.framePanel!;
        dialog.creatureName = DialogLayout.AddText(f, "CreatureName", "", new Vector2(0, 255), new Vector2(420, 44), 28);
        dialog.creatureImage = AdventureRunLayout.Icon(f, "CreatureImage", null, new Vector2(-110, 145), 150);
        dialog.creatureLevelText = DialogLayout.AddText(f, "CreatureLevelText", "", new Vector2(90, 145), new Vector2(200, 50), 30);
        dialog.weaponCardParts = AdventureRunLayout.Tile(f, "WeaponCardParts", new Vector2(-120, -5));
        dialog.armorCardParts = AdventureRunLayout.Tile(f, "ArmorCardParts", new Vector2(0, -5));
        dialog.accessoryCardParts = AdventureRunLayout.Tile(f, "AccessoryCardParts", new Vector2(120, -5));
        // The four tiles sit 110 apart and centred on the frame: x = -165, -55, 55 and 165.
        var skills = new[] { "Skill1CardParts", "Skill2CardParts", "Skill3CardParts", "Skill4CardParts" }
            .Select((n, i) => AdventureRunLayout.Tile(f, n, new Vector2(-165 + i * 110, -125))).ToArray();
        (dialog.skill1CardParts, dialog.skill2CardParts, dialog.skill3CardParts, dialog.skill4CardParts) = (skills[0], skills[1], skills[2], skills[3]);
        dialog.close2Button = DialogLayout.AddButton(f, "Close2Button", "×", new Vector2(0, -245), new Vector2(140, 60), 30);
        return root;
    }

    public override void Start()
    {
        base.Start();
        close2Button.OnClickWithNgDouble(node, () => Close());
        creatureImage.node.SetActive(false);
    }

    public static void TapCard(Card? card)
    {
        if (card != null) CardDialog.Show(CardDialog.Kind.Show, card, false);
    }

    public async Task Render()
    {
        var snapshot = adventureCreature;
        // The creature can be missing while the snapshot exists. The name is then empty and the
        // picture and skill slots stay hidden, but level and equipment are still drawn.
        var c = snapshot?.Original;
        if (snapshot == null) return;
        creatureName.SetPlainText(c?.GetName() ?? "");
        creatureImage.sprite = c?.GetSprite();
        creatureImage.node.SetActive(c != null);
        creatureLevelText.SetPlainText(string.Format("Lv. {0}", snapshot.level));
        // Hides the slots around the skill tiles, so none shows half filled while the loads run;
        // the end of the method reveals the usable ones.
        foreach (var tile in SkillTiles) tile.node.parent!.SetActive(false);
        // The raw cards are read now, but each load starts only when the loop calls it, so the
        // loads run in this order and never overlap.
        var steps = new (Card? raw, Func<Task<Card?>> load, CardParts tile)[]
        {
            (snapshot.weapon, async () => await snapshot.GetWeapon(), weaponCardParts),
            (snapshot.armor, async () => await snapshot.GetArmor(), armorCardParts),
            (snapshot.accessory, async () => await snapshot.GetAccessory(), accessoryCardParts),
            (snapshot.skill1, async () => await snapshot.GetSkill1(), skill1CardParts),
            (snapshot.skill2, async () => await snapshot.GetSkill2(), skill2CardParts),
            (snapshot.skill3, async () => await snapshot.GetSkill3(), skill3CardParts),
            (snapshot.skill4, async () => await snapshot.GetSkill4(), skill4CardParts),
        };
        foreach (var (raw, load, tile) in steps)
        {
            // A card read from a saved run holds only its key; the master loaded here is this
            // dialog's to give back. A card still worn in play keeps the master it had.
            var loadedHere = raw != null && raw.Master == null;
            Card? card;
            try { card = await load().OnMainThread(); }
            catch (Exception e)
            {
                // A failed load costs one tile: it is drawn with no card and the loop goes on.
                Util.ErrorLog("A card of " + c?.GetName() + " could not be loaded\n" + e.Message);
                card = null;
            }
            if (closed)
            {
                // Release has already emptied the list, so a card arriving now must be given back
                // here or its assets would leak.
                if (loadedHere) card?.DestroyAssets();
                return;
            }
            if (card != null && loadedHere) loaded.Add(card);
            tile.Render(CardParts.Kind.ShowImageOnly, card, TapCard);
        }
        // The creature's skill count decides, not the cards: with a count of 2, slots 1 and 2
        // appear even if empty, and 3 and 4 stay hidden.
        var shown = Math.Min(4, c?.CanEquipSkillCount ?? 0);
        var tiles = SkillTiles;
        for (var i = 0; i < tiles.Length; i++) tiles[i].node.parent!.SetActive(i < shown);
    }

    public override void AfterClose()
    {
        Release();
        base.AfterClose();
    }

    public override void OnDestroy()
    {
        Release();
        base.OnDestroy();
    }

    /// <summary>
    /// Runs from both AfterClose and OnDestroy; clearing the list keeps a second call from
    /// destroying the same assets again.
    /// </summary>
    private void Release()
    {
        closed = true;
        foreach (var card in loaded) card.DestroyAssets();
        loaded.Clear();
    }
}
