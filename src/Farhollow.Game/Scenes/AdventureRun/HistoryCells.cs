using System.Numerics;
using Farhollow.Game.Scenes.Adventure;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.AdventureRun;

/// <summary>The short text-only row of a run's start and of its searching.</summary>
public sealed class MessageHistoryCellView : UIComponent
{
    public const float Height = 80;

    public Text messageText = null!;
    public Text adventureTimeText = null!;

    public void Render(Cave cave, AdventureAction action)
    {
        var text = AdventureRunTexts.Title(AdventureRunTexts.Cells, action.kind.ToString(), cave.GetName());
        if (action.status == AdventureAction.Status.Doing) text += new string('.', Math.Max(0, action.count));
        messageText.SetPlainText(text);
        adventureTimeText.SetPlainText(AdventureRunTexts.TimeOf(action));
    }

    public static UINode Build()
    {
        var row = new UINode(nameof(MessageHistoryCellView));
        var view = row.AddComponent(new MessageHistoryCellView());
        var back = new UINode("Back", row).Stretch(4, 4, 4, 4);
        Theme.ApplyFrame(back, Theme.Current.Frames.Row, raycast: false);
        view.messageText = DialogLayout.AddText(row, "MessageText", "", new Vector2(-40, 0), new Vector2(380, 64), 22, TextAnchor.MiddleLeft);
        view.messageText.raycast = false;
        view.adventureTimeText = DialogLayout.AddText(row, "AdventureTimeText", "", new Vector2(196, 0), new Vector2(80, 40), 18, TextAnchor.MiddleRight);
        view.adventureTimeText.raycast = false;
        view.adventureTimeText.color = AdventureRunTexts.Normal;
        return row;
    }
}

/// <summary>
/// The taller row of every other logged action: the kind's picture, its text (some filled by a
/// name loaded for it), the run time, and a tap that opens the replay, the craft dialog or the
/// finished run. Rows are recycled; a late name writes only while the row still shows its action.
/// </summary>
public sealed class ImageHistoryCellView : UIComponent
{
    public const float Height = 120;
    public const string SpriteFolder = "Pictures/AdventureRun/Actions/";
    public const string HeroPlaceholder = "%HERO%";

    public Image actionImage = null!;
    public Text messageText = null!;
    public Button tapButton = null!;
    public UINode tapMark = null!;
    public Text adventureTimeText = null!;
    /// <summary>One picture per kind, named like it.</summary>
    public List<string> sprites = Enum.GetNames<AdventureAction.Kind>().Select(k => SpriteFolder + k + ".png").ToList();

    public AdventureAction? action;
    public Cave? cave;
    public AdventureHistory? history;
    public string? renderMasterName;

    private readonly RenderToken token = new();
    private string kindText = "";

    /// <summary>The last name load of this row (tests await it).</summary>
    public Task Pending { get; private set; } = Task.CompletedTask;

    public override void Start() => tapButton.OnClickWithNgDouble(node, () => _ = TapButton());

    public override void OnDestroy() => token.Invalidate();

    public void Render(Cave cave, AdventureHistory history, AdventureAction action, AdventureParty? party)
    {
        var mine = token.Next();
        this.action = action;
        this.cave = cave;
        this.history = history;
        renderMasterName = null;
        messageText.color = AdventureRunTexts.Normal;
        kindText = "";
        adventureTimeText.SetPlainText(AdventureRunTexts.TimeOf(action));
        var kind = action.kind;
        var key = kind.ToString();
        SetTapArea(kind is AdventureAction.Kind.Trap or AdventureAction.Kind.Fountain or AdventureAction.Kind.Battle
            or AdventureAction.Kind.Boss or AdventureAction.Kind.Rest or AdventureAction.Kind.LostRoad or AdventureAction.Kind.Finish);
        Pending = Task.CompletedTask;
        switch (kind)
        {
            case AdventureAction.Kind.Chest:
                Pending = ShowMaterialMessage(action, mine);
                break;
            case AdventureAction.Kind.Gold:
                kindText = Text(key, action.value);
                break;
            case AdventureAction.Kind.Trap:
                Pending = ShowTrapMessage(action, mine);
                break;
            case AdventureAction.Kind.GotMonster:
                Pending = ShowMonsterMessage(action, mine);
                break;
            case AdventureAction.Kind.Message:
                var messages = cave.Messages;
                // A number outside the cave's messages, negative ones included, shows nothing.
                kindText = action.value >= 0 && action.value < messages.Count ? messages[action.value] : "";
                break;
            case AdventureAction.Kind.ClearRecipeChest:
                SetTapArea(DataCenter.loaded && DataCenter.data?.IsShowHelp(HelpBit.Death) == true);
                messageText.color = AdventureRunTexts.Gold;
                Pending = ShowCardRecipeMessage(action, mine);
                break;
            case AdventureAction.Kind.ClearJobCardChest:
                messageText.color = AdventureRunTexts.Gold;
                Pending = ShowJobMessage(action, mine);
                break;
            case AdventureAction.Kind.ClearMap:
                ShowMapMessage(action);
                break;
            case AdventureAction.Kind.Death:
                kindText = Text(key).Replace(HeroPlaceholder, HeroName(party));
                break;
            case AdventureAction.Kind.Finish:
                kindText = Text(key, cave.GetName());
                break;
            default:
                kindText = Text(key);
                break;
        }
        var sprite = sprites.FirstOrDefault(s => Path.GetFileNameWithoutExtension(s) == key);
        actionImage.sprite = sprite;
        actionImage.node.SetActive(true);
        Compose();
    }

