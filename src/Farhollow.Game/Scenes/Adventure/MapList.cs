using Farhollow.Game.Scenes.Common.Dialogs;

namespace Farhollow.Game.Scenes.Adventure;

/// <summary>
/// The map list of the map button: every held map but the shown one, in map-number order, each
/// row "2. Forest [7/12]" (stars earned / three per cave cleared), marked "* " while the searched
/// material was found on it; the title sums the listed rows.
/// </summary>
public static class MapList
{
    public sealed record Listing(string title, List<string> rows, List<Map> maps);

    /// <summary>Map-number order; a map whose name is no number goes last.</summary>
    public static List<Map> Sorted(IEnumerable<Map> maps) =>
        maps.OrderBy(m => int.TryParse(m.masterName, out var n) ? n : int.MaxValue).ToList();

    /// <summary>Whether some cave of the map found the material.</summary>
    public static bool HoldsMaterial(Map map, Material? material)
    {
        var name = material?.Master?.GetMasterName();
        return name != null && map.Caves().Any(c => c.gotMaterialMasterNames.Contains(name));
    }

    public static Listing Build(IEnumerable<Map> held, Map? shown, Material? searched, bool searching, string selectMap)
    {
        var maps = Sorted(held.Where(m => !ReferenceEquals(m, shown) && !m.IsDestroy()));
        var material = searching ? searched : null;
        var rows = new List<string>();
        int stars = 0, most = 0;
        foreach (var map in maps)
        {
            var got = map.ClearCaveStartCount;
            var all = map.ClearCaveCount * 3;
            stars += got;
            most += all;
            rows.Add(string.Format("{0}{1}. {2} [{3}/{4}]", HoldsMaterial(map, material) ? "* " : "", map.masterName, map.GetName(), got, all));
        }
        return new Listing(string.Format("{0} [{1}/{2}]", selectMap, stars, most), rows, maps);
    }

    /// <summary>Opens the list (after the search's map talk, the first time a search is on); a choice shows the map and sets it on the party.</summary>
    public static void Show(AdventureMap map)
    {
        var data = DataCenter.data;
        if (data == null) return;
        var searching = PlayerStatus.isSearchingMaterial && PlayerStatus.searchMaterial != null;
        void Open()
        {
            var listing = Build(data.Maps, map.currentMap, PlayerStatus.searchMaterial, searching, MapTexts.Get("AdventureScene", "SelectMap"));
            SelectMessageDialog.Show(listing.title, listing.rows, i =>
            {
                if (i >= 0 && i < listing.maps.Count) map.ChooseMap(listing.maps[i]);
            });
        }
        if (searching && !data.IsShowHelp(HelpBit.SearchMaterialMap)) Help.Show(HelpBit.SearchMaterialMap, Open);
        else Open();
    }
}
