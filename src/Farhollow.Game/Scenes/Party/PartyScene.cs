using System.Collections;
using System.Numerics;
using Farhollow.Game.Scenes.CardDetail;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.Scenes.Main;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

// Not "...Scenes.Party": a namespace of that name would hide the saved class Party from every screen.
namespace Farhollow.Game.Scenes.PartyFormation;

using UI = global::UI;

/// <summary>
/// Party formation: the five position tiles of the current party at the top, the creatures that
/// may join below, and the selection panel through which an invited creature is placed. Who may
/// leave, who may be the sub member and what it costs follow the tutorial's progress.
/// </summary>
/// <remarks>
/// Main thread only. The party is taken when the scene starts and kept for its life; the sort
/// choice lives as long as the scene. Placement changes the party only through
/// <see cref="Party.Add"/> and <see cref="Party.Remove"/>.
/// </remarks>
public sealed class PartyScene : Scene
{
    public const string SceneName = "PartyScene";

    /// <summary>How many candidates the grid holds before it offers the sort.</summary>
    public const int SortThreshold = 30;

    /// <summary>Length of the tile's flight to its position, and of the panel's fades.</summary>
    public const float FlightSeconds = 0.2f;
    public const float PanelFadeSeconds = 0.3f;

    /// <summary>One world unit of the flight's speed in window pixels.</summary>
    public const float WorldUnit = 100f;

    // The selection tile sits where a 0.2 s flight reaches every position tile: at 30 frames a
    // second the timer steps 1/6, 2/6 ... 5/6 before it ends, 2.5 units in all.
    public static readonly Vector2 SelectTilePosition = new(0, -TilesTop - 120);

    public HeaderPanel header = null!;
    public FooterPanel footer = null!;

    public CardParts vanguard1CreatureCard = null!;
    public CardParts vanguard2CreatureCard = null!;
    public CardParts rearguard1CreatureCard = null!;
    public CardParts rearguard2CreatureCard = null!;
    public CardParts subMemberCreatureCard = null!;
    public CharacterTapButton vanguard1CreatureTapButton = null!;
    public CharacterTapButton vanguard2CreatureTapButton = null!;
    public CharacterTapButton rearguard1CreatureTapButton = null!;
    public CharacterTapButton rearguard2CreatureTapButton = null!;
    public CharacterTapButton subMemberCreatureTapButton = null!;
    public Button sortButton = null!;
    public UINode selectCreaturePanel = null!;
    public UINode selectCardAreaPanel = null!;
    public CardParts selectCreatureCardParts = null!;
    public Button selectCreatureCancelButton = null!;
    public CardList creatureList = null!;
    public UINode mainPanel = null!;
    public List<Localization.MultiLine> localize = new() { new Localization.MultiLine() };

    public Party? party;
    public Creature? selectCard;
    public int sortIndex;

    private UIRoutine? panelRoutine;

    /// <summary>The candidates of the last grid render, in shown order.</summary>
    public List<Card> Candidates { get; } = new();

    public CharacterTapButton[] TapButtons => new[]
    {
        vanguard1CreatureTapButton, vanguard2CreatureTapButton, rearguard1CreatureTapButton, rearguard2CreatureTapButton, subMemberCreatureTapButton,
    };

    public CardParts[] PositionCards => new[]
    {
        vanguard1CreatureCard, vanguard2CreatureCard, rearguard1CreatureCard, rearguard2CreatureCard, subMemberCreatureCard,
    };

    /// <summary>The tile of a position; anything but the four fighting places means the sub member.</summary>
    public CardParts CardOf(Party.Position position) => position switch
    {
        Party.Position.Vanguard1 => vanguard1CreatureCard,
        Party.Position.Vanguard2 => vanguard2CreatureCard,
        Party.Position.Rearguard1 => rearguard1CreatureCard,
        Party.Position.Rearguard2 => rearguard2CreatureCard,
        _ => subMemberCreatureCard,
    };

