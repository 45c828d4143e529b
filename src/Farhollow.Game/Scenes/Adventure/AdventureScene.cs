using Farhollow.Game.Scenes.Common;
using Farhollow.Game.UI;
using Raylib_cs;

namespace Farhollow.Game.Scenes.Adventure;

/// <summary>
/// The map scene's stand-in until the map itself is drawn: the current party's map and its
/// leader, so a started or continued game shows where it stands.
/// </summary>
public sealed class AdventureScene : Scene
{
    public const string SceneName = "AdventureScene";

    public Text mapText = null!;
    public Text leaderText = null!;
    public HeaderPanel header = null!;
    public FooterPanel footer = null!;

    public static UINode Build()
    {
        var scene = new AdventureScene();
        var canvas = SceneLayout.Canvas(scene, out var panel);
        SceneLayout.Picture(panel, "Background", "Pictures/Caves/Cave2.png");
        SceneLayout.Fill(panel, "Shade", new Color(0, 0, 0, 110));
        scene.mapText = SceneLayout.Line(panel, "MapName", "", 120, 80, 44, new Color(233, 222, 175, 255));
        scene.leaderText = SceneLayout.Line(panel, "LeaderName", "", 20, 60, 32);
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
