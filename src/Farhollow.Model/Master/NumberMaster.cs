/// <summary>
/// The digit pictures of a number popup (damage and healing values in the battle replay):
/// ten sprites, the digits 0 to 9 by index. Digit 0's size sets the spacing of every digit.
/// </summary>
public sealed class NumberMaster : MasterAsset
{
    public const int DigitCount = 10;
    public const string Folder = "Assets/Model/Animation/Number/";

    public static string KeyOf(string name) => Folder + name + ".asset";

    /// <summary>The pictures of the digits 0 to 9, as paths under content/.</summary>
    [ContentFile]
    public List<string> numberSprites = new();

    /// <summary>The decimal digits of a value from the ones up; 0 gives the one digit 0.</summary>
    public static IReadOnlyList<int> DigitsOf(int value)
    {
        if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "a popup shows no negative number");
        var digits = new List<int>();
        do
        {
            digits.Add(value % 10);
            value /= 10;
        } while (value > 0);
        return digits;
    }

    protected override string ReleaseLogName => AssetName;
}
