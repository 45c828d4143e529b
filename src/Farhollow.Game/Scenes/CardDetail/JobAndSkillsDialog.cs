/*
 * Shows one job of a creature with its skills, and spends skill points, changes the job or resets
 * its skills after a confirmation. The dialog's Render draws the job cell and buttons and starts
 * SkillList.Render, which gathers the rows asynchronously and lets the ScrollList ask for cells. A
 * tap on a cell's level-up button travels back through the callbacks to LevelUp, and a successful
 * change renders the creature's current job again. SkillList owns the temporary skills it creates
 * and must release them when rows are replaced, a render is overtaken or the list goes away.
 */
using System.Globalization;
using System.Numerics;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Farhollow.Game.UI.Widgets;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.CardDetail;

/// <summary>
/// One job of a creature with the skills it teaches: skill points are spent here to learn and
/// level skills, the creature changes to the job shown, and the current job's skills are reset
/// for prayer. The jobs list shows another job here.
/// </summary>
public sealed class JobAndSkillsDialog : Dialog
{
    public const string Reference = "Creature/JobAndSkillsDialog";

    /// <summary>
    /// Equip offers the job buttons according to the creature's state; Show hides all three.
    /// </summary>
    public enum Kind { Equip = 0, Show = 1 }

    public Button jobListShowButton = null!, jobChoiceButton = null!, jobResetButton = null!;
    public Text jobResetForUsePrayerText = null!;
    public JobCellView jobCellView = null!;
    public SkillList skillList = null!;
    public Button closeButton2 = null!;
    public List<Localization.MultiLine> localize = new();

    public Creature? creature;
    /// <summary>
    /// The job on display, which may differ from the creature's current one; TapChangeJobButton
    /// switches to it.
    /// </summary>
    public Job? job;
    /// <summary>
    /// Run once from BeforeClose, whichever way the dialog is closed.
    /// </summary>
    public Action? callback;

    public static string Key => UILayouts.DialogKey(Reference);

    /// <summary>
    /// Opens on the current job. With no creature nothing opens, and the callback is not run
    /// either.
    /// </summary>
    public static void Show(Kind kind, Creature creature, Action? callback)
    {
        if (creature == null) return;
        Show<JobAndSkillsDialog>(Reference, false, dialog =>
        {
            dialog.callback = callback;
            dialog.creature = creature;
            dialog.Render(kind, creature.CurrentJob());
        }, null, false);
    }

    public static string Text(string key, params object?[] args) => CardDetailLayouts.T(Reference, key, args);

