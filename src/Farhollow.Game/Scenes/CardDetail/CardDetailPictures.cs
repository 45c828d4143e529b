namespace Farhollow.Game.Scenes.CardDetail;

/// <summary>The pictures of the detail dialogs and the cards screen (tools/icons/lists/carddetail.json).</summary>
public static class CardDetailPictures
{
    public const string Folder = "Pictures/CardDetail/";
    public const string Lock = Folder + "Lock.png";
    public const string Rename = Folder + "Rename.png";
    public const string Search = Folder + "Search.png";
    public const string Recipe = Folder + "Recipe.png";
    public const string ChatMonster = Folder + "ChatMonster.png";
    public const string CurrentJob = Folder + "CurrentJob.png";
    public const string Sort = Folder + "Sort.png";
    public const string NameOn = Folder + "NameOn.png";
    public const string NameOff = Folder + "NameOff.png";

    /// <summary>Each picture with its side in pixels, as drawn.</summary>
    public static readonly (string path, int size)[] All =
    {
        (Lock, 44), (Rename, 44), (Search, 44), (Recipe, 44), (ChatMonster, 38), (CurrentJob, 30), (Sort, 36), (NameOn, 28), (NameOff, 28),
    };
}
