/// <summary>One displayed stat row of a card.</summary>
public class ParamData
{
    public enum TextColor
    {
        Normal = 0,
        Gold = 1,
        Red = 2,
    }

    public string title;
    public string value;
    /// <summary>A bonus shown behind the value; nothing when 0.</summary>
    public int addValue;
    /// <summary>A growth marker, shown when above 0.</summary>
    public int growPoint;
    /// <summary>The "Help" table key a tap on the row shows, or none.</summary>
    public string? helpKey;
    /// <summary>Weapon kinds shown as icons in place of a value.</summary>
    public List<Weapon.Kind>? weaponKinds;
    public TextColor textColor;

    public ParamData(string title, string value, TextColor textColor, string? helpKey)
    {
        this.title = title;
        this.value = value;
        this.textColor = textColor;
        this.helpKey = helpKey;
    }

    public ParamData(string title, string value, TextColor textColor) : this(title, value, textColor, null) { }

    public ParamData(string title, string value, bool isGold) : this(title, value, isGold ? TextColor.Gold : TextColor.Normal, null) { }

    public ParamData(string title, string value, bool isGold, string? helpKey) : this(title, value, isGold ? TextColor.Gold : TextColor.Normal, helpKey) { }

    public ParamData(string title, List<Weapon.Kind> weaponKinds) : this(title, "", TextColor.Normal, null)
    {
        this.weaponKinds = weaponKinds;
    }

    public ParamData AddGrow(int growPoint)
    {
        this.growPoint = growPoint;
        return this;
    }

    public ParamData AddValue(int addValue)
    {
        this.addValue = addValue;
        return this;
    }

    /// <summary>The bonus text behind the value: "(+n)", "(n)" for a negative one, empty for 0.</summary>
    public string AddValueText => addValue > 0 ? "(+" + addValue + ")" : addValue < 0 ? "(" + addValue + ")" : "";

    /// <summary>The colour of the growth marker as a hex text: white below 2, light blue for 2 and 3, salmon from 4.</summary>
    public string GrowColor => growPoint >= 4 ? "#fa8072" : growPoint >= 2 ? "#87cefa" : "#ffffff";

    public override string ToString() => title + "=" + value + (textColor == TextColor.Normal ? "" : " [" + textColor + "]");
}

/// <summary>A colour of the card screens, channels 0 to 1.</summary>
public readonly record struct CardColor(float r, float g, float b, float a)
{
    /// <summary>"#RRGGBB" with the given alpha; black for a text that is no such colour.</summary>
    public static CardColor FromHex(string? hex, float alpha)
    {
        if (hex == null || hex.Length != 7 || hex[0] != '#'
            || !int.TryParse(hex.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var rgb))
            return new CardColor(0, 0, 0, alpha);
        return new CardColor(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f, alpha);
    }
}
