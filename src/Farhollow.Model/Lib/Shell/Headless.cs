/// <summary>An alert without a screen: records what was shown; the test closes it.</summary>
public sealed class HeadlessAlert : IAlertService
{
    private Action? callback;

    /// <summary>The message on screen, or none.</summary>
    public string? OpenMessage { get; private set; }

    public bool IsOpen => OpenMessage != null;

    /// <summary>Every alert opened, in order.</summary>
    public List<string> Shown { get; } = new();

    /// <summary>Alerts dropped because one was open.</summary>
    public int Dropped { get; private set; }

    public void Show(string message, Action? callback = null)
    {
        if (IsOpen)
        {
            Dropped++;
            return;
        }
        OpenMessage = message;
        this.callback = callback;
        Shown.Add(message);
    }

    /// <summary>The player closes the alert: its callback runs.</summary>
    public void Close()
    {
        if (!IsOpen) throw new InvalidOperationException("No alert is open");
        var run = callback;
        OpenMessage = null;
        callback = null;
        run?.Invoke();
    }
}

/// <summary>Confirmations without a screen; the test answers them.</summary>
public sealed class HeadlessConfirm : IConfirmService
{
    public sealed class Request
    {
        internal Request(string message, Action? callback, int usePrayer)
        {
            Message = message;
            Callback = callback;
            UsePrayer = usePrayer;
        }

        public string Message { get; }
        public Action? Callback { get; }
        public int UsePrayer { get; }
    }

    /// <summary>Confirmations on screen, oldest first.</summary>
    public List<Request> Open { get; } = new();

    /// <summary>Every confirmation shown, in order.</summary>
    public List<Request> Shown { get; } = new();

    public void Show(string message, Action? callback, int usePrayer)
    {
        var request = new Request(message, callback, usePrayer);
        Open.Add(request);
        Shown.Add(request);
    }

    /// <summary>The player confirms the newest one; yields whether it closed (false: the payment was refused).</summary>
    public bool Confirm()
    {
        var request = Newest();
        if (!Confirmation.Confirm(request.UsePrayer, request.Callback)) return false;
        Open.Remove(request);
        return true;
    }

    /// <summary>The player closes the newest one without confirming: nothing runs.</summary>
    public void Cancel() => Open.Remove(Newest());

    private Request Newest()
    {
        if (Open.Count == 0) throw new InvalidOperationException("No confirmation is open");
        return Open[^1];
    }
}

public sealed class HeadlessScenes : ISceneService
{
    public List<(string Scene, float Fade)> Changes { get; } = new();

    public void ChangeScene(string sceneName, float fadeSeconds) => Changes.Add((sceneName, fadeSeconds));
}

public sealed class HeadlessApplication : IApplicationService
{
    public int QuitCount { get; private set; }
    public int BackgroundCount { get; private set; }

    public void Quit() => QuitCount++;

    public void MoveToBackground() => BackgroundCount++;
}

public sealed class HeadlessSound : ISoundService
{
    public List<(string Clip, float Volume)> Played { get; } = new();

    public void PlayMenuSe(string clipName, float volume) => Played.Add((clipName, volume));
}

public sealed class HeadlessMusic : IMusicService
{
    /// <summary>Names or references asked for, in order.</summary>
    public List<string> Played { get; } = new();

    public void PlayBGM(string name) => Played.Add(name);

    public void PlayBGMByReference(string assetReference) => Played.Add(assetReference);
}

public sealed class HeadlessNotifications : ILocalNotificationService
{
    public sealed record Scheduled(string Title, string Message, int BadgeCount, int DelaySeconds, string ChannelId);

    public Dictionary<string, (string Title, string Description)> Channels { get; } = new();

    /// <summary>Notifications scheduled since the last cancel.</summary>
    public List<Scheduled> Pending { get; } = new();

    public int CancelCount { get; private set; }

    public void RegisterChannel(string channelId, string title, string description) => Channels[channelId] = (title, description);

    public void Schedule(string title, string message, int badgeCount, int delaySeconds, string channelId) =>
        Pending.Add(new Scheduled(title, message, badgeCount, delaySeconds, channelId));

    public void CancelAll()
    {
        CancelCount++;
        Pending.Clear();
    }

    /// <summary>Permission requests made so far; each is granted.</summary>
    public int PermissionRequests { get; private set; }

    public Task<NotificationPermission> CheckPermission()
    {
        PermissionRequests++;
        return Task.FromResult(NotificationPermission.Granted);
    }
}

/// <summary>The device without a browser or clipboard: records the links and texts it was given.</summary>
public sealed class HeadlessDevice : IDeviceService
{
    /// <summary>Links asked to open, in order.</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>Texts put on the clipboard, in order; the last one is the clipboard's.</summary>
    public List<string> ClipboardTexts { get; } = new();

    public void OpenUrl(string url) => OpenedUrls.Add(url);

    public void SetClipboardText(string text) => ClipboardTexts.Add(text);
}

/// <summary>Conversations without a screen: recorded; the test finishes them.</summary>
public sealed class HeadlessTalk : ITalkService
{
    private readonly Queue<Action?> callbacks = new();

    /// <summary>Talk ids played (a loaded master shows as its key, or "(loaded)").</summary>
    public List<string> Played { get; } = new();

    public void Show(string talkId, Action? callback)
    {
        Played.Add(talkId);
        callbacks.Enqueue(callback);
    }

    public void Show(IResourceMaster talks, Action? callback)
    {
        Played.Add(talks.reference ?? "(loaded)");
        callbacks.Enqueue(callback);
    }

    /// <summary>The oldest conversation closes: its callback runs.</summary>
    public void Finish()
    {
        if (callbacks.Count == 0) throw new InvalidOperationException("No conversation is playing");
        callbacks.Dequeue()?.Invoke();
    }
}
