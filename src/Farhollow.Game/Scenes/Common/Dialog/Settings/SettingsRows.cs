using System.Numerics;
using Farhollow.Game.Audio;
using Farhollow.Game.Scenes.Common.Parts;
using Farhollow.Game.Scenes.Replay;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Farhollow.Game.UI.Widgets;

namespace Farhollow.Game.Scenes.Common.Dialogs;

/// <summary>Builds the settings rows: one row class per kind, each wiring itself when it starts.</summary>
public static class SettingsRows
{
    internal static string T(string key, params object?[] args) => LayoutTexts.Get(SettingsDialog.Reference, key, args);

    public static Type RowClass(SettingsDialog.Kind kind) => kind switch
    {
        SettingsDialog.Kind.Bgm => typeof(BGMSettingsCellView),
        SettingsDialog.Kind.SoundEffect => typeof(SoundEffectSettingsCellView),
        SettingsDialog.Kind.MapMusicPlay => typeof(MapMusicPlayCellView),
        SettingsDialog.Kind.Review => typeof(ReviewSettingsCellView),
        SettingsDialog.Kind.Help => typeof(HelpSettingsCellView),
        SettingsDialog.Kind.ChatName => typeof(ChatNameSettingsCellView),
        SettingsDialog.Kind.Backup => typeof(BackupSettingsCellView),
        SettingsDialog.Kind.NewGame => typeof(NewGameSettingsCellView),
        SettingsDialog.Kind.OtherAndroidGame => typeof(OtherAndroidGameSettingsCellView),
        SettingsDialog.Kind.ResetAdventure => typeof(ResetAdventureSettingsCellView),
        SettingsDialog.Kind.ContactUS => typeof(ContactUSSettingsCellView),
        SettingsDialog.Kind.Credit => typeof(CreditSettingsCellView),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "the window never shows this row"),
    };

    public static UINode Build(SettingsDialog.Kind kind) => kind switch
    {
        SettingsDialog.Kind.Bgm => VolumeSettingsCellView.Build(new BGMSettingsCellView(), "Bgm"),
        SettingsDialog.Kind.SoundEffect => VolumeSettingsCellView.Build(new SoundEffectSettingsCellView(), "SoundEffect"),
        SettingsDialog.Kind.MapMusicPlay => MapMusicPlayCellView.Build(),
        SettingsDialog.Kind.Review => ReviewSettingsCellView.Build(),
        SettingsDialog.Kind.Help => HelpSettingsCellView.Build(),
        SettingsDialog.Kind.ChatName => ChatNameSettingsCellView.Build(),
        SettingsDialog.Kind.Backup => BackupSettingsCellView.Build(),
        SettingsDialog.Kind.NewGame => NewGameSettingsCellView.Build(),
        SettingsDialog.Kind.OtherAndroidGame => OtherAndroidGameSettingsCellView.Build(),
        SettingsDialog.Kind.ResetAdventure => ResetAdventureSettingsCellView.Build(),
        SettingsDialog.Kind.ContactUS => ContactUSSettingsCellView.Build(),
        SettingsDialog.Kind.Credit => CreditSettingsCellView.Build(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "the window never shows this row"),
    };

    /// <summary>A row with its caption at the top and one button below it.</summary>
    internal static (UINode row, Button button) CaptionAndButton(string rowName, string caption, string label, float height)
    {
        var row = RowLayout.Row(rowName);
        RowLayout.AddText(row, "Caption", caption, new Vector2(0, height / 2 - 40), new Vector2(430, 44), Theme.Current.FontSizes.Body);
        var button = RowLayout.AddButton(row, "Button", label, new Vector2(0, -height / 2 + 56), new Vector2(300, 64));
        return (row, button);
    }
}

/// <summary>A volume row: the slider, with the sound icon on or off.</summary>
public abstract class VolumeSettingsCellView : UIComponent
{
    public Slider musicVolumeSlider = null!;
    public Image iconImage = null!;
    public string onSprite = "Pictures/Settings/SoundOn.png";
    public string offSprite = "Pictures/Settings/SoundOff.png";

