using System.Numerics;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.Scenes.Common.Talk;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;

namespace Farhollow.Game.Scenes.Replay;

/// <summary>
/// The settings row that plays tutorial talks already seen again: it loads the talks of every
/// help flag set, lists their titles latest first, and plays the one chosen.
/// </summary>
/// <remarks>
/// Main thread only. The row keeps one hold of each listed talk and gives them all back when it
/// goes (also when it goes before its loads finished). Each replay takes a hold of its own and
/// hands that one to the conversation player, so the player's release and the row's never meet.
/// </remarks>
public sealed class HelpSettingsCellView : UIComponent
{
    public const string LoadingCaption = "Loading...";

    public Button button = null!;
    public readonly List<TalksMaster> talks = new();
    public readonly List<string> talkTitles = new();
    private readonly List<AssetHold<TalksMaster>> holds = new();

    /// <summary>The load started when the row starts (tests await it).</summary>
    public Task? Loading { get; private set; }

    /// <summary>The replay started by the last choice (tests await it).</summary>
    public Task? Replaying { get; private set; }

    internal static UINode Build()
    {
        var row = RowLayout.Row(nameof(HelpSettingsCellView));
        var view = row.AddComponent(new HelpSettingsCellView());
        RowLayout.AddText(row, "Caption", SettingsRows.T("Help"), new Vector2(-80, 0), new Vector2(280, 90), Theme.Current.FontSizes.Body);
        view.button = RowLayout.AddButton(row, "Button", SettingsRows.T("HelpButton"), new Vector2(140, 0), new Vector2(170, 64));
        return row;
    }

    public override void Start()
    {
        button.OnClickWithNgDouble(node, TapButton);
        Loading = MainThreadDispatcher.StartOnMain(LoadMaster);
    }

    public async Task LoadMaster()
    {
        var caption = RowLayout.Caption(button);
        var label = caption.text;
        button.interactable = false;
        caption.SetPlainText(LoadingCaption);
        var data = DataCenter.data;
        var flags = Enum.GetValues<HelpBit>().Where(b => b != HelpBit.None && data != null && data.IsShowHelp(b)).OrderBy(b => (ulong)b).ToList();
        var loads = flags.Select(b => AssetHold<TalksMaster>.Load(TalksMaster.KeyOf(b.TalkReference()))).ToList();
        await Task.WhenAll(loads).OnMainThread();
        foreach (var hold in loads.Select(l => l.Result))
        {
            if (hold == null) continue;
            var title = hold.Asset.GetName();
            if (title.Length < 2)
            {
                hold.Release();
                continue;
            }
            holds.Add(hold);
            talks.Add(hold.Asset);
            talkTitles.Add(title);
        }
        holds.Reverse();
        talks.Reverse();
        talkTitles.Reverse();
        if (node.destroyed || button.node.destroyed)
        {
            Release();
            return;
        }
        button.interactable = true;
        caption.SetPlainText(label);
    }

    public void TapButton()
    {
        if (!button.interactable || talks.Count == 0) return;
        SettingsRowDialogs.Select(SettingsRows.T("SelectTitle"), talkTitles.ToList(), index =>
        {
            if (index < 0 || index >= holds.Count) return;
            var key = holds[index].Key;
            Replaying = MainThreadDispatcher.StartOnMain(() => Play(key));
        });
    }

    /// <summary>Takes a hold of its own on the talk and hands exactly that one to the player.</summary>
    private static async Task Play(string key)
    {
        var hold = await AssetHold<TalksMaster>.Load(key).OnMainThread();
        if (hold == null) return;
        // The player takes over the asset's latest load: this one.
        hold.Asset.loadHandle = hold.Detach();
        Shell.Talk.Show(hold.Asset, null);
    }


    private void Release()
    {
        foreach (var hold in holds) hold.Release();
        holds.Clear();
        talks.Clear();
        talkTitles.Clear();
    }

    public override void OnDestroy() => Release();
}
