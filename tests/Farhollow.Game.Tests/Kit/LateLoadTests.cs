using System.Numerics;

/// <summary>
/// The races the frame-delay store makes visible, and the two guards every screen uses against
/// them: a render token checked after each await, and a busy flag on an asynchronous button.
/// </summary>
[Collection("UI layer")]
public sealed class LateLoadTests : IDisposable
{
    private readonly UIHarness ui = new(0.05f);
    private readonly IAssetStore previous = ResourceMaster.Store;

    public LateLoadTests() => ResourceMaster.Store = new FrameDelayAssetStore(new FolderAssetStore(ContentPaths.Root), 5);

    public void Dispose()
    {
        ResourceMaster.Store = previous;
        Model.PooLResourceMasters.Clear();
        ui.Dispose();
    }

    /// <summary>A recycled row: shows the title of the conversation it was given last.</summary>
    private sealed class Row
    {
        public readonly RenderToken token = new();
        public string shown = "";

        public async Task Show(string talkId)
        {
            var mine = token.Next();
            shown = "";
            var talk = await ResourceMaster.Create<TalksMaster>(TalksMaster.KeyOf(talkId)).OnMainThread();
            // The row was given another item while this one loaded: drop the late answer.
            if (!token.IsCurrent(mine)) return;
            shown = talkId + ":" + talk?.flows.Count;
        }
    }

    [Fact]
    public void A_row_given_another_item_during_a_late_load_shows_only_the_last_one()
    {
        var row = new Row();
        var first = row.Show("1/BuildingList");
        ui.Frames(2);
        var second = row.Show("1/CaveSearch");
        ui.FramesUntil(() => first.IsCompleted && second.IsCompleted, 3000);
        Assert.StartsWith("1/CaveSearch:", row.shown);
    }

    [Fact]
    public void A_busy_button_takes_no_second_tap_until_its_work_has_ended()
    {
        var node = new UINode("Load", ui.Canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 60));
        node.AddComponent(new Image());
        var button = node.AddComponent(new Button());
        var started = 0;
        button.OnClickAsync(node, async () =>
        {
            started++;
            await ResourceMaster.Create<TalksMaster>(TalksMaster.KeyOf("1/BuildingList")).OnMainThread();
        }, milliseconds: 10);
        ui.Click(ui.CentreOf(node));
        ui.Frames(2);
        ui.Click(ui.CentreOf(node));
        Assert.Equal(1, started);
        Assert.False(button.interactable);
        ui.FramesUntil(() => button.interactable, 3000);
        ui.Click(ui.CentreOf(node));
        Assert.Equal(2, started);
        ui.FramesUntil(() => button.interactable, 3000);
    }
}