    protected abstract float Stored { get; }

    /// <summary>A move of the slider: store the value and put it to use.</summary>
    protected abstract void Apply(float value);

    internal static UINode Build(VolumeSettingsCellView view, string captionKey)
    {
        var row = RowLayout.Row(view.GetType().Name);
        row.AddComponent(view);
        RowLayout.AddText(row, "Caption", SettingsRows.T(captionKey), new Vector2(30, 26), new Vector2(380, 40), Theme.Current.FontSizes.Body);
        var icon = new UINode("Icon", row).Place(new Vector2(0.5f, 0.5f), new Vector2(-190, 0), new Vector2(64, 64));
        view.iconImage = icon.AddComponent(new Image { raycast = false });
        var track = new UINode("Slider", row).Place(new Vector2(0.5f, 0.5f), new Vector2(40, -22), new Vector2(360, Theme.Current.Spacing.SliderHeight));
        Theme.ApplyFrame(track, Theme.Current.Frames.Track, raycast: false);
        view.musicVolumeSlider = track.AddComponent(new Slider());
        return row;
    }

    public override void Start()
    {
        musicVolumeSlider.SetValueWithoutNotify(Stored);
        musicVolumeSlider.onValueChanged += OnChanged;
        RenderIcon();
    }

    private void OnChanged(float value)
    {
        Apply(value);
        RenderIcon();
    }

    private void RenderIcon()
    {
        if (node.destroyed) return;
        iconImage.sprite = musicVolumeSlider.value != 0 ? onSprite : offSprite;
    }
}

/// <summary>The music volume: the playing source takes the plain value; with none playing, the game picks its music.</summary>
public sealed class BGMSettingsCellView : VolumeSettingsCellView
{
    protected override float Stored => GameSettings.MusicSoundVolume;

    protected override void Apply(float value)
    {
        GameSettings.MusicSoundVolume = value;
        var source = SoundManager.Instance?.GetCurrentAudioSource();
        if (source != null) source.volume = value;
        else PlayerStatus.PlayBGM(null, false);
    }
}

/// <summary>The effect volume: effects take it when they next play.</summary>
public sealed class SoundEffectSettingsCellView : VolumeSettingsCellView
{
    protected override float Stored => GameSettings.EffectSoundVolume;

    protected override void Apply(float value) => GameSettings.EffectSoundVolume = value;
}

/// <summary>Whether the map's own music plays while the current party adventures (absent reads off).</summary>
public sealed class MapMusicPlayCellView : UIComponent
{
    public const int TapWindowMilliseconds = 100;

    public Toggle slider = null!;
    private DateTime? lastTap;

    internal static UINode Build()
    {
        var view = new MapMusicPlayCellView();
        var row = RowLayout.Row(nameof(MapMusicPlayCellView));
        row.AddComponent(view);
        RowLayout.AddText(row, "Caption", SettingsRows.T("MapMusicPlay"), new Vector2(-40, 0), new Vector2(360, 90), Theme.Current.FontSizes.Body);
        var size = Theme.Current.Spacing.ToggleSize + 12;
        var toggle = new UINode("Toggle", row).Place(new Vector2(0.5f, 0.5f), new Vector2(180, 0), new Vector2(size, size));
        Theme.ApplyFrame(toggle, Theme.Current.Frames.Track, raycast: false);
        view.slider = toggle.AddComponent(new Toggle());
        return row;
    }

    /// <summary>On while the stored flag is above 0 and not the unset 2.</summary>
    public static bool IsOn()
    {
        var value = PrefsEx.GetInt(PrefsKeys.PlayMapMusic, 2);
        return value > 0 && value != 2;
    }

    public override void Start()
    {
        slider.SetIsOnWithoutNotify(IsOn());
        slider.onValueChanged += _ => Tap();
    }

