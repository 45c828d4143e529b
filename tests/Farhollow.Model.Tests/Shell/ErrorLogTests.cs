/// <summary>
/// Checks what the log helpers write and when an error also opens an alert. UseTempDataFolder
/// points the data path at a scratch folder, the Util calls write farhollow.log there, and the
/// tests read it back. In a development build an error opens an alert that quits the application
/// when closed, unless an alert is already open; in production only the log line remains. The base
/// class closes GameLog before and after each test, so an open log is not carried from one folder
/// to another.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class ErrorLogTests : ProcessStateScope
{
    [Fact]
    public void A_development_build_opens_one_alert_that_quits_when_closed()
    {
        Settings.ProductionMode = false;
        var folder = UseTempDataFolder();

        Util.ErrorLog("first fault");
        // The first alert is still open, so this message reaches the log but opens no second
        // alert.
        Util.ErrorLog("second fault");

        Assert.Equal(new[] { "first fault" }, Alert.Shown);
        Assert.True(Alert.IsOpen);
        Assert.Equal(0, App.QuitCount);
        var log = File.ReadAllText(Path.Combine(folder, "farhollow.log"));
        Assert.Contains("[error] first fault", log);
        Assert.Contains("[error] second fault", log);

        // The headless application only counts the quit, so the test can go on and show that a new
        // error opens an alert again.
        Alert.Close();
        Assert.Equal(1, App.QuitCount);

        Util.ErrorLog("third fault");
        Assert.Equal("third fault", Alert.OpenMessage);
    }

    [Fact]
    public void An_alert_already_open_for_another_reason_also_blocks_the_error_alert()
    {
        Settings.ProductionMode = false;
        var ran = false;
        // This alert keeps its own close action. The error that follows adds no quit to it, so
        // closing it runs the action and leaves QuitCount at 0.
        Shell.Alert.Show("data check", () => ran = true);
        Util.ErrorLog("fault");
        Assert.Equal(new[] { "data check" }, Alert.Shown);
        Alert.Close();
        Assert.True(ran);
        Assert.Equal(0, App.QuitCount);
    }

    [Fact]
    public void A_production_build_shows_nothing_but_keeps_the_log_line()
    {
        Settings.ProductionMode = true;
        var folder = UseTempDataFolder();
        Util.ErrorLog("quiet fault");
        // Debug and destroy lines are left out of the file in production, not just kept off the
        // screen.
        Util.DebugLog("debug only");
        Util.DestroyLog("destroy only");
        Assert.Empty(Alert.Shown);
        var log = File.ReadAllText(Path.Combine(folder, "farhollow.log"));
        Assert.Contains("[error] quiet fault", log);
        Assert.DoesNotContain("debug only", log);
        Assert.DoesNotContain("destroy only", log);
    }

    [Fact]
    public void Development_logs_follow_their_switches()
    {
        Settings.ProductionMode = false;
        var folder = UseTempDataFolder();
        Util.DebugLog("debug line");
        // A development build alone is not enough for destroy lines; ShowDestroyLog must be on
        // too, as the second call shows.
        Util.DestroyLog("hidden release");
        Settings.ShowDestroyLog = true;
        Util.DestroyLog("OnDestory: shown release");
        var log = File.ReadAllText(Path.Combine(folder, "farhollow.log"));
        Assert.Contains("[debug] debug line", log);
        Assert.DoesNotContain("hidden release", log);
        Assert.Contains("OnDestory: shown release", log);
    }

    [Fact]
    public void The_log_file_is_appended_to()
    {
        var folder = UseTempDataFolder();
        File.WriteAllText(Path.Combine(folder, "farhollow.log"), "earlier run\n");
        Util.WarningLog("this run");
        // Closes the log so the file is complete before it is read. The earlier line must still
        // come first, which fails if opening the log empties the file.
        GameLog.Close();
        var lines = File.ReadAllLines(Path.Combine(folder, "farhollow.log"));
        Assert.Equal("earlier run", lines[0]);
        Assert.EndsWith("[warning] this run", lines[1]);
    }

    [Fact]
    public void A_log_that_cannot_be_written_never_throws()
    {
        var folder = UseTempDataFolder();
        // The data folder "path" is a file, so the log cannot be created under it.
        var blocked = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocked, "");
        FileUtils.PlatformDataPath = blocked;
        // Nothing is asserted after these calls: an exception escaping from either one is what
        // would fail the test.
        Util.WarningLog("goes to standard error only");
        Util.ErrorLog("still fine");
    }

    [Fact]
    public void An_error_from_a_worker_opens_its_alert_on_the_main_thread()
    {
        Settings.ProductionMode = false;
        var dispatcher = MainThreadDispatcher.Install();
        try
        {
            var worker = new Thread(() => Util.ErrorLog("worker fault"));
            worker.Start();
            // The time limit turns a worker that blocks into a failed test instead of a hang. The
            // alert must stay unopened until Pump runs the queued work on this thread.
            Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
            Assert.Empty(Alert.Shown);
            dispatcher.Pump();
            Assert.Equal(new[] { "worker fault" }, Alert.Shown);
        }
        finally
        {
            // The base class does not remove the dispatcher, so without this it would stay
            // installed for later tests.
            MainThreadDispatcher.Uninstall(dispatcher);
        }
    }
}
