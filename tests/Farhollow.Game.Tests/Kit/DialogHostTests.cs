/*
 * Checks how the dialog host stacks dialogs, shares one dim layer, shows alerts in turn and gates
 * confirmations on payment. Dialogs are opened through the Host or the static Shell, then driven
 * by clicks and frames of 0.05 s. Shell and Confirmation.UsePrayer are static, so the constructor
 * sets them and Dispose must put them back for later tests.
 */
using System.Numerics;

[Collection("UI layer")]
public sealed class DialogHostTests : IDisposable
{
    private readonly UIHarness ui = new(0.05f);
    private DialogHost Host => ui.Root.Context.Dialogs;

    public DialogHostTests()
    {
        ui.Root.Context.WireShell();
        // Payment succeeds by default; the refusal test installs its own hook.
        Confirmation.UsePrayer = _ => true;
    }

    public void Dispose()
    {
        Confirmation.UsePrayer = previousUsePrayer;
        ui.Dispose();
        Shell.UseHeadless();
    }

    /// <summary>
    /// A field initializer runs before the constructor body, so this captures the hook before the
    /// constructor overwrites it. Saved after that assignment, it would hold the stub and Dispose
    /// would restore nothing.
    /// </summary>
    private readonly Func<int, bool> previousUsePrayer = Confirmation.UsePrayer;

    private List<UINode> Dims() => ui.Canvas!.Children.Where(c => c.name == DialogHost.DimName && !c.destroyed).ToList();

    [Fact]
    public void Two_dialogs_share_one_dim_layer_under_the_front_most_and_close_front_first()
    {
        var first = Host.ShowFromResources<ConfirmDialog>(WindowConfirm.Reference, true, null, false)!;
        ui.Frames(10);
        var second = Host.ShowFromResources<ConfirmDialog>(WindowConfirm.Reference, true, null, false)!;
        ui.Frames(10);

        Assert.Equal(new Dialog[] { first, second }, Host.Stack);
        Assert.Same(second, Host.Top);
        var dim = Assert.Single(Dims());
        var order = ui.Canvas!.Children.ToList();
        // Later children are drawn in front. With children first, dim, second, the second dialog
        // is at index 2 and the dim must be at 1, so it covers the first dialog but not the
        // second.
        Assert.Equal(order.IndexOf(second.node) - 1, order.IndexOf(dim));
        Assert.Equal(0.5f, Host.DimAlpha, 2);
        // Neither background draws a darkening of its own: the dim layer is drawn once.
        Assert.All(new[] { first, second }, d => Assert.Null(d.backgroundPanel!.GetComponent<Image>()));

        // A press on the background reaches the front-most dialog only.
        ui.Click(new Vector2(10, 10));
        Assert.True(second.IsClosing);
        Assert.False(first.IsClosing);
        order = ui.Canvas!.Children.ToList();
        // The dim drops behind the first dialog as soon as the second starts closing, while the
        // second's node may still be in the tree. Its strength stays at 0.5 throughout.
        Assert.Equal(order.IndexOf(first.node) - 1, order.IndexOf(Assert.Single(Dims())));
        ui.FramesUntil(() => second.node.destroyed, 20);
        Assert.Equal(new Dialog[] { first }, Host.Stack);
        Assert.Equal(0.5f, Host.DimAlpha, 2);

        first.Close();
        ui.FramesUntil(() => first.node.destroyed, 20);
        Assert.Empty(Host.Stack);
        Assert.Equal(0f, Host.DimAlpha);
    }

    [Fact]
    public void Every_alert_shows_one_after_another_and_each_callback_runs_once()
    {
        var closed = new List<string>();
        Shell.Alert.Show("first", () => closed.Add("first"));
        Shell.Alert.Show("second", () => closed.Add("second"));
        Assert.True(Shell.Alert.IsOpen);
        ui.Frames(12);
        var alerts = Host.Alerts;
        // The first alert is open and not counted, so two raised alerts leave 1 waiting.
        Assert.Equal(1, alerts.Waiting);
        Assert.Equal("first", alerts.OpenDialog!.messageText.text);

        ui.Click(ui.CentreOf(alerts.OpenDialog.okButton.node));
        ui.FramesUntil(() => alerts.OpenDialog is { } d && d.messageText.text == "second", 30);
        // By the time the second alert is on screen the first callback has run, exactly once.
        Assert.Equal(new[] { "first" }, closed);
        Assert.Single(Host.Stack);

        ui.Frames(12);
        // A press on the background closes an alert just as its OK button does.
        ui.Click(new Vector2(10, 10));
        ui.FramesUntil(() => !Shell.Alert.IsOpen, 30);
        Assert.Equal(new[] { "first", "second" }, closed);

        // Later alerts show as well: the first one closing left nothing stuck.
        Shell.Alert.Show("third");
        ui.Frames(2);
        Assert.Equal("third", alerts.OpenDialog!.messageText.text);
    }

    [Fact]
    public void An_alert_removed_with_its_scene_shows_again()
    {
        var canvas = ui.Canvas!;
        Shell.Alert.Show("kept");
        ui.Frames(3);
        // Destroying the canvas takes the dialog away without the player closing it, so the alert
        // must come back on the next canvas with the same text.
        canvas.Destroy();
        var next = DialogLayout.BuildMainCanvas(ui.Root);
        ui.Frames(3);
        var dialog = Host.Alerts.OpenDialog!;
        Assert.Same(next, dialog.node.parent);
        Assert.Equal("kept", dialog.messageText.text);
    }

    [Fact]
    public void A_confirmation_pays_before_it_runs_and_stays_open_when_the_payment_is_refused()
    {
        var runs = 0;
        var paid = new List<int>();
        var pay = false;
        // The lambda reads pay at the time of the call, so flipping the variable later changes the
        // answer. It records refused attempts too, which is why the amount 10 appears twice at the
        // end.
        Confirmation.UsePrayer = amount => { paid.Add(amount); return pay; };
        Shell.Confirm.Show("Hurry?", () => runs++, 10);
        var dialog = (ConfirmDialog)Host.Top!;
        ui.Frames(12);
        Assert.Contains("10", dialog.usePrayerText.text);
        dialog.Confirm();
        Assert.Equal(0, runs);
        Assert.False(dialog.IsClosing);
        pay = true;
        dialog.Confirm();
        Assert.Equal(1, runs);
        Assert.True(dialog.IsClosing);
        Assert.Equal(new[] { 10, 10 }, paid);
    }
}
