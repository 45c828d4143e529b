using System.Numerics;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;

namespace Farhollow.Game.Scenes.Replay;

/// <summary>
/// What the battle, trap and rest replays share: the party's four tiles, the copies of the
/// recorded members, and the step chain on one-shot timers of the frame clock. Closing by any
/// path (its close button, a forced close, the scene going) ends the chain: a pending step of a
/// closed replay does nothing.
/// </summary>
/// <remarks>Main thread only.</remarks>
public abstract class ReplayDialog : Dialog
{
    public CardParts vanguard1CardParts = null!;
    public CardParts vanguard2CardParts = null!;
    public CardParts rearguard1CardParts = null!;
    public CardParts rearguard2CardParts = null!;

    /// <summary>Set when closing begins; no further step is replayed.</summary>
    public bool isClose;

    private ScheduledWork? pending;

    /// <summary>The four tiles in slot order.</summary>
    public CardParts[] Tiles => new[] { vanguard1CardParts, vanguard2CardParts, rearguard1CardParts, rearguard2CardParts };

    /// <summary>Whether the replay has stopped for good (closing, closed or gone).</summary>
    public bool Stopped => isClose || IsClosing || node == null || node.destroyed;

    /// <summary>Whether a step is waiting on its timer.</summary>
    public bool HasPendingStep => pending is { Cancelled: false, Ran: false };

    protected static AdventureCreature?[] Slots(AdventureParty? party) =>
        party == null ? new AdventureCreature?[4] : new[] { party.vanguard1, party.vanguard2, party.rearguard1, party.rearguard2 };

    /// <summary>The record's party in the four tiles, without a tap action and without forcing the pictures.</summary>
    protected void RenderTiles(AdventureParty? party)
    {
        var slots = Slots(party);
        var tiles = Tiles;
        for (var i = 0; i < tiles.Length; i++) tiles[i].Render(slots[i], null, false);
    }

    /// <summary>Every copy to every tile; each tile redraws only the creature it shows.</summary>
    protected void RenderDisplay(IEnumerable<AdventureCreature> copies)
    {
        foreach (var tile in Tiles)
            foreach (var copy in copies) tile.RenderDisplay(copy);
    }

    /// <summary>Runs the step after the seconds on the frame clock, unless the replay has stopped by then.</summary>
    protected void After(float seconds, Action step)
    {
        pending?.Dispose();
        pending = null;
        if (Stopped) return;
        var timers = (Context ?? ScreenContext.Current)?.Timers;
        if (timers == null) return;
        pending = timers.Once(Math.Max(0, seconds), () =>
        {
            pending = null;
            if (Stopped) return;
            step();
        });
    }

    private void StopSteps()
    {
        isClose = true;
        pending?.Dispose();
        pending = null;
    }

    public override bool BeforeClose()
    {
        StopSteps();
        return true;
    }

    public override void AfterClose() => StopSteps();

    public override void OnDestroy()
    {
        StopSteps();
        base.OnDestroy();
    }

    /// <summary>The four tiles in a row under the parent, their centres at the height.</summary>
    internal static void BuildTiles(ReplayDialog dialog, UINode parent, float y)
    {
        CardParts Tile(string name, float x)
        {
            var tile = CardParts.Build(parent, name);
            tile.node.anchoredPosition = new Vector2(x, y);
            return tile;
        }
        dialog.vanguard1CardParts = Tile("Vanguard1CardParts", -180);
        dialog.vanguard2CardParts = Tile("Vanguard2CardParts", -60);
        dialog.rearguard1CardParts = Tile("Rearguard1CardParts", 60);
        dialog.rearguard2CardParts = Tile("Rearguard2CardParts", 180);
    }
}
