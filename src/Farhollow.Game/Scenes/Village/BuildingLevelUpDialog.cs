/*
 * Shows what the next level of one building costs and carries the level-up out. Show opens the
 * dialog, hands it the building and a callback, then renders; the render loads the needed
 * materials one after another and may be overtaken by a newer render or by closing, which
 * renderToken and closed detect. LevelUp leaves the paying to BuildingActions, and on success runs
 * the callback, closes and announces the new level. Materials kept for the tiles belong to the
 * dialog until AfterClose destroys them.
 */
using System.Numerics;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.CardDetail;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Village;

/// <summary>
/// Builds a building or raises it one level: the gold and up to three materials of the next
/// level, owned against needed; the button pays and levels through the model's level-up.
/// </summary>
public sealed class BuildingLevelUpDialog : Dialog
{
    public const string Reference = "Building/BuildingLevelUpDialog";

    public Image buildingImage = null!;
    public Text titleText = null!, detailText = null!, levelUpMessageText = null!, needLevelUpGoldText = null!;
    public CardParts needCardParts1 = null!, needCardParts2 = null!, needCardParts3 = null!;
    public Button levelUpButton = null!, close2Button = null!;

    /// <summary>
    /// Set by Show before the first Render; while it is null, both rendering and levelling return
    /// at once.
    /// </summary>
    public Building? building;
    public Action? callback;
    /// <summary>Temporary material cards of the render; released on close.</summary>
    public readonly List<Material> renderCards = new();
    /// <summary>
    /// Set in AfterClose and read after awaits, where the dialog may have gone in the meantime.
    /// </summary>
    private bool closed;
    /// <summary>
    /// True from the accepted tap until LevelUp's finally, so a second tap during the await cannot
    /// start another payment.
    /// </summary>
    private bool levelingUp;
    private readonly RenderToken renderToken = new();

    public static string Key => UILayouts.DialogKey(Reference);

    /// <summary>The last render (tests await it).</summary>
    public Task Pending { get; private set; } = Task.CompletedTask;

    public CardParts[] NeedTiles => new[] { needCardParts1, needCardParts2, needCardParts3 };

    public static void Show(Building building, Action? callback) =>
        Show<BuildingLevelUpDialog>(Reference, false, dialog =>
        {
            dialog.building = building;
            dialog.callback = callback;
            dialog.Render();
        }, null, false);

