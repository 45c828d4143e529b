using Farhollow.Game.Scenes.Common;
using Farhollow.Game.UI;
using Raylib_cs;

namespace Farhollow.Game.Scenes.Adventure;

/// <summary>
/// The map scene: the current party's map with its cave markers (<see cref="AdventureMap"/>), the
/// map's name and the party's leader.
/// </summary>
public sealed class AdventureScene : Scene
{
    public const string SceneName = "AdventureScene";

    public Text mapText = null!;
    public Text leaderText = null!;
    public AdventureMap map = null!;
    public HeaderPanel header = null!;
    public FooterPanel footer = null!;

    public static UINode Build()
    {
        var scene = new AdventureScene();
        var canvas = SceneLayout.Canvas(scene, out var panel);
        SceneLayout.Picture(panel, "Background", "Pictures/Maps/Background.png");
        scene.map = AdventureMap.Build(panel);
        scene.map.buttons = MapButtons.Build(panel, scene.map);
        scene.mapText = SceneLayout.Line(panel, "MapName", "", 300, 60, 34, new Color(233, 222, 175, 255));
        scene.leaderText = SceneLayout.Line(panel, "LeaderName", "", 260, 40, 24);
        scene.header = HeaderPanel.Build(panel);
        scene.footer = FooterPanel.Build(panel);
        return canvas;
    }

    protected override void OnEnter() => Render();

    // The names arrive with their masters, which may still be loading on the first frames.
    public override void Update() => Render();

    public void Render()
    {
        var party = Context.Data == null ? null : FooterPanel.SafeParty();
        mapText.SetPlainText(party?.CurrentMap?.GetName() ?? "");
        leaderText.SetPlainText(party?.BaseCharacter?.GetName() ?? "");
    }
}
