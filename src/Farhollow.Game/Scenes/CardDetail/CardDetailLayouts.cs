using System.Numerics;
using Farhollow.Game.Scenes.Adventure;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.CardDetail;

/// <summary>
/// The layouts of the card and creature detail dialogs, the equipment, job and jobs dialogs and
/// the two money buttons, with the keys of the text table each reads (content/Localize/Layouts/).
/// </summary>
public static class CardDetailLayouts
{
    public static readonly (string key, Func<UINode> build)[] Layouts =
    {
        (CardDialog.Key, CardDialog.BuildLayout),
        (CreatureDialog.Key, CreatureDialog.BuildLayout),
        (EquipDialog.Key, EquipDialog.BuildLayout),
        (JobAndSkillsDialog.Key, JobAndSkillsDialog.BuildLayout),
        (JobsDialog.Key, JobsDialog.BuildLayout),
    };

    /// <summary>Each text table with its one-line and multi-line keys.</summary>
    public static readonly (string reference, string[] oneLine, string[] multiLine)[] Texts =
    {
        (CardDialog.ResourcesPath, new[] { "Equip", "Close", "Search", "Recipe" }, new[] { "InputName" }),
        (CreatureDialog.ResourcesPath, new[] { "Invite", "Remove", "Recruit", "Close", "Job", "NotSelectJob", "SkillPoint", "ChatMonster" }, new[] { "InputName" }),
        (EquipDialog.Reference, new[] { "Title", "Remove", "NonEquip", "NonCard", "Sort", "Recipe", "Close" }, Array.Empty<string>()),
        (JobAndSkillsDialog.Reference, new[] { "JobList", "ChangeJobButton", "JobResetButton", "Close", "LevelUp", "Create", "Max", "Fixed", "SkillPoint", "Level", "Detail" },
            new[] { "NotEnoughSkillPoint", "LevelUpConfirm", "ChangeJob", "JobReset", "NotEnoughLevel" }),
        (JobsDialog.Reference, new[] { "Title", "Close", "CanEquip", "SkillPoint" }.Concat(Enum.GetNames<JobMaster.Kind>()).ToArray(), new[] { "NeedJob" }),
        (SellButton.Reference, new[] { "One", "All" }, new[] { "NotSell", "Adventure", "TherUseCreature", "OneSellConfirm", "AllSellConfirm" }),
        (LevelUpButton.Reference, new[] { "Title" }, new[] { "InAdventure", "LevelUp" }),
        (CardsScene.SceneName, new[] { "Material", "Weapon", "Armor", "Accessory", "Item", "Sort", "ChangeName", "AllSelect", "AllSell", "Cancel" }, new[] { "Confirm" }),
    };

    public static IEnumerable<string> Keys => Layouts.Select(l => l.key);

    public static void Register()
    {
        foreach (var (key, build) in Layouts) UILayouts.Register(key, build);
        foreach (var (reference, oneLine, multiLine) in Texts) LayoutTexts.Declare(reference, oneLine, multiLine);
    }

    /// <summary>A text of a table in the current language, "%1"... filled.</summary>
    public static string T(string reference, string key, params object?[] args) => LayoutTexts.Get(reference, key, args);

    /// <summary>A button with a picture filling most of it and no caption.</summary>
    public static Button IconButton(UINode parent, string name, string sprite, Vector2 position, Vector2 size)
    {
        var button = DialogLayout.AddButton(parent, name, "", position, size);
        var icon = new UINode("Icon", button.node).Stretch(6, 6, 6, 6);
        icon.AddComponent(new Image { sprite = sprite, preserveAspect = true, raycast = false });
        return button;
    }

    /// <summary>A bar: its back and a fill scaled sideways from its left end.</summary>
    public static UINode Bar(UINode parent, string name, Vector2 position, Vector2 size, Color fillColor)
    {
        var back = new UINode(name + "Back", parent).Place(new Vector2(0.5f, 0.5f), position, size);
        back.AddComponent(new Image { color = new Color(30, 26, 40, 255), raycast = false });
        var fill = new UINode(name, back).Stretch(1, 1, 1, 1);
        fill.pivot = new Vector2(0, 0.5f);
        fill.AddComponent(new Image { color = fillColor, raycast = false });
        return fill;
    }

    public static void ScaleX(UINode bar, float value) => bar.localScale = bar.localScale with { X = Math.Clamp(value, 0, 1) };

    /// <summary>A card tile placed at a position of its parent.</summary>
    public static CardParts Tile(UINode parent, string name, Vector2 position)
    {
        var tile = CardParts.Build(parent, name);
        tile.node.Place(new Vector2(0.5f, 0.5f), position, new Vector2(CardParts.Size, CardParts.Size));
        return tile;
    }

    /// <summary>A slot: a tile over the grey frame an empty slot shows.</summary>
    public static CardParts Slot(UINode parent, string name, Vector2 position)
    {
        var tile = Tile(parent, name, position);
        var empty = new UINode("EmptySlot", tile.node).Stretch();
        empty.AddComponent(new Image { sprite = CardParts.Folder + "CardNoneFrame.png", border = new NineSlice(12, 12, 12, 12), raycast = false });
        empty.SetSiblingIndex(0);
        return tile;
    }

    /// <summary>A card grid placed inside a parent by its insets.</summary>
    public static CardList Grid(UINode parent, string name, float left, float top, float right, float bottom) =>
        CardList.Build(parent, name, left, top, right, bottom);

    /// <summary>The recipe list with a close callback when the village provides one, else without.</summary>
    public static void ShowRecipes(List<CardRecipe> recipes, Action? closeCallback)
    {
        if (AdventureHooks.ShowRecipeListThen is { } then) then(recipes, closeCallback);
        else AdventureHooks.ShowRecipeList?.Invoke(recipes);
    }

    /// <summary>A typed name kept to the input's length.</summary>
    public static string? CapName(string? typed)
    {
        if (string.IsNullOrWhiteSpace(typed)) return null;
        var name = typed.Trim();
        return name.Length > GameSettings.InputMaxLength ? name[..GameSettings.InputMaxLength] : name;
    }
}

/// <summary>Fills the hooks other screens open the card and creature details through.</summary>
public static class CardDetailScreens
{
    public static void Install()
    {
        CardDetailHooks.OpenCard = card =>
        {
            if (card is Creature creature) CreatureDialog.Show(CreatureDialog.Kind.Show, creature);
            else CardDialog.Show(CardDialog.Kind.Show, card, false);
        };
        CardDetailHooks.OpenCreature = adventurer =>
        {
            if (adventurer.Original is { } original) CreatureDialog.Show(CreatureDialog.Kind.Show, original);
        };
        AdventureHooks.ShowCreature = monster => CreatureDialog.Show(CreatureDialog.Kind.Show, monster);
        AdventureHooks.ShowMaterial = material => CardDialog.Show(CardDialog.Kind.Show, material, false);
    }
}