    public static UINode BuildLayout()
    {
        var dialog = new JobAndSkillsDialog { localize = LayoutTexts.MultiLines(Reference) };
        var root = DialogLayout.Build(dialog, new Vector2(500, 900));
        var f = dialog.framePanel!;
        var row = JobCellView.Build();
        f.AddChild(row);
        row.Place(new Vector2(0.5f, 1), new Vector2(0, -125), new Vector2(470, JobCellView.Height));
        dialog.jobCellView = row.GetComponent<JobCellView>()!;
        dialog.jobListShowButton = DialogLayout.AddButton(f, "JobListShowButton", Text("JobList"), new Vector2(-160, 200), new Vector2(150, 56), 22);
        dialog.jobChoiceButton = DialogLayout.AddButton(f, "JobChoiceButton", Text("ChangeJobButton"), new Vector2(0, 200), new Vector2(150, 56), 22);
        dialog.jobResetButton = DialogLayout.AddButton(f, "JobResetButton", "", new Vector2(160, 200), new Vector2(150, 56), 20);
        // AddButton puts its label in a child named "Text", and this lookup depends on that name.
        // The label is then narrowed to leave room on the right for the prayer icon and the cost.
        var resetLabel = dialog.jobResetButton.node.FindChild("Text")!.GetComponent<Text>()!;
        resetLabel.node.Stretch(0, 0, 60, 0);
        resetLabel.SetPlainText(Text("JobResetButton"));
        var prayer = new UINode("PrayerIcon", dialog.jobResetButton.node).Place(new Vector2(1, 0.5f), new Vector2(-45, 0), new Vector2(24, 24));
        prayer.AddComponent(new Image { sprite = "Pictures/Icons/Prayer.png", preserveAspect = true, raycast = false });
        dialog.jobResetForUsePrayerText = DialogLayout.AddText(dialog.jobResetButton.node, "JobResetForUsePrayerText", "", new Vector2(55, 0), new Vector2(36, 30), 18);
        dialog.jobResetForUsePrayerText.node.anchorMin = dialog.jobResetForUsePrayerText.node.anchorMax = new Vector2(0.5f, 0.5f);
        // In the 900-high frame the button row ends 278 below the top (450 - 200 + 28) and the
        // close button reaches 72 above the bottom, so the margins of 290 and 85 keep the list
        // clear of both. Moving either row means changing these.
        var list = new UINode("SkillList", f).Stretch(10, 290, 10, 85);
        list.clipChildren = true;
        dialog.skillList = list.AddComponent(new SkillList());
        dialog.closeButton2 = DialogLayout.AddButton(f, "CloseButton2", Text("Close"), new Vector2(0, -408), new Vector2(200, 60), 26);
        // Hidden until the first Render decides, since both depend on the creature and job.
        dialog.jobChoiceButton.node.SetActive(false);
        dialog.jobResetButton.node.SetActive(false);
        return root;
    }

    public override void Start()
    {
        base.Start();
        jobListShowButton.OnClickWithNgDouble(node, ShowJobs);
        jobChoiceButton.OnClickWithNgDouble(node, TapChangeJobButton);
        jobResetButton.OnClickWithNgDouble(node, TapJobResetButton);
        closeButton2.OnClickWithNgDouble(node, () => Close());
    }

    /// <summary>
    /// Passes this dialog along, so that the jobs list can show its choice here.
    /// </summary>
    private void ShowJobs()
    {
        if (creature != null) JobsDialog.Show(creature, this);
    }

    /// <summary>
    /// Redraws the dialog for a job, which may be null. The skill rows follow later, because
    /// SkillList.Render may still be loading when this returns.
    /// </summary>
    public void Render(Kind kind, Job? job)
    {
        if (creature == null || node.destroyed) return;
        var c = creature;
        this.job = job;
        jobCellView.Render(c, job, null);
        skillList.Render(c, job, LevelUp);
        var current = c.CurrentJob();
        // Stays false when either job is missing, so the branches below may use current without a
        // null check once it is true.
        var isCurrent = job != null && current != null && current.IsEqual(job);
        if (kind == Kind.Show)
        {
            jobListShowButton.node.SetActive(false);
            jobResetButton.node.SetActive(false);
            jobChoiceButton.node.SetActive(false);
        }
        else
        {
            jobListShowButton.node.SetActive(true);
            // A creature on an adventure cannot change jobs, and the job it already has is not
            // offered.
            jobChoiceButton.node.SetActive(job != null && !c.IsAdventure && !isCurrent);
            jobResetButton.node.SetActive(false);
            // Offered from level 5 and only while fewer points are unspent than the level: at
            // level 6 with 2 points left it appears, with 6 left it does not.
            if (isCurrent && current!.level > 4 && current.skillPoint < current.level)
            {
                jobResetButton.node.SetActive(true);
                jobResetForUsePrayerText.SetPlainText(current.JobResetForUsePrayer().ToString(CultureInfo.InvariantCulture));
            }
        }
        // Render has just set the button states, so help pointing at a button is requested only
        // when that button is visible.
        if (jobListShowButton.node.activeSelf)
            Help.Show(HelpBit.Job3, () => Spot(jobListShowButton.node, ShowJobs), HelpBit.Job2);
        if (job != null && jobChoiceButton.node.activeSelf)
            Help.Show(HelpBit.Job5, () => Spot(jobChoiceButton.node, TapChangeJobButton), HelpBit.Job4);
    }

