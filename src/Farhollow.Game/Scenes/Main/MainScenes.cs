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
