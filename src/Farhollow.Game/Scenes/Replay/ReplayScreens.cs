using Farhollow.Game.Scenes.Adventure;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.UI;

namespace Farhollow.Game.Scenes.Replay;

/// <summary>The replays' layouts with the texts each reads, and the hooks the adventure screens open them through.</summary>
public static class ReplayScreens
{
    /// <summary>The trap replay's texts.</summary>
    public static readonly string[] TrapKeys = { "Trap", "Failed", "Avoid", "Damage", "Death", "MagicDamage", "AddEffect", "AvoidEffect" };

    /// <summary>The rest replay's texts.</summary>
    public static readonly string[] RestKeys = { "Rest", "UseSkill", "HealHP", "HealMP", "HealEffect" };

    public static readonly (string reference, Func<UINode> build, string[] oneLine, string[] multiLine)[] Layouts =
    {
        (BattleDialog.Name, BattleDialog.BuildLayout, BattleLog.Keys.Append("BattleSpeed").ToArray(), Array.Empty<string>()),
        (BattleHelpDialog.Reference, BattleHelpDialog.BuildLayout, new[] { "Title" }, BattleHelpDialog.Rows),
        (TrapDialog.Reference, TrapDialog.BuildLayout, TrapKeys, Array.Empty<string>()),
        (RestDialog.Reference, RestDialog.BuildLayout, RestKeys, Array.Empty<string>()),
    };

    /// <summary>The registered keys (the smoke test builds each).</summary>
    public static IEnumerable<string> Keys => Layouts.Select(l => UILayouts.DialogKey(l.reference));

    /// <summary>Registers the layouts and declares their texts; called by the kit's registration.</summary>
    public static void Register()
    {
        foreach (var (reference, build, oneLine, multiLine) in Layouts)
        {
            UILayouts.Register(UILayouts.DialogKey(reference), build);
            LayoutTexts.Declare(reference, oneLine, multiLine);
        }
        LayoutTexts.Declare(Common.Talk.ConversationQueue.Reference, new[] { "Skip" }, new[] { "SkipConfirm" });
    }

    /// <summary>Puts the replays into the hooks of the adventure screens; called once at start.</summary>
    public static void Install()
    {
        ReplayHooks.ShowBattle = BattleDialog.Show;
        ReplayHooks.ShowTrap = TrapDialog.Show;
        ReplayHooks.ShowRest = RestDialog.Show;
        PlayerStatus.IsBattleReplayOpen = () => ScreenContext.Current?.Dialogs.IsOpen(BattleDialog.Name) == true;
    }
}