    /// <summary>
    /// Runs when the help calls back, by which time the dialog may be closing; the target's tap
    /// action is the same handler its button uses.
    /// </summary>
    private void Spot(UINode target, Action tap)
    {
        if (node.destroyed || IsClosing) return;
        PartialFade.Show(target, tap);
    }

    /// <summary>Learns or raises the row's skill in the current job after a confirmation; the points are paid once the skill exists.</summary>
    public void LevelUp(SkillList.LearnSkill learnSkill)
    {
        // Works on the creature's current job, not on the job field. Fixed skills carry no entry
        // and stop here.
        var c = creature;
        var current = c?.CurrentJob();
        if (c == null || current == null || learnSkill.entry == null) return;
        // An early check that spares the player a pointless confirmation; LearnSkill can still
        // refuse for the same reason later, and LearnNow handles that.
        if (current.skillPoint < learnSkill.needSkillPoint)
        {
            Shell.Alert.Show(Text("NotEnoughSkillPoint"));
            return;
        }
        Shell.Confirm.Show(Text("LevelUpConfirm", learnSkill.skill.GetName()), () => MainThreadDispatcher.StartOnMain(() => Learn(c, learnSkill)), 0);
    }

    /// <summary>The learning after the confirmation (tests await it).</summary>
    public Task Pending { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Keeps the running task in Pending, so that the work can be awaited even though the
    /// confirmation's action returns nothing.
    /// </summary>
    private Task Learn(Creature c, SkillList.LearnSkill learnSkill)
    {
        Pending = LearnNow(c, learnSkill);
        return Pending;
    }

    private async Task LearnNow(Creature c, SkillList.LearnSkill learnSkill)
    {
        PlayerStatus.PlaySEToLevelUP();
        var result = await c.LearnSkill(learnSkill.entry!).OnMainThread();
        if (result == Creature.LearnRefusal.NotEnoughSkillPoint) Shell.Alert.Show(Text("NotEnoughSkillPoint"));
        // Any other refusal ends quietly without a redraw. The node is checked after the await
        // because the dialog can be destroyed while the skill is being learned.
        if (result != Creature.LearnRefusal.None || node.destroyed) return;
        // Reads the current job again, so the row now finds the learned skill and the points left
        // are up to date.
        Render(Kind.Equip, c.CurrentJob());
        if (learnSkill.skill.GetRare() == Card.Rare.Action) Help.Show(HelpBit.ActionSkill);
    }

    public void TapChangeJobButton()
    {
        // Creature and job are captured before the confirmation, so the switch goes to the job the
        // player was asked about even if another is shown by then.
        var c = creature;
        var shown = job;
        if (c == null || shown == null) return;
        Shell.Confirm.Show(Text("ChangeJob"), () => MainThreadDispatcher.StartOnMain(async () =>
        {
            PlayerStatus.PlaySEToSelect();
            try
            {
                await c.SelectJob(shown).OnMainThread();
            }
            catch (InvalidOperationException e)
            {
                // A job change refused by exception is only logged; the dialog keeps showing what
                // it did.
                Util.WarningLog(e.Message);
                return;
            }
            if (node.destroyed) return;
            Render(Kind.Equip, c.CurrentJob());
            Help.Show(HelpBit.Job6, null, HelpBit.Job5);
        }), 0);
    }

    public void TapJobResetButton()
    {
        var c = creature;
        var current = c?.CurrentJob();
        if (c == null || current == null) return;
        // The reset pays its own prayer; the confirmation itself charges nothing.
        Shell.Confirm.Show(Text("JobReset", current.JobResetForUsePrayer()), () =>
        {
            // A refused reset returns false, and then neither the sound nor the redraw follows.
            if (!c.ResetJobSkills()) return;
            PlayerStatus.PlaySEToReward();
            if (!node.destroyed) Render(Kind.Equip, c.CurrentJob());
        }, 0);
        Help.Show(HelpBit.JobReset);
    }

    public override bool BeforeClose()
    {
        // Taken out of the field before the call, so a second pass through BeforeClose does not
        // run it again.
        var run = callback;
        callback = null;
        run?.Invoke();
        return base.BeforeClose();
    }

    /// <summary>
    /// Drops the list's temporary skills with the dialog. SkillList.OnDestroy calls Release too,
    /// which is harmless: a second call finds no rows left.
    /// </summary>
    public override void OnDestroy() => skillList.Release();
}

/// <summary>
/// The skills of a job: the creature's fixed skills, then the job's learnable ones (the learned
/// skill, or a temporary one made from its master). Each render carries a generation: it builds
/// its entries on its own and swaps them in only while it is still the latest, and a render that
/// was overtaken releases the temporary skills it made.
/// </summary>
public sealed class SkillList : UIComponent, IScrollListDelegate
{
    public const float RowHeight = 200;

