/*
 * Plays back a recorded battle in a dialog as a chain of timed steps over one shared index. Open
 * stores the history and starts StartRender, which wires the buttons, makes the creature copies,
 * loads the number and background assets and then calls Dispatch. Dispatch presents a record
 * through ShowAnimation and AddMessage, moves battleActionIndex on and schedules itself again,
 * until EndAction writes the result. The pause, speed and lock buttons change values that later
 * steps read. The dialog can close while assets are loading, so the loading code checks Stopped or
 * released after its awaits, and ReleaseAll gives the holds back once.
 */
using Image = Farhollow.Game.UI.Image;
using System.Numerics;
using Farhollow.Game.Audio;
using Farhollow.Game.Effects;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.Scenes.Common.Parts;
using Farhollow.Game.Scenes.Common.Talk;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Color = Raylib_cs.Color;


namespace Farhollow.Game.Scenes.Replay;

/// <summary>
/// The battle replay: the party's tiles and the monsters' pictures over the cave's battle
/// background, then one recorded step after another with its effect, sound, number, state change
/// and log line, each followed by a wait that the step's kind and the player's replay speed set.
/// Nothing is simulated again: the recorded values land on fresh copies of the snapshots, so the
/// saved record and the live party never change.
/// </summary>
/// <remarks>Main thread only; the steps are chained by one-shot timers of the frame clock.</remarks>
public sealed class BattleDialog : ReplayDialog
{
    public const string Name = "Adventure/BattleDialog";
    public const float FrontScale = 0.8f;
    public const float BackScale = 0.6f;
    public const string BattleReference = "Assets/Model/Animation/Battle/";
    public const string PictureFolder = "Pictures/Replay/";
    public const string SoundFolder = "Sounds/SE/Replay/";

    public static string Key => UILayouts.DialogKey(Name);

    /// <summary>The battle music; the music's name is the member's name.</summary>
    public enum MusicKey { Battle = 0, Boss1 = 1, Boss2 = 2, Boss3 = 3, Boss4 = 4 }

    /// <summary>The replay speeds a tap steps through, slowest first.</summary>
    public static readonly int[] SpeedCycle = { 13, 10, 7, 5, 3 };

    /// <summary>The kinds that always show a number; their number assets are named after them.</summary>
    public static readonly string[] NumberKinds = { "Damage", "AddMagicDamage", "DamageMP", "HealHP", "HealMP" };

    /// <summary>The kinds with a sound of the replay's own, named after them.</summary>
    public static readonly string[] SoundKinds = { "Damage", "Avoid", "Crit", "Shield", "HealHP", "HealMP", "Death", "AttackMessage" };

    /// <summary>The player's lock choice for the log: for the life of the process, never saved, locked at start.</summary>
    public static bool isBattleLogLock = true;

    /// <summary>How the replay plays music (tests listen here).</summary>
    public static Action<string, float> PlayMusic = (name, volume) => Music.PlayBGM(name, volume);

    // Set in the layout.
    public Image caveImage = null!;
    public UINode frontMonsterImagePanel = null!;
    public UINode backMonsterImagePanel = null!;
    public Button battleLogLockButton = null!;
    public BattleMessageList battleMessageList = null!;
    /// <summary>
    /// The texts behind both the log lines and the end line, looked up by key in AddMessage and
    /// EndAction.
    /// </summary>
    public List<Localization.OneLine> battleMessages = new();
    public string critSprite = PictureFolder + "Crit.png";
    public string shieldSprite = PictureFolder + "Shield.png";
    /// <summary>
    /// Keyed by record kind, for example "Crit" to "Sounds/SE/Replay/Crit.wav". ShowAnimation
    /// treats a kind without a key here as silent.
    /// </summary>
    public readonly Dictionary<string, string> useSEs = SoundKinds.ToDictionary(k => k, k => SoundFolder + k + ".wav");
    public Button battleStopButton = null!;
    /// <summary>
    /// Visible while the replay runs, and it carries the pause picture; StopImage carries the play
    /// picture and is visible while the replay is paused. Each picture shows what a tap will do,
    /// not the present state.
    /// </summary>
    public UINode PlayImage = null!;
    public UINode StopImage = null!;
    public Button battleHelpButton = null!;
    public Button battleSpeedButton = null!;
    public TitleTextLocalization battleSpeedLabel = null!;

