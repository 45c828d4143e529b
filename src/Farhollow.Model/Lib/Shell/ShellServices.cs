/// <summary>The message dialog: one open at a time; a second one is dropped.</summary>
public interface IAlertService
{
    /// <summary>Whether an alert is on screen.</summary>
    bool IsOpen { get; }

    /// <summary>Opens the alert unless one is open; the callback runs when the player closes it.</summary>
    void Show(string message, Action? callback = null);
}

/// <summary>The confirmation dialog; several may be open. Confirming runs <see cref="Confirmation.Confirm"/>.</summary>
public interface IConfirmService
{
    void Show(string message, Action? callback, int usePrayer);
}

/// <summary>Scene changes; every change is a fade of the given length.</summary>
public interface ISceneService
{
    void ChangeScene(string sceneName, float fadeSeconds);
}

/// <summary>The application itself.</summary>
public interface IApplicationService
{
    /// <summary>Ends the game.</summary>
    void Quit();

    /// <summary>Sends the game to the background (the back key); never quits.</summary>
    void MoveToBackground();
}

/// <summary>Menu sounds.</summary>
public interface ISoundService
{
    /// <summary>Plays the named menu sound once at a volume of 0 to 1 (already scaled by the player's setting).</summary>
    void PlayMenuSe(string clipName, float volume);
}

/// <summary>Background music.</summary>
public interface IMusicService
{
    /// <summary>Plays the music master "Assets/Model/BGM/" + name + ".asset"; the piece playing keeps playing.</summary>
    void PlayBGM(string name);

    /// <summary>Plays the music master an authored asset reference points at.</summary>
    void PlayBGMByReference(string assetReference);
}

/// <summary>The player's answer to the request to post notifications.</summary>
public enum NotificationPermission
{
    Granted,
    Denied,
    DeniedForGood,
}

/// <summary>The device's local notifications.</summary>
public interface ILocalNotificationService
{
    void RegisterChannel(string channelId, string title, string description);

    /// <summary>Schedules one notification delaySeconds from now with the badge number.</summary>
    void Schedule(string title, string message, int badgeCount, int delaySeconds, string channelId);

    /// <summary>Cancels every scheduled and every displayed notification.</summary>
    void CancelAll();

    /// <summary>
    /// Asks for the permission to post notifications; the game does not act on the answer. A
    /// service without permissions grants it.
    /// </summary>
    Task<NotificationPermission> CheckPermission() => Task.FromResult(NotificationPermission.Granted);
}

/// <summary>What the device does for the settings rows: links and the clipboard.</summary>
public interface IDeviceService
{
    /// <summary>Opens a link in the browser (web pages) or the store; other links are refused.</summary>
    void OpenUrl(string url);

    /// <summary>Puts the text on the device clipboard.</summary>
    void SetClipboardText(string text);
}

/// <summary>The conversation player; one conversation on screen at a time.</summary>
public interface ITalkService
{
    /// <summary>Plays the conversation "Assets/Model/Helps/" + talkId + ".asset"; the callback runs after it closes.</summary>
    void Show(string talkId, Action? callback);

    /// <summary>Plays a conversation the caller has loaded; the callback runs after it closes.</summary>
    void Show(IResourceMaster talks, Action? callback);
}

/// <summary>
/// The model's way to the shell. Each service starts as a headless stand-in that records what
/// it was asked; the executable puts the real ones in at start.
/// </summary>
public static class Shell
{
    public static IAlertService Alert { get; set; } = new HeadlessAlert();
    public static IConfirmService Confirm { get; set; } = new HeadlessConfirm();
    public static ISceneService Scenes { get; set; } = new HeadlessScenes();
    public static IApplicationService App { get; set; } = new HeadlessApplication();
    public static ISoundService Sound { get; set; } = new HeadlessSound();
    public static IMusicService Music { get; set; } = new HeadlessMusic();
    public static ILocalNotificationService Notifications { get; set; } = new HeadlessNotifications();
    public static ITalkService Talk { get; set; } = new HeadlessTalk();
    public static IDeviceService Device { get; set; } = new HeadlessDevice();

    /// <summary>Fresh headless stand-ins for every service (tests).</summary>
    public static void UseHeadless()
    {
        Alert = new HeadlessAlert();
        Confirm = new HeadlessConfirm();
        Scenes = new HeadlessScenes();
        App = new HeadlessApplication();
        Sound = new HeadlessSound();
        Music = new HeadlessMusic();
        Notifications = new HeadlessNotifications();
        Talk = new HeadlessTalk();
        Device = new HeadlessDevice();
    }
}