    public sealed class LearnSkill
    {
        public Skill skill = null!;
        /// <summary>
        /// Points for the next step, shown on the level-up button and compared with the job's
        /// unspent points in LevelUp.
        /// </summary>
        public int needSkillPoint = 1;
        /// <summary>
        /// Job level the skill asks for; KindOf reads 0 as a fixed skill.
        /// </summary>
        public int needLevel;
        /// <summary>The job's entry it came from; none for a fixed skill.</summary>
        public JobMaster.LearnSkill? entry;
        /// <summary>Made for the list only (the creature has not learned it).</summary>
        public bool temporary;
    }

    /// <summary>
    /// The rows on screen. RenderAsync replaces them in one go without an await between, so the
    /// scroll list does not meet a half-built set.
    /// </summary>
    public readonly List<LearnSkill> _data = new();
    public ScrollList? scroller;
    public Creature? creature;
    public Job? job;
    public Action<LearnSkill>? callback;
    /// <summary>
    /// Identifies this list's one kind of row when asking the ScrollList for a cell.
    /// </summary>
    private readonly object rowKey = new();
    /// <summary>
    /// Raised by each render and by Release; a render whose own number no longer matches has been
    /// overtaken.
    /// </summary>
    private int generation;

    private readonly List<Task> inFlight = new();

    /// <summary>Every render not yet ended, the overtaken ones included (tests await it).</summary>
    public Task Pending
    {
        get
        {
            // Finished tasks are removed only here. The returned task covers the renders running
            // at this moment, not those started afterwards.
            inFlight.RemoveAll(t => t.IsCompleted);
            return Task.WhenAll(inFlight.ToArray());
        }
    }

    /// <summary>
    /// Returns without waiting for the rows. A render with nothing to load has already finished by
    /// the check and is not recorded.
    /// </summary>
    public void Render(Creature creature, Job? job, Action<LearnSkill> callback)
    {
        var render = RenderAsync(creature, job, callback);
        if (!render.IsCompleted) inFlight.Add(render);
    }

