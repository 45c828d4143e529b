/// <summary>Plays a conversation on screen through, as a player does: each line taken as soon as the player accepts a tap.</summary>
public static class TalkDriver
{
    /// <summary>Waits for each line and takes it; returns the speaker and line of every Talk step shown.</summary>
    public static List<(bool named, string name, string line)> PlayThrough(UIHarness ui, TalkDialog dialog, int frameLimit = 3000)
    {
        var shown = new List<(bool, string, string)>();
        while (!dialog.IsClosing && !dialog.node.destroyed)
        {
            ui.FramesUntil(() => dialog.CanTap() || dialog.IsClosing || dialog.node.destroyed, frameLimit);
            if (dialog.IsClosing || dialog.node.destroyed) break;
            shown.Add((dialog.namePanel.activeSelf, dialog.nameText.text, dialog.messageBox.text));
            dialog.TapNext();
        }
        return shown;
    }
}