    // Run-time.
    public BattleHistory? battleHistory;
    /// <summary>
    /// May be null: the replay then shows no background and plays the ordinary battle music, even
    /// for a boss.
    /// </summary>
    public Cave? cave;
    public bool isBoss;
    /// <summary>
    /// Index of the record to present next. It moves only after a record has been presented, so a
    /// pause neither skips nor repeats one.
    /// </summary>
    public int battleActionIndex;
    /// <summary>
    /// The replay's working copies, party members first and then monsters. Records find their actor
    /// here by primary key, and HP, MP and effect changes land on these objects.
    /// </summary>
    public readonly List<AdventureCreature> creatures = new();
    public readonly List<MonsterImage> renderMonsterImages = new();
    public readonly List<AnimationMaster> animationMasters = new();
    public readonly List<NumberMaster> numberMasters = new();
    public bool isStop;

    /// <summary>
    /// The holds own the loaded assets, while animationMasters, numberMasters and animationsByName
    /// only point at them. Fill and clear them together, or a lookup could return an asset that has
    /// already been given back.
    /// </summary>
    private readonly List<AssetHold<AnimationMaster>> animationHolds = new();
    private readonly List<AssetHold<NumberMaster>> numberHolds = new();
    private readonly Dictionary<string, AnimationMaster> animationsByName = new(StringComparer.Ordinal);
    private AssetHold<SpriteMaster>? background;
    /// <summary>
    /// The picture set-ups started in StartRender and left running; Dispatch awaits them during the
    /// first record.
    /// </summary>
    private readonly List<Task> monsterPictures = new();
    /// <summary>
    /// Set by the first ReleaseAll. A load that finishes later must release its own hold, because
    /// the lists will not be emptied again.
    /// </summary>
    private bool released;

    /// <summary>The set-up run by <see cref="Show"/> (tests await it).</summary>
    public Task Rendering { get; private set; } = Task.CompletedTask;

    /// <summary>True once the end line is written.</summary>
    public bool Ended { get; private set; }

    /// <summary>The replay's own sounds in the order played (record kinds).</summary>
    public List<string> SoundsPlayed { get; } = new();

    /// <summary>The wait that followed each presented record, in seconds.</summary>
    public List<float> Waits { get; } = new();

    public static void Show(BattleHistory battleHistory, Cave cave, bool isBoss) =>
        Show<BattleDialog>(Name, false, dialog => dialog.Open(battleHistory, cave, isBoss), null, false);

    /// <summary>Stores what is replayed and starts the set-up.</summary>
    public void Open(BattleHistory history, Cave? replayedCave, bool boss)
    {
        // The three fields must be set before StartRender starts, since it takes its input from
        // them and returns at once when the history is null.
        battleHistory = history;
        cave = replayedCave;
        isBoss = boss;
        Rendering = MainThreadDispatcher.StartOnMain(StartRender);
    }