    private async Task RenderAsync(Creature creature, Job? job, Action<LearnSkill> callback)
    {
        if (node.destroyed) return;
        // Taken before the first await, so the numbers follow the order of the calls: when a
        // second render gets 2, the first one, holding 1, gives up at its next check.
        var mine = ++generation;
        var entries = new List<LearnSkill>();
        foreach (var fixedSkill in creature.FixedSkills)
            entries.Add(new LearnSkill { skill = fixedSkill, needSkillPoint = 0, needLevel = 0 });
        if (job != null)
        {
            // Has to come before the loop, because an entry whose SkillMaster is not there is left
            // out of the list.
            if (job.JobMaster is { } master) await master.LoadSkillMasters().OnMainThread();
            foreach (var entry in job.CanLearnSkills())
            {
                if (entry.SkillMaster == null) continue;
                // A learned skill belongs to the creature and is shown as it is; only a missing
                // one leads to a temporary skill, which this list must release.
                var learned = creature.GetLearnedSkill(job, entry.SkillMaster);
                var skill = learned;
                if (skill == null)
                {
                    // One skill that fails to load costs only its own row; the others are still
                    // shown.
                    try { skill = await Skill.Create(entry.SkillMaster).OnMainThread(); }
                    catch (Exception e)
                    {
                        Util.WarningLog("A skill of " + job.GetName() + " could not be shown: " + e.Message);
                        continue;
                    }
                    // Level 0 marks it as not learned, which the cell shows as "-" with the Create
                    // label.
                    skill.equipLevel = 0;
                }
                entries.Add(new LearnSkill { skill = skill, needSkillPoint = entry.needPoint, needLevel = entry.needLevel, entry = entry, temporary = learned == null });
                // Checked after the add on purpose: the skill just created is then in entries, and
                // ReleaseAll below can reach it.
                if (mine != generation || node.destroyed) break;
            }
        }
        // Also catches a render overtaken while the masters were loading. The rows on screen and
        // their callback are left alone.
        if (mine != generation || node.destroyed)
        {
            ReleaseAll(entries);
            return;
        }
        var list = scroller ??= BindList();
        // Has to be read before the rows are cleared. It keeps the scroll place across a redraw: a
        // normalized position of 0.75 is passed on as 0.25, and a first fill starts at 0.
        var position = _data.Count > 0 ? 1 - list.VerticalNormalizedPosition : 0;
        // The old rows' temporary skills are released before Clear, which would otherwise drop the
        // last list that knows them.
        ReleaseAll(_data);
        _data.Clear();
        _data.AddRange(entries);
        this.creature = creature;
        this.job = job;
        this.callback = callback;
        list.ReloadData(position);
    }

    private ScrollList BindList()
    {
        // Uses a ScrollList already on the node if there is one, and makes this component its
        // delegate so that the cell methods below are asked for rows.
        var list = node.GetComponent<ScrollList>() ?? node.AddComponent(new ScrollList());
        list.Delegate = this;
        return list;
    }

    private static void ReleaseAll(List<LearnSkill> entries)
    {
        // Only temporary skills are released; learned and fixed ones are the creature's and stay
        // in use.
        foreach (var e in entries)
            if (e.temporary) e.skill.DestroyAssets();
    }

    /// <summary>Gives back the masters of the temporary skills shown; later renders are dropped.</summary>
    public void Release()
    {
        // Raising the number makes a render still loading fail its check and release its own
        // entries, which are not in _data yet.
        generation++;
        ReleaseAll(_data);
        _data.Clear();
    }

    public override void OnDestroy() => Release();

    /// <summary>The state of a row: fixed, another job's look, away, short of job level, or open.</summary>
    public SkillCellView.Kind KindOf(LearnSkill entry)
    {
        // The order of the checks matters: a fixed skill stays Fixed whatever the job or
        // adventure, and a creature that is away is reported before a level that is too low.
        if (entry.needLevel == 0) return SkillCellView.Kind.Fixed;
        var current = creature?.CurrentJob();
        // Compares by reference, so an equal but separate Job object, like no job at all, gives
        // Show.
        if (job == null || !ReferenceEquals(job, current)) return SkillCellView.Kind.Show;
        if (creature!.IsAdventure) return SkillCellView.Kind.InAdventure;
        // With a needed level of 5, a job at level 4 is short and one at level 5 is open.
        if (job.level < entry.needLevel) return SkillCellView.Kind.NotEnoughLevel;
        return SkillCellView.Kind.Edit;
    }

    public int GetNumberOfCells(ScrollList list) => _data.Count;

    public float GetCellViewSize(ScrollList list, int dataIndex) => RowHeight;

