/*
 * Plays a recorded trap back as a timed message log over copies of the party. Show starts Open,
 * which loads the trap's master if it is missing and then calls StartRender for the opening line,
 * tiles and copies; from there Dispatch shows one result per step and schedules itself until the
 * trap was avoided or the results run out. A master loaded here is released when the dialog closes
 * or is destroyed, and the steps share trap, renderCreatures and trapActionIndex.
 */
using System.Numerics;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;

namespace Farhollow.Game.Scenes.Replay;

/// <summary>
/// The trap replay: who failed to spot or disarm the trap, who avoided it, or whom it hurt and
/// how, one result per timer step, on fresh copies of the recorded party.
/// </summary>
public sealed class TrapDialog : ReplayDialog
{
    public const string Reference = "Adventure/TrapDialog";
    public const float FirstWait = 1.5f;
    public const float FailedWait = 1.5f;
    public const float ResultWait = 1f;

    public static string Key => UILayouts.DialogKey(Reference);

    public BattleMessageList trapMessageList = null!;
    public List<Localization.OneLine> localize = new();

    public Trap? trap;
    public readonly List<AdventureCreature> renderCreatures = new();
    /// <summary>
    /// Index of the next entry of trapResults to show; failures and effects advance the same index.
    /// </summary>
    public int trapActionIndex;

    /// <summary>True once the replay has nothing more to show.</summary>
    public bool Ended { get; private set; }

    /// <summary>Whether this dialog loaded the trap's master itself (and so gives it back).</summary>
    private bool loadedMaster;

    /// <summary>
    /// Open's task is discarded, so Show returns without waiting for the load and the dialog can be
    /// closed while it still runs.
    /// </summary>
    public static void Show(Trap trap) => Show<TrapDialog>(Reference, false, dialog => _ = MainThreadDispatcher.StartOnMain(() => dialog.Open(trap)), null, false);

    public static UINode BuildLayout()
    {
        var dialog = new TrapDialog { localize = ReplayCreatures.OneLines(Reference) };
        var root = DialogLayout.Build(dialog, new Vector2(500, 560));
        var frame = dialog.framePanel!;
        BuildTiles(dialog, frame, 170);
        dialog.trapMessageList = BattleMessageList.Build(frame, "TrapMessageList", new Vector2(0, -90), new Vector2(460, 330));
        return root;
    }

    /// <summary>Stores the trap, loads its master when the row did not, and starts the replay.</summary>
    public async Task Open(Trap replayed)
    {
        // Stored before the load, because StartRender and ReleaseMaster both work on this field.
        trap = replayed;
        // A master that is already there is used as it is and not released by this dialog, since
        // loadedMaster stays false.
        if (replayed.TrapMaster == null && replayed.AssetName != null)
        {
            await replayed.AfterLoad().OnMainThread();
            loadedMaster = true;
            // The dialog may have stopped during the await. The assets are then given back here
            // and the replay does not start.
            if (Stopped)
            {
                replayed.DestroyAssets();
                return;
            }
        }
        StartRender();
    }

    public void StartRender()
    {
        if (trap == null) return;
        trapMessageList.Add(T("Trap").ReplaceArg(trap.GetName() ?? ""));
        RenderTiles(trap.historyParty);
        renderCreatures.AddRange(ReplayCopies(trap.historyParty));
        ReplayCreatures.AttachCards(renderCreatures);
        After(FirstWait, Dispatch);
    }

    /// <summary>Copies of the snapshot's members in slot order, each with its key.</summary>
    internal static IEnumerable<AdventureCreature> ReplayCopies(AdventureParty? party) =>
        (party?.Creatures() ?? new List<AdventureCreature>()).Select(c => new AdventureCreature(c, c.primaryKey));

    private string T(string key) => Localization.OneLine.Get(key, localize);

    public AdventureCreature? GetCreature(int primaryKey) => ReplayCreatures.Find(renderCreatures, primaryKey);

    /// <summary>A member's name in the trap log, always green; "?" for a member whose card is gone.</summary>
    public string GetCreatureName(AdventureCreature? creature) => "<color=" + BattleLog.PartyColorCode + ">" + ReplayCreatures.NameOf(creature) + "</color>";

    public void UpdateRender() => RenderDisplay(renderCreatures);

    /// <summary>
    /// Shows one step, testing in a fixed order: a failure at the index, then an avoided trap, then
    /// the end of the list, then an ordinary result. For a trap that was not avoided with the
    /// results Failed and Damage, the lines appear 1.5 and 3 seconds after StartRender, and Ended
    /// turns true at 4.
    /// </summary>
    public void Dispatch()
    {
        if (Stopped || trap == null) return;
        var results = trap.trapResults;
        if (trapActionIndex < results.Count && results[trapActionIndex].command == Trap.TrapResult.Command.Failed)
        {
            trapMessageList.Add(T("Failed").ReplaceArg(GetCreatureName(GetCreature(results[trapActionIndex].targetPrimaryKey))));
            trapActionIndex++;
            // A failure changes no copy, so the tiles are not redrawn; it only has its own wait.
            After(FailedWait, Dispatch);
            return;
        }
        // Reached once no failure stands at the index, so the failed attempts are logged before
        // the success. Whatever results remain are not shown.
        if (trap.IsAvoid())
        {
            trapMessageList.Add(T("Avoid").ReplaceArg(GetCreatureName(GetCreature(trap.avoidCharacterPrimaryKey))));
            Ended = true;
            return;
        }
        if (trapActionIndex >= results.Count)
        {
            Ended = true;
            return;
        }
        var result = results[trapActionIndex];
        var target = GetCreature(result.targetPrimaryKey);
        var name = GetCreatureName(target);
        switch (result.command)
        {
            case Trap.TrapResult.Command.Damage:
                // The damage goes onto the copy first, because the IsAlive test below decides from
                // the copy whether a death line follows in the same step. Without a copy the
                // damage line is still written, but no death line.
                target?.Damaged(result.value);
                trapMessageList.Add(T("Damage").ReplaceArg(name, result.value));
                if (target != null && !target.IsAlive()) trapMessageList.Add(T("Death").ReplaceArg(name));
                break;
            case Trap.TrapResult.Command.MagicDamage:
                target?.DamagedMP(result.value);
                trapMessageList.Add(T("MagicDamage").ReplaceArg(name, result.value));
                break;
            case Trap.TrapResult.Command.AddEffect:
                // A result of kind None adds nothing to the copy, though its line is still logged.
                if (result.effectKind != EffectOnCreature.Kind.None) target?.AddEffect(result.effectKind);
                trapMessageList.Add(T("AddEffect").ReplaceArg(name, ReplayCreatures.EffectName(result.effectKind)));
                break;
            // An effect that was resisted leaves the copy as it is and only writes a line.
            case Trap.TrapResult.Command.AvoidEffect:
                trapMessageList.Add(T("AvoidEffect").ReplaceArg(name, ReplayCreatures.EffectName(result.effectKind)));
                break;
        }
        trapActionIndex++;
        UpdateRender();
        After(ResultWait, Dispatch);
    }

    public override void AfterClose()
    {
        base.AfterClose();
        ReleaseMaster();
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        ReleaseMaster();
    }

    /// <summary>
    /// Releases the master only if Open loaded it. Closing and destroying both lead here, and
    /// clearing the flag first makes the second call return at once.
    /// </summary>
    private void ReleaseMaster()
    {
        if (!loadedMaster) return;
        loadedMaster = false;
        trap?.DestroyAssets();
    }
}