    protected override void OnEnter()
    {
        sortButton.OnClickWithNgDouble(node, TapSortButton);
        if (!DataCenter.loaded) return;
        party = Context.Data?.CurerntParty();
        RenderPartyCards();
        RenderCreatureList();
        selectCreaturePanel.SetActive(false);
        selectCreatureCancelButton.OnClickWithNgDouble(node, () => StartPanel(HideSelectPanel()));
        var positions = new[] { Party.Position.Vanguard1, Party.Position.Vanguard2, Party.Position.Rearguard1, Party.Position.Rearguard2, Party.Position.SubMember };
        var buttons = TapButtons;
        for (var i = 0; i < positions.Length; i++)
        {
            var position = positions[i];
            buttons[i].callback = () => _ = TapPartyPosition(position, false);
        }
        AfterLoaded();
    }

    /// <summary>The scene's message of the key ("-" when the key is missing).</summary>
    public string Message(string key) => Localization.MultiLine.Get(key, localize);

    // ---- tiles and grid ----

    public void RenderPartyCards()
    {
        if (party == null) return;
        var members = new[] { party.Vanguard1, party.Vanguard2, party.Rearguard1, party.Rearguard2, party.SubMember };
        var tiles = PositionCards;
        for (var i = 0; i < tiles.Length; i++)
            tiles[i].Render(CardParts.Kind.ShowList, members[i], card => TapPartyMember(card as Creature));
    }

    public void RenderCreatureList()
    {
        if (party == null) return;
        var candidates = party.NotPartyCreatures().Cast<Card>().ToList();
        sortButton.node.SetActive(candidates.Count > SortThreshold);
        var shown = Monster.Sort(candidates, sortIndex);
        Candidates.Clear();
        Candidates.AddRange(shown);
        creatureList.Render(shown, TapListCard);
    }

    public void TapSortButton()
    {
        var title = LocalizeMaster.Common.IsExist("SortSelect") ? LocalizeMaster.Common.Get("SortSelect") : Message("SortSelect");
        SelectMessageDialog.Show(title, Monster.SortMessages, index =>
        {
            sortIndex = index;
            RenderCreatureList();
        });
    }

    // ---- members ----

    public void TapPartyMember(Creature? creature)
    {
        if (creature == null) return;
        CreatureDialog.Show(CreatureDialog.Kind.EquipAndRemove, creature, RemoveMember, RenderPartyCards);
    }

    /// <summary>The creature dialog's remove action: refused before the tutorials allow it; the sub member asks first.</summary>
    public void RemoveMember(Creature creature, CreatureDialog? dialog)
    {
        var data = Context?.Data ?? DataCenter.data;
        if (data == null || party == null) return;
        if (!data.IsShowHelp(HelpBit.Job6) && !data.IsShowHelp(HelpBit.Death))
        {
            Shell.Alert.Show(Message("NotRemoveParty"));
            return;
        }
        if (party.SubMember != null && ReferenceEquals(party.SubMember, creature))
        {
            Shell.Confirm.Show(Message("SubMemberRemoveConfirm"), () => Remove(creature, dialog), 0);
            return;
        }
        Remove(creature, dialog);
    }

    private void Remove(Creature creature, CreatureDialog? dialog)
    {
        party?.Remove(creature);
        RenderPartyCards();
        RenderCreatureList();
        dialog?.Close();
    }

    // ---- invitation and placement ----

    public void TapListCard(Card card)
    {
        if (card is not Creature creature) return;
        CreatureDialog.Show(CreatureDialog.Kind.EquipAndAdd, creature, InviteMember, RenderCreatureList);
    }

    /// <summary>The creature dialog's invite action: the creature waits on the selection panel for its position.</summary>
    public void InviteMember(Creature creature, CreatureDialog? dialog)
    {
        selectCard = creature;
        selectCreatureCardParts.Render(CardParts.Kind.ShowImageOnly, creature, null);
        StartPanel(ShowSelectPanel());
        dialog?.Close();
        Help.Show(HelpBit.MonsterInParty4, () =>
            PartialFade.Show(vanguard2CreatureTapButton.node, () => _ = TapPartyPosition(Party.Position.Vanguard2, false)),
            HelpBit.MonsterInParty3);
    }

