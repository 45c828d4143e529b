/// <summary>Every scene and layout the game registers builds without a window.</summary>
[Collection("UI layer")]
public sealed class KitSmokeTests
{
    [Fact]
    public void Every_registered_scene_and_layout_key_builds_headless()
    {
        // No main canvas is made here because the scenes built below bring their own root of that
        // name.
        using var ui = new UIHarness(mainCanvas: false);
        foreach (var name in SceneManager.SceneNames.Where(n => !n.StartsWith("Probe", StringComparison.Ordinal)))
        {
            var node = SceneManager.Build(name);
            Assert.True(node.GetComponent<Scene>() != null, name + " has no scene component");
            Assert.Equal("MainCanvas", node.name);
            node.Destroy();
        }
        Assert.Contains(TitleScene.SceneName, SceneManager.SceneNames);
        // Must come before the loop reads UILayouts.Keys, or the kit's layouts could be missing
        // from it.
        KitLayouts.Register();
        // The copy keeps the loop valid if building a layout registers further keys.
        foreach (var key in UILayouts.Keys.ToList())
        {
            var node = UILayouts.Instantiate(key);
            Assert.True(node != null, key + " did not build");
            // An AssetParts component is demanded of the kit's own keys; other layouts need just
            // build.
            if (KitLayouts.AllKeys.Contains(key)) Assert.True(node!.GetComponent<AssetParts>() != null, key + " has no part");
            node!.Destroy();
        }
        Assert.All(KitLayouts.AllKeys, key => Assert.Contains(key, UILayouts.Keys));
    }

    [Fact]
    public async Task In_frame_delay_mode_a_master_arrives_the_given_frames_late()
    {
        using var ui = new UIHarness();
        var inner = new FolderAssetStore(ContentPaths.Root);
        var store = new FrameDelayAssetStore(inner, 4);
        var load = store.LoadAsync<TalksMaster>(TalksMaster.KeyOf("1/CaveSearch"));
        ui.Frames(3);
        Assert.False(load.IsCompleted);
        // The frame delay is a minimum. The inner store may take longer to load, so the test waits
        // for completion and then checks for at least 4 frames.
        ui.FramesUntil(() => load.IsCompleted, 2000);
        var result = await load;
        Assert.Equal(AssetLoadStatus.Loaded, result.Status);
        Assert.True(ui.Root.Scheduler.Frame >= 4);
        store.Release(result.Handle);
    }
}