    private void SetTapArea(bool shown)
    {
        tapButton.node.SetActive(shown);
        tapMark.SetActive(shown);
    }

    private static string Text(string key, params object?[] args) => AdventureRunTexts.Message(AdventureRunTexts.Cells, key, args);

    /// <summary>The kind's text, one dot per step the action lasted, then the avoided-trap or battle-result suffix.</summary>
    private void Compose()
    {
        if (action == null) return;
        var text = kindText + new string('.', Math.Max(0, action.count));
        if (action.kind == AdventureAction.Kind.Trap && action.trap != null && action.trap.IsAvoid()) text += Text("TrapAvoid");
        if (action.kind is AdventureAction.Kind.Battle or AdventureAction.Kind.Boss && action.status == AdventureAction.Status.Done && action.battleHistory != null)
            text += Text(string.Format("Battle{0}", action.battleHistory.result));
        messageText.SetPlainText(text);
    }

    /// <summary>The hero of the party: the first combatant, in slot order, standing for a hero.</summary>
    public static string HeroName(AdventureParty? party) =>
        party?.Creatures().Select(c => c.Original).OfType<Character>().FirstOrDefault()?.GetName() ?? "";

    public Task ShowMaterialMessage(AdventureAction action) => ShowMaterialMessage(action, token.Next());
    public Task ShowTrapMessage(AdventureAction action) => ShowTrapMessage(action, token.Next());
    public Task ShowMonsterMessage(AdventureAction action) => ShowMonsterMessage(action, token.Next());
    public Task ShowCardRecipeMessage(AdventureAction action) => ShowCardRecipeMessage(action, token.Next());
    public Task ShowJobMessage(AdventureAction action) => ShowJobMessage(action, token.Next());

    private Task ShowMaterialMessage(AdventureAction action, int mine) =>
        ShowLoadedName(action, mine, () => Material.Create(action.masterName ?? ""), m => m.GetMessage());

    private Task ShowMonsterMessage(AdventureAction action, int mine) =>
        ShowLoadedName(action, mine, () => Monster.Create(action.masterName ?? ""), m => m.GetName());

    private Task ShowCardRecipeMessage(AdventureAction action, int mine) =>
        ShowLoadedName(action, mine, () => CardRecipe.Create(action.masterName ?? ""), r => r.Master?.GetName());

    private Task ShowJobMessage(AdventureAction action, int mine) =>
        ShowLoadedName(action, mine, () => Job.Create(action.masterName ?? ""), j => j.GetName());

    private Task ShowTrapMessage(AdventureAction action, int mine)
    {
        if (action.trap == null)
        {
            kindText = Text(nameof(AdventureAction.Kind.Trap), "");
            Compose();
            return Task.CompletedTask;
        }
        // The name comes from the trap's master, loaded for it and released at once; a trap whose
        // master is already held (opened for a replay) keeps it.
        return ShowLoadedName(action, mine, async () =>
        {
            var held = action.trap.Master != null;
            var trap = await action.GetTrapLoaded().OnMainThread();
            return (trap!, held);
        }, t => t.Item1.GetName(), t => { if (!t.held) t.Item1.DestroyAssets(); });
    }

    private Task ShowLoadedName<T>(AdventureAction action, int mine, Func<Task<T>> load, Func<T, string?> nameOf) where T : Model =>
        ShowLoadedName(action, mine, load, nameOf, m => m.DestroyAssets());

    /// <summary>
    /// A name row: the cached text when the action has one, else the named thing loaded by the
    /// action's key and released again; written only while this row still shows the action.
    /// </summary>
    private async Task ShowLoadedName<T>(AdventureAction action, int mine, Func<Task<T>> load, Func<T, string?> nameOf, Action<T> release)
    {
        var key = action.kind.ToString();
        if (action.showMessage != null)
        {
            kindText = action.showMessage;
            Compose();
            return;
        }
        renderMasterName = action.masterName;
        kindText = "";
        Compose();
        T loaded;
        try
        {
            loaded = await load().OnMainThread();
        }
        catch (Exception e)
        {
            Util.ErrorLog("The name of " + action.masterName + " could not be loaded\n" + e.Message);
            return;
        }
        try
        {
            if (node.destroyed || !token.IsCurrent(mine) || !ReferenceEquals(this.action, action)) return;
            // A name that is no key of the content (a damaged or foreign save) shows nothing.
            if (Loaded(loaded) == null) return;
            var text = Text(key, nameOf(loaded) ?? "");
            action.showMessage = text;
            kindText = text;
            Compose();
        }
        finally
        {
            release(loaded);
        }
    }

