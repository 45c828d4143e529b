using System.Numerics;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Farhollow.Game.UI.Widgets;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Common.Dialogs;

/// <summary>Who made the game and whose material it uses: section titles and name rows, some linked.</summary>
/// <remarks>Main thread only. The rows are the game's own and are not translated.</remarks>
public sealed class CreditDialog : Dialog, IScrollListDelegate
{
    public const string Reference = "Settings/CreditDialog";
    public const float TitleHeight = 60;
    public const float NameHeight = 50;

    public sealed class SettingsCreditData
    {
        public enum CellType { Title = 0, Name = 1 }

        public readonly CellType cellType;
        public readonly string value;
        public readonly string? url;

        public SettingsCreditData(CellType cellType, string value) : this(cellType, value, null) { }

        public SettingsCreditData(CellType cellType, string value, string? url)
        {
            this.cellType = cellType;
            this.value = value;
            this.url = url;
        }
    }

    private const string GameIcons = "https://game-icons.net";
    private const string IconsLicence = "https://creativecommons.org/licenses/by/3.0/";
    private const string IconsSource = "https://github.com/game-icons/icons";
    private const string IconsPackage = "https://www.npmjs.com/package/@iconify-json/game-icons";
    private const string DejaVuLicence = "https://dejavu-fonts.github.io/License.html";
    private const string OurTools = "https://example.com/farhollow/tools";
    private const string Maker = "Farhollow project";

    private static SettingsCreditData Title(string text) => new(SettingsCreditData.CellType.Title, text);
    private static SettingsCreditData Name(string text, string? url = null) => new(SettingsCreditData.CellType.Name, text, url);

    /// <summary>The 35 rows: twelve titles, each followed by its names.</summary>
    public static IReadOnlyList<SettingsCreditData> Rows { get; } = new[]
    {
        Title("アイコン・スクリーンショット"),
        Name("Game Icons (game-icons.net)", GameIcons),
        Title("タイトルデザイン"),
        Name("Farhollow tools/icons, from Game Icons", IconsLicence),
        Title("キャラクターデザイン"),
        Name("Lorc, Delapouite and contributors", GameIcons),
        Name("Recoloured by tools/icons"),
        Title("素材"),
        Name("@iconify-json/game-icons 1.2.4", IconsPackage),
        Name("Licence: CC BY 3.0", IconsLicence),
        Title("モンスター画像"),
        Name("Lorc", GameIcons),
        Name("Delapouite", GameIcons),
        Name("Game Icons contributors", IconsSource),
        Name("Licence: CC BY 3.0", IconsLicence),
        Name("Rendered by tools/icons", IconsLicence),
        Title("戦闘エフェクト"),
        Name("tools/icons render-effects.mjs", IconsLicence),
        Name("Icons: Game Icons", GameIcons),
        Title("音楽・効果音"),
        Name("Music: tools/music", OurTools + "/music"),
        Name("Sound effects: tools/sounds", OurTools + "/sounds"),
        Name("Menu sounds: tools/sounds", OurTools + "/sounds"),
        Name("Pictures: tools/icons, tools/cardart", OurTools + "/pictures"),
        Name("All tools: the Farhollow project", OurTools),
        Title("フォント"),
        Name("DejaVu Sans (DejaVu licence), Droid Sans Fallback (Apache 2.0)", DejaVuLicence),
        Title("スペシャルサンクス"),
        Name("Everyone who plays Farhollow"),
        Title("メインデザイン"),
        Name(Maker),
        Title("プログラム"),
        Name(Maker),
        Title("企画"),
        Name(Maker),
    };

    public ScrollList scroller = null!;
    public readonly List<SettingsCreditData> contents = new();

    public static void Show() => Dialog.Show<CreditDialog>(Reference);

    public static UINode BuildLayout()
    {
        var dialog = new CreditDialog();
        var root = DialogLayout.Build(dialog, new Vector2(500, 860));
        var frame = dialog.framePanel!;
        RowLayout.AddText(frame, "TitleText", LayoutTexts.Get(Reference, "Title"), new Vector2(0, 390), new Vector2(380, 50), Theme.Current.FontSizes.Heading, TextAnchor.MiddleCenter);
        dialog.scroller = new UINode("Scroller", frame).Stretch(14, 80, 14, 20).AddComponent(new ScrollList { spacing = 2 });
        return root;
    }

    public override void Start()
    {
        base.Start();
        contents.Clear();
        contents.AddRange(Rows);
        scroller.Delegate = this;
        scroller.ReloadData();
    }

    public int GetNumberOfCells(ScrollList list) => contents.Count;

    public float GetCellViewSize(ScrollList list, int dataIndex) =>
        contents[dataIndex].cellType == SettingsCreditData.CellType.Title ? TitleHeight : NameHeight;

    public UINode GetCellView(ScrollList list, int dataIndex)
    {
        var view = list.GetCellView(typeof(CreditCellView), CreditCellView.Build, nameof(CreditCellView) + " " + dataIndex);
        view.GetComponent<CreditCellView>()!.Render(contents[dataIndex]);
        return view;
    }
}

/// <summary>One credit row: a title with its line, or a name, sky blue with a button when it has a link.</summary>
public sealed class CreditCellView : UIComponent
{
    public static readonly Color LinkColor = new(135, 206, 235, 255);

    public Button button = null!;
    public Text title = null!;
    public Text message = null!;
    public UINode borderLine = null!;
    public CreditDialog.SettingsCreditData? settingsCreditData;

    internal static UINode Build()
    {
        var row = new UINode(nameof(CreditCellView));
        var view = row.AddComponent(new CreditCellView());
        view.title = RowLayout.AddText(row, "Title", "", new Vector2(0, 4), new Vector2(440, 44), Theme.Current.FontSizes.Body, TextAnchor.MiddleCenter);
        view.title.color = Theme.Current.Colors.Title;
        view.borderLine = new UINode("BorderLine", row).Place(new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(420, 2));
        view.borderLine.AddComponent(new Image { color = Theme.Current.Colors.RowEdge, raycast = false });
        view.message = RowLayout.AddText(row, "Message", "", Vector2.Zero, new Vector2(440, 46), Theme.Current.FontSizes.Small, TextAnchor.MiddleCenter);
        var buttonNode = new UINode("Button", row).Stretch();
        buttonNode.AddComponent(new Image { color = new Color(0, 0, 0, 0) });
        view.button = buttonNode.AddComponent(new Button());
        return row;
    }

    public override void Start() => button.OnClickWithNgDouble(node, () =>
    {
        var url = settingsCreditData?.url;
        if (!string.IsNullOrEmpty(url)) Shell.Device.OpenUrl(url);
    });

    public void Render(CreditDialog.SettingsCreditData data)
    {
        settingsCreditData = data;
        if (data.cellType == CreditDialog.SettingsCreditData.CellType.Title)
        {
            title.node.SetActive(true);
            title.SetPlainText(data.value);
            message.node.SetActive(false);
            button.node.SetActive(false);
            borderLine.SetActive(true);
            return;
        }
        title.node.SetActive(false);
        borderLine.SetActive(false);
        message.node.SetActive(true);
        message.SetPlainText(data.value);
        var linked = !string.IsNullOrEmpty(data.url);
        button.node.SetActive(linked);
        message.color = linked ? LinkColor : Color.White;
    }
}
