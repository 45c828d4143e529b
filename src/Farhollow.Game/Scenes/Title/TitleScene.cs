using System.Collections;
using System.Numerics;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Title;

using UI = global::UI;

/// <summary>
/// The title: the picture fades in, a loading bar with tips runs while the watcher loads the saved
/// game, and the first tap on the tap area after loading starts a new game or continues; either
/// way the map scene follows.
/// </summary>
public sealed class TitleScene : Scene
{
    public const string SceneName = "TitleScene";
    public const string Background = "Pictures/Caves/Cave1.png";
    public const string RareBackground = "Pictures/Caves/Cave16.png";
    public const float TipsInterval = 5f;

    /// <summary>The tips' keys in the System text table.</summary>
    public static readonly string[] TipKeys = { "TitleTips1", "TitleTips2", "TitleTips3", "TitleTips4", "TitleTips5" };

    public UINode titleImage = null!;
    public UINode backgroundImage = null!;
    public UINode backgroundImage2 = null!;
    public UINode tapImage = null!;
    public UINode tapArea = null!;
    public UINode loadingPanel = null!;
    public UINode loadingProgess = null!;
    public Text loadingText = null!;
    public UINode tipsPanel = null!;
    public Text tipsText = null!;
    public Text versionText = null!;

    public bool isTapNextScne;
    public bool isShowTitle;
    public float tipsShowTime = TipsInterval;
    public bool isChangeTitle;
    public bool isMovedScene;

    /// <summary>The new game's creation, once the tap asked for it (tests await it).</summary>
    public Task? NewGameTask { get; private set; }

    public static UINode Build()
    {
        var title = new TitleScene();
        var canvas = SceneLayout.Canvas(title, out var panel);
        SceneLayout.Fill(panel, "Backdrop", Color.Black);
        title.backgroundImage = SceneLayout.Picture(panel, "BackgroundImage", Background).node;
        title.backgroundImage2 = SceneLayout.Picture(panel, "BackgroundImage2", RareBackground).node;

        title.titleImage = new UINode("TitleImage", panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 250), new Vector2(520, 160));
        title.titleImage.AddComponent(new Image { color = new Color(0, 0, 0, 150), raycast = false });
        SceneLayout.Line(title.titleImage, "TitleText", GameHost.Title, 0, 140, 76, new Color(233, 222, 175, 255));

        // The tap area lies under everything the player may press for something else.
        title.tapArea = new UINode("TapArea", panel).Stretch();
        title.tapArea.AddComponent(new TapTarget { onTap = title.OnTapArea });

