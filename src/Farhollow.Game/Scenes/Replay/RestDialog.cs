/*
 * Plays a recorded rest back as a timed message log over copies of the party. Show hands the rest
 * to the built dialog, StartRender writes the opening line and makes the tiles and copies, and
 * Dispatch then applies one command per step and schedules itself again until restActionIndex
 * reaches the end of the list. The log, the copies and that index are the shared state, so
 * StartRender has to run before the first Dispatch.
 */
using System.Numerics;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;

namespace Farhollow.Game.Scenes.Replay;

/// <summary>The rest replay: the healing, mana use and cured effects of a rest, one command a second.</summary>
public sealed class RestDialog : ReplayDialog
{
    public const string Reference = "Adventure/RestDialog";
    public const float FirstWait = 1.5f;
    public const float StepWait = 1f;

    public static string Key => UILayouts.DialogKey(Reference);

    public BattleMessageList restMessageList = null!;
    public List<Localization.OneLine> localize = new();

    /// <summary>
    /// Null until Show hands the rest over; StartRender and Dispatch return without doing anything
    /// while it is.
    /// </summary>
    public Rest? rest;
    public readonly List<AdventureCreature> renderCreatures = new();
    /// <summary>
    /// Index of the next command to play, which is also the number already played.
    /// </summary>
    public int restActionIndex;

    public bool Ended { get; private set; }

    public static void Show(Rest rest) => Show<RestDialog>(Reference, false, dialog =>
    {
        dialog.rest = rest;
        dialog.StartRender();
    }, null, false);

    public static UINode BuildLayout()
    {
        var dialog = new RestDialog { localize = ReplayCreatures.OneLines(Reference) };
        var root = DialogLayout.Build(dialog, new Vector2(500, 560));
        var frame = dialog.framePanel!;
        BuildTiles(dialog, frame, 170);
        dialog.restMessageList = BattleMessageList.Build(frame, "RestMessageList", new Vector2(0, -90), new Vector2(460, 330));
        return root;
    }

    public void StartRender()
    {
        if (rest == null) return;
        restMessageList.Add(T("Rest"));
        RenderTiles(rest.historyParty);
        renderCreatures.AddRange(TrapDialog.ReplayCopies(rest.historyParty));
        ReplayCreatures.AttachCards(renderCreatures);
        After(FirstWait, Dispatch);
    }

    private string T(string key) => Localization.OneLine.Get(key, localize);

    public AdventureCreature? GetCreature(int primaryKey) => ReplayCreatures.Find(renderCreatures, primaryKey);

    public void UpdateRender() => RenderDisplay(renderCreatures);

    /// <summary>
    /// Plays the command at restActionIndex, or ends the replay when none is left. With two
    /// commands the steps fall 1.5 and 2.5 seconds after StartRender, and Ended turns true at 3.5;
    /// an empty list ends at 1.5.
    /// </summary>
    public void Dispatch()
    {
        if (Stopped || rest == null) return;
        if (restActionIndex >= rest.restCommands.Count)
        {
            Ended = true;
            return;
        }
        var command = rest.restCommands[restActionIndex];
        if (!string.IsNullOrEmpty(command.skillName) && command.command != Rest.RestCommand.Command.UseMP)
            restMessageList.Add(T("UseSkill").ReplaceArg(ReplayCreatures.NameOf(GetCreature(command.doingPrimaryKey)), command.skillName));
        // A key without a copy gives null: the change is then skipped, but the heal lines below
        // are still written.
        var target = GetCreature(command.targetPrimaryKey);
        var name = ReplayCreatures.NameOf(target);
        switch (command.command)
        {
            case Rest.RestCommand.Command.HealHP:
                if (target != null) ReplayCreatures.HealHP(target, command.value);
                restMessageList.Add(T("HealHP").ReplaceArg(name, command.value));
                break;
            case Rest.RestCommand.Command.HealMP:
                target?.HealMP(command.value);
                restMessageList.Add(T("HealMP").ReplaceArg(name, command.value));
                break;
            // Mana use shows only on the copy and writes no line, which is why the skill line
            // above leaves it out too.
            case Rest.RestCommand.Command.UseMP:
                target?.DamagedMP(command.value);
                break;
            case Rest.RestCommand.Command.HealEffect:
                target?.RemoveEffect(command.effect);
                restMessageList.Add(T("HealEffect").ReplaceArg(name, ReplayCreatures.EffectName(command.effect)));
                break;
        }
        restActionIndex++;
        UpdateRender();
        After(StepWait, Dispatch);
    }
}
