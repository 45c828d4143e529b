/*
 * Builds and runs three village dialogs: heroes to recruit, monsters waiting to join, and one
 * monster's purchase. In each, BuildLayout makes the node tree and fills the dialog's fields,
 * Start wires the buttons, and the static Show hands over what is needed and calls Render. A tap
 * in the hero list leads through the creature dialog to Recruit, which closes both on success. A
 * tap in the monster list can open the purchase dialog, with a callback that redraws the list
 * after a join.
 */
using System.Numerics;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.CardDetail;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;

namespace Farhollow.Game.Scenes.Village;

/// <summary>
/// The heroes the tavern offers (one more per level), each recruited for prayer with a party of
/// its own that becomes current. The candidates exist for the dialog; the ones not recruited are
/// released after it closes.
/// </summary>
public sealed class AddMemberListDialog : Dialog
{
    public const string Reference = "Building/AddMemberListDialog";

    public CardList scrollView = null!;
    public Button close2Button = null!;
    public Text emptyText = null!;
    public readonly List<Card> characterList = new();
    private bool closed;

    public static string Key => UILayouts.DialogKey(Reference);

    /// <summary>The last render (tests await it).</summary>
    public Task Pending { get; private set; } = Task.CompletedTask;

    public static void Show() => Show<AddMemberListDialog>(Reference, false, dialog => dialog.Render(), null, false);

    public static UINode BuildLayout()
    {
        var dialog = new AddMemberListDialog();
        var root = DialogLayout.Build(dialog, new Vector2(530, 520));
        // DialogLayout.Build has to run first, because ListFrame hangs its parts on
        // dialog.framePanel.
        var holder = VillageLayouts.ListFrame(dialog, new Vector2(530, 520), "HeroListTitle", out dialog.emptyText, out dialog.close2Button);
        dialog.scrollView = CardList.Build(holder, "CardList", 0, 0, 0, 0);
        return root;
    }

    public override void Start()
    {
        base.Start();
        close2Button.OnClickWithNgDouble(node, Close);
    }

    public void Render() => Pending = RenderAsync();

    private async Task RenderAsync()
    {
        var data = DataCenter.data;
        if (data == null) return;
        foreach (var name in HeroRecruiting.OfferedMasterNames(data))
        {
            var hero = await Character.Create(name).OnMainThread();
            // If the dialog closed during the await, AfterClose has already gone through
            // characterList and would miss this hero, so it is released here. With three names and
            // a close during the second load, AfterClose releases the first hero, this branch the
            // second, and the third is not created.
            if (closed || node.destroyed)
            {
                hero.DestroyAssets();
                return;
            }
            characterList.Add(hero);
        }
        emptyText.node.SetActive(characterList.Count == 0);
        scrollView.Render(characterList, TapCharacter);
        Help.Show(HelpBit.AddParty1);
    }

    public void TapCharacter(Card card)
    {
        if (card is Character hero) CreatureDialog.Show(CreatureDialog.Kind.Add, hero, (c, dialog) => Recruit(hero, dialog), null);
    }

    /// <summary>The creature dialog's add button: asks, pays and gives the hero a party; short of prayer nothing changes and both dialogs stay.</summary>
    public void Recruit(Character hero, Dialog? creatureDialog)
    {
        var price = hero.NeedPrayer;
        Shell.Confirm.Show(LayoutTexts.Get(Reference, "IsAddMember", hero.GetName(), price), () =>
        {
            // Runs when the player agrees, so the data is fetched anew rather than captured with
            // the question. A refusal returns before the sound, the message and both Close calls.
            var data = DataCenter.data;
            if (data == null || !HeroRecruiting.Recruit(data, hero)) return;
            PlayerStatus.PlaySEToReward();
            Shell.Alert.Show(LayoutTexts.Get(Reference, "AddMember", hero.GetName()));
            creatureDialog?.Close();
            Close();
        }, 0);
    }

    public override void AfterClose()
    {
        // Set before the release below, so that a load still running stops at its next check in
        // RenderAsync.
        closed = true;
        // Candidates are matched by reference: a recruited hero stays if that very object is among
        // the owned cards, while an owned card that merely looks alike protects nothing. Without
        // data the owned list is empty and all candidates are released.
        var owned = DataCenter.data?.GetCards<Character>() ?? new List<Character>();
        foreach (var c in characterList)
            if (!owned.Any(o => ReferenceEquals(o, c))) c.DestroyAssets();
        characterList.Clear();
        FooterPanel.ShowHelpObserver.Publish(true);
        base.AfterClose();
    }
}

/// <summary>The monsters waiting to join, grouped by level; one within the lodge's level opens the join dialog.</summary>
public sealed class CreateMonsterListDialog : Dialog
{
    public const string Reference = "Building/CreateMonsterListDialog";

    public ScrollerWithHeader scrollView = null!;
    public Button close2Button = null!;
    public Text emptyText = null!;

    /// <summary>The monsters of the last render, in order (tests).</summary>
    public List<Monster> Shown { get; private set; } = new();

    public static string Key => UILayouts.DialogKey(Reference);

    public static void Show() => Show<CreateMonsterListDialog>(Reference, false, dialog => dialog.Render(), null, false);

    public static UINode BuildLayout()
    {
        var dialog = new CreateMonsterListDialog();
        var root = DialogLayout.Build(dialog, new Vector2(530, 800));
        var holder = VillageLayouts.ListFrame(dialog, new Vector2(530, 800), "MonsterListTitle", out dialog.emptyText, out dialog.close2Button);
        dialog.scrollView = ScrollerWithHeader.Build(holder, "Scroller", 0, 0, 0, 0);
        return root;
    }

