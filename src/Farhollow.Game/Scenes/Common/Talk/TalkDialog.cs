using System.Collections;
using System.Numerics;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Color = Raylib_cs.Color;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Common.Talk;

using UI = global::UI;

/// <summary>
/// The scripted conversation player: portraits slide in and out on the left and right, the
/// speaking side is lit and the other dimmed, the speaker's name plate and the line fade in, and
/// a tap (once the line has been up a moment) shows the next step. The rest can be skipped after
/// a confirmation. When it has closed, the caller's callback runs.
/// </summary>
/// <remarks>
/// Main thread only. Conversations reach the screen through the <see cref="ConversationQueue"/>,
/// which plays them one at a time and never drops one; the dialog owns the conversation's hold
/// and the name table's and gives both back when it goes.
/// </remarks>
public sealed class TalkDialog : Dialog
{
    public const string Reference = ConversationQueue.Reference;
    public const float LeftOut = -700, LeftIn = -180, RightOut = 700, RightIn = 180;
    public const float ShowSeconds = 0.5f, HideSeconds = 0.4f, FadeSeconds = 0.2f, HighlightSeconds = 0.3f;
    public const float SubScale = 0.95f;
    public static readonly Color Grey = new(128, 128, 128, 255);

    // Set in the layout.
    public UINode leftCharacterObject = null!;
    public UINode rightCharacterObject = null!;
    public Image leftCharacterImage = null!;
    public Image rightCharacterImage = null!;
    public UINode namePanel = null!;
    public Text nameText = null!;
    public Text messageBox = null!;
    public Button tapButton = null!;
    public Button skipButton = null!;
    public List<Localization.MultiLine> localize = new();

    // Run-time.
    public TalksMaster? talks;
    public NameMaster? nameMaster;
    public int talkIndex;
    public TalksMaster.Flow? currentFlow;
    public double lastShowFlowTime;
    public Action? callback;

    private AssetHold<TalksMaster>? talksHold;
    private AssetHold<NameMaster>? namesHold;
    private bool calledBack;

    /// <summary>Plays the conversation of the talk id through the window's conversation queue.</summary>
    public static void Show(string talkId, Action? callback) => Queue()?.Show(talkId, callback);

    /// <summary>Plays a conversation the caller loaded; the player takes over the caller's hold.</summary>
    public static void Show(TalksMaster talkId, Action? callback) => Queue()?.Show(talkId, callback);

    private static ITalkService? Queue() => (ITalkService?)ScreenContext.Current?.Talks ?? Shell.Talk;

    /// <summary>Whether a conversation is on screen (an object named "TalkDialog" exists).</summary>
    public static bool IsShow() => ScreenContext.Current?.Dialogs.IsOpen(Reference) == true;

    /// <summary>The seconds a line stays up before a tap takes it: 0.5, or 0.1 in development builds.</summary>
    public static float TapDelay => Settings.ProductionMode ? 0.5f : 0.1f;

    private double Now => (Context ?? ScreenContext.Current)?.Timers.Time ?? 0;