    public UINode GetCellView(ScrollList list, int dataIndex)
    {
        // The list supplies a cell for the key, built by SkillCellView.Build when needed, so
        // everything that depends on the row has to be set in Render.
        var view = list.GetCellView(rowKey, SkillCellView.Build, "Cell " + dataIndex);
        var entry = _data[dataIndex];
        view.GetComponent<SkillCellView>()!.Render(KindOf(entry), entry, callback);
        return view;
    }
}

/// <summary>One skill of the list: tile, mark, name, description or stats, and its level-up panel by state.</summary>
public sealed class SkillCellView : UIComponent
{
    public enum Kind { Edit = 0, NotEnoughLevel = 1, Fixed = 2, Show = 3, InAdventure = 4 }

    public CardParts cardParts = null!;
    public EquipMarkParts equipMarkParts = null!;
    public Text titleText = null!, detailText = null!;
    public ParamsList paramList = null!;
    public UINode fixedSkillPanel = null!, levelUpPanel = null!;
    public Text levelTitle = null!, levelText = null!;
    public Button levelUpButton = null!;
    public Text levelUpButtonText = null!, levelUpSkillPoint = null!;
    public Button detailShowButton = null!;
    public Action<SkillList.LearnSkill>? callback;
    public SkillList.LearnSkill? skill;
    public Kind kind;
    /// <summary>
    /// Set by the first Render, so drawing the same cell again does not add its click handlers a
    /// second time.
    /// </summary>
    private bool wired;

    public void Render(Kind kind, SkillList.LearnSkill learnSkill, Action<SkillList.LearnSkill>? callback)
    {
        if (!wired)
        {
            wired = true;
            // The handlers read the fields, not the parameters, so a cell drawn for another row
            // acts on that row. Capturing the parameter would tie the button to the first callback
            // it was given.
            levelUpButton.OnClickWithNgDouble(node, 10, () => { if (skill != null) this.callback?.Invoke(skill); });
            detailShowButton.OnClickWithNgDouble(node, () => { if (skill != null) CardDialog.Show(CardDialog.Kind.Show, skill.skill, true); });
        }
        this.kind = kind;
        skill = learnSkill;
        this.callback = callback;
        var s = learnSkill.skill;
        cardParts.Render(CardParts.Kind.ShowImageOnly, s, null);
        equipMarkParts.Render(s);
        titleText.SetPlainText(s.GetName() ?? "");
        // Reset on each draw, because the cell may have been red for a row short of level.
        titleText.color = ColorExtension.Title.ToRaylib();
        if (kind == Kind.NotEnoughLevel)
        {
            titleText.color = ColorExtension.Red.ToRaylib();
            // The missing level takes the place of the description and stats, which share the same
            // area; just one of the two nodes is left active in each branch.
            paramList.node.SetActive(false);
            detailText.node.SetActive(true);
            detailText.SetPlainText(JobAndSkillsDialog.Text("NotEnoughLevel", learnSkill.needLevel));
        }
        else if (s.GetDetail() is { } detail)
        {
            detailText.node.SetActive(true);
            detailText.SetPlainText(detail);
            paramList.node.SetActive(false);
        }
        else
        {
            paramList.node.SetActive(true);
            paramList.Render(s);
            detailText.node.SetActive(false);
        }
        // Fixed skills get the label and the three states of the current job get the level panel;
        // Show gets neither.
        fixedSkillPanel.SetActive(kind == Kind.Fixed);
        levelUpPanel.SetActive(kind is Kind.Edit or Kind.NotEnoughLevel or Kind.InAdventure);
        if (!levelUpPanel.activeSelf) return;
        if (!s.IsMaxLevel)
        {
            levelUpButton.node.SetActive(true);
            levelTitle.node.SetActive(true);
            // A skill not learned yet is offered as Create, from level 1 on as LevelUp.
            if (s.equipLevel <= 0)
            {
                levelText.SetPlainText("-");
                levelUpButtonText.SetPlainText(JobAndSkillsDialog.Text("Create"));
            }
            else
            {
                levelText.SetPlainText(s.equipLevel.ToString(CultureInfo.InvariantCulture));
                levelUpButtonText.SetPlainText(JobAndSkillsDialog.Text("LevelUp"));
            }
            levelUpSkillPoint.SetPlainText(learnSkill.needSkillPoint.ToString(CultureInfo.InvariantCulture));
            // For a job level that is too low or a creature away, the button stays visible with
            // its cost but is dimmed and takes no taps.
            var open = kind == Kind.Edit;
            levelUpButton.interactable = open;
            levelUpButton.SetAlpha(open ? 1f : 0.5f);
        }
        else
        {
            // At the top level there is nothing to buy, so the text stands without its title and
            // button. The other branch turns both on again for a reused cell.
            levelText.SetPlainText(JobAndSkillsDialog.Text("Max"));
            levelUpButton.node.SetActive(false);
            levelTitle.node.SetActive(false);
        }
    }