    private static Model? Loaded<T>(T loaded) => loaded switch
    {
        Model { Master: not null } model => model,
        ValueTuple<Trap, bool> trap => trap.Item1.Master == null ? null : trap.Item1,
        _ => null,
    };

    /// <summary>The map row: the owned map of the action's name; none leaves the text empty.</summary>
    public void ShowMapMessage(AdventureAction action)
    {
        renderMasterName = action.masterName;
        var map = DataCenter.data?.Maps.FirstOrDefault(m => m.masterName == action.masterName);
        if (map == null) return;
        kindText = Text(nameof(AdventureAction.Kind.ClearMap), map.GetName());
        messageText.color = AdventureRunTexts.Gold;
    }

    /// <summary>The row's tap: the replay of its trap, battle or rest, the craft dialog of its recipe, or the finished run.</summary>
    public async Task TapButton()
    {
        var a = action;
        if (a == null || cave == null) return;
        switch (a.kind)
        {
            case AdventureAction.Kind.Trap:
                if (a.trap == null) return;
                var trap = await a.GetTrapLoaded().OnMainThread();
                if (trap != null) ReplayHooks.ShowTrap?.Invoke(trap);
                break;
            case AdventureAction.Kind.Battle:
            case AdventureAction.Kind.Boss:
                if (a.battleHistory != null) ReplayHooks.ShowBattle?.Invoke(a.battleHistory, cave, a.kind == AdventureAction.Kind.Boss);
                break;
            case AdventureAction.Kind.Rest:
                if (a.rest != null) ReplayHooks.ShowRest?.Invoke(a.rest);
                break;
            case AdventureAction.Kind.ClearRecipeChest:
                await OpenRecipe(a.masterName ?? "", node);
                break;
            case AdventureAction.Kind.Finish:
                if (history != null) AdventureHistoryDialog.Show(cave, history);
                break;
        }
    }

    /// <summary>The recipe of a recipe chest: its craft dialog when the building is high enough, else the alert.</summary>
    public static async Task OpenRecipe(string masterName, UINode owner)
    {
        CardRecipe recipe;
        try
        {
            recipe = await CardRecipe.Create(masterName).OnMainThread();
        }
        catch (Exception e)
        {
            Util.ErrorLog("The recipe " + masterName + " could not be loaded\n" + e.Message);
            return;
        }
        if (recipe.Master == null) return;
        if (!recipe.IsEnoughLevel())
        {
            Shell.Alert.Show(Text("NotEnoughLevel"));
            recipe.DestroyAssets();
            return;
        }
        var craft = CraftHooks.ShowCraft;
        if (craft == null)
        {
            recipe.DestroyAssets();
            return;
        }
        // The craft dialog keeps using the recipe after each craft. It opens over the adventure
        // dialog and so closes before it: the recipe goes when the row that opened it goes.
        craft(recipe, () => { });
        if (owner.destroyed) recipe.DestroyAssets();
        else owner.OnDestroyed(recipe.DestroyAssets);
    }

    public static UINode Build()
    {
        var row = new UINode(nameof(ImageHistoryCellView));
        var view = row.AddComponent(new ImageHistoryCellView());
        var back = new UINode("Back", row).Stretch(4, 4, 4, 4);
        Theme.ApplyFrame(back, Theme.Current.Frames.Row, raycast: false);
        var picture = new UINode("ActionImage", row).Place(new Vector2(0f, 0.5f), new Vector2(58, 0), new Vector2(90, 90));
        view.actionImage = picture.AddComponent(new Image { preserveAspect = true, raycast = false });
        view.messageText = DialogLayout.AddText(row, "MessageText", "", new Vector2(50, -6), new Vector2(320, 96), 21, TextAnchor.MiddleLeft);
        view.messageText.raycast = false;
        view.adventureTimeText = DialogLayout.AddText(row, "AdventureTimeText", "", new Vector2(196, 38), new Vector2(80, 30), 17, TextAnchor.MiddleRight);
        view.adventureTimeText.raycast = false;
        view.adventureTimeText.color = AdventureRunTexts.Normal;
        var tap = new UINode("TapButton", row).Stretch(4, 4, 4, 4);
        tap.AddComponent(new Image { color = new Color(0, 0, 0, 0) });
        view.tapButton = tap.AddComponent(new Button());
        view.tapMark = DialogLayout.AddText(row, "TapMark", "›", new Vector2(222, -14), new Vector2(30, 50), 36).node;
        view.tapMark.GetComponent<Text>()!.raycast = false;
        return row;
    }
}