    /// <summary>A tap: 1 when the flag stood at 0, below or unset, else 0; then the game picks its music again.</summary>
    public void Tap()
    {
        var now = Button.Now();
        if (lastTap is { } last && (now - last).TotalMilliseconds < TapWindowMilliseconds)
        {
            slider.SetIsOnWithoutNotify(IsOn());
            return;
        }
        lastTap = now;
        var stored = PrefsEx.GetInt(PrefsKeys.PlayMapMusic, 2);
        PrefsEx.SetInt(PrefsKeys.PlayMapMusic, stored <= 0 || stored == 2 ? 1 : 0);
        slider.SetIsOnWithoutNotify(IsOn());
        PlayerStatus.PlayBGM(null, false);
    }
}

/// <summary>The store review link, with a badge until the review reward was paid.</summary>
public sealed class ReviewSettingsCellView : UIComponent
{
    public Button button = null!;

    internal static UINode Build()
    {
        var (row, button) = SettingsRows.CaptionAndButton(nameof(ReviewSettingsCellView), SettingsRows.T("Review"), SettingsRows.T("ReviewButton"), 220);
        row.AddComponent(new ReviewSettingsCellView { button = button });
        return row;
    }

    public override void Start()
    {
        if (PrefsEx.GetInt(PrefsKeys.ReviewWriteFlg) <= 0) BadgeParts.Show(1, button.node, BadgeParts.BadgeColor.Normal);
        button.OnClickWithNgDouble(node, Tap, mute: true);
    }

    public void Tap()
    {
        PlayerStatus.PlaySEToSelect();
        Shell.Device.OpenUrl(Settings.ReviewUrl);
        if (PrefsEx.GetInt(PrefsKeys.ReviewWriteFlg) > 0) return;
        ReviewReward.LinkOpened(GameClock.Current.UtcNow);
        BadgeParts.Show(0, button.node, BadgeParts.BadgeColor.Normal);
    }
}

/// <summary>The backup row: create a backup, or restore one by its code.</summary>
public sealed class BackupSettingsCellView : UIComponent
{
    public Button createBackupButton = null!;
    public Button restoreBackupButton = null!;

    internal static UINode Build()
    {
        var row = RowLayout.Row(nameof(BackupSettingsCellView));
        var view = row.AddComponent(new BackupSettingsCellView());
        RowLayout.AddText(row, "Caption", SettingsRows.T("Backup"), new Vector2(0, 70), new Vector2(430, 44), Theme.Current.FontSizes.Body);
        view.createBackupButton = RowLayout.AddButton(row, "CreateBackupButton", SettingsRows.T("CreateBackup"), new Vector2(-110, -40), new Vector2(200, 64));
        view.restoreBackupButton = RowLayout.AddButton(row, "RestoreBackupButton", SettingsRows.T("RestoreBackup"), new Vector2(110, -40), new Vector2(200, 64));
        return row;
    }

    public override void Start()
    {
        createBackupButton.OnClickWithNgDouble(node, BackupConfirmDialog.Show);
        restoreBackupButton.OnClickWithNgDouble(node, BackupInputDialog.Show);
    }
}

/// <summary>The maker's new title: its page, and once per device a prayer bonus.</summary>
public sealed class NewGameSettingsCellView : UIComponent
{
    /// <summary>The one-time bonus: three times the review prayer.</summary>
    public const int BonusPrayer = 3 * Settings.ReviewPrayer;

    public Button newGameButton = null!;

    internal static UINode Build()
    {
        var row = RowLayout.Row(nameof(NewGameSettingsCellView));
        var view = row.AddComponent(new NewGameSettingsCellView());
        RowLayout.AddText(row, "Caption", SettingsRows.T("NewGame"), new Vector2(0, 100), new Vector2(430, 70), Theme.Current.FontSizes.Body);
        RowLayout.AddText(row, "Explain", SettingsRows.T("NewGameExplain"), new Vector2(0, 20), new Vector2(430, 90), Theme.Current.FontSizes.Small);
        view.newGameButton = RowLayout.AddButton(row, "NewGameButton", SettingsRows.T("NewGameButton"), new Vector2(0, -95), new Vector2(300, 64));
        return row;
    }

