/*
 * Shows a creature's jobs in a scrolling list filtered by category tabs, and hands a tapped job
 * back to the dialog that opened it. JobsDialog.Show stores the creature and the opener, then
 * Render passes the filtered jobs to JobList, which serves them to its ScrollList as JobCellView
 * rows. A tap travels the other way: the row calls JobList, which checks the prerequisites with
 * IsSelectJob before the dialog's callback renders the job in the opener and closes. A tab tap
 * only changes sortType and renders again, so sortType is the one piece of state behind both the
 * marked tab and the rows.
 */
using System.Globalization;
using System.Numerics;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Farhollow.Game.UI.Widgets;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.CardDetail;

/// <summary>
/// Every unlocked job as the creature would have it, filtered by six category tabs; a tap on a
/// job whose prerequisites the creature meets shows it in the job and skills dialog that opened the list.
/// </summary>
public sealed class JobsDialog : Dialog
{
    public const string Reference = "Creature/JobsDialog";

    public JobList jobList = null!;
    public TabSelectButton[] tabButtons = Array.Empty<TabSelectButton>();
    public Button closeButton2 = null!;
    public List<Localization.OneLine> localize = new() { new Localization.OneLine() };

    public Creature? creature;
    public JobAndSkillsDialog? jobAndSkillsDialog;
    /// <summary>
    /// None means no filter. The value is also used as an index into tabButtons, so the enum values
    /// must run from 0 without gaps.
    /// </summary>
    public JobMaster.Kind sortType = JobMaster.Kind.None;

    public static string Key => UILayouts.DialogKey(Reference);

    public static void Show(Creature creature, JobAndSkillsDialog jobAndSkillsDialog)
    {
        if (creature == null) return;
        Show<JobsDialog>(Reference, false, dialog =>
        {
            // The creature has to be set before Render, which returns at once without one and
            // would leave the list empty.
            dialog.creature = creature;
            dialog.jobAndSkillsDialog = jobAndSkillsDialog;
            dialog.Render();
            Help.Show(HelpBit.Job4, null, HelpBit.Job3);
        }, null, false);
    }

    public static string Text(string key, params object?[] args) => CardDetailLayouts.T(Reference, key, args);

    public static UINode BuildLayout()
    {
        var dialog = new JobsDialog();
        var root = DialogLayout.Build(dialog, new Vector2(500, 900));
        var f = dialog.framePanel!;
        DialogLayout.AddText(f, "TitleText", Text("Title"), new Vector2(0, 415), new Vector2(380, 44), 28);
        var kinds = Enum.GetValues<JobMaster.Kind>();
        dialog.tabButtons = new TabSelectButton[kinds.Length];
        for (var i = 0; i < kinds.Length; i++)
        {
            // The enum name is both part of the node name and the text key, so a new kind needs a
            // text of its own. Tabs are centred 80 apart and 78 wide: index 0 sits at -200 and
            // index 5 at 200, while a seventh would land at 280, outside the 500 wide dialog.
            var tab = TabSelectButton.Build(f, "Tab" + kinds[i], Text(kinds[i].ToString()), new Vector2(0.5f, 0.5f), new Vector2(-200 + 80 * i, 355));
            tab.node.sizeDelta = new Vector2(78, 44);
            tab.label.node.sizeDelta = new Vector2(76, 40);
            tab.label.fontSize = 17;
            dialog.tabButtons[i] = tab;
        }
        // With the dialog 900 high, insets of 130 at the top and 85 at the bottom span y 320 to
        // -365, which clears the tabs (lower edge 333) and the close button (upper edge -378).
        var list = new UINode("JobList", f).Stretch(10, 130, 10, 85);
        list.clipChildren = true;
        dialog.jobList = list.AddComponent(new JobList());
        dialog.closeButton2 = DialogLayout.AddButton(f, "CloseButton2", Text("Close"), new Vector2(0, -408), new Vector2(200, 60), 26);
        return root;
    }

    public override void Start()
    {
        base.Start();
        var kinds = Enum.GetValues<JobMaster.Kind>();
        for (var i = 0; i < tabButtons.Length; i++)
        {
            // Tabs were built from the same enumeration, so index i pairs each button with its
            // kind. The local copy matters: a handler capturing i itself would see its final value
            // after the loop.
            var kind = kinds[i];
            tabButtons[i].button.OnClickWithNgDouble(node, () =>
            {
                if (sortType == kind) return;
                sortType = kind;
                Render();
            });
        }
        closeButton2.OnClickWithNgDouble(node, () => Close());
    }

