using System.Numerics;
using Farhollow.Game.Platform;
using Farhollow.Game.Scenes.Adventure;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.CardDetail;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Village;

/// <summary>The village's captions shared by its dialogs (Localize/Layouts/Building/VillageButtons).</summary>
public static class VillageTexts
{
    public const string ButtonTable = "Building/VillageButtons";

    public static readonly string[] ButtonKeys =
        { "LevelUp", "Build", "Craft", "Join", "Close", "Job", "Sort", "RecipeListTitle", "MonsterListTitle", "HeroListTitle", "Empty" };

    public static string Button(string key) => LayoutTexts.GetTitle(ButtonTable, key);
}

/// <summary>The village's layouts, its hooks and its video service, put in at start.</summary>
public static class VillageLayouts
{
    public static readonly (string key, Func<UINode> build)[] Layouts =
    {
        (BuildingLevelUpDialog.Key, BuildingLevelUpDialog.BuildLayout),
        (RecipeListDialog.Key, RecipeListDialog.BuildLayout),
        (CreateRecipeDialog.Key, CreateRecipeDialog.BuildLayout),
        (AddMemberListDialog.Key, AddMemberListDialog.BuildLayout),
        (CreateMonsterListDialog.Key, CreateMonsterListDialog.BuildLayout),
        (CreateMonsterDialog.Key, CreateMonsterDialog.BuildLayout),
        (VideoOverlayView.Key, VideoOverlayView.BuildLayout),
    };

    public static IEnumerable<string> Keys => Layouts.Select(l => l.key);

    private static bool registered;

    /// <summary>The layouts and the texts each reads.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        foreach (var (key, build) in Layouts) UILayouts.Register(key, build);
        LayoutTexts.Declare(BuildingCellView.TextTable, Array.Empty<string>(), new[] { "LoadedAd", "LoadindAd", "NotBuiltTitle", "LevelUpMessage" });
        LayoutTexts.Declare(BuildingLevelUpDialog.Reference, Array.Empty<string>(), new[] { "BuildingLevelUp", "LevelUpMessage" });
        LayoutTexts.Declare(RecipeListDialog.Reference, Array.Empty<string>(),
            new[] { "NotEnoughBuildingLevel", "SelectSortItem" }.Concat(Enum.GetNames<RecipeList.MadeKind>()).ToArray());
        LayoutTexts.Declare(CreateRecipeDialog.Reference, Array.Empty<string>(), new[] { "CreateMessage" });
        LayoutTexts.Declare(CreateMonsterDialog.Reference, Array.Empty<string>(), new[] { "CreateMessage" });
        LayoutTexts.Declare(CreateMonsterListDialog.Reference, Array.Empty<string>(), new[] { "NotEnoughLevel" });
        LayoutTexts.Declare(AddMemberListDialog.Reference, Array.Empty<string>(), new[] { "IsAddMember", "AddMember" });
        LayoutTexts.Declare(RewardedVideoOverlay.TextTable["Layouts/".Length..], Array.Empty<string>(), RewardedVideoOverlay.CaptionKeys.ToArray());
        LayoutTexts.Declare(VillageTexts.ButtonTable, VillageTexts.ButtonKeys, Array.Empty<string>());
    }

    /// <summary>The hooks the village fills, and the desktop video service.</summary>
    public static void Install()
    {
        AdventureHooks.ShowRecipeList = recipes => RecipeListDialog.Show(recipes, false, null);
        CraftHooks.ShowCraft = CreateRecipeDialog.Show;
        VideoAd.Service ??= new LocalRewardedVideoService(VideoOverlayView.Open);
    }

    /// <summary>
    /// A list dialog's frame: its title at the top, the list's holder (clipped) between the title and
    /// the close button at the bottom, and the text an empty list shows.
    /// </summary>
    public static UINode ListFrame(Dialog dialog, Vector2 size, string titleKey, out Text emptyText, out Button close, float closeX = 0)
    {
        var f = dialog.framePanel!;
        DialogLayout.AddText(f, "TitleText", VillageTexts.Button(titleKey), new Vector2(0, size.Y / 2 - 35), new Vector2(400, 44), 28);
        var holder = new UINode("ScrollView", f).Stretch(8, 70, 8, 100);
        holder.clipChildren = true;
        emptyText = DialogLayout.AddText(f, "EmptyText", VillageTexts.Button("Empty"), new Vector2(0, 30), new Vector2(400, 40), 22);
        emptyText.node.SetActive(false);
        close = DialogLayout.AddButton(f, "Close2Button", VillageTexts.Button("Close"), new Vector2(closeX, -size.Y / 2 + 50), new Vector2(200, 64), 24);
        return holder;
    }

    /// <summary>A dialog's two buttons at the bottom: close on the left, the action on the right.</summary>
    public static void ActionButtons(UINode frame, float y, string actionKey, out Button action, out Button close)
    {
        action = DialogLayout.AddButton(frame, "LevelUpButton", VillageTexts.Button(actionKey), new Vector2(100, y), new Vector2(200, 70), 26);
        close = DialogLayout.AddButton(frame, "Close2Button", VillageTexts.Button("Close"), new Vector2(-120, y), new Vector2(160, 70), 26);
    }

    /// <summary>Three card tiles in a row at a centre, so far apart.</summary>
    public static CardParts[] Tiles(UINode parent, Vector2 centre, float spacing)
    {
        var tiles = new CardParts[3];
        for (var i = 0; i < 3; i++)
        {
            var slot = new UINode("NeedCard" + (i + 1), parent).Place(new Vector2(0.5f, 0.5f), centre + new Vector2((i - 1) * spacing, 0), new Vector2(CardParts.Size, CardParts.Size));
            tiles[i] = CardParts.Build(slot, "CardParts");
            tiles[i].node.SetActive(false);
        }
        return tiles;
    }

    /// <summary>A gold icon with its amount, centred at the position.</summary>
    public static void GoldLine(UINode parent, Vector2 centre, out Text amount)
    {
        var icon = new UINode("GoldIcon", parent).Place(new Vector2(0.5f, 0.5f), centre + new Vector2(-60, 0), new Vector2(34, 34));
        icon.AddComponent(new Image { sprite = "Pictures/Icons/Gold.png", preserveAspect = true, raycast = false });
        amount = DialogLayout.AddText(parent, "NeedLevelUpGoldText", "", centre + new Vector2(30, 0), new Vector2(140, 40), 28, TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// A card of the master a recipe makes, never filed: equipment as Normal without bonus, an
    /// item as it comes. None for a recipe that makes nothing this build knows.
    /// </summary>
    public static async Task<Card?> PreviewOf(CardRecipe recipe)
    {
        switch (recipe.canMakeCard)
        {
            case WeaponMaster weapon: return await Weapon.Create(weapon, 0, Card.Rare.Normal);
            case ArmorMaster armor: return await Armor.Create(armor, 0, Card.Rare.Normal);
            case AccessoryMaster accessory: return await Accessory.Create(accessory, 0, Card.Rare.Normal);
            case ItemMaster item: return await Item.Create(item);
            default: return null;
        }
    }

    /// <summary>Opens the preview of the recipe's card in the card dialog; its master goes when that dialog closes.</summary>
    public static async Task ShowPreview(CardRecipe recipe)
    {
        var card = await PreviewOf(recipe).OnMainThread();
        if (card == null) return;
        CardDialog.Show(CardDialog.Kind.Show, card, true, null, card.DestroyAssets, false);
    }
}
