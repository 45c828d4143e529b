/*
 * Drives the equipment choice, the job and skills dialog and the jobs list on a headless started
 * game, and checks what their nodes show and what they do to the hero, the job and the stock. A
 * test sets up jobs, cards and help bits on the world, opens a dialog, calls its tap methods
 * directly and reads its public nodes. State has to be in place before a dialog opens, or be
 * followed by a new Render. Loads are driven to their end with w.Run on a task or a Pending, and
 * closing and cell drawing with w.UI.Frames. Questions and alerts wait in w.Confirms and w.Alerts
 * until the test answers them.
 */
using Farhollow.Game.Scenes.CardDetail;

/// <summary>The equipment choice, the job and skills dialog and the jobs list headless on a started game.</summary>
[Collection("UI layer")]
public sealed class EquipAndJobTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so jobs, cards and prayer given
    /// in one case are not there in the next.
    /// </summary>
    private readonly CardWorld w = new();

    public void Dispose()
    {
        // Renders and learning still under way end here, not in the next test's game.
        foreach (var dialog in w.Dialogs<JobAndSkillsDialog>().ToList())
        {
            // The dialog's own work goes before its list's, because a render of the dialog starts
            // a new load in the list. The world is disposed last, since w.Run still needs it here.
            w.Run(dialog.Pending);
            w.Run(dialog.skillList.Pending);
        }
        w.Dispose();
    }

    /// <summary>
    /// Passes the card the slot holds at this moment as the worn one, so a test has to equip before
    /// it calls this. The callback gets the chosen equip, or null on removal.
    /// </summary>
    private EquipDialog OpenEquip(Creature creature, Creature.Position position, Action<Equip?>? callback = null) =>
        w.Open<EquipDialog>(() => EquipDialog.Show(creature, position, creature.SlotCard(position), callback));

    /// <summary>
    /// Both potions come from the same master and so tie on level, rarity and value, which leaves
    /// the name to decide. Zed is created before Abe, so an order by creation would fail the check.
    /// The torch sits in Skill2 while Skill1 is being chosen, which shows that a card worn in
    /// another slot is left out too.
    /// </summary>
    [Fact]
    public void Skill_candidates_come_by_level_rarity_and_value_then_by_name_and_never_twice()
    {
        w.GiveJob(w.Hero, "1/Fighter", 4, 9);
        var hpUp = w.Data.GetJobs().First().CanLearnSkills()[0].SkillMaster!;
        w.Run(w.Hero.LevelUpSkill(hpUp));
        var potion = w.Item("1/Potion");
        var second = w.Item("1/Potion");
        potion.SetName("Zed");
        second.SetName("Abe");
        var torch = w.Item("1/Torch");
        w.Hero.Equip(Creature.Position.Skill2, torch, false);
        var d = OpenEquip(w.Hero, Creature.Position.Skill1);
        var names = d.cardList.cards.Select(c => c.GetName()).ToList();
        // The creature's own skill first, then the items; the worn torch is left out.
        Assert.Equal(w.Hero.Skills()[0].GetName(), names[0]);
        Assert.DoesNotContain(torch.GetName(), names);
        Assert.True(names.IndexOf("Abe") < names.IndexOf("Zed"));
        Assert.False(d.sortButton.node.activeSelf);
    }

    /// <summary>
    /// The threshold looks at the count before worn swords are dropped. With 11 swords and one away
    /// with the hero, 10 are listed and the sort button still shows; with 10 swords, 9 are listed
    /// and it stays hidden.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void The_weapon_sort_shows_above_ten_candidates_counted_before_those_worn_on_an_adventure_leave(int swords, bool sort)
    {
        var hero = w.Hero;
        w.GiveJob(hero, "1/Fighter", 1, 0);
        var all = Enumerable.Range(0, swords).Select(_ => w.Weapon("6/LongSword")).ToList();
        hero.Equip(Creature.Position.Weapon, all[0], false);
        // The first hero has to wear the sword before leaving, and the second joins after the
        // departure, so the dialog opens for a creature still at home while the sword is away.
        w.SendOut();
        var other = w.Run(Character.Create("Hero2"));
        w.Data.AddParty(other);
        w.GiveJob(other, "1/Fighter", 1, 0);
        var d = OpenEquip(other, Creature.Position.Weapon);
        Assert.Equal(sort, d.sortButton.node.activeSelf);
        Assert.Equal(swords - 1, d.cardList.cards.Count);
        Assert.DoesNotContain(all[0], d.cardList.cards);
    }

    /// <summary>
    /// The recipes are worked out from creaturePosition at the moment of the call, so the test
    /// moves one open dialog from slot to slot without a render. Of the four recipes the wand's
    /// turns up in none of the slots asked about, and the armour slot gets an empty list, not null.
    /// </summary>
    [Fact]
    public void The_recipe_shortcut_shows_only_after_the_death_talk_and_lists_recipes_fitting_the_slot()
    {
        w.GiveJob(w.Hero, "1/Fighter", 1, 0);
        foreach (var key in new[] { "1/ShortSword", "1/Wand", "1/Potion", "1/RoundShield" }) w.Data.AddCard(w.Run(CardRecipe.Create(key)));
        var d = OpenEquip(w.Hero, Creature.Position.Weapon);
        Assert.False(d.recipeButton.node.activeSelf);
        Assert.Equal(new[] { "1/ShortSword" }, Made(d));
        d.creaturePosition = Creature.Position.Accessory;
        Assert.Equal(new[] { "1/RoundShield" }, Made(d));
        d.creaturePosition = Creature.Position.Skill3;
        Assert.Equal(new[] { "1/Potion" }, Made(d));
        d.creaturePosition = Creature.Position.Armor;
        Assert.Empty(Made(d));
        w.Seen(HelpBit.Death);
        d.creaturePosition = Creature.Position.Weapon;
        // The help bit was set while the dialog stood open, so the button is read after a fresh
        // Render. The recipes themselves were already listed before the talk; the bit governs the
        // button.
        d.Render();
        Assert.True(d.recipeButton.node.activeSelf);
    }

    /// <summary>
    /// Names the recipes by the master key of the card they make, in the order the dialog returns
    /// them. Each returned recipe must have its canMakeCard loaded, or this throws.
    /// </summary>
    private static string[] Made(EquipDialog d) => d.CanCreateRacipe().Select(r => r.canMakeCard!.GetMasterName()).ToArray();

    /// <summary>
    /// Comparing with a list holding one null tells a single call with nothing from no call at all.
    /// The link between hero and sword has two ends, Weapon and equipCreature, and both must be
    /// cleared.
    /// </summary>
    [Fact]
    public void Removing_calls_back_with_nothing_then_closes_and_an_empty_slot_shows_no_remove()
    {
        w.GiveJob(w.Hero, "1/Fighter", 1, 0);
        var sword = w.Weapon();
        w.Hero.Equip(Creature.Position.Weapon, sword, false);
        var answers = new List<Equip?>();
        var d = OpenEquip(w.Hero, Creature.Position.Weapon, answers.Add);
        Assert.True(d.equipedCardPanel.activeSelf);
        Assert.False(d.nonEquipText.activeSelf);
        d.TapRemoveButton();
        Assert.Equal(new Equip?[] { null }, answers);
        Assert.Null(w.Hero.Weapon);
        Assert.Null(sword.equipCreature);
        Assert.True(d.IsClosing);
        // Lets the first dialog finish closing before the second opens on the slot that is now
        // empty.
        w.UI.Frames(20);
        var empty = OpenEquip(w.Hero, Creature.Position.Weapon);
        Assert.False(empty.equipedCardPanel.activeSelf);
        Assert.True(empty.nonEquipText.activeSelf);
    }

    /// <summary>
    /// A sale made from the card's own dialog must reach the equipment dialog beneath it: the list
    /// is redrawn, the text for no cards appears, and the choice is neither answered nor closed.
    /// </summary>
    [Fact]
    public void Selling_a_candidate_from_its_card_redraws_the_list_without_it_and_keeps_the_choice_open()
    {
        w.Seen(HelpBit.ShowPary, HelpBit.Job6);
        w.GiveJob(w.Hero, "1/Fighter", 1, 0);
        var sword = w.Weapon();
        var answers = new List<Equip?>();
        var d = OpenEquip(w.Hero, Creature.Position.Weapon, answers.Add);
        d.cardList.TapCard(sword);
        // The action is empty because the tap on the line above already asked for the card dialog;
        // Open has only to hand it back.
        var card = w.Open<CardDialog>(() => { });
        card.sellButton.TapButton();
        Assert.True(w.Confirms.Confirm());
        w.UI.Frames(3);
        Assert.Empty(answers);
        Assert.False(d.IsClosing);
        Assert.Empty(d.cardList.cards);
        Assert.True(d.nonCardText.activeSelf);
    }

    // ---- jobs ----

    private JobAndSkillsDialog OpenJobs(JobAndSkillsDialog.Kind kind = JobAndSkillsDialog.Kind.Equip)
    {
        // The skill list loads apart from the dialog, so its Pending is run before a test reads
        // _data, and two more frames let the rows be drawn. The hero needs a current job
        // beforehand.
        var d = w.Open<JobAndSkillsDialog>(() => JobAndSkillsDialog.Show(kind, w.Hero, null));
        w.Run(d.skillList.Pending);
        w.UI.Frames(2);
        return d;
    }

    /// <summary>
    /// Two conditions must both hold: job level 5 or more, and fewer free points than the level.
    /// Level 5 with 4 points is offered at 20, level 5 with 5 points is not, and level 4 fails even
    /// with 0 points. The price is compared only in the cases that offer the reset. The job choice
    /// stays hidden because the job shown is the current one.
    /// </summary>
    [Theory]
    [InlineData("1/Fighter", 4, 0, false, "")]
    [InlineData("1/Fighter", 5, 4, true, "20")]
    [InlineData("1/Fighter", 5, 5, false, "")]
    [InlineData("2/Knight", 6, 0, true, "40")]
    [InlineData("3/Ninja", 6, 0, true, "50")]
    public void The_reset_is_offered_from_job_level_five_while_points_are_below_the_level_at_its_price(string job, int level, int points, bool offered, string price)
    {
        w.GiveJob(w.Hero, job, level, points);
        var d = OpenJobs();
        Assert.Equal(offered, d.jobResetButton.node.activeSelf);
        if (offered) Assert.Equal(price, d.jobResetForUsePrayerText.text);
        Assert.False(d.jobChoiceButton.node.activeSelf);
    }

    /// <summary>
    /// The refund is need points times skill level: 2 × 3 = 6, on top of the 0 points the job began
    /// with. LevelUpSkill called directly takes no points, which is why three levels can be gained
    /// with none to spend.
    /// </summary>
    [Fact]
    public void A_reset_takes_its_prayer_and_gives_back_need_points_times_level_for_each_learned_skill()
    {
        var job = w.GiveJob(w.Hero, "1/Fighter", 5, 0);
        var slash = job.CanLearnSkills()[2];
        Assert.Equal(2, slash.needPoint);
        for (var i = 0; i < 3; i++) w.Run(w.Hero.LevelUpSkill(slash.SkillMaster!));
        w.Data.AddPrayer(100);
        // Read after the 100 are added, so the check is on the difference and does not depend on
        // what a started game holds.
        var prayer = w.Data.prayer;
        var d = OpenJobs();
        d.TapJobResetButton();
        Assert.Contains("20", Assert.Single(w.Confirms.Open).Message);
        // The price stands in the message while UsePrayer is 0, and after the answer the prayer
        // must have fallen by 20 in all, not twice that.
        Assert.Equal(0, Assert.Single(w.Confirms.Open).UsePrayer);
        Assert.True(w.Confirms.Confirm());
        Assert.Equal(prayer - 20, w.Data.prayer);
        Assert.Equal(6, job.skillPoint);
        Assert.Null(w.Hero.GetLearnedSkill(job, slash.SkillMaster!));
    }

    /// <summary>
    /// The job is at level 3, so entry 3, which needs level 4, is locked, while entry 1 can be
    /// created. Entry 0 is raised to its maximum and is still of kind Edit: the maximum changes its
    /// text and hides its button, not its kind.
    /// </summary>
    [Fact]
    public void Rows_take_their_state_from_the_job_and_read_create_level_or_max()
    {
        var job = w.GiveJob(w.Hero, "1/Fighter", 3, 5);
        var entries = job.CanLearnSkills();
        var hpUp = entries[0].SkillMaster!;
        w.Run(w.Hero.LevelUpSkill(hpUp));
        var learned = w.Hero.GetLearnedSkill(job, hpUp)!;
        learned.SetLevel(learned.MaxLevel);
        var d = OpenJobs();
        var list = d.skillList;
        Assert.Equal(entries.Count, list._data.Count);
        Assert.Equal(SkillCellView.Kind.Edit, list.KindOf(list._data[0]));
        Assert.Equal(SkillCellView.Kind.NotEnoughLevel, list.KindOf(list._data[3]));

        SkillCellView Row(int index)
        {
            // A cell exists only while its row is in view, so the list jumps there and gets two
            // frames to draw it before GetActiveCell is asked.
            list.scroller!.JumpToDataIndex(index);
            w.UI.Frames(2);
            return list.scroller.GetActiveCell(index)!.GetComponent<SkillCellView>()!;
        }
        var max = Row(0);
        Assert.Equal(JobAndSkillsDialog.Text("Max"), max.levelText.text);
        Assert.False(max.levelUpButton.node.activeSelf);
        var create = Row(1);
        Assert.Equal("-", create.levelText.text);
        Assert.Equal(JobAndSkillsDialog.Text("Create"), create.levelUpButtonText.text);
        Assert.True(create.levelUpButton.interactable);
        var locked = Row(3);
        Assert.Equal(JobAndSkillsDialog.Text("NotEnoughLevel", 4), locked.detailText.text);
        Assert.Equal("#ff6347", "#" + locked.titleText.color.R.ToString("x2") + locked.titleText.color.G.ToString("x2") + locked.titleText.color.B.ToString("x2"));
        Assert.False(locked.levelUpButton.interactable);

        // Another job shown here: every row only looks.
        var knight = w.CatalogueJob("2/Knight");
        d.Render(JobAndSkillsDialog.Kind.Equip, knight);
        // A render starts a new load of the rows, so _data is read after that load has ended.
        w.Run(list.Pending);
        Assert.All(list._data, e => Assert.Equal(SkillCellView.Kind.Show, list.KindOf(e)));
        Assert.True(d.jobChoiceButton.node.activeSelf);
        // Leaving does not redraw an open dialog, so it is rendered again: first with the other
        // job, whose choice button must now go, then with the hero's own, whose rows turn to
        // InAdventure.
        w.SendOut();
        d.Render(JobAndSkillsDialog.Kind.Equip, knight);
        Assert.False(d.jobChoiceButton.node.activeSelf);
        d.Render(JobAndSkillsDialog.Kind.Equip, job);
        w.Run(list.Pending);
        Assert.Equal(SkillCellView.Kind.InAdventure, list.KindOf(list._data[1]));
    }

    /// <summary>
    /// With 1 point, the skill that costs 2 brings an alert and no question. The first skill costs
    /// 1: the point is still there while the question is open and is gone once the skill has been
    /// learned.
    /// </summary>
    [Fact]
    public void A_level_up_needs_the_points_asks_first_and_pays_once_the_skill_exists()
    {
        var job = w.GiveJob(w.Hero, "1/Fighter", 3, 1);
        var d = OpenJobs();
        var slash = d.skillList._data[2];
        d.LevelUp(slash);
        Assert.Equal(JobAndSkillsDialog.Text("NotEnoughSkillPoint"), w.Alerts.OpenMessage);
        w.Alerts.Close();
        var hpUp = d.skillList._data[0];
        d.LevelUp(hpUp);
        Assert.Equal(1, job.skillPoint);
        Assert.True(w.Confirms.Confirm());
        // The answer only starts the learning. The dialog's work has to end first, as it redraws
        // the list, whose own load is then run; the row is fetched from _data again afterwards.
        w.UI.FramesUntil(() => d.Pending.IsCompleted);
        w.Run(d.skillList.Pending);
        Assert.Equal(0, job.skillPoint);
        Assert.NotNull(w.Hero.GetLearnedSkill(job, hpUp.entry!.SkillMaster!));
        Assert.False(d.skillList._data[0].temporary);
    }

    /// <summary>
    /// Each row holds its skill master once, so the count stands at before + rows while the list is
    /// open. A render overtaken by the next must let go of what it took, or the count would grow
    /// with each render. Closing has to bring it back to the starting figure.
    /// </summary>
    [Fact]
    public void Two_renders_in_flight_leave_one_set_of_rows_and_hold_no_master_once_closed()
    {
        var job = w.GiveJob(w.Hero, "1/Fighter", 3, 1);
        // Held reads SkillMaster on each entry, so the masters must be loaded before the first
        // count.
        w.Run(job.JobMaster!.LoadSkillMasters());
        // What holds the job's skill masters (the masters are shared, so counted from where they stand).
        int Held() => job.CanLearnSkills().Sum(e => e.SkillMaster!.retainCounter);
        var before = Held();
        var d = OpenJobs();
        var list = d.skillList;
        var rows = list._data.Count;
        Assert.Equal(before + rows, Held());
        list.Render(w.Hero, w.Hero.CurrentJob(), _ => { });
        list.Render(w.Hero, w.Hero.CurrentJob(), _ => { });
        w.Run(list.Pending);
        Assert.Equal(rows, list._data.Count);
        Assert.Equal(before + rows, Held());
        d.Close();
        w.UI.Frames(30);
        Assert.True(d.node.destroyed);
        Assert.Equal(before, Held());
    }

    /// <summary>
    /// The hero has only the Mage job, so Knight, which asks for Fighter at level 3, cannot be
    /// selected, while Fighter can. The list holds four jobs: the hero's own and three from the
    /// catalogue.
    /// </summary>
    [Fact]
    public void The_jobs_list_filters_by_tab_marks_missing_prerequisites_and_ignores_their_tap()
    {
        w.GiveJob(w.Hero, "1/Mage", 1, 0);
        w.CatalogueJob("1/Fighter");
        w.CatalogueJob("1/Priest");
        var knight = w.CatalogueJob("2/Knight");
        var d = OpenJobs();
        var jobs = w.Open<JobsDialog>(() => JobsDialog.Show(w.Hero, d));
        Assert.Equal(4, jobs.jobList._data.Count);
        jobs.sortType = JobMaster.Kind.Healer;
        jobs.Render();
        Assert.All(jobs.jobList._data, j => Assert.Contains(JobMaster.Kind.Healer, j.JobMaster!.kinds));
        Assert.True(jobs.tabButtons[(int)JobMaster.Kind.Healer].Selected);
        Assert.False(jobs.tabButtons[0].Selected);

        Assert.False(w.Hero.IsSelectJob(knight));
        // A cell built by hand shows the Knight row without scrolling the list to it.
        var row = new Farhollow.Game.UI.UINode("Row", w.UI.Canvas);
        row.AddChild(JobCellView.Build());
        var cell = row.Children[0].GetComponent<JobCellView>()!;
        var taps = new List<Job>();
        cell.Render(w.Hero, knight, j => taps.Add(j));
        // The master name Fighter is swapped for the name the job shows, so the expected text
        // holds in whatever language the game runs.
        Assert.Equal(JobsDialog.Text("NeedJob", "Fighter[Lv.3]").Replace("Fighter", w.Data.GetJobs().First(j => j.JobName == "Fighter").GetName()), cell.detailText.text);
        Assert.Equal("#ff6347", "#" + cell.nameText.color.R.ToString("x2") + cell.nameText.color.G.ToString("x2") + cell.nameText.color.B.ToString("x2"));
        jobs.sortType = JobMaster.Kind.None;
        jobs.Render();
        var chosen = new List<Job>();
        // A recorder takes the place of the list's callback, so a tap that gets through lands in
        // chosen.
        jobs.jobList.callback = chosen.Add;
        jobs.jobList.TapJobDelegate(knight);
        Assert.Empty(chosen);
        jobs.jobList.TapJobDelegate(w.Data.GetJobs().First(j => j.JobName == "Fighter"));
        Assert.Single(chosen);
    }

    /// <summary>
    /// Looking at another job changes nothing: the hero stays a Fighter through the tap and becomes
    /// a Mage after the answer.
    /// </summary>
    [Fact]
    public void Changing_job_asks_first_then_makes_the_shown_job_current()
    {
        w.GiveJob(w.Hero, "1/Fighter", 3, 0);
        var mage = w.CatalogueJob("1/Mage");
        var d = OpenJobs();
        d.Render(JobAndSkillsDialog.Kind.Equip, mage);
        d.TapChangeJobButton();
        Assert.Equal("Fighter", w.Hero.CurrentJob()!.JobName);
        Assert.True(w.Confirms.Confirm());
        // The change may end some frames after the answer, so the test waits for the job's name
        // and then gives the dialog two frames to follow.
        w.UI.FramesUntil(() => w.Hero.CurrentJob()!.JobName == "Mage");
        w.UI.Frames(2);
        Assert.Same(w.Hero.CurrentJob(), d.job);
        Assert.False(d.jobChoiceButton.node.activeSelf);
        w.Run(d.skillList.Pending);
    }
}