    /// <summary>The jobs of the tab shown, as the creature would have them.</summary>
    public List<Job> Jobs()
    {
        if (creature == null) return new List<Job>();
        var jobs = creature.CanSelectJob();
        // A job without a JobMaster belongs to no category, so it appears only under None.
        if (sortType != JobMaster.Kind.None) jobs = jobs.Where(j => j.JobMaster?.kinds.Contains(sortType) ?? false).ToList();
        return jobs;
    }

    public void Render()
    {
        // Without a creature there is nothing to list, and a destroyed node must not be drawn
        // into.
        if (creature == null || node.destroyed) return;
        RenderSelectButton(tabButtons[(int)sortType]);
        jobList.Render(creature, Jobs(), job =>
        {
            PlayerStatus.PlaySEToSelect();
            // The opener is updated before this dialog closes; with no opener the tap just closes
            // the list.
            jobAndSkillsDialog?.Render(JobAndSkillsDialog.Kind.Equip, job);
            Close();
        });
    }

    public void RenderSelectButton(TabSelectButton selectTabButton)
    {
        foreach (var tab in tabButtons) tab.Selected = false;
        selectTabButton.Selected = true;
    }
}

/// <summary>The rows of the jobs list; a tap hands the job on only when its prerequisites are met.</summary>
public sealed class JobList : UIComponent, IScrollListDelegate
{
    public readonly List<Job> _data = new();
    public ScrollList? scroller;
    public Creature? creature;
    public Action<Job>? callback;
    private readonly object rowKey = new();

    public void Render(Creature creature, List<Job> jobs, Action<Job> callback)
    {
        // The list is found or added on the first render only, and gets its delegate before the
        // first ReloadData.
        if (scroller == null)
        {
            scroller = node.GetComponent<ScrollList>() ?? node.AddComponent(new ScrollList());
            scroller.Delegate = this;
        }
        this.creature = creature;
        this.callback = callback;
        // The jobs are copied, so later changes to the caller's list don't shift the row indexes.
        // Passing _data itself would empty it here.
        _data.Clear();
        _data.AddRange(jobs);
        scroller.ReloadData(0);
    }

    public void TapJobDelegate(Job job)
    {
        // Rows with unmet prerequisites can still be tapped; the tap ends here.
        if (creature != null && creature.IsSelectJob(job)) callback?.Invoke(job);
    }

    public int GetNumberOfCells(ScrollList list) => _data.Count;

    public float GetCellViewSize(ScrollList list, int dataIndex) => JobCellView.Height;

    public UINode GetCellView(ScrollList list, int dataIndex)
    {
        var view = list.GetCellView(rowKey, JobCellView.Build, "Cell " + dataIndex);
        // The creature is set by then, because Render assigns it before filling _data.
        view.GetComponent<JobCellView>()!.Render(creature!, _data[dataIndex], TapJobDelegate);
        return view;
    }
}

/// <summary>One job: level and name, its description or the missing prerequisites, the gear kinds it allows, skill points and experience.</summary>
public sealed class JobCellView : UIComponent
{
    /// <summary>
    /// Build places the row's contents by offsets from the centre, from 62 down to -82, so they
    /// need this height's 100 either way.
    /// </summary>
    public const float Height = 200;

    public delegate void TapJobDelegate(Job job);

    public UINode selectImage = null!;
    public Text nameText = null!, detailText = null!;
    public Button tapButton = null!;
    public Text canEquipText = null!;
    public JobEquipList canEquipsList = null!;
    public UINode SkillPointPanel = null!;
    public Text skillPointText = null!;
    public UINode jobExpBar = null!;
    public Job? job;
    public TapJobDelegate? selected;
    private bool wired;

    public override void Start() => Wire();

    private void Wire()
    {
        // Start and Render both call this, in whichever order they come; the flag keeps the click
        // handler from being added twice.
        if (wired) return;
        wired = true;
        // The fields are read at tap time, so this one handler follows whatever job the row was
        // last rendered with.
        tapButton.OnClickWithNgDouble(node, () => { if (job != null) selected?.Invoke(job); });
    }

    /// <summary>The "{0}[Lv.{1}]" list of a job's prerequisites, joined by ", ".</summary>
    public static string NeedJobs(Job job) =>
        string.Join(", ", (job.JobMaster?.needJobs ?? new List<JobMaster.NeedJob>()).Select(n =>
            string.Format(CultureInfo.InvariantCulture, "{0}[Lv.{1}]", JobName(n), n.level)));