    public override void Start()
    {
        if (PrefsEx.GetInt(PrefsKeys.Thistlecove3) <= 0) BadgeParts.Show(1, newGameButton.node, BadgeParts.BadgeColor.Normal);
        newGameButton.OnClickWithNgDouble(node, Tap);
    }

    public void Tap()
    {
        Shell.Device.OpenUrl(ServiceLinks.NewTitle);
        if (PrefsEx.GetInt(PrefsKeys.Thistlecove3) > 0) return;
        // Paid only into a loaded game: the device flag is set only when the prayer was added.
        var data = DataCenter.loaded ? DataCenter.data : null;
        if (data == null) return;
        SettingsRowDialogs.PrayerBonus(BonusPrayer);
        data.AddPrayer(BonusPrayer);
        data.Save();
        PrefsEx.SetInt(PrefsKeys.Thistlecove3, 1);
        BadgeParts.Show(0, newGameButton.node, BadgeParts.BadgeColor.Normal);
    }
}

/// <summary>The maker's other titles: three pages.</summary>
public sealed class OtherAndroidGameSettingsCellView : UIComponent
{
    public readonly List<Button> buttons = new();

    internal static UINode Build()
    {
        var row = RowLayout.Row(nameof(OtherAndroidGameSettingsCellView));
        var view = row.AddComponent(new OtherAndroidGameSettingsCellView());
        RowLayout.AddText(row, "Caption", SettingsRows.T("OtherGames"), new Vector2(0, 160), new Vector2(430, 50), Theme.Current.FontSizes.Body);
        for (var i = 0; i < ServiceLinks.OtherTitles.Length; i++)
            view.buttons.Add(RowLayout.AddButton(row, "OtherGameButton" + (i + 1), SettingsRows.T("OtherGame" + (i + 1)), new Vector2(0, 70 - i * 100), new Vector2(380, 76)));
        return row;
    }

    public override void Start()
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            var link = ServiceLinks.OtherTitles[i];
            buttons[i].OnClickWithNgDouble(node, () =>
            {
                PlayerStatus.PlaySEToSelect();
                Shell.Device.OpenUrl(link);
            }, mute: true);
        }
    }
}

/// <summary>Aborts the current party's adventure after a confirmation.</summary>
public sealed class ResetAdventureSettingsCellView : UIComponent
{
    public Button button = null!;

    internal static UINode Build()
    {
        var (row, button) = SettingsRows.CaptionAndButton(nameof(ResetAdventureSettingsCellView), SettingsRows.T("ResetAdventure"), SettingsRows.T("ResetButton"), 260);
        row.AddComponent(new ResetAdventureSettingsCellView { button = button });
        return row;
    }

    public static bool IsRunning(Party? party) => party != null && (party.adventureHistory != null || party.adventureCave != null);

    public override void Start() => button.OnClickWithNgDouble(node, Tap);

    public void Tap() => Shell.Confirm.Show(SettingsRows.T("Confirm"), Abort, 0);

    /// <summary>The confirmation: aborts only an adventure that still runs (a second abort does nothing).</summary>
    public static void Abort()
    {
        var party = DataCenter.data?.CurerntParty();
        if (IsRunning(party)) party!.ResetAdventure();
    }
}

/// <summary>Contact links and the player's user id, which a tap copies.</summary>
public sealed class ContactUSSettingsCellView : UIComponent
{
    /// <summary>The notice after copying; the same word in every language.</summary>
    public const string Copied = "Copied";

    public Button replayButton = null!;
    public Button homepageButton = null!;
    public Button postButton = null!;
    public Button userIdButton = null!;
    public Text userIdText = null!;

