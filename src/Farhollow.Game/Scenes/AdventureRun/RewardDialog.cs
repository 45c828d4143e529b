using System.Numerics;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.AdventureRun;

/// <summary>
/// The settlement of an ended run: its stars, success or failure, gold, job experience, time and
/// loot. A success is collected; a failure is given up or collected for prayer.
/// </summary>
/// <remarks>
/// Main thread only. The loot cards are this dialog's until they are filed (collect) or released
/// (give up, close, a scene change). The three buttons act only once every loot card has loaded, so collecting
/// always files the whole loot; cards arriving after the dialog closed are released.
/// </remarks>
public sealed class RewardDialog : Dialog
{
    public const string Reference = "Adventure/RewardDialog";
    public const float Halo1 = 0.3f, Halo2 = 0.6f, Halo3 = 1f;

    public Image star1Image = null!, star2Image = null!, star3Image = null!;
    public UINode haloImage = null!;
    public string StarOnImage = AdventureRunLayout.Picture("StarOn");
    public string StarOffImage = AdventureRunLayout.Picture("StarOff");
    public Text resultText = null!, goldText = null!, jobLevelText = null!, timeText = null!, prayerText = null!;
    public CardList rewardList = null!;
    public Button giveUpButton = null!, rewardButton = null!, rewardWithPrayerButton = null!;

    public Party? party;
    public AdventureHistory? history;
    public readonly List<Card> rewardCards = new();
    private bool closed;
    private bool settled;

    /// <summary>The drawing with its loot loads; the buttons wait for it.</summary>
    public Task RenderTask { get; private set; } = Task.CompletedTask;

    public static string Key => UILayouts.DialogKey(Reference);

    public static void Show(Party party, AdventureHistory history) =>
        Show<RewardDialog>(Reference, false, dialog =>
        {
            dialog.isCloseTapOutFrame = false;
            dialog.party = party;
            dialog.history = history;
            dialog.RenderTask = dialog.Render();
        }, null, false);