        title.tapImage = new UINode("TapImage", panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -220), new Vector2(360, 60));
        title.tapImage.AddComponent(new Image { color = new Color(0, 0, 0, 120), raycast = false });
        SceneLayout.Line(title.tapImage, "TapText", "- Tap to Start -", 0, 60, 34);

        title.loadingPanel = new UINode("LoadingPanel", panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -220), new Vector2(420, 80));
        var barBack = new UINode("LoadingBar", title.loadingPanel).Place(new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(400, 16));
        barBack.AddComponent(new Image { color = new Color(40, 36, 50, 220), raycast = false });
        title.loadingProgess = new UINode("LoadingProgess", barBack) { pivot = new Vector2(0, 0.5f) }.Stretch();
        title.loadingProgess.AddComponent(new Image { color = new Color(233, 222, 175, 255), raycast = false });
        title.loadingText = SceneLayout.Line(title.loadingPanel, "LoadingText", DataCenter.loadingText, 16, 40, 26);

        title.tipsPanel = new UINode("TipsPanel", panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -340), new Vector2(500, 130));
        title.tipsPanel.AddComponent(new Image { color = new Color(0, 0, 0, 150), raycast = false });
        title.tipsText = SceneLayout.Line(title.tipsPanel, "TipsText", "", 0, 120, 22);

        var version = new UINode("VersionText", panel).Place(new Vector2(1f, 0f), new Vector2(-110, 24), new Vector2(200, 30));
        title.versionText = version.AddComponent(new Text { fontSize = 20, alignment = TextAnchor.MiddleRight, color = DialogLayout.TextColor });
        return canvas;
    }

    /// <summary>The version the player sees: the game assembly's, in three parts.</summary>
    public static string VersionString()
    {
        var v = typeof(TitleScene).Assembly.GetName().Version;
        return v == null ? "1.0.0" : v.ToString(3);
    }

    protected override void OnEnter()
    {
        SceneWatcher.SetTargetFrameRate(GameSettings.NormalFPSTimer);
        LocalNotificationHandle.CheckPermission();
        versionText.SetPlainText("Version " + VersionString());
        tipsPanel.SetActive(false);
        backgroundImage2.SetActive(false);
        loadingPanel.SetActive(false);
        tapImage.SetActive(false);
        StartCoroutine(FadeInTitle());
        StartCoroutine(PulseTapImage());
    }

    private IEnumerator FadeInTitle()
    {
        var timer = new UI.Animation(3f);
        while (timer.IsNext())
        {
            titleImage.alpha = Math.Min(1f, timer.timeStep + 0.1f);
            yield return null;
        }
        isShowTitle = true;
    }

    private IEnumerator PulseTapImage()
    {
        var timer = new UI.Animation(1f);
        while (true)
        {
            timer.ReSet(1f);
            while (timer.IsNext()) { tapImage.alpha = 1 - 0.5f * timer.Clamped; yield return null; }
            timer.ReSet(0.7f);
            while (timer.IsNext()) { tapImage.alpha = 0.5f + 0.5f * timer.Clamped; yield return null; }
            timer.ReSet(1.5f);
            while (timer.IsNext()) yield return null;
        }
    }

    private IEnumerator CrossFadeBackground()
    {
        backgroundImage2.SetActive(true);
        backgroundImage2.alpha = 0;
        var timer = new UI.Animation(5f);
        while (timer.IsNext())
        {
            backgroundImage.alpha = 1 - timer.Clamped;
            backgroundImage2.alpha = timer.Clamped;
            yield return null;
        }
        backgroundImage.SetActive(false);
        backgroundImage2.alpha = 1;
    }

    public override void Update()
    {
        var data = Context.Data;
        if (!isChangeTitle && data != null)
        {
            isChangeTitle = true;
            data.isShowRareTitle = false;
            if (data.totalAdventureTime >= GameSettings.NeedTotalAdventureTime)
            {
                data.isShowRareTitle = true;
                StartCoroutine(CrossFadeBackground());
            }
        }

        // A saved game that could not be read is told about before the tap can start a new one.
        if (isShowTitle && DataCenter.ShowLoadNotice()) return;

        loadingPanel.SetActive(false);
        tapImage.SetActive(false);
        if (!isShowTitle) return;
        if (Context.Loaded)
        {
            tapImage.SetActive(true);
            tipsPanel.SetActive(false);
            return;
        }
        loadingPanel.SetActive(true);
        loadingText.SetPlainText(DataCenter.loadingText);
        loadingProgess.localScale = new Vector2(Math.Clamp(DataCenter.loadProgess, 0f, 1f), loadingProgess.localScale.Y);
        tipsShowTime += Context.DeltaTime;
        if (tipsShowTime > TipsInterval)
        {
            tipsPanel.SetActive(true);
            tipsText.SetPlainText("- Tips -\n" + RandomTip());
            tipsShowTime = 0;
        }
    }

    private static string RandomTip()
    {
        var key = TipKeys.ToList().GetAtRandom();
        return key == null ? "" : LocalizeMaster.System.Get(key);
    }

    /// <summary>A tap on the tap area: the start, once loading is done and only the first time.</summary>
    public void OnTapArea()
    {
        // Not while a notice is open: its OK button lies over the tap area.
        if (!isMovedScene && Context.Loaded && !isTapNextScne && !Shell.Alert.IsOpen) StartGame();
    }

    /// <summary>The accepted tap: a new game when none was started yet, else the saved one.</summary>
    public void StartGame()
    {
        isTapNextScne = true;
        var data = Context.Data;
        if (data != null && data.IsNewGame())
        {
            NewGameTask = CreateAndGo(data);
        }
        else
        {
            SceneWatcher.GoAdventure();
        }
        isMovedScene = true;
    }

    private static async Task CreateAndGo(GameData data)
    {
        try
        {
            await data.CreateNewGame();
        }
        catch (Exception e)
        {
            Util.ErrorLog("The new game could not be created\n" + e);
        }
        SceneWatcher.GoAdventure();
    }
}