    public static UINode BuildLayout()
    {
        var dialog = new TalkDialog { isCloseTapOutFrame = false, localize = LayoutTexts.MultiLines(Reference) };
        var root = new UINode(nameof(TalkDialog)).Stretch();
        root.AddComponent(new Image { color = new Color(0, 0, 0, 110) });
        root.AddComponent(dialog);
        var tap = new UINode("TapButton", root).Stretch();
        tap.AddComponent(new Image { color = new Color(0, 0, 0, 0) });
        dialog.tapButton = tap.AddComponent(new Button());

        (UINode, Image) Portrait(string side, float x)
        {
            var holder = new UINode(side + "CharacterObject", root).Place(new Vector2(0.5f, 0.5f), new Vector2(x, -40), new Vector2(256, 256));
            var image = new UINode(side + "CharacterImage", holder).Stretch().AddComponent(new Image { preserveAspect = true, raycast = false });
            holder.SetActive(false);
            return (holder, image);
        }
        (dialog.leftCharacterObject, dialog.leftCharacterImage) = Portrait("Left", LeftOut);
        (dialog.rightCharacterObject, dialog.rightCharacterImage) = Portrait("Right", RightOut);

        var box = new UINode("MessageBox", root).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(516, 220));
        box.AddComponent(new Image { color = new Color(20, 16, 28, 235), raycast = false });
        dialog.messageBox = new UINode("MessageText", box).Stretch(22, 20, 22, 20)
            .AddComponent(new Text { fontSize = 24, alignment = TextAnchor.MiddleLeft, color = DialogLayout.TextColor });
        dialog.namePanel = new UINode("NamePanel", root).Place(new Vector2(0.5f, 0.5f), new Vector2(-140, -168), new Vector2(220, 44));
        dialog.namePanel.AddComponent(new Image { color = new Color(70, 52, 40, 240), raycast = false });
        dialog.nameText = DialogLayout.AddText(dialog.namePanel, "NameText", "", Vector2.Zero, new Vector2(210, 40), 24);
        dialog.namePanel.SetActive(false);
        dialog.skipButton = DialogLayout.AddButton(root, "SkipButton", LayoutTexts.GetTitle(Reference, "Skip"), new Vector2(190, 430), new Vector2(140, 56), 24);

