using Farhollow.Game.Scenes.Common;
using System.Numerics;
using Farhollow.Game.UI;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Adventure;

/// <summary>
/// The map scene: the current party's map with its cave markers (<see cref="AdventureMap"/>), its
/// buttons, and the header and footer.
/// </summary>
public sealed class AdventureScene : Scene
{
    public const string SceneName = "AdventureScene";
    public const string BackgroundPicture = "Pictures/Maps/Background.png";

    public AdventureMap map = null!;
    public Text titleText = null!;
    public HeaderPanel header = null!;
    public FooterPanel footer = null!;

    /// <summary>Decodes the full-window background on a worker while the screen darkens (30 ms on the main thread).</summary>
    public static void Prepare() => UIRoot.Current?.PrefetchPicture?.Invoke(BackgroundPicture);

    public static UINode Build()
    {
        var scene = new AdventureScene();
        var canvas = SceneLayout.Canvas(scene, out var panel);
        SceneLayout.Picture(panel, "Background", BackgroundPicture);
        scene.map = AdventureMap.Build(panel);
        scene.map.buttons = MapButtons.Build(panel, scene.map);
        // The shown map's name on a small plate under the header.
        var plate = new UINode("TitlePlate", panel).Place(new Vector2(0.5f, 1), new Vector2(0, -64 - 26), new Vector2(320, 40));
        plate.AddComponent(new Image { color = new Color(20, 30, 24, 170), raycast = false });
        scene.titleText = new UINode("TitleText", plate).Stretch(8, 0, 8, 0)
            .AddComponent(new Text { fontSize = 24, alignment = TextAnchor.MiddleCenter, color = new Color(233, 222, 175, 255), wrap = false });
        scene.titleText.raycast = false;
        scene.map.titleText = scene.titleText;
        scene.header = HeaderPanel.Build(panel);
        scene.footer = FooterPanel.Build(panel);
        return canvas;
    }
}
