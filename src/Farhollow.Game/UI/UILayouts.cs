namespace Farhollow.Game.UI;

/// <summary>A held instance of a layout from the asset store; released once.</summary>
public sealed class UILayoutHandle
{
    internal UILayoutHandle(string key, UINode instance)
    {
        Key = key;
        Instance = instance;
    }

    public string Key { get; }
    public UINode Instance { get; }
    public bool Released { get; internal set; }
}

/// <summary>
/// The layouts of dialogs and UI parts: each key ("Assets/Scenes/Common/Dialog/" + reference +
/// ".prefab" for the asset store, "Prefabs/" + path for the built-in ones) names code that builds
/// its node tree. The table is closed: a key nobody registered is an error, never a file lookup.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static partial class UILayouts
{
    public const string DialogKeyPrefix = "Assets/Scenes/Common/Dialog/";
    public const string DialogKeySuffix = ".prefab";
    public const string ResourcesPrefix = "Prefabs/";

    private static readonly Dictionary<string, Func<UINode>> builders = new(StringComparer.Ordinal);

    /// <summary>The asset-store key of a dialog reference.</summary>
    public static string DialogKey(string reference) => DialogKeyPrefix + reference + DialogKeySuffix;

    /// <summary>Registers the builder of a layout; a key registered twice keeps the last builder, with a warning.</summary>
    public static void Register(string key, Func<UINode> build)
    {
        if (builders.ContainsKey(key)) Util.WarningLog("Layout registered again: " + key);
        builders[key] = build;
    }

    public static bool IsRegistered(string key) => builders.ContainsKey(key);

    public static IReadOnlyCollection<string> Keys => builders.Keys;

    /// <summary>Builds the layout at once (the built-in resources); none, with an error report, for an unknown key.</summary>
    public static UINode? Instantiate(string key)
    {
        if (!builders.TryGetValue(key, out var build))
        {
            Util.ErrorLog("Layout not registered: " + key);
            return null;
        }
        try
        {
            return build();
        }
        catch (Exception e)
        {
            Util.ErrorLog("Layout " + key + " could not be built\n" + e);
            return null;
        }
    }

    /// <summary>
    /// How many frames after the request a layout from the asset store arrives: 1 normally;
    /// tests and the --asset-delay option set more, so the races of late loads show.
    /// </summary>
    public static int FrameDelay { get; set; } = 1;

    /// <summary>
    /// Instantiates a layout as the asset store does: the instance arrives <see cref="FrameDelay"/>
    /// frames later, in the queue phase of the UI root (at once when there is none); an unknown key
    /// gives none at once with an error report.
    /// </summary>
    public static Task<UILayoutHandle?> InstantiateAsync(string key)
    {
        if (!builders.ContainsKey(key))
        {
            Util.ErrorLog("Layout not registered in the asset store: " + key);
            return Task.FromResult<UILayoutHandle?>(null);
        }
        var done = new TaskCompletionSource<UILayoutHandle?>();
        void Build()
        {
            var node = Instantiate(key);
            done.SetResult(node == null ? null : new UILayoutHandle(key, node));
        }
        var root = UIRoot.Current;
        if (root == null) Build();
        else root.Scheduler.AfterFrames(FrameDelay, Build);
        return done.Task;
    }

    /// <summary>Releases the instance: it is destroyed when it still exists.</summary>
    public static void Release(UILayoutHandle handle)
    {
        if (handle.Released) return;
        handle.Released = true;
        handle.Instance.Destroy();
    }
}