    public static UINode BuildLayout()
    {
        // Builds the node tree and fills the layout fields of a new dialog. No tap handler is
        // attached here; StartRender does that once there is a battle to show.
        var dialog = new BattleDialog { battleMessages = ReplayCreatures.OneLines(Name) };
        var root = DialogLayout.Build(dialog, new Vector2(520, 900));
        var frame = dialog.framePanel!;
        var cavePanel = new UINode("CavePanel", frame).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 250), new Vector2(500, 300));
        // The cave picture is 500 high in a panel 300 high with the same centre, so 100 units at
        // the top and at the bottom are cut off by this clipping.
        cavePanel.clipChildren = true;
        cavePanel.AddComponent(new Image { color = new Color(16, 12, 22, 255), raycast = false });
        var caveNode = new UINode("CaveImage", cavePanel).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 500));
        dialog.caveImage = caveNode.AddComponent(new Image { raycast = false });
        // Stays hidden until StartRender has a sprite for it, so a cave without a loadable picture
        // shows just the panel's dark colour.
        caveNode.SetActive(false);
        dialog.backMonsterImagePanel = new UINode("BackMonsterImagePanel", frame).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 330), new Vector2(500, 130));
        dialog.frontMonsterImagePanel = new UINode("FrontMonsterImagePanel", frame).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 185), new Vector2(500, 170));
        BuildTiles(dialog, frame, 25);

        Button IconButton(string name, string picture, float x, Vector2 size)
        {
            var n = new UINode(name, frame).Place(new Vector2(0.5f, 0.5f), new Vector2(x, -85), size);
            Theme.ApplyFrame(n, Theme.Current.Frames.Button);
            var button = n.AddComponent(new Button());
            // The child's name matters: the stop button's picture and the picture faded by
            // RenderBattleLockButton are both found by looking up "Icon".
            var icon = new UINode("Icon", n).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
            icon.AddComponent(new Image { sprite = picture, raycast = false });
            return button;
        }
        dialog.battleStopButton = IconButton("BattleStopButton", PictureFolder + "Pause.png", -190, new Vector2(64, 60));
        dialog.PlayImage = dialog.battleStopButton.node.FindChild("Icon")!;
        // After this renaming, a lookup of "Icon" under the stop button no longer finds the
        // picture; use the PlayImage field.
        dialog.PlayImage.name = "PlayImage";
        dialog.StopImage = new UINode("StopImage", dialog.battleStopButton.node).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        dialog.StopImage.AddComponent(new Image { sprite = PictureFolder + "Play.png", raycast = false });
        dialog.StopImage.SetActive(false);

        var speed = new UINode("BattleSpeedButton", frame).Place(new Vector2(0.5f, 0.5f), new Vector2(-40, -85), new Vector2(180, 60));
        Theme.ApplyFrame(speed, Theme.Current.Frames.Button);
        dialog.battleSpeedButton = speed.AddComponent(new Button());
        var speedIcon = new UINode("Icon", speed).Place(new Vector2(0f, 0.5f), new Vector2(28, 0), new Vector2(32, 32));
        speedIcon.AddComponent(new Image { sprite = PictureFolder + "Speed.png", raycast = false });
        var speedText = new UINode("Text", speed).Stretch(46, 0, 6, 0).AddComponent(new Text { fontSize = 22, alignment = TextAnchor.MiddleCenter, wrap = false, color = DialogLayout.TextColor });
        dialog.battleSpeedLabel = TitleTextLocalization.Attach(speedText, LayoutTexts.Title(Name, "BattleSpeed"));

        dialog.battleLogLockButton = IconButton("BattleLogLockButton", PictureFolder + "LogLock.png", 100, new Vector2(64, 60));
        dialog.battleHelpButton = IconButton("BattleHelpButton", PictureFolder + "Legend.png", 190, new Vector2(64, 60));
        dialog.battleMessageList = BattleMessageList.Build(frame, "BattleMessageList", new Vector2(0, -285), new Vector2(490, 320));
        return root;
    }

    // ---- Set-up ----

    public async Task StartRender()
    {
        var history = battleHistory;
        if (history == null || Stopped) return;
        RenderBattleSpeed();
        battleSpeedButton.OnClickWithNgDouble(node, 100, ChangeBattleSpeed);
        battleLogLockButton.OnClickWithNgDouble(node, TapBattleMessageLog);
        battleStopButton.OnClickWithNgDouble(node, TapBattleStop);
        battleHelpButton.OnClickWithNgDouble(node, BattleHelpDialog.Show);
        RenderBattleLockButton();

        RenderTiles(history.adventureParty);
        // Slots and tiles share their index: slot i is the member shown on tile i, and a null slot
        // is an empty place.
        var slots = Slots(history.adventureParty);
        var tiles = Tiles;
        foreach (var copy in history.CreatePartyMemberWhenReplay())
        {
            for (var i = 0; i < slots.Length; i++)
            {
                // The copy is tied to its tile by modelId. A copy that matches no slot gets no
                // animation area, but it still joins creatures, so its values change without any
                // motion being shown.
                if (slots[i] == null || copy.modelId != slots[i]!.modelId) continue;
                copy.animationArea = new BattleCreatureAnimation(new UINodeAnimationContainer(tiles[i].node), new UINodeAnimationPicture(tiles[i].cardImage.node));
            }
            creatures.Add(copy);
            copy.animationArea?.Render(copy);
        }
        // Must stay ahead of the monster loop: at this point the list holds party copies only.
        ReplayCreatures.AttachCards(creatures);

        foreach (var copy in history.CreateMonstersWhenReplay())
        {
            var picture = MonsterImage.Create(copy.isVanguard ? frontMonsterImagePanel : backMonsterImagePanel);
            // The task is kept rather than awaited, so the pictures load side by side and the
            // set-up goes on. The animation area below is usable before the picture is complete.
            monsterPictures.Add(picture.InitRender(copy, copy.isVanguard ? FrontScale : BackScale));
            renderMonsterImages.Add(picture);
            copy.animationArea = new BattleCreatureAnimation(new UINodeAnimationContainer(picture.node), new UINodeAnimationPicture(picture.image.node));
            creatures.Add(copy);
        }

        // ToList starts every load now, and exactly once. Left as a lazy query, the list would be
        // run again by each later enumeration and would load the assets a second time.
        var numbers = NumberKinds.Select(k => AssetHold<NumberMaster>.Load(NumberMaster.KeyOf(k))).ToList();
        var sprite = await LoadBackground().OnMainThread();
        await Task.WhenAll(numbers).OnMainThread();
        foreach (var hold in numbers.Select(t => t.Result))
        {
            // A number asset that did not load is left out; records of that kind still change
            // values but show no number.
            if (hold == null) continue;
            if (released) hold.Release();
            else
            {
                numberHolds.Add(hold);
                numberMasters.Add(hold.Asset);
            }
        }
        // Covers a stop during the loads. Holds added just above are in numberHolds by now, so
        // ReleaseAll gives them back; if it has already run, this call does nothing.
        if (Stopped)
        {
            ReleaseAll();
            return;
        }
        if (!string.IsNullOrEmpty(sprite))
        {
            caveImage.sprite = sprite;
            caveImage.node.SetActive(true);
        }

        // The cast goes by number, so the cave's boss key must use the same values as MusicKey. A
        // value of 2 becomes Boss2, and its name is the music that gets played.
        var music = isBoss && cave != null ? (MusicKey)(int)cave.BossMusicKey : MusicKey.Battle;
        PlayMusic(music.ToString(), music.Volume());
        // Not awaited, so Rendering completes when the set-up is done and not when the battle has
        // been replayed.
        _ = Dispatch(true);
        Help.Show(HelpBit.Battle);
    }

    /// <summary>
    /// The cave's battle background (its map picture when it has none) under a hold of the replay's
    /// own, so closing the replay leaves the pictures the cave dialog beneath still shows.
    /// </summary>
    private async Task<string?> LoadBackground()
    {
        var master = cave?.master;
        if (master == null) return null;
        var hold = await AssetHold<SpriteMaster>.Load(master.battleSpriteMasterReference).OnMainThread()
            ?? await AssetHold<SpriteMaster>.Load(master.spriteMasterReference).OnMainThread();
        if (hold == null) return null;
        // The hold is not yet in the background field, so ReleaseAll cannot reach it and it has to
        // be released here.
        if (Stopped)
        {
            hold.Release();
            return null;
        }
        background = hold;
        return hold.Asset.sprite;
    }

    // ---- The step loop ----

    public async Task Dispatch(bool isFiart)
    {
        var history = battleHistory;
        if (Stopped || history == null) return;
        if (isStop)
        {
            // While paused, the step looks again every second without touching the index, so a
            // resumed replay may take up to a second to move. Effects already running are not
            // halted, and the end line waits as well.
            After(1f, () => _ = MainThreadDispatcher.StartOnMain(() => Dispatch(false)));
            return;
        }
        if (battleActionIndex < history.battleActions.Count)
        {
            var action = history.battleActions[battleActionIndex];
            var actor = GetCreature(action.creaturePrimaryKey);
            var wait = ShowAnimation(action, actor);
            AddMessage(action, actor);
            // The first record's effect and log line come before these loads, so something is on
            // screen meanwhile. Its wait starts only after they finish, which makes the first gap
            // the loading time plus the wait.
            if (isFiart)
            {
                await LoadActions().OnMainThread();
                // The log names a monster through the card its picture made: every picture is in before the second record.
                await Task.WhenAll(monsterPictures).OnMainThread();
                // The dialog may have closed during the awaits; going on would redraw it and set
                // another timer.
                if (Stopped) return;
            }
            battleActionIndex++;
            UpdateRender();
            Waits.Add(wait);
            After(wait, () => _ = MainThreadDispatcher.StartOnMain(() => Dispatch(false)));
            return;
        }
        EndAction();
    }

    /// <summary>Loads every distinct animation of the battle at once and awaits them together; one that fails is left out.</summary>
    public async Task LoadActions()
    {
        // Names are made distinct so that an animation used by many records is loaded and held
        // once.
        var names = battleHistory?.battleActions.Select(a => a.GetAnimationName()).Where(n => !string.IsNullOrEmpty(n)).Distinct().ToList() ?? new List<string?>();
        var loads = names.Select(n => (name: n!, task: AssetHold<AnimationMaster>.Load(BattleReference + n + ".asset"))).ToList();
        await Task.WhenAll(loads.Select(l => l.task)).OnMainThread();
        foreach (var (name, task) in loads)
        {
            var hold = task.Result;
            if (hold == null) continue;
            // The replay was closed during the load: the hold goes straight back and the emptied
            // lists stay empty.
            if (released)
            {
                hold.Release();
                continue;
            }
            animationHolds.Add(hold);
            animationMasters.Add(hold.Asset);
            animationsByName[name] = hold.Asset;
        }
    }

    /// <summary>The loaded animation whose key, without the prefix, is the name + ".asset"; none when it did not load.</summary>
    public AnimationMaster? FindAnimation(string name) => animationsByName.GetValueOrDefault(name);

    /// <summary>
    /// Matches the asset's name with the kind's name, so a HealHP record needs the asset named
    /// "HealHP". Null when the kind has no number or its asset did not load.
    /// </summary>
    public NumberMaster? GetNumber(BattleAction action) => numberMasters.FirstOrDefault(n => n.AssetName == action.kind.ToString());

    public AdventureCreature? GetCreature(int primaryKey) => ReplayCreatures.Find(creatures, primaryKey);

    /// <summary>Presents one record and returns the seconds to wait before the next.</summary>
    public float ShowAnimation(BattleAction action, AdventureCreature? actionCreature)
    {
        // Read afresh for each record, so a speed change applies from the next one. It scales a
        // named animation's wait: a waitTime of 2 with a factor of 0.5 waits 1 second.
        var f = GameSettings.BattleReplaySpeed();
        var animationName = action.GetAnimationName();
        var area = actionCreature?.animationArea;
        var container = (area?.container as UINodeAnimationContainer)?.node;
        // A record that names an animation takes only this branch: it changes no HP, MP or effect
        // and plays none of the replay's own sounds. If the animation is not loaded, only the
        // record's ordinary wait remains.
        if (!string.IsNullOrEmpty(animationName))
        {
            var animation = FindAnimation(animationName);
            if (animation == null) return action.NextActionTime();
            if (container != null) node.StartCoroutine(animation.Animation(container, f));
            return animation.waitTime * f;
        }

        // AddMagicDamage has no entry in useSEs and borrows the sound of Damage. Its number still
        // comes from its own asset, since GetNumber uses the record's kind.
        var soundKind = action.kind == BattleAction.Kind.AddMagicDamage ? "Damage" : action.kind.ToString();
        var playSound = useSEs.ContainsKey(soundKind);
        var t = action.ActionTime();
        // A record whose actor matches no copy shows nothing and changes nothing; its log line still comes.
        if (actionCreature != null)
        {
            switch (action.kind)
            {
                case BattleAction.Kind.AttackMessage:
                case BattleAction.Kind.UseSkill:
                    Run(area?.ActionAnimationEnumerator(t));
                    break;
                case BattleAction.Kind.Damage:
                case BattleAction.Kind.AddMagicDamage:
                    Run(area?.Damage(t));
                    // With a value of 0 the hit motion above still runs, but there is no number,
                    // no HP change and no sound.
                    if (action.value > 0)
                    {
                        ShowNumber(action, container, t);
                        actionCreature.Damaged(action.value);
                    }
                    else playSound = false;
                    break;
                case BattleAction.Kind.Avoid:
                    Run(area?.AvoidActionAnimationEnumerator(t));
                    break;
                case BattleAction.Kind.Crit:
                    Run(area?.ShowSpriteAnimationEnumerator(t, critSprite, 0.5f, 2f));
                    break;
                case BattleAction.Kind.Shield:
                    Run(area?.ShowSpriteAnimationEnumerator(t, shieldSprite, 0.8f, 1.2f));
                    break;
                case BattleAction.Kind.DamageMP:
                    if (action.value > 0)
                    {
                        ShowNumber(action, container, t);
                        actionCreature.DamagedMP(action.value);
                    }
                    else playSound = false;
                    break;
                case BattleAction.Kind.UseMP:
                    // Spending MP is quiet: unlike DamageMP it shows no number, and UseMP has no
                    // entry in useSEs.
                    actionCreature.DamagedMP(action.value);
                    break;
                case BattleAction.Kind.HealHP:
                    // Heals have no check on the value, so a heal of 0 still shows its number and
                    // plays its sound.
                    ShowNumber(action, container, t);
                    ReplayCreatures.HealHP(actionCreature, action.value);
                    break;
                case BattleAction.Kind.HealMP:
                    ShowNumber(action, container, t);
                    actionCreature.HealMP(action.value);
                    break;
                case BattleAction.Kind.Revive:
                    Run(area?.ReviveAnimationEnumerator(t));
                    break;
                case BattleAction.Kind.AddEffect:
                    if (action.effectKind != EffectOnCreature.Kind.None) actionCreature.AddEffect(action.effectKind);
                    break;
                case BattleAction.Kind.RemoveEffect:
                    actionCreature.RemoveEffect(action.effectKind);
                    break;
                case BattleAction.Kind.Death:
                    Run(area?.DeathAnimationEnumerator(t));
                    break;
            }
        }
        // Also reached when no copy matched the actor, so the sound of the kind is heard even
        // though nothing moves.
        if (playSound) PlaySound(soundKind);
        return action.NextActionTime();
    }

    private void Run(System.Collections.IEnumerator? routine)
    {
        // The routine is null when the actor has no animation area; the step then goes on without
        // motion.
        if (routine != null) node.StartCoroutine(routine);
    }

    private void ShowNumber(BattleAction action, UINode? container, float t)
    {
        var number = GetNumber(action);
        // A negative value is shown as 0. Without a container there is no place for the number and
        // it is dropped.
        if (number != null && container != null) node.StartCoroutine(number.ShowRightDownNumerEnumerator(Math.Max(0, action.value), container, t));
    }

    private void PlaySound(string kind)
    {
        // The kind must be a key of useSEs, or the lookup below throws; ShowAnimation checks this
        // before calling.
        SoundsPlayed.Add(kind);
        var sound = SoundManager.GetInstance();
        sound.PlaySe(sound.GetSound(useSEs[kind]), GameSettings.EffectSoundVolume * 0.7f);
    }

    public void UpdateRender() => RenderDisplay(creatures);

    /// <summary>The end line and the end music; the dialog stays open.</summary>
    public void EndAction()
    {
        // Ended keeps the end line and the end music from coming twice if this is called again.
        if (battleHistory == null || Ended) return;
        Ended = true;
        battleMessageList.Add(Localization.OneLine.Get("Battle" + battleHistory.result, battleMessages));
        // Every result other than Win gets the losing music, while the end line is chosen by the
        // exact result.
        PlayMusic(battleHistory.result == BattleData.Status.Win ? "BattleWin" : "BattleLose", Music.DefaultVolume);
    }

    // ---- Log ----

    public void AddMessage(BattleAction action, AdventureCreature? actionCreature)
    {
        // Copied before each line is added, so a tap on the lock button takes effect with the next
        // record.
        battleMessageList.isLogLock = isBattleLogLock;
        var line = BattleLog.Line(action, actionCreature, battleHistory?.adventureParty, key => Localization.OneLine.Get(key, battleMessages));
        // Some records have no log line; the list is then left as it is.
        if (line is { } l) battleMessageList.Add(l.text, l.color);
    }

    public string GetCreatureName(AdventureCreature creature) => BattleLog.CreatureName(creature, battleHistory?.adventureParty);

    public void TapBattleMessageLog()
    {
        // The flag is static, so the next replay opened in this process starts with the choice
        // made here.
        isBattleLogLock = !isBattleLogLock;
        RenderBattleLockButton();
        Help.Show(HelpBit.BattleLog);
    }

    public void RenderBattleLockButton()
    {
        battleLogLockButton.SetAlpha(isBattleLogLock ? 1f : 0.5f);
        if (battleLogLockButton.node.FindChild("Icon") is { } icon) ObjectExtentions.SetAlpha(icon, isBattleLogLock ? 1f : 0.5f);
    }

    // ---- Speed and pause ----

    /// <summary>The speed's number on the label: 1 for the slowest (13) to 5 for the fastest (3); none for another value.</summary>
    public static int? SpeedNumber(int speed)
    {
        // For example, 7 stands at index 2 and gives 3. A speed that is not in the cycle gives
        // null, and the label then shows its title alone.
        var i = Array.IndexOf(SpeedCycle, speed);
        return i < 0 ? null : i + 1;
    }

    /// <summary>The next speed of the cycle; a value outside it becomes the slowest.</summary>
    public static int NextSpeed(int speed)
    {
        var i = Array.IndexOf(SpeedCycle, speed);
        // The remainder wraps the end round to the start: from 3, at index 4, (4 + 1) % 5 is 0 and
        // the next speed is 13.
        return i < 0 ? SpeedCycle[0] : SpeedCycle[(i + 1) % SpeedCycle.Length];
    }

    public void RenderBattleSpeed()
    {
        // The title must be reset first, because the number is appended to the text the label
        // holds. Without this, each tap would add another number behind the last one.
        battleSpeedLabel.ResetLang();
        var text = battleSpeedLabel.node.GetComponent<Text>()!;
        if (SpeedNumber(GameSettings.GetBattleReplaySpeed()) is { } n) text.SetPlainText(text.text + "(" + n + ")");
    }

    public void ChangeBattleSpeed()
    {
        GameSettings.SetBattleReplaySpeed(NextSpeed(GameSettings.GetBattleReplaySpeed()));
        RenderBattleSpeed();
    }

    public void TapBattleStop()
    {
        // Only the flag changes here; no timer is cancelled. Dispatch sees it when the current
        // record's wait is over.
        isStop = !isStop;
        if (isStop) Help.Show(HelpBit.BattleStop);
        PlayImage.SetActive(!isStop);
        StopImage.SetActive(isStop);
    }

    // ---- Closing ----

    public override void AfterClose()
    {
        base.AfterClose();
        ReleaseAll();
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        ReleaseAll();
    }

    /// <summary>Once, by whatever path the replay ended: the music back, everything loaded given back, the adventure dialog told.</summary>
    private void ReleaseAll()
    {
        // Both AfterClose and OnDestroy lead here, as does a stopped set-up. The guard keeps holds
        // from being released twice and the closing message from being published twice.
        if (released) return;
        released = true;
        PlayerStatus.PlayBGM(null, true);
        background?.Release();
        background = null;
        foreach (var picture in renderMonsterImages) picture.Destory();
        foreach (var hold in animationHolds) hold.Release();
        animationHolds.Clear();
        animationMasters.Clear();
        animationsByName.Clear();
        foreach (var hold in numberHolds) hold.Release();
        numberHolds.Clear();
        numberMasters.Clear();
        // Cuts the copies loose from the nodes of the dialog that is going away.
        foreach (var copy in creatures) copy.animationArea = null;
        // Published last, so listeners hear of the closing after the music call and the releases
        // above have been made.
        AdventureChannels.ClosedBattleDialogObserver.Publish(true);
    }
}

/// <summary>
/// StartRender passes this factor to PlayMusic together with the key's name, so boss and ordinary
/// battles use the same one.
/// </summary>
public static class MusicKeyExtentions
{
    /// <summary>The volume factor of the battle music: 0.7 for every key.</summary>
    public static float Volume(this BattleDialog.MusicKey key) => 0.7f;
}