    private static string JobName(JobMaster.NeedJob need)
    {
        var key = need.JobKey;
        if (key == null) return "?";
        var known = DataCenter.data?.GetJobs().FirstOrDefault(j => j.AssetName == key && j.JobMaster != null)?.JobMaster;
        // A key that matches no loaded job falls back to its file name: "Jobs/Knight.asset" would
        // give "Knight".
        return known?.GetName() ?? Path.GetFileNameWithoutExtension(key);
    }

    public void Render(Creature creature, Job? job, TapJobDelegate? selected)
    {
        Wire();
        // Everything is hidden or blanked first, so a row rendered with a null job keeps nothing
        // from its previous one.
        SkillPointPanel.SetActive(false);
        canEquipsList.node.SetActive(false);
        selectImage.SetActive(false);
        canEquipText.node.SetActive(false);
        nameText.SetPlainText("");
        detailText.SetPlainText("");
        if (job != null)
        {
            // The mark compares instances, so an equal copy of the current job would not get it.
            selectImage.SetActive(ReferenceEquals(job, creature.CurrentJob()));
            // Level 0 shows the bare name; level 3 puts "Lv.3 " before it.
            nameText.SetPlainText(job.level > 0
                ? string.Format(CultureInfo.InvariantCulture, "Lv.{0} {1}", job.level, job.GetName())
                : job.GetName() ?? "");
            if (creature.IsSelectJob(job))
            {
                nameText.color = ColorExtension.Gold.ToRaylib();
                detailText.SetPlainText(job.GetDetail() ?? "");
            }
            else
            {
                nameText.color = ColorExtension.Red.ToRaylib();
                // NeedJobs reads only the job, so prerequisites the creature already meets are
                // listed too.
                detailText.SetPlainText(JobsDialog.Text("NeedJob", NeedJobs(job)));
            }
            canEquipText.node.SetActive(true);
            canEquipsList.node.SetActive(true);
            canEquipsList.Render(job);
            SkillPointPanel.SetActive(true);
            skillPointText.SetPlainText(job.skillPoint.ToString(CultureInfo.InvariantCulture));
            CardDetailLayouts.ScaleX(jobExpBar, job.ExpProgressValue());
        }
        this.job = job;
        this.selected = selected;
    }

    public static UINode Build()
    {
        var row = new UINode("JobCellView");
        var view = row.AddComponent(new JobCellView());
        var back = new UINode("Back", row).Stretch(4, 4, 4, 4);
        back.AddComponent(new Image { color = new Color(52, 44, 70, 230) });
        // The button lies behind the texts and the mark, which turn raycast off so that they don't
        // take its taps.
        view.tapButton = back.AddComponent(new Button());
        var mark = view.selectImage = new UINode("SelectImage", row).Place(new Vector2(0.5f, 0.5f), new Vector2(-205, 62), new Vector2(30, 30));
        mark.AddComponent(new Image { sprite = CardDetailPictures.CurrentJob, preserveAspect = true, raycast = false });
        view.nameText = DialogLayout.AddText(row, "NameText", "", new Vector2(15, 62), new Vector2(400, 40), 24, TextAnchor.MiddleLeft);
        view.nameText.wrap = false;
        view.nameText.raycast = false;
        view.detailText = DialogLayout.AddText(row, "DetailText", "", new Vector2(0, 8), new Vector2(440, 66), 17, TextAnchor.UpperLeft);
        view.detailText.raycast = false;
        view.canEquipText = DialogLayout.AddText(row, "CanEquipText", JobsDialog.Text("CanEquip"), new Vector2(-180, -48), new Vector2(90, 32), 17);
        view.canEquipText.raycast = false;
        var icons = new UINode("CanEquipsList", row).Place(new Vector2(0.5f, 0.5f), new Vector2(-5, -48), new Vector2(250, 32));
        icons.clipChildren = true;
        view.canEquipsList = JobEquipList.Build(icons);
        var points = view.SkillPointPanel = new UINode("SkillPointPanel", row).Place(new Vector2(0.5f, 0.5f), new Vector2(180, -48), new Vector2(90, 32));
        DialogLayout.AddText(points, "Title", JobsDialog.Text("SkillPoint"), new Vector2(-22, 0), new Vector2(44, 30), 16).raycast = false;
        view.skillPointText = DialogLayout.AddText(points, "SkillPointText", "0", new Vector2(24, 0), new Vector2(40, 30), 20);
        view.skillPointText.raycast = false;
        view.jobExpBar = CardDetailLayouts.Bar(row, "JobExpBar", new Vector2(0, -82), new Vector2(440, 8), new Color(255, 215, 0, 255));
        return row;
    }
}
