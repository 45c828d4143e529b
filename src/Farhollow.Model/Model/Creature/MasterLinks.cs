/// <summary>Loads a master that another master links, keyed like a master loaded by its key, so the cards made from it find their asset path.</summary>
internal static class MasterLinks
{
    public static async Task<T?> Load<T>(AssetReference link) where T : class, IResourceMaster
    {
        var master = await ResourceMaster.Create<T>(link);
        if (master != null && master.reference == null)
            master.reference = link.Key ?? (ResourceMaster.Store.TryResolve(link, out var key) ? key : null);
        return master;
    }
}
