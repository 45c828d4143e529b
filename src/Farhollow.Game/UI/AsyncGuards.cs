using Farhollow.Game.UI.Extensions;

namespace Farhollow.Game.UI;

/// <summary>
/// The guard of a view that an asynchronous load fills: take a token before the await and write
/// the result only while the token is still the current one. Showing something else (a recycled
/// row given another item, a dialog re-rendered, its owner closed) moves the token on, so a late
/// answer for the old content is dropped.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class RenderToken
{
    private int current;

    /// <summary>Starts a new rendering; every earlier token goes stale.</summary>
    public int Next() => ++current;

    /// <summary>Makes every token stale (the owner closed).</summary>
    public void Invalidate() => current++;

    public bool IsCurrent(int token) => token == current;
}

public static class AsyncButtonExtensions
{
    /// <summary>
    /// Wires a button whose action awaits something: taps through the one tap guard, and a busy
    /// flag that ignores every tap until the action's task has ended (also when it failed).
    /// The button shows itself disabled meanwhile.
    /// </summary>
    public static void OnClickAsync(this Button button, UINode owner, Func<Task> action, int milliseconds = (int)TapWindow.DefaultMilliseconds, bool mute = false)
    {
        var busy = false;
        button.OnClickWithNgDouble(owner, milliseconds, async () =>
        {
            if (busy) return;
            busy = true;
            var interactable = button.interactable;
            button.interactable = false;
            try { await action().OnMainThread(); }
            catch (Exception e) { Util.ErrorLog("The action of " + button.node.name + " failed\n" + e); }
            finally
            {
                busy = false;
                if (!button.node.destroyed) button.interactable = interactable;
            }
        }, mute);
    }
}