    /// <summary>
    /// Places the chosen creature. A fighting position (or the sub member once its checks passed)
    /// flies the tile there and then adds the creature; the sub member first runs its checks and
    /// its confirmation, which comes back here forced.
    /// </summary>
    public async Task TapPartyPosition(Party.Position position, bool force)
    {
        var data = Context?.Data ?? DataCenter.data;
        if (data == null || party == null || selectCard == null) return;
        if (position == Party.Position.SubMember && !force)
        {
            if (!data.IsShowHelp(HelpBit.Death))
            {
                Shell.Alert.Show(Message("NotUse5Party"));
                return;
            }
            if (selectCard is not Monster monster)
            {
                Shell.Alert.Show(Message("NotUseCharacter"));
                return;
            }
            if (data.isUse5Party)
            {
                Shell.Confirm.Show(Message("IsUse5Party"), () => _ = TapPartyPosition(Party.Position.SubMember, true), SubMemberCost(monster));
            }
            else
            {
                Shell.Confirm.Show(Message("IsUse5Party"), () =>
                {
                    data.isUse5Party = true;
                    data.Save();
                    _ = TapPartyPosition(Party.Position.SubMember, true);
                }, 0);
            }
            Help.Show(HelpBit.SubMember);
            return;
        }
        var creature = selectCard;
        StartPanel(HideSelectPanel());
        var copy = UIFunctions.Clone(selectCreatureCardParts.node);
        var basePanel = UIFunctions.BaseUIObject() ?? mainPanel;
        copy.SetParent(basePanel, true);
        selectCreatureCardParts.node.SetActive(false);
        await MoveCard(CardOf(position).node, copy).OnMainThread();
        party.Add(position, creature);
        RenderPartyCards();
        RenderCreatureList();
        Help.Show(HelpBit.MonsterInParty5, null, HelpBit.MonsterInParty4);
    }

    /// <summary>What a sub-member placement costs once the first was made: half the monster's base level, plus one.</summary>
    public static int SubMemberCost(Monster monster) => monster.BaseLevel / 2 + 1;

