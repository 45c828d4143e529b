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

public sealed class BuildingScene : PlaceholderScene
{
    public const string SceneName = "BuildingScene";
    public static UINode Build() => BuildPlaceholder(new BuildingScene(), SceneName, "Pictures/Caves/Cave2.png");
}
