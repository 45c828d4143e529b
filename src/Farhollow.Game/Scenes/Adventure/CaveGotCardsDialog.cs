using System.Numerics;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;

namespace Farhollow.Game.Scenes.Adventure;

/// <summary>
/// What a cave has yielded: its materials, then its monsters. The cards exist for the dialog only;
/// their masters are released after it closes, those arriving after the close at once.
/// </summary>
public sealed class CaveGotCardsDialog : Dialog
{
    public const string Reference = "Adventure/CaveGotCardsDialog";

    public Text listText = null!;
    public readonly List<Card> rewardCards = new();
    private bool closed;

    public static string Key => UILayouts.DialogKey(Reference);

    public static void Show(Cave cave) =>
        Show<CaveGotCardsDialog>(Reference, false, dialog => _ = dialog.Render(cave), null, false);

    public static UINode BuildLayout()
    {
        var dialog = new CaveGotCardsDialog();
        var root = DialogLayout.Build(dialog, new Vector2(480, 600));
        dialog.listText = DialogLayout.AddText(dialog.framePanel!, "CardList", "", new Vector2(0, -20), new Vector2(420, 520), 22, TextAnchor.UpperLeft);
        return root;
    }

    /// <summary>The cards of the cave in their order: materials first, then monsters; none when the dialog closed meanwhile.</summary>
    public async Task Render(Cave cave)
    {
        var materials = await cave.CreateMaterialCards().OnMainThread();
        if (Keep(materials)) rewardCards.AddRange(materials);
        var monsters = await cave.CreateMonsterCards().OnMainThread();
        if (Keep(monsters)) rewardCards.AddRange(monsters);
        if (closed) return;
        listText.SetPlainText(string.Join("\n", rewardCards.Select(c => c.GetName())));
    }

    private bool Keep<T>(List<T> cards) where T : Card
    {
        if (!closed) return true;
        foreach (var card in cards) card.DestroyAssets();
        return false;
    }

    public override void AfterClose()
    {
        closed = true;
        foreach (var card in rewardCards) card.DestroyAssets();
        rewardCards.Clear();
        base.AfterClose();
    }
}