    /// <summary>
    /// The copy's flight to the position tile: each frame it moves straight toward the tile by at
    /// most the timer's progress in world units (never past it) and its scale likewise; at the
    /// end of the timer the copy goes. The task ends with the timer, wherever the copy got to.
    /// </summary>
    public Task MoveCard(UINode target, UINode moving)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        moving.OnDestroyed(() => done.TrySetResult());
        moving.StartCoroutine(Flight(target, moving, done));
        return done.Task;
    }

    private static IEnumerator Flight(UINode target, UINode moving, TaskCompletionSource done)
    {
        var startScale = moving.localScale;
        var animation = new UI.Animation(FlightSeconds);
        while (animation.IsNext())
        {
            if (target.destroyed) break;
            var p = animation.Clamped;
            StepToward(moving, Centre(target), p * WorldUnit);
            moving.localScale = MoveToward(startScale, target.localScale, p);
            yield return null;
        }
        moving.Destroy();
        done.TrySetResult();
    }

    /// <summary>The centre of a node's rectangle in window units.</summary>
    public static Vector2 Centre(UINode node)
    {
        var r = node.WorldRect;
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    /// <summary>Moves the node's centre toward a window point by at most the distance, never past it.</summary>
    public static void StepToward(UINode moving, Vector2 point, float maxDistance)
    {
        var from = Centre(moving);
        var next = MoveToward(from, point, maxDistance);
        var shift = next - from;
        var scale = moving.parent?.WorldTransform ?? new UITransform(1, 1, 0, 0);
        moving.localPosition += new Vector2(scale.scaleX == 0 ? 0 : shift.X / scale.scaleX, scale.scaleY == 0 ? 0 : shift.Y / scale.scaleY);
    }

    public static Vector2 MoveToward(Vector2 from, Vector2 to, float maxDelta)
    {
        var d = to - from;
        var length = d.Length();
        if (length <= maxDelta || length == 0) return to;
        return from + d / length * maxDelta;
    }

    // ---- the selection panel ----

    private void StartPanel(IEnumerator routine)
    {
        if (panelRoutine != null) node.StopCoroutine(panelRoutine);
        panelRoutine = node.StartCoroutine(routine);
    }

    private void SetTargetsEnabled(bool value)
    {
        foreach (var b in TapButtons) b.button.interactable = value;
        selectCreatureCancelButton.interactable = value;
    }

    public IEnumerator ShowSelectPanel()
    {
        selectCreaturePanel.SetActive(true);
        foreach (var b in TapButtons) b.node.localScale = Vector2.One;
        selectCreatureCancelButton.node.localScale = Vector2.One;
        selectCreatureCardParts.node.SetActive(true);
        SetTargetsEnabled(false);
        var animation = new UI.Animation(PanelFadeSeconds);
        while (animation.IsNext())
        {
            SetPanelAlpha(animation.Clamped);
            yield return null;
        }
        SetPanelAlpha(1);
        SetTargetsEnabled(true);
    }

    public IEnumerator HideSelectPanel()
    {
        SetTargetsEnabled(false);
        var animation = new UI.Animation(PanelFadeSeconds);
        while (animation.IsNext())
        {
            SetPanelAlpha(1 - animation.Clamped);
            yield return null;
        }
        SetPanelAlpha(0);
        selectCreaturePanel.SetActive(false);
    }

    private void SetPanelAlpha(float p)
    {
        selectCardAreaPanel.SetAlpha(0.8f * p, onlyThis: true);
        selectCreatureCancelButton.node.SetAlpha(p, onlyThis: true);
    }

    /// <summary>Whether the panel is fully shown and takes taps on its positions.</summary>
    public bool PanelReady => selectCreaturePanel.activeSelf && selectCreatureCancelButton.interactable;

    // ---- tutorial ----

    public void AfterLoaded()
    {
        var data = Context?.Data ?? DataCenter.data;
        if (data == null) return;
        Help.Show(HelpBit.SelectHero, () =>
            PartialFade.Show(vanguard1CreatureCard.cardFrameBackgroundImage.node, () => TapPartyMember(vanguard1CreatureCard.RenderCard as Creature)));
        Help.Show(HelpBit.MonsterInParty2, null, HelpBit.MonsterInParty);
        if (!data.IsShowHelp(HelpBit.LevelUp) && data.GetCards<Monster>().Any(m => m.CanLevelUp()))
            Help.Show(HelpBit.LevelUp, null, HelpBit.MonsterInParty5);
        if (data.IsShowStory(StoryBit.FirstJob) && data.IsShowHelp(HelpBit.LevelUp) && data.jobs.Count > 0)
            Help.Show(HelpBit.Job1, null, HelpBit.LevelUp);
    }

    // ---- layout ----

    /// <summary>The row of position tiles, from the top of the main panel.</summary>
    public const float TilesTop = HeaderPanel.PanelHeight + 96;
    public const float GridTop = HeaderPanel.PanelHeight + 236;
    private static readonly float[] TileX = { -212, -106, 0, 106, 212 };

    public static UINode Build()
    {
        var scene = new PartyScene { localize = LayoutTexts.MultiLines(SceneName) };
        var canvas = MainSceneLayout.Canvas(scene, out var panel, out scene.header, out scene.footer);
        scene.mainPanel = panel;
        var back = SceneLayout.Picture(panel, "Background", "Pictures/Caves/Cave2.png");
        back.node.SetSiblingIndex(0);
        var shade = SceneLayout.Fill(panel, "Shade", new Color(0, 0, 0, 140));
        shade.node.SetSiblingIndex(1);

        // The party's five places with their captions.
        var board = new UINode("PartyPanel", panel).Place(new Vector2(0.5f, 1), new Vector2(0, -TilesTop + 14), new Vector2(536, 176));
        board.AddComponent(new Image { color = new Color(30, 24, 44, 200), raycast = false });
        Caption(panel, "VanguardText", LayoutTexts.GetTitle(SceneName, "Vanguard"), new Vector2(-159, -HeaderPanel.PanelHeight - 22), 200);
        Caption(panel, "RearguardText", LayoutTexts.GetTitle(SceneName, "Rearguard"), new Vector2(53, -HeaderPanel.PanelHeight - 22), 200);
        Caption(panel, "SubMemberText", LayoutTexts.GetTitle(SceneName, "SubMember"), new Vector2(212, -HeaderPanel.PanelHeight - 22), 104);
        var names = new[] { "Vanguard1", "Vanguard2", "Rearguard1", "Rearguard2", "SubMember" };
        var tiles = new CardParts[5];
        for (var i = 0; i < 5; i++)
        {
            var slot = new UINode(names[i] + "Slot", panel).Place(new Vector2(0.5f, 1), new Vector2(TileX[i], -TilesTop), new Vector2(CardParts.Size, CardParts.Size));
            tiles[i] = CardParts.Build(slot, names[i] + "CreatureCard");
        }
        scene.vanguard1CreatureCard = tiles[0];
        scene.vanguard2CreatureCard = tiles[1];
        scene.rearguard1CreatureCard = tiles[2];
        scene.rearguard2CreatureCard = tiles[3];
        scene.subMemberCreatureCard = tiles[4];

        // The grid of creatures outside the party, with its sort button.
        Caption(panel, "ListText", LayoutTexts.GetTitle(SceneName, "Candidates"), new Vector2(-120, -GridTop + 34), 280);
        scene.sortButton = DialogLayout.AddButton(panel, "SortButton", LayoutTexts.GetTitle(SceneName, "Sort"), Vector2.Zero, new Vector2(130, 48), 22);
        scene.sortButton.node.Place(new Vector2(0.5f, 1), new Vector2(190, -GridTop + 34), new Vector2(130, 48));
        scene.creatureList = CardList.Build(panel, "CreatureList", 10, GridTop, 10, FooterPanel.PanelHeight + 4);

        // The selection panel: dimming over everything but the footer, a target over each place.
        var select = scene.selectCreaturePanel = new UINode("SelectCreaturePanel", panel).Stretch();
        var area = scene.selectCardAreaPanel = new UINode("SelectCardAreaPanel", select).Stretch();
        area.AddComponent(new Image { color = new Color(0, 0, 0, 0) });
        var targets = new CharacterTapButton[5];
        for (var i = 0; i < 5; i++)
        {
            var target = new UINode(names[i] + "CreatureTapButton", select).Place(new Vector2(0.5f, 1), new Vector2(TileX[i], -TilesTop), new Vector2(CardParts.Size, CardParts.Size));
            targets[i] = CharacterTapButton.Build(target, LayoutTexts.GetTitle(SceneName, "Tap"));
        }
        scene.vanguard1CreatureTapButton = targets[0];
        scene.vanguard2CreatureTapButton = targets[1];
        scene.rearguard1CreatureTapButton = targets[2];
        scene.rearguard2CreatureTapButton = targets[3];
        scene.subMemberCreatureTapButton = targets[4];
        var hint = new UINode("SelectHint", select).Place(new Vector2(0.5f, 1), new Vector2(0, SelectTilePosition.Y - 85), new Vector2(480, 60));
        var hintText = hint.AddComponent(new Text { fontSize = 24, alignment = TextAnchor.MiddleCenter, color = new Color(255, 244, 200, 255) });
        hintText.text = LayoutTexts.GetTitle(SceneName, "SelectPosition");
        var tileSlot = new UINode("SelectCreatureSlot", select).Place(new Vector2(0.5f, 1), SelectTilePosition, new Vector2(CardParts.Size, CardParts.Size));
        scene.selectCreatureCardParts = CardParts.Build(tileSlot, "SelectCreatureCardParts");
        scene.selectCreatureCancelButton = DialogLayout.AddButton(select, "SelectCreatureCancelButton", LayoutTexts.GetTitle(SceneName, "Cancel"), Vector2.Zero, new Vector2(200, 60), 26);
        scene.selectCreatureCancelButton.node.Place(new Vector2(0.5f, 1), new Vector2(0, SelectTilePosition.Y - 160), new Vector2(200, 60));
        select.SetActive(false);

        // The bars stay above the lists and the panel.
        scene.header.node.SetAsLastSibling();
        scene.footer.node.SetAsLastSibling();
        return canvas;
    }

    private static void Caption(UINode panel, string name, string value, Vector2 position, float width)
    {
        var n = new UINode(name, panel).Place(new Vector2(0.5f, 1), position, new Vector2(width, 30));
        var text = n.AddComponent(new Text { fontSize = 22, alignment = TextAnchor.MiddleCenter, color = new Color(233, 222, 175, 255), wrap = false });
        text.text = value;
    }

    /// <summary>The layout's one-line captions and its messages.</summary>
    public static readonly string[] TitleKeys = { "Vanguard", "Rearguard", "SubMember", "Candidates", "Sort", "Tap", "SelectPosition", "Cancel" };
    public static readonly string[] MessageKeys = { "NotRemoveParty", "SubMemberRemoveConfirm", "NotUse5Party", "IsUse5Party", "NotUseCharacter", "SortSelect" };
}

