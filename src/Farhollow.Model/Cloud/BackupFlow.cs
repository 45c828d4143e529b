/// <summary>What the backup dialog's submit button led to.</summary>
public enum BackupCreateResult { Busy, NotNetwork, FailedDay, Started, Failed, Created }

/// <summary>
/// The backup dialogs' actions, so the dialogs only show what comes back. Taps while a transfer
/// runs are ignored.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class BackupFlow
{
    public static readonly TimeSpan BackupInterval = TimeSpan.FromDays(7);

    public static bool IsBusy { get; private set; }

    /// <summary>
    /// The confirm dialog's submit: no clock or no loaded game gives NotNetwork; in production a
    /// backup within 7 days of the last gives FailedDay; else the new time is written at once, the
    /// backup made one frame later, and on failure the old time put back. The result comes later through the callback: Created with the code, or Failed.
    /// </summary>
    public static BackupCreateResult Create(Action<BackupCreateResult, string?> done)
    {
        if (IsBusy) return BackupCreateResult.Busy;
        var clock = DataCenter.GetNetworkTime();
        var data = DataCenter.data;
        if (!clock.HasValue || !DataCenter.loaded || data == null) return BackupCreateResult.NotNetwork;
        if (Settings.ProductionMode && !IsBackupAllowed(data.lastBackupTime, clock.Value)) return BackupCreateResult.FailedDay;
        IsBusy = true;
        var old = data.lastBackupTime;
        data.lastBackupTime = clock.Value;
        data.ForceSave(data.storageManager);
        Util.MainThread(() => Backup.Send(clock.Value, code =>
        {
            IsBusy = false;
            if (code != null)
            {
                done(BackupCreateResult.Created, code);
                return;
            }
            data.lastBackupTime = old;
            data.ForceSave(data.storageManager);
            done(BackupCreateResult.Failed, null);
        }));
        return BackupCreateResult.Started;
    }

    /// <summary>Seven days after the last backup, compared as instants whatever kind each time has.</summary>
    public static bool IsBackupAllowed(DateTime lastBackupTime, DateTime now) =>
        lastBackupTime.ToUniversalTime() + BackupInterval <= now.ToUniversalTime();

    /// <summary>
    /// The input dialog's OK: installs the backup of the typed code (not trimmed). On true the caller
    /// shows "Success" and then calls <see cref="DataCenter.ReStart"/>; the old game is not saved again.
    /// </summary>
    public static bool Restore(string? typed, Action<bool> done)
    {
        if (IsBusy) return false;
        IsBusy = true;
        Backup.Receive(typed, ok =>
        {
            IsBusy = false;
            done(ok);
        });
        return true;
    }

    public static void ResetForTests() => IsBusy = false;
}