    public static UINode BuildLayout()
    {
        var dialog = new RewardDialog();
        var root = DialogLayout.Build(dialog, new Vector2(500, 820));
        var f = dialog.framePanel!;
        var halo = dialog.haloImage = new UINode("HaloImage", f).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(360, 180));
        halo.AddComponent(new Image { sprite = AdventureRunLayout.Picture("Halo"), preserveAspect = true, raycast = false });
        dialog.star1Image = AdventureRunLayout.Icon(f, "Star1Image", dialog.StarOffImage, new Vector2(-100, 290), 90);
        dialog.star2Image = AdventureRunLayout.Icon(f, "Star2Image", dialog.StarOffImage, new Vector2(0, 320), 100);
        dialog.star3Image = AdventureRunLayout.Icon(f, "Star3Image", dialog.StarOffImage, new Vector2(100, 290), 90);
        dialog.resultText = DialogLayout.AddText(f, "ResultText", "", new Vector2(0, 215), new Vector2(400, 50), 34);
        AdventureRunLayout.ValueRow(f, Reference, "Gold", "GoldLabel", 150, out dialog.goldText);
        AdventureRunLayout.ValueRow(f, Reference, "JobExp", "JobLevelLabel", 105, out dialog.jobLevelText);
        AdventureRunLayout.ValueRow(f, Reference, "Time", "TimeLabel", 60, out dialog.timeText);
        dialog.rewardList = AdventureRunLayout.LootList(f, -110, new Vector2(470, 260));
        dialog.rewardButton = DialogLayout.AddButton(f, "RewardButton", "", new Vector2(0, -330), new Vector2(260, 76), 28);
        dialog.giveUpButton = DialogLayout.AddButton(f, "GiveUpButton", "", new Vector2(-120, -330), new Vector2(200, 76), 24);
        dialog.rewardWithPrayerButton = DialogLayout.AddButton(f, "RewardWithPrayerButton", "", new Vector2(120, -330), new Vector2(200, 76), 24);
        AdventureRunLayout.Icon(dialog.rewardWithPrayerButton.node, "PrayerIcon", ConfirmDialog.PrayerPicture, new Vector2(-60, -10), 36);
        dialog.prayerText = DialogLayout.AddText(dialog.rewardWithPrayerButton.node, "PrayerText", "", new Vector2(10, -14), new Vector2(90, 36), 24, TextAnchor.MiddleLeft);
        return root;
    }

    public override void Start()
    {
        base.Start();
        giveUpButton.OnClickAsync(node, GiveUp);
        rewardButton.OnClickAsync(node, GetReward);
        rewardWithPrayerButton.OnClickAsync(node, UsePrayer);
        Caption(rewardButton, "Collect");
        Caption(giveUpButton, "GiveUp");
        Caption(rewardWithPrayerButton, "CollectWithPrayer");
        rewardWithPrayerButton.node.FindChild("Text")!.Stretch(0, 0, 0, 36);
        giveUpButton.node.SetActive(false);
        rewardButton.node.SetActive(false);
        rewardWithPrayerButton.node.SetActive(false);
    }

    private static void Caption(Button button, string key) =>
        button.node.FindChild("Text")!.GetComponent<Text>()!.SetPlainText(LayoutTexts.GetTitle(Reference, key));

    private Cave? Cave => party?.adventureCave;

    /// <summary>0 to 3 stars: the run's own, or none when it may not be rewarded.</summary>
    public int StarLevel() => history != null && history.CanGetReward(party) ? history.StartLevel() : 0;

    /// <summary>The prayer a failed run is collected for: h = whole hours (1 below an hour), plus h × cave level / 3.</summary>
    public static int NeedPrayer(int adventureMinutes, int caveLevel)
    {
        var h = adventureMinutes < 60 ? 1 : adventureMinutes / 60;
        return h + h * caveLevel / 3;
    }

    public int NeedPrayer() => NeedPrayer(history?.adventureTime ?? 0, Cave?.Level ?? 1);

    /// <summary>The halo's alpha for a number of stars.</summary>
    public static float HaloAlpha(int stars) => stars switch { >= 3 => Halo3, 2 => Halo2, 1 => Halo1, _ => 0f };

    public async Task Render()
    {
        var h = history;
        var c = Cave;
        if (h == null || c == null || party == null) return;
        var s = StarLevel();
        var stars = new[] { star1Image, star2Image, star3Image };
        for (var i = 0; i < 3; i++) stars[i].sprite = s > i ? StarOnImage : StarOffImage;
        ObjectExtentions.SetAlpha(haloImage, HaloAlpha(s));
        c.starLevel = Math.Max(c.starLevel, s);
        giveUpButton.node.SetActive(false);
        rewardButton.node.SetActive(false);
        rewardWithPrayerButton.node.SetActive(false);
        if (s < 1)
        {
            resultText.SetPlainText(AdventureRunTexts.Message(Reference, "Failed"));
            resultText.color = Theme.Current.Colors.Warning;
            giveUpButton.node.SetActive(true);
            rewardWithPrayerButton.node.SetActive(true);
            prayerText.SetPlainText(NeedPrayer().ToString());
        }
        else
        {
            resultText.SetPlainText(AdventureRunTexts.Message(Reference, "Success"));
            resultText.color = Theme.Current.Colors.Gold;
            rewardButton.node.SetActive(true);
        }
        goldText.SetPlainText(string.Format("{0}G", h.TotalGold()));
        jobLevelText.SetPlainText(h.JobExp(c).ToString());
        timeText.SetPlainText(c.IsMainStory(h) && Settings.ProductionMode ? "-" : Util.ConvertToAdventureTimeToString(h.adventureTime));
        if (!await LootCards.Build(h, rewardCards, () => closed, markNew: true)) return;
        rewardList.Render(rewardCards, TapCard);
        AfterLoaded();
    }

    public static void TapCard(Card card)
    {
        if (card != null) Shell.Alert.Show(card.GetName() ?? "");
    }

    public void AfterLoaded()
    {
        var h = history;
        var c = Cave;
        if (h == null || c == null) return;
        if (h.currentParty?.IsCharacterDeath() == true || StarLevel() == 0)
        {
            Help.Show(HelpBit.Death);
            return;
        }
        Help.Show(HelpBit.FirstReward, () => PartialFade.Show(rewardButton.node, () => _ = GetReward()));
        if (c.IsMainStory(h))
        {
            if (c.getRewardStory.IsSet) _ = PlayRewardStory(c.getRewardStory);
        }
        else if (DataCenter.data?.IsShowHelp(HelpBit.Star) == false) Help.Show(HelpBit.Star);
    }

    private static async Task PlayRewardStory(AssetReference reference)
    {
        TalksMaster? talks = null;
        try { talks = await ResourceMaster.Create<TalksMaster>(reference).OnMainThread(); }
        catch (Exception e) { Util.ErrorLine("A reward story could not be read: " + e.Message); }
        if (talks != null) Story.Show(talks, false);
    }

    /// <summary>Whether the loot has loaded and nothing was settled yet: every button waits for this.</summary>
    private async Task<bool> Ready()
    {
        await RenderTask.OnMainThread();
        return !settled && !closed && party != null && history != null && Cave != null && DataCenter.data != null;
    }

    public async Task GetReward()
    {
        if (!await Ready()) return;
        Collect(StarLevel());
    }

    /// <summary>Files the run with the stars given (0 after a paid failure) and closes; the footer then runs its tutorial chain.</summary>
    private void Collect(int stars)
    {
        if (settled || party == null || DataCenter.data is not { } data) return;
        settled = true;
        PlayerStatus.PlaySEToReward();
        var cards = rewardCards.ToList();
        // Filed now: the dialog no longer owns them.
        rewardCards.Clear();
        AdventureRules.GetReward(data, party, stars, cards);
        Close();
        AdventureChannels.ShowHelpObserver.Publish(true);
    }

    public async Task GiveUp()
    {
        if (!await Ready()) return;
        Shell.Confirm.Show(AdventureRunTexts.Message(Reference, "GiveUpConfirm"), () =>
        {
            if (settled || party?.adventureCave is not { } cave) return;
            settled = true;
            AdventureRules.GiveUp(cave);
            party.FinishAdventure();
            ReleaseLoot();
            Close();
        }, 0);
    }

    /// <summary>A failed run collected for prayer: the confirmation's cost step pays, once; the collection pays nothing more.</summary>
    public async Task UsePrayer()
    {
        if (!await Ready()) return;
        Shell.Confirm.Show(AdventureRunTexts.Message(Reference, "UsePrayerConfirm"), () => Collect(0), NeedPrayer());
    }

    private void ReleaseLoot() => LootCards.Release(rewardCards);

    public override void AfterClose()
    {
        // Closed without a choice, the run waits to be settled later; the loot tiles go.
        closed = true;
        ReleaseLoot();
        base.AfterClose();
    }

    /// <summary>A scene change removes the dialog without closing it: the loot goes all the same.</summary>
    public override void OnDestroy()
    {
        closed = true;
        ReleaseLoot();
        base.OnDestroy();
    }
}
