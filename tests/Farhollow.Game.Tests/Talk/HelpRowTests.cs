/*
 * Checks which seen talks the settings list's help row offers, how it behaves while loading, and
 * how many holds it keeps on the talk assets. Each test marks talks as seen in the world's save
 * data, builds the row through a one-cell list, then waits on the row's own loading before it
 * looks at titles or holds. The asset store and the dialog hooks are static state, so the
 * constructor swaps in a folder store whose holds can be counted, and Dispose puts both back.
 */
using Farhollow.Game.Scenes.Replay;
using Farhollow.Game.UI.Widgets;

/// <summary>The help replay row in a host list: what it lists and in which order, its loading state, and its holds.</summary>
[Collection("UI layer")]
public sealed class HelpRowTests : IDisposable
{
    private readonly ReplayWorld world;
    /// <summary>
    /// Read by a field initializer, so it holds the store that was set before the constructor body
    /// creates the world and installs the folder store.
    /// </summary>
    private readonly IAssetStore previousStore = ResourceMaster.Store;
    private readonly FolderAssetStore folder = new(ContentPaths.Root);

    public HelpRowTests()
    {
        world = new ReplayWorld();
        ResourceMaster.Store = folder;
    }

    public void Dispose()
    {
        SettingsRowDialogs.Reset();
        ResourceMaster.Store = previousStore;
        world.Dispose();
    }

    /// <summary>A one-row list holding the help row, as the settings dialog holds it.</summary>
    private sealed class Host : IScrollListDelegate
    {
        public UINode? row;
        public int GetNumberOfCells(ScrollList list) => 1;
        public float GetCellViewSize(ScrollList list, int dataIndex) => 120;
        public UINode GetCellView(ScrollList list, int dataIndex) =>
            row = list.GetCellView(typeof(HelpSettingsCellView), () => SettingsRows.Build(SettingsDialog.Kind.Help), "Cell " + dataIndex);
    }

    /// <summary>
    /// The list asks its delegate for the cell during the reload, which is what fills the host's
    /// row; the frame after it lets the new cell run once. The list's node is handed out so that a
    /// test can destroy the row along with its list.
    /// </summary>
    private HelpSettingsCellView Row(out UINode listNode)
    {
        listNode = new UINode("HostList", world.UI.Canvas!).Stretch();
        var list = listNode.AddComponent(new ScrollList());
        var host = new Host();
        list.Delegate = host;
        list.ReloadData(0);
        world.UI.Frame();
        return host.row!.GetComponent<HelpSettingsCellView>()!;
    }

    private static string Key(HelpBit bit) => TalksMaster.KeyOf(bit.TalkReference());

    private void Seen(params HelpBit[] bits)
    {
        foreach (var bit in bits) world.Data.helpBit |= (ulong)bit;
    }

    [Fact]
    public void The_row_lists_the_talks_seen_latest_flag_first_and_leaves_out_short_titles()
    {
        Seen(HelpBit.Opening, HelpBit.CaveSearch, HelpBit.Battle, HelpBit.BattleLog);
        // The battle-log talk with a one-character title this time.
        var shortened = world.Scope.Load(ResourceMaster.Create<TalksMaster>(Key(HelpBit.BattleLog)))!;
        // The hold is moved from the asset into a local, so the altered talk stays loaded until
        // the test releases it. The count of 1 further down is this hold alone: the row has given
        // back its own for the talk it left out.
        var hold = shortened.loadHandle!;
        shortened.loadHandle = null;
        foreach (var title in shortened.LCName) title.title = "L";
        var row = Row(out _);
        world.Scope.Wait(row.Loading!);
        var titles = new[] { HelpBit.Battle, HelpBit.CaveSearch, HelpBit.Opening }
            .Select(b => world.Scope.Load(ResourceMaster.Create<TalksMaster>(Key(b)))!).Select(t => { var n = t.GetName(); t.DestroyAssets(); return n; });
        Assert.Equal(titles, row.talkTitles);
        Assert.Equal(1, folder.HeldCount(Key(HelpBit.BattleLog)));
        hold.Release();
        Assert.True(row.button.interactable);
        Assert.Equal(SettingsRows.T("HelpButton"), row.button.node.GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void While_it_loads_the_row_says_so_and_an_early_close_gives_back_all_it_loaded()
    {
        Seen(HelpBit.Opening, HelpBit.CaveSearch);
        // The delay keeps the row in its loading state long enough to be seen. It wraps the same
        // folder store, so the holds are still counted on the inner one.
        ResourceMaster.Store = new FrameDelayAssetStore(folder, 6);
        var row = Row(out var list);
        Assert.Equal(HelpSettingsCellView.LoadingCaption, row.button.node.GetComponentInChildren<Text>()!.text);
        Assert.False(row.button.interactable);
        var offered = 0;
        SettingsRowDialogs.Select = (_, _, _) => offered++;
        row.TapButton();
        Assert.Equal(0, offered);
        // The list goes while the load is still under way. Waiting for the load afterwards shows
        // that talks arriving for a destroyed row are released too, not just those it already had.
        list.Destroy();
        world.Scope.Wait(row.Loading!);
        Assert.Equal(0, folder.HeldCount(Key(HelpBit.Opening)));
        Assert.Equal(0, folder.HeldCount(Key(HelpBit.CaveSearch)));
        Assert.Empty(row.talks);
    }

    [Fact]
    public void Each_replay_takes_a_hold_of_its_own_so_the_row_still_holds_its_talk_after_the_player_closed()
    {
        Seen(HelpBit.Opening, HelpBit.CaveSearch);
        var row = Row(out var list);
        world.Scope.Wait(row.Loading!);
        var chosen = new List<string>();
        // Stands in for the selection dialog and picks the first entry at once. That is
        // CaveSearch, as the later of the two flags is listed first.
        SettingsRowDialogs.Select = (title, items, pick) =>
        {
            chosen.Add(title);
            pick(0);
        };
        var key = Key(HelpBit.CaveSearch);
        Assert.Equal(1, folder.HeldCount(key));
        for (var replay = 0; replay < 2; replay++)
        {
            row.TapButton();
            world.Scope.Wait(row.Replaying!);
            // One hold belongs to the row and one to the running replay; when the player closes
            // the count falls back to 1, so a second replay starts from the same state.
            Assert.Equal(2, folder.HeldCount(key));
            var talks = world.UI.Root.Context.Talks;
            world.UI.FramesUntil(() => talks.OpenDialog is { currentFlow: not null }, 3000);
            TalkDriver.PlayThrough(world.UI, talks.OpenDialog!);
            world.UI.FramesUntil(() => !talks.IsShowing, 60);
            Assert.Equal(1, folder.HeldCount(key));
            world.Run(1.1f);
        }
        Assert.Equal(SettingsRows.T("SelectTitle"), chosen[0]);
        list.Destroy();
        Assert.Equal(0, folder.HeldCount(key));
    }
}
