using System.Numerics;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.UI;
using Raylib_cs;

namespace Farhollow.Game.Scenes.Main;

/// <summary>The frame every main scene shares: its canvas with the header at the top and the footer at the bottom.</summary>
public static class MainSceneLayout
{
    public static UINode Canvas<T>(T scene, out UINode panel, out HeaderPanel header, out FooterPanel footer) where T : Scene
    {
        var canvas = SceneLayout.Canvas(scene, out panel);
        header = HeaderPanel.Build(panel);
        footer = FooterPanel.Build(panel);
        return canvas;
    }

    /// <summary>The scene's title under the header, from the common texts under the scene name.</summary>
    public static Text Title(UINode panel, string sceneName)
    {
        var text = SceneLayout.Line(panel, "Title", LocalizeMaster.Common.Get(sceneName), 400, 60, 36, new Color(233, 222, 175, 255));
        return text;
    }
}

/// <summary>A main scene not built yet: header, footer and its title.</summary>
public abstract class PlaceholderScene : Scene
{
    public HeaderPanel header = null!;
    public FooterPanel footer = null!;

    protected static UINode BuildPlaceholder<T>(T scene, string sceneName, string background) where T : PlaceholderScene
    {
        var canvas = MainSceneLayout.Canvas(scene, out var panel, out scene.header, out scene.footer);
        var back = SceneLayout.Picture(panel, "Background", background);
        back.node.SetSiblingIndex(0);
        var shade = SceneLayout.Fill(panel, "Shade", new Color(0, 0, 0, 120));
        shade.node.SetSiblingIndex(1);
        MainSceneLayout.Title(panel, sceneName);
        return canvas;
    }
}

/// <summary>
/// The cards scene until the full one: the owned cards in a grid with tabs, and the recipes in a
/// list grouped by level. Taps open the card detail through its hook.
/// </summary>
public sealed class CardsScene : PlaceholderScene
{
    public const string SceneName = "CardsScene";

    public enum Tab { Equip = 0, Material = 1, Creature = 2, Recipe = 3 }

    public CardList cardList = null!;
    public ScrollerWithHeader recipeList = null!;
    public TabSelectButton[] tabs = Array.Empty<TabSelectButton>();
    public Tab current = Tab.Equip;

    public static UINode Build()
    {
        var scene = new CardsScene();
        var canvas = BuildPlaceholder(scene, SceneName, "Pictures/Caves/Cave2.png");
        var panel = canvas.FindChild("MainPanel")!;
        var title = panel.FindChild("Title")!;
        title.Place(new Vector2(0.5f, 1), new Vector2(0, -HeaderPanel.PanelHeight - 26), new Vector2(500, 44));
        var tabNames = Enum.GetValues<Tab>();
        scene.tabs = new TabSelectButton[tabNames.Length];
        for (var i = 0; i < tabNames.Length; i++)
        {
            var tab = tabNames[i];
            var button = TabSelectButton.Build(panel, "Tab" + tab, LocalizeMaster.Common.Get("CardsTab" + tab),
                new Vector2(0, 1), new Vector2(70 + 133 * i, -HeaderPanel.PanelHeight - 78));
            button.button.AddListener(() => scene.Select(tab));
            scene.tabs[i] = button;
        }
        const float top = HeaderPanel.PanelHeight + 106;
        scene.cardList = CardList.Build(panel, "CardList", 10, top, 10, FooterPanel.PanelHeight + 4);
        scene.recipeList = ScrollerWithHeader.Build(panel, "RecipeList", 10, top, 10, FooterPanel.PanelHeight + 4);
        // The bars stay above the lists.
        scene.header.node.SetAsLastSibling();
        scene.footer.node.SetAsLastSibling();
        return canvas;
    }

    protected override void OnEnter() => Select(current);

    public void Select(Tab tab)
    {
        current = tab;
        for (var i = 0; i < tabs.Length; i++) tabs[i].Selected = i == (int)tab;
        var recipes = tab == Tab.Recipe;
        cardList.node.SetActive(!recipes);
        recipeList.node.SetActive(recipes);
        Render();
    }

    /// <summary>Shows the cards of the current tab again (the grid and the grouped list keep their place).</summary>
    public void Render()
    {
        var data = Context?.Data;
        if (current == Tab.Recipe)
        {
            var recipes = data?.GetCards<CardRecipe>().Cast<Card>().OrderBy(c => c.Level).ToList() ?? new List<Card>();
            recipeList.Render(recipes, HeaderCellView.Height, CardParts.Height, ScrollerWithHeader.CardRows(CardDetailHooks.ShowCard));
            return;
        }
        cardList.Render(CardsOf(data, current), c => CardDetailHooks.ShowCard(c));
    }

    public static List<Card> CardsOf(GameData? data, Tab tab)
    {
        var cards = new List<Card>();
        if (data == null) return cards;
        switch (tab)
        {
            case Tab.Equip:
                cards.AddRange(data.GetCards<Weapon>());
                cards.AddRange(data.GetCards<Armor>());
                cards.AddRange(data.GetCards<Accessory>());
                cards.AddRange(data.GetCards<Item>());
                break;
            case Tab.Material:
                cards.AddRange(data.GetCards<Material>());
                break;
            case Tab.Creature:
                cards.AddRange(data.GetCards<Character>());
                cards.AddRange(data.GetCards<Monster>());
                break;
            case Tab.Recipe:
                cards.AddRange(data.GetCards<CardRecipe>());
                break;
        }
        return cards;
    }
}