    public static UINode BuildLayout()
    {
        var dialog = new BuildingLevelUpDialog();
        var root = DialogLayout.Build(dialog, new Vector2(500, 660));
        var f = dialog.framePanel!;
        var picture = new UINode("BuildingImage", f).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 220), new Vector2(160, 160));
        dialog.buildingImage = picture.AddComponent(new Image { preserveAspect = true, raycast = false });
        dialog.titleText = DialogLayout.AddText(f, "TitleText", "", new Vector2(0, 110), new Vector2(440, 44), 30);
        dialog.detailText = DialogLayout.AddText(f, "DetailText", "", new Vector2(0, 50), new Vector2(440, 70), 18);
        dialog.levelUpMessageText = DialogLayout.AddText(f, "LevelUpMessageText", LayoutTexts.Get(Reference, "LevelUpMessage"), new Vector2(0, -8), new Vector2(440, 30), 20);
        var tiles = VillageLayouts.Tiles(f, new Vector2(0, -90), 120);
        (dialog.needCardParts1, dialog.needCardParts2, dialog.needCardParts3) = (tiles[0], tiles[1], tiles[2]);
        VillageLayouts.GoldLine(f, new Vector2(0, -175), out dialog.needLevelUpGoldText);
        VillageLayouts.ActionButtons(f, -265, "LevelUp", out dialog.levelUpButton, out dialog.close2Button);
        return root;
    }

    public override void Start()
    {
        base.Start();
        levelUpButton.OnClickWithNgDouble(node, () => _ = LevelUp());
        close2Button.OnClickWithNgDouble(node, Close);
    }

    public void Render() => Pending = RenderAsync();

    private async Task RenderAsync()
    {
        if (building == null) return;
        // Taken before the first await: a later Render takes a newer token, and this run then
        // finds its own out of date.
        var mine = renderToken.Next();
        buildingImage.sprite = building.GetSprite();
        titleText.SetPlainText(building.GetName() ?? "");
        detailText.SetPlainText(building.GetDetail() ?? "");
        // Level 0 means not built yet, so the layout's level-up wording is replaced by that for
        // building.
        if (building.level == 0)
        {
            levelUpMessageText.SetPlainText(LocalizeMaster.Common.Get("Building"));
            levelUpButton.node.GetComponentInChildren<Text>()?.SetPlainText(VillageTexts.Button("Build"));
        }
        var tiles = NeedTiles;
        // Hidden up front, so the early returns below leave no tile showing and a level with two
        // needs keeps the third hidden.
        foreach (var tile in tiles) tile.node.SetActive(false);
        if (!building.CanUseLevelUp()) return;
        needLevelUpGoldText.SetPlainText(building.NeedLevelUpGold().ToString());
        var condition = building.CurrentLevelUPCondition();
        if (condition == null) return;
        for (var i = 0; i < condition.needCards.Count && i < tiles.Length; i++)
        {
            var need = condition.needCards[i];
            var material = await Material.Create(need.materialCard).OnMainThread();
            // Checked after each load, since the dialog can close or render anew while waiting.
            // The material is not in renderCards yet, so AfterClose would not destroy it.
            if (closed || node.destroyed || !renderToken.IsCurrent(mine))
            {
                material.DestroyAssets();
                return;
            }
            renderCards.Add(material);
            // The temporary card's count carries the needed amount, not the owned one, to the
            // tile.
            material.count = need.needCount;
            tiles[i].node.SetActive(true);
            tiles[i].Render(CardParts.Kind.CraftIfNeedMaterial, material, c => CardDialog.Show(CardDialog.Kind.Show, c, true));
        }
    }

    /// <summary>
    /// The level-up button: ignored while one runs or the dialog closes. A short material names
    /// itself; too little gold leaves the answer to the gold confirmation; in both cases nothing
    /// is paid or used up.
    /// </summary>
    public async Task LevelUp()
    {
        var data = DataCenter.data;
        if (building == null || data == null || levelingUp || IsClosing || closed) return;
        if (!building.CanUseLevelUp()) return;
        levelingUp = true;
        try
        {
            var b = building;
            var outcome = await BuildingActions.TapLevelUP(data, b).OnMainThread();
            // A result without a case here leaves through the finally with no message from this
            // method.
            switch (outcome.result)
            {
                case BuildingActions.LevelUpResult.NotEnoughItem:
                    if (!closed) Shell.Alert.Show(LocalizeMaster.Common.Get("NotEnoughItem", outcome.shortMaterialName ?? ""));
                    return;
                // Unlike the shortage message, this does not depend on closed: the level has been
                // raised, so the caller still has to hear of it. The callback runs before Close,
                // and the alert reads b.level after the raise.
                case BuildingActions.LevelUpResult.Done:
                    PlayerStatus.PlaySEToLevelUP();
                    callback?.Invoke();
                    Close();
                    Shell.Alert.Show(LayoutTexts.Get(Reference, "BuildingLevelUp", b.GetName(), b.level),
                        () => FooterPanel.ShowHelpObserver.Publish(true));
                    if (b.GetKind() == Building.Kind.MonsterShop) Help.Show(HelpBit.AfterMonsterBuild, null, HelpBit.CreateMonster);
                    return;
            }
        }
        finally
        {
            levelingUp = false;
        }
    }

    public override void AfterClose()
    {
        // A render still waiting sees closed or the outdated token and destroys its own material;
        // those already shown are in renderCards and go here.
        closed = true;
        renderToken.Invalidate();
        foreach (var card in renderCards) card.DestroyAssets();
        renderCards.Clear();
        base.AfterClose();
    }
}