/// <summary>
/// A place the selection panel's creature can go: a tap runs the scene's callback, and its hint
/// pulses (rise over 1 s from half to full, hold 2 s, fall over 1 s) as long as it lives.
/// </summary>
public sealed class CharacterTapButton : UIComponent
{
    public UINode tapText = null!;
    public Action? callback;
    public Button button = null!;

    public override void Start()
    {
        StartCoroutine(TurnOffOnEnumerator());
        button.OnClickWithNgDouble(node, Tap);
    }

    public void Tap() => callback?.Invoke();

    /// <summary>The hint's opacity over time t in seconds of one cycle.</summary>
    public static float HintAlpha(float t)
    {
        t %= 4f;
        if (t < 1) return 0.5f + 0.5f * t;
        if (t < 3) return 1f;
        return 1f - 0.5f * (t - 3);
    }

    /// <summary>One timer of the cycle's four seconds, started again at each end, for the life of the target.</summary>
    public IEnumerator TurnOffOnEnumerator()
    {
        var cycle = new UI.Animation(CycleSeconds);
        while (true)
        {
            cycle.ReSet(CycleSeconds);
            while (cycle.IsNext())
            {
                tapText.alpha = HintAlpha(cycle.timeStep * CycleSeconds);
                yield return null;
            }
        }
    }

    public const float CycleSeconds = 4f;

    public static CharacterTapButton Build(UINode node, string caption)
    {
        node.AddComponent(new Image { color = new Color(255, 226, 120, 60), border = null });
        var tap = node.AddComponent(new CharacterTapButton());
        tap.button = node.AddComponent(new Button());
        var hint = tap.tapText = new UINode("TapText", node).Stretch();
        var ring = new UINode("Ring", hint).Stretch(-4, -4, -4, -4);
        ring.AddComponent(new Image { sprite = CardParts.Folder + "CardRareFrame.png", border = new NineSlice(12, 12, 12, 12), raycast = false, color = new Color(255, 230, 140, 255) });
        var label = new UINode("Label", hint).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 40));
        var text = label.AddComponent(new Text { fontSize = 26, alignment = TextAnchor.MiddleCenter, color = Color.White, wrap = false });
        text.text = caption;
        return tap;
    }
}