        dialog.tapButton.OnClickWithNgDouble(root, dialog.TapNext);
        dialog.skipButton.OnClickWithNgDouble(root, dialog.TapSkipButton);
        return root;
    }

    public override void Start()
    {
        base.Start();
        lastShowFlowTime = Now;
    }

    /// <summary>Plays the held conversation; the queue hands its hold over and hears of the close through the callback.</summary>
    internal async Task Render(AssetHold<TalksMaster> hold, Action? closed)
    {
        talksHold = hold;
        talks = hold.Asset;
        callback = closed;
        namesHold = await AssetHold<NameMaster>.Load(NameMaster.Key).OnMainThread();
        nameMaster = namesHold?.Asset;
        if (node.destroyed)
        {
            ReleaseAssets();
            return;
        }
        Dispatch();
    }

    // ---- Steps ----

    public void Dispatch()
    {
        if (IsClosing || node.destroyed || talks == null) return;
        if (talkIndex >= talks.flows.Count)
        {
            Close(false, true);
            return;
        }
        // Without a frame to pop open, the conversation is up once its first step shows.
        IsShown = true;
        var flow = talks.flows[talkIndex];
        currentFlow = flow;
        messageBox.text = "";
        lastShowFlowTime = Now;
        namePanel.SetActive(false);
        talkIndex++;
        switch (flow.kind)
        {
            case TalksMaster.Kind.Talk:
                var side = flow.showCharacterPosition;
                if (side != TalksMaster.ShowCharacter.None) StartCoroutine(ShowCharacterNameEnumerator(flow.nameId));
                StartCoroutine(ShowTextEnumerator());
                StartCoroutine(ShowTalkCharacterEnumerator(side == TalksMaster.ShowCharacter.None ? null : side, flow.nameId));
                break;
            case TalksMaster.Kind.ShowLeftCharacer:
                StartCoroutine(ShowCharacter(flow.characterSprite, TalksMaster.ShowCharacter.Left));
                break;
            case TalksMaster.Kind.ShowRightCharacter:
                StartCoroutine(ShowCharacter(flow.characterSprite, TalksMaster.ShowCharacter.Right));
                break;
            case TalksMaster.Kind.ChangeLeftCharacter:
                leftCharacterImage.sprite = flow.characterSprite;
                Dispatch();
                break;
            case TalksMaster.Kind.ChangeRightCharacter:
                rightCharacterImage.sprite = flow.characterSprite;
                Dispatch();
                break;
            case TalksMaster.Kind.RemoveLeftCharacter:
                StartCoroutine(HideCharacter(TalksMaster.ShowCharacter.Left));
                break;
            case TalksMaster.Kind.RemoveRightCharacter:
                StartCoroutine(HideCharacter(TalksMaster.ShowCharacter.Right));
                break;
            default:
                Dispatch();
                break;
        }
    }

    private (UINode container, Image image) Side(TalksMaster.ShowCharacter side) =>
        side == TalksMaster.ShowCharacter.Right ? (rightCharacterObject, rightCharacterImage) : (leftCharacterObject, leftCharacterImage);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static Color Lerp(Color a, Color b, float t) => new(
        (byte)MathF.Round(Lerp(a.R, b.R, t)), (byte)MathF.Round(Lerp(a.G, b.G, t)), (byte)MathF.Round(Lerp(a.B, b.B, t)), (byte)MathF.Round(Lerp(a.A, b.A, t)));

    private static void MoveX(UINode node, float x) => node.anchoredPosition = node.anchoredPosition with { X = x };

    /// <summary>The portrait slides in from outside to its place in 0.5 s, then the next step follows.</summary>
    public IEnumerator ShowCharacter(string sprite, TalksMaster.ShowCharacter side)
    {
        var (container, image) = Side(side);
        var (from, to) = side == TalksMaster.ShowCharacter.Right ? (RightOut, RightIn) : (LeftOut, LeftIn);
        container.localScale = Vector2.One;
        image.sprite = sprite;
        image.color = Color.White;
        ObjectExtentions.SetAlpha(container, 1f);
        if (Effects.PictureSize.Of(sprite) is { } size) container.sizeDelta = new Vector2(size.width, size.height);
        container.SetActive(true);
        MoveX(container, from);
        var timer = new UI.Animation(ShowSeconds);
        while (timer.IsNext())
        {
            MoveX(container, Lerp(from, to, timer.Clamped));
            yield return null;
        }
        MoveX(container, to);
        Dispatch();
    }

    /// <summary>The portrait slides out in 0.4 s while it fades, then hides; the next step follows.</summary>
    public IEnumerator HideCharacter(TalksMaster.ShowCharacter side)
    {
        var (container, image) = Side(side);
        if (container == null || image == null || container.destroyed)
        {
            Dispatch();
            yield break;
        }
        var to = side == TalksMaster.ShowCharacter.Right ? RightOut : LeftOut;
        var from = container.anchoredPosition.X;
        var timer = new UI.Animation(HideSeconds);
        while (timer.IsNext())
        {
            MoveX(container, Lerp(from, to, timer.Clamped));
            image.color = image.color with { A = ColorExtension.ToByte(1 - timer.Clamped) };
            yield return null;
        }
        image.color = image.color with { A = 0 };
        MoveX(container, to);
        container.SetActive(false);
        Dispatch();
    }

    /// <summary>The name plate shows the speaker and fades in over 0.2 s.</summary>
    public IEnumerator ShowCharacterNameEnumerator(string nameId)
    {
        namePanel.SetActive(true);
        nameText.SetPlainText(GetName(nameId));
        namePanel.alpha = 0;
        var timer = new UI.Animation(FadeSeconds);
        while (timer.IsNext())
        {
            namePanel.alpha = timer.Clamped;
            yield return null;
        }
        namePanel.alpha = 1;
    }

    /// <summary>The line in the current language, placeholders filled, fading in over 0.2 s.</summary>
    public IEnumerator ShowTextEnumerator()
    {
        var box = messageBox.node;
        box.alpha = 0;
        messageBox.SetPlainText(FillPlaceholders(currentFlow?.GetTalk() ?? ""));
        var timer = new UI.Animation(FadeSeconds);
        while (timer.IsNext())
        {
            box.alpha = timer.Clamped;
            yield return null;
        }
        box.alpha = 1;
    }

    /// <summary>"%Hero%", "%Hero2%" to "%Hero9%" and "%Enemy%" become the speakers' names; anything else stays as written.</summary>
    public string FillPlaceholders(string line)
    {
        line = line.Replace("%Hero%", GetName("Hero"), StringComparison.Ordinal);
        for (var i = 2; i <= 9; i++)
        {
            var id = string.Format("Hero{0}", i);
            var mark = "%" + id + "%";
            if (line.Contains(mark, StringComparison.Ordinal)) line = line.Replace(mark, GetName(id), StringComparison.Ordinal);
        }
        return line.Replace("%Enemy%", GetName("Enemy"), StringComparison.Ordinal);
    }

    /// <summary>
    /// The speaking side is lit (scale 1, white) and the other dimmed (0.95, grey) over 0.3 s; with
    /// no side both are dimmed. Nothing changes when the main side already is lit and the other dimmed.
    /// </summary>
    public IEnumerator ShowTalkCharacterEnumerator(TalksMaster.ShowCharacter? side, string? name = null)
    {
        var (main, mainImage) = Side(side ?? TalksMaster.ShowCharacter.Left);
        var (sub, subImage) = Side(side == TalksMaster.ShowCharacter.Right ? TalksMaster.ShowCharacter.Left : TalksMaster.ShowCharacter.Right);
        if (main.localScale.X >= 1 && sub.localScale.X < 1) yield break;
        var mainFrom = main.localScale.X;
        var subFrom = sub.localScale.X;
        var mainColorFrom = mainImage.color;
        var mainTo = side != null ? 1f : SubScale;
        var mainColorTo = side != null ? Color.White : Grey;
        var timer = new UI.Animation(HighlightSeconds);
        while (timer.IsNext())
        {
            var t = timer.Clamped;
            main.localScale = Vector2.One * Lerp(mainFrom, mainTo, t);
            mainImage.color = side != null ? Lerp(mainColorFrom, mainColorTo, t) : Lerp(Color.White, Grey, t);
            sub.localScale = Vector2.One * Lerp(subFrom, SubScale, t);
            subImage.color = Lerp(Color.White, Grey, t);
            yield return null;
        }
        main.localScale = Vector2.One * mainTo;
        mainImage.color = mainColorTo;
        sub.localScale = Vector2.One * SubScale;
        subImage.color = Grey;
    }

    // ---- Taps ----

    /// <summary>A tap takes the line once it is a Talk step that has been up longer than the tap delay.</summary>
    public bool CanTap() => currentFlow is { kind: TalksMaster.Kind.Talk } && Now - lastShowFlowTime > TapDelay;

    public void TapNext()
    {
        if (IsClosing || !CanTap()) return;
        PlayerStatus.PlaySEToTap();
        Dispatch();
    }

    public void TapSkipButton()
    {
        if (IsClosing) return;
        ConfirmDialog.Show(Localization.MultiLine.Get("SkipConfirm", localize), () =>
        {
            if (!node.destroyed) Close(false, true);
        }, 0);
    }

    /// <summary>
    /// The speaker's name: the player's own character card of that master when it has a name (so
    /// "Hero" is the hero as the player named it), else the name table's entry, else "????".
    /// </summary>
    public string GetName(string nameId)
    {
        var data = DataCenter.data;
        var own = data?.characters.FirstOrDefault(c => c.MasterName == nameId);
        var ownName = own?.GetName();
        if (!string.IsNullOrEmpty(ownName)) return ownName;
        return nameMaster?.Find(nameId)?.GetName() ?? "????";
    }

    // ---- Closing ----

    public override void AfterClose() => CallBack();

    public override void OnDestroy()
    {
        // Removed with its scene before it closed: the conversation still counts as played.
        base.OnDestroy();
        CallBack();
        ReleaseAssets();
    }

    private void CallBack()
    {
        if (calledBack) return;
        calledBack = true;
        var run = callback;
        callback = null;
        run?.Invoke();
    }

    private void ReleaseAssets()
    {
        talksHold?.Release();
        talksHold = null;
        namesHold?.Release();
        namesHold = null;
    }
}
