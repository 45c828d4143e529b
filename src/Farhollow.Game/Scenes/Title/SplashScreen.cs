using System.Collections;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.UI;
using Raylib_cs;

namespace Farhollow.Game.Scenes.Title;

using UI = global::UI;

/// <summary>The first scene: the title picture fades in, holds, fades out, then the title scene.</summary>
public sealed class SplashScreen : Scene
{
    public const string SceneName = "SplashScreen";
    public const string TitlePicture = "Pictures/Title/Splash.png";

    public UINode titleImage = null!;

    /// <summary>The routine's stage, for tests: "in", "hold", "out", "done".</summary>
    public string Stage { get; private set; } = "";

    public static UINode Build()
    {
        var splash = new SplashScreen();
        var canvas = SceneLayout.Canvas(splash, out var panel);
        SceneLayout.Fill(panel, "Background", Color.Black);
        var title = new UINode("TitleImage", panel).Stretch();
        // The splash picture carries the name; it is drawn at the window's full size.
        SceneLayout.Picture(title, "Picture", TitlePicture);
        splash.titleImage = title;
        return canvas;
    }

    /// <summary>Decodes the picture on a worker before the scene is first drawn.</summary>
    public static void Prepare() => UIRoot.Current?.PrefetchPicture?.Invoke(TitlePicture);

    protected override void OnEnter()
    {
        SceneWatcher.SetTargetFrameRate(GameSettings.NormalFPSTimer);
        titleImage.alpha = 0;
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        var timer = new UI.Animation(0.4f);
        Stage = "in";
        titleImage.alpha = 0;
        while (timer.IsNext())
        {
            titleImage.alpha = timer.Clamped;
            yield return null;
        }
        titleImage.alpha = 1;
        Stage = "hold";
        timer.ReSet(2f);
        while (timer.IsNext()) yield return null;
        Stage = "out";
        timer.ReSet(0.2f);
        while (timer.IsNext())
        {
            titleImage.alpha = 1 - timer.Clamped;
            yield return null;
        }
        titleImage.alpha = 0;
        Stage = "done";
        Context.Scenes.ChangeScene(TitleScene.SceneName, 0.5f);
    }
}