    internal static UINode Build()
    {
        var row = RowLayout.Row(nameof(ContactUSSettingsCellView));
        var view = row.AddComponent(new ContactUSSettingsCellView());
        RowLayout.AddText(row, "Caption", SettingsRows.T("ContactUS"), new Vector2(0, 150), new Vector2(430, 44), Theme.Current.FontSizes.Body);
        view.replayButton = RowLayout.AddButton(row, "ReplayButton", SettingsRows.T("Reply"), new Vector2(-110, 80), new Vector2(200, 64));
        view.homepageButton = RowLayout.AddButton(row, "HomepageButton", SettingsRows.T("Homepage"), new Vector2(110, 80), new Vector2(200, 64));
        view.postButton = RowLayout.AddButton(row, "PostButton", SettingsRows.T("Post"), new Vector2(0, 6), new Vector2(420, 64));
        RowLayout.AddText(row, "UserIdCaption", SettingsRows.T("UserId"), new Vector2(0, -62), new Vector2(430, 36), Theme.Current.FontSizes.Small);
        view.userIdButton = RowLayout.AddButton(row, "UserIdButton", "", new Vector2(0, -126), new Vector2(430, 64), 18);
        view.userIdText = RowLayout.Caption(view.userIdButton);
        return row;
    }

    public override void Start()
    {
        userIdText.SetPlainText(DataCenter.data?.userId ?? "");
        replayButton.OnClickWithNgDouble(node, () => Shell.Device.OpenUrl(ServiceLinks.Reply));
        homepageButton.OnClickWithNgDouble(node, () => Shell.Device.OpenUrl(ServiceLinks.Homepage));
        postButton.OnClickWithNgDouble(node, () => Shell.Device.OpenUrl(ServiceLinks.Post));
        userIdButton.OnClickWithNgDouble(node, CopyUserId);
    }

    public void CopyUserId()
    {
        var id = DataCenter.data?.userId;
        if (string.IsNullOrEmpty(id)) return;
        Shell.Device.SetClipboardText(id);
        Shell.Alert.Show(Copied);
    }
}

/// <summary>Opens the credits.</summary>
public sealed class CreditSettingsCellView : UIComponent
{
    public Button button = null!;

    internal static UINode Build()
    {
        var (row, button) = SettingsRows.CaptionAndButton(nameof(CreditSettingsCellView), SettingsRows.T("Credit"), SettingsRows.T("CreditButton"), 260);
        row.AddComponent(new CreditSettingsCellView { button = button });
        return row;
    }

    public override void Start() => button.OnClickWithNgDouble(node, CreditDialog.Show);
}

/// <summary>The chat name, which may change once per 720 minutes.</summary>
public sealed class ChatNameSettingsCellView : UIComponent
{
    public Text text = null!;
    public Button button = null!;

    internal static UINode Build()
    {
        var row = RowLayout.Row(nameof(ChatNameSettingsCellView));
        var view = row.AddComponent(new ChatNameSettingsCellView());
        view.text = RowLayout.AddText(row, "Text", "", new Vector2(-70, 0), new Vector2(300, 90), Theme.Current.FontSizes.Body);
        view.button = RowLayout.AddButton(row, "Button", SettingsRows.T("ChangeName"), new Vector2(150, 0), new Vector2(150, 64));
        return row;
    }

    public override void Start()
    {
        button.OnClickWithNgDouble(node, TapButton);
        RenderName();
    }

    /// <summary>The name as plain text: the player typed it.</summary>
    public void RenderName() => text.SetPlainText(SettingsRows.T("ShowChatName", DataCenter.data?.chatName ?? ""));

    public void TapButton()
    {
        var data = DataCenter.data;
        if (data == null) return;
        if (!ChatName.CanChange(data, ChatName.Now()))
        {
            Shell.Alert.Show(SettingsRows.T("CannotChangeName"));
            return;
        }
        SettingsRowDialogs.Input(SettingsRows.T("InputChatName"), SettingsRows.T("ChatName"), GameSettings.InputMaxLength, name =>
        {
            if (!ChatName.Apply(data, name, ChatName.Now())) return;
            if (!node.destroyed) RenderName();
        });
    }
}

