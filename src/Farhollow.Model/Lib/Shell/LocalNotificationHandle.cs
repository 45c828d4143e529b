/// <summary>
/// The adventure-return notifications: one per adventuring party, scheduled when the game goes
/// to the background and cancelled when it comes back.
/// </summary>
public static partial class LocalNotificationHandle
{
    public const string AdventureReturnTimeCannelId = "AdventureReturnTime";

    /// <summary>Delay used for a notification whose delay computes to 0 or less.</summary>
    public const int FallbackDelaySeconds = 180;

    /// <summary>What one adventuring party needs for its notification.</summary>
    public sealed record PartyReturn(bool IsMainStory, int RemainingSteps, string LeaderName, string CaveName);

    public sealed class NotificationData
    {
        public NotificationData(string title, string message, int elapsedTime, string cannelId)
        {
            this.title = title;
            this.message = message;
            this.elapsedTime = elapsedTime <= 0 ? FallbackDelaySeconds : elapsedTime;
            this.cannelId = cannelId;
        }

        public string title;
        public string message;
        public int elapsedTime;
        public string cannelId;
    }

    /// <summary>
    /// Looks up a System text with its "%1", "%2" arguments. Until the text tables are wired in,
    /// the key with its arguments filled in.
    /// </summary>
    public static Func<string, object[], string> SystemText = (key, args) => key.ReplaceArg(args);

    /// <summary>Registers the notification channel.</summary>
    public static void Load()
    {
        Util.DestroyLog("アプリ通知初期化");
        Shell.Notifications.RegisterChannel(AdventureReturnTimeCannelId,
            SystemText("AdventureReturnTime", Array.Empty<object>()),
            SystemText("AdventureReturnTimeChanelDescription", Array.Empty<object>()));
    }

    /// <summary>Cancels every scheduled and shown notification.</summary>
    public static void Clear()
    {
        Util.DestroyLog("アプリ通知削除");
        Shell.Notifications.CancelAll();
    }

    /// <summary>
    /// The title's request for the permission to post notifications. Not awaited: the answer
    /// changes nothing in the game, and a failed request is only logged.
    /// </summary>
    public static void CheckPermission()
    {
        try
        {
            Shell.Notifications.CheckPermission().ContinueWith(
                t => Util.WarningLog("The notification permission could not be asked: " + t.Exception!.GetBaseException().Message),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            Util.WarningLog("The notification permission could not be asked: " + e.Message);
        }
    }

    /// <summary>
    /// The notifications for the adventuring parties, shortest delay first: a story run returns
    /// after f × 10 seconds, a timed run after f × (remaining steps + 2), f being the step
    /// interval (halved in fast play).
    /// </summary>
    public static List<NotificationData> Plan(IEnumerable<PartyReturn> parties, bool fastPlay)
    {
        var f = fastPlay ? GameSettings.AdventureInterval / 2 : GameSettings.AdventureInterval;
        var list = new List<NotificationData>();
        foreach (var party in parties)
        {
            object[] args = { party.LeaderName, party.CaveName };
            list.Add(party.IsMainStory
                ? new NotificationData(SystemText("MainStoryReturnTitle", args), SystemText("MainStoryReturnMessage", args), f * 10, AdventureReturnTimeCannelId)
                : new NotificationData(SystemText("AdventureReturnTitle", args), SystemText("AdventureReturnMessage", args), f * (party.RemainingSteps + 2), AdventureReturnTimeCannelId));
        }
        // Stable, so equal delays keep the party order.
        return list.OrderBy(n => n.elapsedTime).ToList();
    }

    /// <summary>
    /// Schedules the adventure-return notifications; nothing before the game has loaded. The
    /// i-th notification (from 0) carries the badge number i + 1. A failure of one is reported
    /// and the rest are still scheduled.
    /// </summary>
    public static void Set(bool loaded, IEnumerable<PartyReturn> adventuringParties)
    {
        if (!loaded) return;
        var plan = Plan(adventuringParties, PrefsEx.GetBool(PrefsKeys.FastPlayMode));
        for (var i = 0; i < plan.Count; i++)
        {
            var n = plan[i];
            try
            {
                Shell.Notifications.Schedule(n.title, n.message, i + 1, n.elapsedTime, n.cannelId);
            }
            catch (Exception e)
            {
                Util.ErrorLog("The notification could not be scheduled: " + e.Message);
            }
        }
    }
}
