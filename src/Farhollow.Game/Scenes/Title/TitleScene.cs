using System.Collections;
using System.Numerics;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.Scenes.Common.Parts;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Title;

using UI = global::UI;

/// <summary>
/// The title: the picture fades in, a loading bar with tips runs while the watcher loads the saved
/// game, and the first tap on the tap area after loading starts a new game or continues; either
/// way the map scene follows. The title picture follows the language, which the language
/// button changes on the spot.
/// </summary>
public sealed class TitleScene : Scene
{
    public const string SceneName = "TitleScene";
    // Under the full-size title picture while it fades in: the night of the picture, and a warm
    // dusk for the player who has earned the rare title.
    public static readonly Color Background = new(16, 14, 38, 255);
    public static readonly Color RareBackground = new(58, 36, 24, 255);
    public const float TipsInterval = 5f;
    public const string TitleMusic = "Title";
    public const string TitleSpriteJP = "Pictures/Title/TitleJP.png";
    public const string TitleSpriteEN = "Pictures/Title/TitleEN.png";
    public const string TitleSpriteFR = "Pictures/Title/TitleFR.png";
    public const string TitleSpriteCH = "Pictures/Title/TitleCH.png";

    /// <summary>The tips' keys in the System text table.</summary>
    public static readonly string[] TipKeys = { "TitleTips1", "TitleTips2", "TitleTips3", "TitleTips4", "TitleTips5" };

    public UINode titleImage = null!;
    public Image titlePicture = null!;
    public string titleSpriteJP = TitleSpriteJP;
    public string titleSpriteEN = TitleSpriteEN;
    public string titleSpriteFR = TitleSpriteFR;
    public string titleSpriteCH = TitleSpriteCH;
    public Button langButton = null!;
    public TitleTextLocalization langButtonText = null!;
    public TitleTextLocalization tapText = null!;
    public string titleMusicReference = TitleMusic;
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
        title.backgroundImage = SceneLayout.Fill(panel, "BackgroundImage", Background).node;
        title.backgroundImage2 = SceneLayout.Fill(panel, "BackgroundImage2", RareBackground).node;

        // The title picture is drawn at the window's full size, in the player's language.
        title.titleImage = new UINode("TitleImage", panel).Stretch();
        title.titlePicture = title.titleImage.AddComponent(new Image { sprite = TitleSpriteEN, raycast = false });

        // The tap area lies under everything the player may press for something else.
        title.tapArea = new UINode("TapArea", panel).Stretch();
        title.tapArea.AddComponent(new TapTarget { onTap = title.OnTapArea });

        title.tapImage = new UINode("TapImage", panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -220), new Vector2(470, 60));
        title.tapImage.AddComponent(new Image { color = new Color(0, 0, 0, 120), raycast = false });
        var tapText = SceneLayout.Line(title.tapImage, "TapText", "", 0, 60, 34);
        title.tapText = TitleTextLocalization.Attach(tapText, LayoutTexts.Title(SceneName, "TapToStart"));

        // The language button, above the tap area, at the upper-right corner.
        var lang = new UINode("LangButton", panel).Place(new Vector2(1f, 1f), new Vector2(-110, -50), new Vector2(200, 60));
        lang.AddComponent(new Image { color = new Color(0, 0, 0, 150) });
        title.langButton = lang.AddComponent(new Button());
        var langText = SceneLayout.Line(lang, "Text", "", 0, 56, 24);
        langText.node.sizeDelta = new Vector2(190, 56);
        title.langButtonText = TitleTextLocalization.Attach(langText, LayoutTexts.Title(SceneName, "LangButton"));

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
        Shell.Music.PlayBGM(titleMusicReference);
        versionText.SetPlainText(LayoutTexts.GetTitle(SceneName, "Version").ReplaceArg(VersionString()));
        tipsPanel.SetActive(false);
        backgroundImage2.SetActive(false);
        loadingPanel.SetActive(false);
        tapImage.SetActive(false);
        ChooseTitlePicture();
        StartCoroutine(FadeInTitle());
        StartCoroutine(PulseTapImage());
        langButton.OnClickWithNgDouble(node, () => LangDialog.Show(OnLanguageChosen));
    }

    /// <summary>The title picture of a language: French, Japanese, Chinese (either script), else English.</summary>
    public string TitleSpriteOf(SystemLanguage language) => SpriteOf(language, titleSpriteEN, titleSpriteFR, titleSpriteJP, titleSpriteCH);

    private static string SpriteOf(SystemLanguage language, string en, string fr, string jp, string ch) => language switch
    {
        SystemLanguage.French => fr,
        SystemLanguage.Japanese => jp,
        SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional or SystemLanguage.Chinese => ch,
        _ => en,
    };

    /// <summary>While the screen darkens towards the title: its picture in the player's language is read ahead.</summary>
    public static void Prepare() =>
        UIRoot.Current?.PrefetchPicture?.Invoke(SpriteOf(Localization.CurrentLanguage(), TitleSpriteEN, TitleSpriteFR, TitleSpriteJP, TitleSpriteCH));

    public void ChooseTitlePicture() => titlePicture.sprite = TitleSpriteOf(Localization.CurrentLanguage());

    /// <summary>After a language choice: the captions, the title picture and the shared texts follow at once.</summary>
    public void OnLanguageChosen()
    {
        langButtonText.ResetLang();
        tapText.ResetLang();
        ChooseTitlePicture();
        LocalizeMaster.ReflashAll();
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
            if (data.StartRareTitle()) StartCoroutine(CrossFadeBackground());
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
        isMovedScene = true;
        var data = Context.Data;
        if (data != null && data.IsNewGame())
        {
            NewGameTask = CreateAndGo(data);
        }
        else
        {
            SceneWatcher.GoAdventure();
        }
    }

    /// <summary>
    /// Creates the new game and goes to the map. When it cannot be created (a master missing, a
    /// failed write) the player is told and the tap flags are cleared, so a later tap tries again
    /// instead of moving to a map without a party.
    /// </summary>
    private async Task CreateAndGo(GameData data)
    {
        string? failure = null;
        try
        {
            await data.CreateNewGame();
            if (data.IsNewGame() || data.CurerntParty() == null) failure = "no party was made";
        }
        catch (Exception e)
        {
            failure = e.Message;
            Util.ErrorLog("The new game could not be created\n" + e);
        }
        if (failure != null)
        {
            Util.ErrorLine("The new game could not be created: " + failure);
            isTapNextScne = false;
            isMovedScene = false;
            Shell.Alert.Show(LocalizeMaster.System.Get("NewGameFailed"));
            return;
        }
        SceneWatcher.GoAdventure();
    }
}
