using Farhollow.Game.UI;

namespace Farhollow.Game.Scenes.Common.Dialogs;

/// <summary>
/// The base of every UI part made from a layout: it keeps the asset store's handle of its
/// instance and releases it when the part goes.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class AssetParts : UIComponent
{
    /// <summary>The asset store's handle of this instance; none for parts built from the resources.</summary>
    public UILayoutHandle? loadHandle;

    public virtual void InitRender() { }

    /// <summary>
    /// Instantiates the layout stored under the key, places it under the parent and hands its part
    /// to the callback. Without openDuplicate nothing happens while a part named "AssetParts" exists.
    /// The instance is released again when it lacks the part or the parent has gone meanwhile.
    /// </summary>
    public static Task Create<T>(string reference, UINode? parent, bool openDuplicate, Action<T> callback) where T : AssetParts
    {
        if (!openDuplicate && UIRoot.Current?.FindNode(nameof(AssetParts)) != null) return Task.CompletedTask;
        return CreateAsync(reference, parent, callback);
    }

    public static Task Create<T>(string reference, UINode? parent, Action<T> callback) where T : AssetParts =>
        Create(reference, parent, true, callback);

    /// <summary>
    /// The creation itself: yields the placed part, or none when nothing was placed. The wait for
    /// the store resumes on the main thread (the frame's queue phase), never on a worker.
    /// </summary>
    internal static async Task<T?> CreateAsync<T>(string reference, UINode? parent, Action<T>? callback) where T : AssetParts
    {
        var handle = await UILayouts.InstantiateAsync(reference).OnMainThread();
        if (handle == null) return null;
        var part = handle.Instance.GetComponent<T>();
        if (part == null || parent is not { destroyed: false })
        {
            if (part == null) Util.WarningLog(reference + " has no " + typeof(T).Name);
            UILayouts.Release(handle);
            return null;
        }
        handle.Instance.name = nameof(AssetParts);
        parent.AddChild(handle.Instance);
        part.loadHandle = handle;
        try
        {
            callback?.Invoke(part);
        }
        catch (Exception e)
        {
            Util.ErrorLog("Callback of " + reference + " failed\n" + e);
        }
        return part;
    }

    /// <summary>Builds the layout under "Prefabs/" + path at once and places it under the parent. Holds no handle.</summary>
    public static T? CreateFromResources<T>(string resourcesPath, UINode? parent) where T : AssetParts
    {
        var instance = UILayouts.Instantiate(UILayouts.ResourcesPrefix + resourcesPath);
        if (instance == null) return null;
        var part = instance.GetComponent<T>();
        if (part == null)
        {
            Util.ErrorLog(resourcesPath + " has no " + typeof(T).Name);
            instance.Destroy();
            return null;
        }
        parent?.AddChild(instance);
        return part;
    }

    /// <summary>Releases the instance through the asset store when a handle is held; without one, nothing.</summary>
    public void Destroy()
    {
        if (loadHandle == null) return;
        var handle = loadHandle;
        loadHandle = null;
        UILayouts.Release(handle);
        Util.DestroyLog("OnDestory: " + node.name);
    }

    public override void OnDestroy() => Destroy();
}