    public static UINode Build()
    {
        var row = new UINode("SkillCellView");
        var view = row.AddComponent(new SkillCellView());
        var back = new UINode("Back", row).Stretch(4, 4, 4, 4);
        back.AddComponent(new Image { color = new Color(52, 44, 70, 230), raycast = false });
        view.cardParts = CardDetailLayouts.Tile(row, "CardParts", new Vector2(-170, 35));
        view.equipMarkParts = EquipMarkParts.Build(row);
        view.equipMarkParts.node.Place(new Vector2(0.5f, 0.5f), new Vector2(-195, -55), new Vector2(50, 36));
        view.detailShowButton = DialogLayout.AddButton(row, "DetailShowButton", "i", new Vector2(-135, -55), new Vector2(44, 36), 22);
        view.titleText = DialogLayout.AddText(row, "TitleText", "", new Vector2(55, 70), new Vector2(330, 36), 22, TextAnchor.MiddleLeft);
        view.titleText.wrap = false;
        view.detailText = DialogLayout.AddText(row, "DetailText", "", new Vector2(55, 15), new Vector2(330, 70), 17, TextAnchor.UpperLeft);
        var stats = new UINode("ParamList", row).Place(new Vector2(0.5f, 0.5f), new Vector2(55, 15), new Vector2(330, 70));
        stats.clipChildren = true;
        view.paramList = stats.AddComponent(new ParamsList());
        // Fixed skills and the level panel use the same strip of the row, which works because
        // Render never shows both.
        view.fixedSkillPanel = DialogLayout.AddText(row, "FixedSkillPanel", JobAndSkillsDialog.Text("Fixed"), new Vector2(150, -55), new Vector2(150, 40), 20).node;
        view.fixedSkillPanel.GetComponent<Text>()!.color = ColorExtension.Gold.ToRaylib();
        var panel = view.levelUpPanel = new UINode("LevelUpPanel", row).Place(new Vector2(0.5f, 0.5f), new Vector2(85, -55), new Vector2(290, 56));
        view.levelTitle = DialogLayout.AddText(panel, "LevelTitle", JobAndSkillsDialog.Text("Level"), new Vector2(-120, 0), new Vector2(50, 36), 18);
        view.levelText = DialogLayout.AddText(panel, "LevelText", "", new Vector2(-80, 0), new Vector2(50, 36), 22);
        view.levelUpButton = DialogLayout.AddButton(panel, "LevelUpButton", "", new Vector2(60, 0), new Vector2(160, 52), 20);
        // Finds the label AddButton made by its node name, then narrows it so that the point title
        // and cost fit beside it.
        view.levelUpButtonText = view.levelUpButton.node.FindChild("Text")!.GetComponent<Text>()!;
        view.levelUpButtonText.node.Stretch(0, 0, 50, 0);
        DialogLayout.AddText(view.levelUpButton.node, "SkillPointTitle", JobAndSkillsDialog.Text("SkillPoint"), new Vector2(40, 10), new Vector2(40, 22), 14);
        view.levelUpSkillPoint = DialogLayout.AddText(view.levelUpButton.node, "LevelUpSkillPoint", "", new Vector2(55, -9), new Vector2(40, 26), 20);
        return row;
    }
}