    public override void Start()
    {
        base.Start();
        close2Button.OnClickWithNgDouble(node, Close);
    }

    public void Render()
    {
        var data = DataCenter.data;
        // Replaced at each render. Without data the list is empty, so the empty text shows and the
        // scroller is drawn with no cards.
        Shown = data == null ? new List<Monster>() : MonsterShopList.Arrange(data);
        emptyText.node.SetActive(Shown.Count == 0);
        scrollView.Render(Shown.Cast<Card>().ToList(), HeaderCellView.Height, CardParts.Height, ScrollerWithHeader.CardRows(c => { if (c is Monster m) TapMonster(m); }));
    }

    public void TapMonster(Monster monster)
    {
        // A monster above the allowed level can only be looked at: once the question is accepted
        // it opens in the Show kind, and only then loses its new mark.
        if (!monster.IsEnoughLevel)
        {
            Shell.Confirm.Show(LayoutTexts.Get(Reference, "NotEnoughLevel"), () =>
            {
                CreatureDialog.Show(CreatureDialog.Kind.Show, monster);
                ClearNew(monster);
            }, 0);
            return;
        }
        // The callback runs from Join after the purchase, when this list may already be gone,
        // hence the check on its node. The new mark is cleared as soon as the dialog is opened,
        // whether or not the monster joins.
        CreateMonsterDialog.Show(monster, () => { if (!node.destroyed) Render(); });
        ClearNew(monster);
    }

    private void ClearNew(Monster monster)
    {
        // Without the mark there is nothing to save or redraw, which spares a write on each later
        // tap.
        if (!monster.newFlg) return;
        monster.newFlg = false;
        monster.Save();
        if (!node.destroyed) Render();
    }

    public override void AfterClose()
    {
        FooterPanel.ShowHelpObserver.Publish(true);
        base.AfterClose();
    }
}

/// <summary>One monster's joining for gold: its tile, price and stats, and its fixed skills when it has any.</summary>
public sealed class CreateMonsterDialog : Dialog
{
    public const string Reference = "Building/CreateMonsterDialog";

    public CardParts monsterCardParts = null!;
    public Text titleText = null!, needLevelUpGoldText = null!;
    public Button levelUpButton = null!, close2Button = null!, jobButton = null!;
    public Params2List params2List = null!;

    public Monster? monster;
    public Action? callback;

    public static string Key => UILayouts.DialogKey(Reference);

    public static void Show(Monster monster, Action? callback) =>
        Show<CreateMonsterDialog>(Reference, false, dialog =>
        {
            dialog.monster = monster;
            dialog.callback = callback;
            dialog.Render();
        }, null, false);

    public static UINode BuildLayout()
    {
        var dialog = new CreateMonsterDialog();
        var root = DialogLayout.Build(dialog, new Vector2(500, 720));
        var f = dialog.framePanel!;
        var slot = new UINode("MonsterCardParts", f).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 270), new Vector2(CardParts.Size, CardParts.Size));
        dialog.monsterCardParts = CardParts.Build(slot, "CardParts");
        dialog.titleText = DialogLayout.AddText(f, "TitleText", "", new Vector2(0, 185), new Vector2(440, 50), 24);
        // Offsets count from the frame's centre with y upwards, so a frame 720 high runs from 360
        // to -360. These rows, 260 high around 20, cover 150 down to -110 and stay clear of the
        // gold line at -170.
        var rows = new UINode("Params2List", f).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(460, 260));
        rows.clipChildren = true;
        dialog.params2List = rows.AddComponent(new Params2List());
        VillageLayouts.GoldLine(f, new Vector2(0, -170), out dialog.needLevelUpGoldText);
        dialog.jobButton = DialogLayout.AddButton(f, "JobButton", VillageTexts.Button("Job"), new Vector2(170, 270), new Vector2(110, 56), 22);
        VillageLayouts.ActionButtons(f, -270, "Join", out dialog.levelUpButton, out dialog.close2Button);
        return root;
    }

    public override void Start()
    {
        base.Start();
        // levelUpButton carries the Join caption and buys the monster; no level is raised here.
        levelUpButton.OnClickWithNgDouble(node, Join);
        close2Button.OnClickWithNgDouble(node, Close);
        jobButton.OnClickWithNgDouble(node, () => { if (monster != null) JobAndSkillsDialog.Show(JobAndSkillsDialog.Kind.Show, monster, null); });
        // Render sets the same state, so the result does not depend on which of the two runs
        // first.
        jobButton.node.SetActive(monster != null && monster.FixedSkills.Count > 0);
    }

    public void Render()
    {
        if (monster == null) return;
        monsterCardParts.Render(CardParts.Kind.ShowImageOnly, monster, null);
        titleText.SetPlainText(LayoutTexts.Get(Reference, "CreateMessage", monster.GetName()));
        needLevelUpGoldText.SetPlainText(monster.InPartyPrice.ToString());
        jobButton.node.SetActive(monster.FixedSkills.Count > 0);
        params2List.Render(monster);
    }

    /// <summary>Pays and joins; short of gold the gold confirmation answers and the dialog stays.</summary>
    public void Join()
    {
        var data = DataCenter.data;
        // A press during closing is dropped, so the callback and the creature dialog do not run a
        // second time.
        if (monster == null || data == null || IsClosing) return;
        // Pays and joins; below the lodge's level or once joined it refuses.
        if (!monster.BuyInParty()) return;
        PlayerStatus.PlaySEToLevelUP();
        // The caller's list is redrawn first, then this dialog closes and the joined monster opens
        // in the creature dialog.
        callback?.Invoke();
        Close(true, false);
        CreatureDialog.Show(CreatureDialog.Kind.Show, monster);
    }
}
