/*
 * Shows one creature with its job, slots and stats, and offers the actions that fit the kind it
 * was opened with. BuildLayout creates the controls, Start attaches the taps, and Show sets the
 * creature and callbacks before the first Render. Render is the single place that decides what is
 * visible: it starts from the creature's data, lets an adventure under way overrule the kind, and
 * ends in AfterLoaded, which starts the tutorial hints on controls that are really shown. Slot,
 * job and rename actions open further dialogs that call Render when they return, while invite,
 * remove and recruit are left to the caller's callback.
 */
using System.Globalization;
using System.Numerics;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.CardDetail;

/// <summary>
/// One hero or monster: picture, name, level and its bar, the current job, the seven slots as
/// tiles, the stats in two columns, and by the reason it was opened the buttons to level up,
/// invite, remove, recruit, rename, choose the chat monster and open its jobs and skills.
/// </summary>
public sealed class CreatureDialog : Dialog
{
    public const string ResourcesPath = "CreatureDialog";

    /// <summary>
    /// The three middle kinds show the equipment slots, see IsEquipKind. Show and Add hide them and
    /// differ in the bottom buttons: Show has just the close button, Add the recruit button with
    /// its price beside it.
    /// </summary>
    public enum Kind { Show = 0, EquipAndAdd = 1, EquipAndRemove = 2, AdventureShow = 3, Add = 4 }

    public Image creatureImage = null!;
    public Text creatureLevelText = null!, creatureName = null!, jobNameText = null!, skillPointText = null!, monserCountText = null!, needPrayerToAddMember = null!;
    public UINode creatureExpBar = null!, jobPanel = null!, notSelectJobText = null!, jobExpBar = null!;
    public Button jobButton = null!, close2Button = null!, removeButton = null!, inviteButton = null!, addMember = null!, setChatMonsterButton = null!, cardNameChangeButton = null!;
    public CardParts weaponCardParts = null!, armorCardParts = null!, accessoryCardParts = null!;
    public CardParts skill1CardParts = null!, skill2CardParts = null!, skill3CardParts = null!, skill4CardParts = null!;
    public Params2List params2List = null!;
    public LevelUpButton levelUpButton = null!;
    public List<Localization.MultiLine> localize = new();

    public Creature? creature;
    public Kind kind;
    /// <summary>
    /// Receives the dialog together with the creature, so the caller can redraw or close it;
    /// nothing here closes the dialog after the call.
    /// </summary>
    public Action<Creature, CreatureDialog>? callback;
    public Action? closeCallback;

    public static string Key => UILayouts.ResourcesPrefix + "Dialog/" + ResourcesPath;

    /// <summary>
    /// The order must follow the skill positions, because Render pairs tile i with Skill1 + i. A
    /// new array is made on each read, so loops take it once into a local.
    /// </summary>
    public CardParts[] SkillTiles => new[] { skill1CardParts, skill2CardParts, skill3CardParts, skill4CardParts };

    public static void Show(Kind kind, Creature creature) => Show(kind, creature, null, null);

    public static void Show(Kind kind, Creature creature, Action<Creature, CreatureDialog>? callback, Action? closeCallback)
    {
        if (creature == null) return;
        ShowFromResources<CreatureDialog>(ResourcesPath, false, dialog =>
        {
            // The fields come before Render, which returns without drawing while creature is null.
            dialog.kind = kind;
            dialog.creature = creature;
            dialog.callback = callback;
            dialog.closeCallback = closeCallback;
            dialog.Render();
        }, false);
    }

    public static UINode BuildLayout()
    {
        var dialog = new CreatureDialog { localize = LayoutTexts.MultiLines(ResourcesPath) };
        var root = DialogLayout.Build(dialog, new Vector2(500, 880));
        var f = dialog.framePanel!;
        string T(string key) => CardDetailLayouts.T(ResourcesPath, key);
        var picture = new UINode("CreatureImage", f).Place(new Vector2(0.5f, 0.5f), new Vector2(-165, 350), new Vector2(130, 130));
        dialog.creatureImage = picture.AddComponent(new Image { preserveAspect = true, raycast = false });
        dialog.creatureName = DialogLayout.AddText(f, "CreatureName", "", new Vector2(40, 390), new Vector2(250, 44), 28, TextAnchor.MiddleLeft);
        dialog.creatureName.wrap = false;
        DialogLayout.AddText(f, "LevelTitle", "Lv.", new Vector2(-60, 345), new Vector2(50, 36), 22, TextAnchor.MiddleLeft);
        dialog.creatureLevelText = DialogLayout.AddText(f, "CreatureLevelText", "", new Vector2(10, 345), new Vector2(90, 36), 26, TextAnchor.MiddleLeft);
        dialog.monserCountText = DialogLayout.AddText(f, "MonserCountText", "", new Vector2(120, 345), new Vector2(110, 36), 22);
        dialog.creatureExpBar = CardDetailLayouts.Bar(f, "CreatureExpBar", new Vector2(50, 312), new Vector2(240, 12), new Color(120, 200, 90, 255));
        dialog.cardNameChangeButton = CardDetailLayouts.IconButton(f, "CardNameChangeButton", CardDetailPictures.Rename, new Vector2(200, 385), new Vector2(56, 50));
        dialog.setChatMonsterButton = CardDetailLayouts.IconButton(f, "SetChatMonsterButton", CardDetailPictures.ChatMonster, new Vector2(200, 330), new Vector2(56, 50));

        // The job panel and the "no job" text occupy the same place, so Render must not show both:
        // a current job shows the panel, and without one the text appears for all kinds but Show.
        dialog.jobPanel = new UINode("JobPanel", f).Place(new Vector2(0.5f, 0.5f), new Vector2(-55, 240), new Vector2(360, 70));
        dialog.jobPanel.AddComponent(new Image { color = new Color(52, 44, 70, 230), raycast = false });
        dialog.jobNameText = DialogLayout.AddText(dialog.jobPanel, "JobNameText", "", new Vector2(-40, 12), new Vector2(260, 36), 22, TextAnchor.MiddleLeft);
        dialog.jobNameText.wrap = false;
        DialogLayout.AddText(dialog.jobPanel, "SkillPointTitle", T("SkillPoint"), new Vector2(120, 12), new Vector2(60, 30), 18);
        dialog.skillPointText = DialogLayout.AddText(dialog.jobPanel, "SkillPointText", "0", new Vector2(160, 12), new Vector2(40, 30), 22);
        dialog.jobExpBar = CardDetailLayouts.Bar(dialog.jobPanel, "JobExpBar", new Vector2(0, -20), new Vector2(330, 10), new Color(255, 215, 0, 255));
        dialog.notSelectJobText = DialogLayout.AddText(f, "NotSelectJobText", T("NotSelectJob"), new Vector2(-55, 240), new Vector2(360, 60), 22).node;
        dialog.jobButton = DialogLayout.AddButton(f, "JobButton", T("Job"), new Vector2(185, 240), new Vector2(100, 64), 24);

        dialog.weaponCardParts = CardDetailLayouts.Slot(f, "WeaponCardParts", new Vector2(-150, 125));
        dialog.armorCardParts = CardDetailLayouts.Slot(f, "ArmorCardParts", new Vector2(0, 125));
        dialog.accessoryCardParts = CardDetailLayouts.Slot(f, "AccessoryCardParts", new Vector2(150, 125));
        dialog.skill1CardParts = CardDetailLayouts.Slot(f, "Skill1CardParts", new Vector2(-180, 15));
        dialog.skill2CardParts = CardDetailLayouts.Slot(f, "Skill2CardParts", new Vector2(-60, 15));
        dialog.skill3CardParts = CardDetailLayouts.Slot(f, "Skill3CardParts", new Vector2(60, 15));
        dialog.skill4CardParts = CardDetailLayouts.Slot(f, "Skill4CardParts", new Vector2(180, 15));

        var stats = new UINode("Params2List", f).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -180), new Vector2(460, 240));
        stats.clipChildren = true;
        dialog.params2List = stats.AddComponent(new Params2List());

        dialog.levelUpButton = LevelUpButton.Build(f, "LevelUpButton", new Vector2(-160, -370), new Vector2(150, 80));
        // Invite, remove and recruit share one position. Render hides all three and then shows at
        // most one, and a new kind has to keep to that or the buttons overlap.
        dialog.inviteButton = DialogLayout.AddButton(f, "InviteButton", T("Invite"), new Vector2(0, -370), new Vector2(150, 80), 26);
        dialog.removeButton = DialogLayout.AddButton(f, "RemoveButton", T("Remove"), new Vector2(0, -370), new Vector2(150, 80), 26);
        dialog.addMember = DialogLayout.AddButton(f, "AddMember", "", new Vector2(0, -370), new Vector2(150, 80), 24);
        var addLabel = dialog.addMember.node.FindChild("Text")!.GetComponent<Text>()!;
        // The caption is inset within the button to leave room for the prayer icon and the price,
        // which sit below the middle at -18.
        addLabel.node.Stretch(0, 4, 0, 40);
        addLabel.SetPlainText(T("Recruit"));
        var prayer = new UINode("PrayerIcon", dialog.addMember.node).Place(new Vector2(0.5f, 0.5f), new Vector2(-40, -18), new Vector2(28, 28));
        prayer.AddComponent(new Image { sprite = "Pictures/Icons/Prayer.png", preserveAspect = true, raycast = false });
        dialog.needPrayerToAddMember = DialogLayout.AddText(dialog.addMember.node, "NeedPrayerToAddMember", "0", new Vector2(14, -18), new Vector2(90, 36), 22);
        dialog.close2Button = DialogLayout.AddButton(f, "Close2Button", T("Close"), new Vector2(160, -370), new Vector2(150, 80), 26);
        // The picture and the copies count wait for the first render.
        picture.SetActive(false);
        dialog.monserCountText.node.SetActive(false);
        return root;
    }

    public override void Start()
    {
        base.Start();
        close2Button.OnClickWithNgDouble(node, () => Close());
        removeButton.OnClickWithNgDouble(node, RunCallback);
        addMember.OnClickWithNgDouble(node, RunCallback);
        // Invite plays its sound before the callback; remove and recruit go straight to
        // RunCallback. The tutorial spotlight in AfterLoaded repeats the same two steps, so a
        // change here belongs there too.
        inviteButton.OnClickWithNgDouble(node, () =>
        {
            PlayerStatus.PlaySEToSelect();
            RunCallback();
        });
        jobButton.OnClickWithNgDouble(node, TapJobButton);
        cardNameChangeButton.OnClickWithNgDouble(node, TapNameChange);
        setChatMonsterButton.OnClickWithNgDouble(node, SetChatMonsterButtonTap);
    }

    private void RunCallback()
    {
        if (creature != null) callback?.Invoke(creature, this);
    }

    /// <summary>
    /// Tells whether the kind shows slots. Render and AfterLoaded combine it with the adventure
    /// state, since a creature that is away shows none.
    /// </summary>
    private bool IsEquipKind => kind is Kind.EquipAndAdd or Kind.EquipAndRemove or Kind.AdventureShow;

    /// <summary>
    /// Can be called again at any time, as other dialogs take it as their callback; once the node
    /// is destroyed it does nothing. Controls are reset before the branches show them, so little
    /// depends on what the previous render left behind.
    /// </summary>
    public void Render()
    {
        if (creature == null || node.destroyed) return;
        var data = DataCenter.data;
        var c = creature;
        creatureName.SetPlainText(c.GetName() ?? "");
        creatureImage.sprite = c.GetSprite();
        creatureImage.node.SetActive(true);
        creatureImage.color = c is Monster m ? m.MonsterImageColor.ToRaylib() : Color.White;
        creatureLevelText.SetPlainText(c.Level.ToString(CultureInfo.InvariantCulture));
        CardDetailLayouts.ScaleX(creatureExpBar, c.ExpProgressValue());
        var monster = c as Monster;
        // The copies, such as "3/5" for count against NextCount, appear just for a monster that
        // cannot level up at the moment.
        monserCountText.node.SetActive(monster != null && !monster.CanLevelUp());
        if (monster != null) monserCountText.SetPlainText(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", monster.count, monster.NextCount));
        // Choosing a chat monster needs the Transceiver building; for the kind Show the monster
        // must also be in the party, which is tested further down and replaces this result.
        setChatMonsterButton.node.SetActive(monster != null && data?.GetBuilding(Building.Kind.Transceiver) != null);
        RenderChatMonsterButton();

        var job = c.CurrentJob();
        jobPanel.SetActive(job != null);
        jobButton.node.SetActive(false);
        if (job != null)
        {
            notSelectJobText.SetActive(false);
            jobNameText.SetPlainText(string.Format(CultureInfo.InvariantCulture, "Lv.{0} {1}", job.level, job.GetName()));
            jobNameText.color = ColorExtension.Gold.ToRaylib();
            skillPointText.SetPlainText(job.skillPoint.ToString(CultureInfo.InvariantCulture));
            CardDetailLayouts.ScaleX(jobExpBar, job.ExpProgressValue());
        }
        else notSelectJobText.SetActive(kind != Kind.Show);

        // Skill tiles are hidden first and only the equipment branch shows them again, so the
        // other branch need not deal with them.
        foreach (var tile in SkillTiles) tile.node.SetActive(false);
        // Being on an adventure outweighs the kind: slots, job button, level up and the party
        // actions go, and the close button remains.
        var away = c.IsAdventure;
        if (IsEquipKind && !away)
        {
            RenderSlot(weaponCardParts, Creature.Position.Weapon);
            RenderSlot(armorCardParts, Creature.Position.Armor);
            RenderSlot(accessoryCardParts, Creature.Position.Accessory);
            var skills = SkillTiles;
            for (var i = 0; i < skills.Length; i++)
            {
                // RenderSlot switches the tile on, so the limit has to be applied after it. With
                // CanEquipSkillCount 2 the first two tiles stay and the other two are hidden.
                // Skill1 + i also needs the four skill positions to be consecutive.
                RenderSlot(skills[i], Creature.Position.Skill1 + i);
                skills[i].node.SetActive(i < c.CanEquipSkillCount);
            }
            // Where slots are shown the button depends on the player owning a job that is not
            // destroyed; in the other branch it depends on the creature having fixed skills.
            jobButton.node.SetActive(data != null && data.jobs.Any(j => !j.IsDestroy()));
        }
        else
        {
            weaponCardParts.node.SetActive(false);
            armorCardParts.node.SetActive(false);
            accessoryCardParts.node.SetActive(false);
            jobButton.node.SetActive(c.FixedSkills.Count > 0 && !away);
        }
        params2List.Render(c);

        close2Button.node.SetActive(false);
        removeButton.node.SetActive(false);
        inviteButton.node.SetActive(false);
        addMember.node.SetActive(false);
        // Level up starts visible and the cases without it switch it off. Only the two cases that
        // keep it call its Render, which hands it the creature and this dialog.
        levelUpButton.node.SetActive(true);
        if (away)
        {
            close2Button.node.SetActive(true);
            levelUpButton.node.SetActive(false);
        }
        else
        {
            switch (kind)
            {
                case Kind.Show:
                    close2Button.node.SetActive(true);
                    levelUpButton.node.SetActive(false);
                    if (monster != null)
                    {
                        // A monster outside the party can be neither renamed nor chosen for chat
                        // from here; creatures that are not monsters leave both buttons as they
                        // were.
                        cardNameChangeButton.node.SetActive(monster.inParty);
                        setChatMonsterButton.node.SetActive(monster.inParty && data?.GetBuilding(Building.Kind.Transceiver) != null);
                    }
                    break;
                case Kind.EquipAndAdd:
                    // No one can be invited while the current party is on an adventure, so the
                    // close button is shown in place of invite. Without data or a party it counts
                    // as being at home.
                    var partyAway = data?.CurerntParty()?.IsAdventure ?? false;
                    inviteButton.node.SetActive(!partyAway);
                    close2Button.node.SetActive(partyAway);
                    levelUpButton.Render(c, this);
                    break;
                case Kind.EquipAndRemove:
                    removeButton.node.SetActive(true);
                    levelUpButton.Render(c, this);
                    break;
                case Kind.AdventureShow:
                    // Looking at an adventurer: nothing to level here.
                    levelUpButton.node.SetActive(false);
                    break;
                case Kind.Add:
                    addMember.node.SetActive(true);
                    // Only a Character has a price in prayer; for any other creature the text is
                    // 0.
                    needPrayerToAddMember.SetPlainText(((c as Character)?.NeedPrayer ?? 0).ToString(CultureInfo.InvariantCulture));
                    close2Button.node.SetActive(true);
                    levelUpButton.node.SetActive(false);
                    cardNameChangeButton.node.SetActive(false);
                    break;
            }
        }
        // The mark is cleared and saved once, on the first render that finds it set.
        if (c.newFlg)
        {
            c.newFlg = false;
            c.Save();
        }
        // Must stay last, because the hints test which buttons and tiles the lines above have made
        // active.
        AfterLoaded();
    }

    private void RenderSlot(CardParts tile, Creature.Position position)
    {
        tile.node.SetActive(true);
        // The tile is drawn from the card worn now, and a null card draws the empty slot.
        var worn = creature!.SlotCard(position);
        tile.Render(CardParts.Kind.ShowImageOnly, worn, null);
        // An empty slot still opens the choice.
        tile.callback = null;
        // The slot is read again at the moment of the tap instead of using the card drawn, so the
        // choice opens with what the creature wears by then.
        tile.selected = _ => TapCard(position, creature.SlotCard(position));
    }

    /// <summary>The tutorial spotlights, each where its control is shown.</summary>
    public void AfterLoaded()
    {
        if (creature == null || node.destroyed) return;
        var c = creature;
        // The tap on the spotlight does what a tap on the weapon tile does, so the tutorial leads
        // into the same equip choice.
        if (IsEquipKind && !c.IsAdventure && weaponCardParts.node.activeInHierarchy)
            Help.Show(HelpBit.Equip, () => Spot(weaponCardParts.node, () => TapCard(Creature.Position.Weapon, c.Weapon)));
        if (c is Monster && kind == Kind.EquipAndAdd && inviteButton.node.activeSelf)
            Help.Show(HelpBit.MonsterInParty3, () => Spot(inviteButton.node, () =>
            {
                PlayerStatus.PlaySEToSelect();
                RunCallback();
            }), HelpBit.MonsterInParty2);
        // The creature on the button is set only once its Render has run, which the test checks
        // before the spotlight is allowed to call Tap.
        if (c.CanLevelUp() && levelUpButton.node.activeSelf && levelUpButton.creature != null)
            Help.Show(HelpBit.LevelUp2, () => Spot(levelUpButton.node, levelUpButton.Tap), HelpBit.LevelUp);
        if (jobButton.node.activeSelf)
            Help.Show(HelpBit.Job2, () => Spot(jobButton.node, () => JobAndSkillsDialog.Show(JobAndSkillsDialog.Kind.Equip, c, Render)), HelpBit.Job1);
    }

    private void Spot(UINode target, Action tap)
    {
        // Tested when the hint's action runs and not when it is set up, as the dialog may have
        // been closed while the help was on screen.
        if (node.destroyed || IsClosing) return;
        PartialFade.Show(target, tap);
    }

    public void RenderChatMonsterButton()
    {
        if (creature is not Monster monster) return;
        // The choice is stored as a master name, so all monsters with that name appear as chosen,
        // not one particular card. Button and icon are dimmed together to half alpha when it is
        // another.
        var chosen = DataCenter.data?.chatMonsterName == monster.MasterName;
        var alpha = chosen ? 1f : 0.5f;
        setChatMonsterButton.SetAlpha(alpha);
        ObjectExtentions.SetAlpha(setChatMonsterButton.node.FindChild("Icon")!, alpha, true);
    }

    /// <summary>
    /// In the kind Show a card opens for reading and an empty slot does nothing. Otherwise
    /// EquipDialog offers the choice for that position.
    /// </summary>
    public void TapCard(Creature.Position creatureKind, Equip? card)
    {
        if (creature == null) return;
        if (kind == Kind.Show)
        {
            if (card != null) CardDialog.Show(CardDialog.Kind.Show, card, false);
            return;
        }
        var c = creature;
        EquipDialog.Show(c, creatureKind, card, chosen =>
        {
            // A null choice leaves the slot untouched. The creature is equipped even if this
            // dialog is gone by then; only the redraw needs its node.
            if (chosen != null) c.Equip(creatureKind, chosen, false);
            if (!node.destroyed) Render();
        });
    }

    public void TapNameChange()
    {
        if (creature == null) return;
        // Held in a local, so the name goes to the creature being edited when the input opened.
        var c = creature;
        InputDialog.Show(Localization.MultiLine.Get("InputName", localize), c.GetOrginalName() ?? "", typed =>
        {
            c.SetName(CardDetailLayouts.CapName(typed)!);
            Render();
        });
    }

    public void SetChatMonsterButtonTap()
    {
        var data = DataCenter.data;
        if (data == null) return;
        if (creature is Monster monster)
        {
            // A second tap on the chosen monster clears the choice to null; a tap on another one
            // replaces it, so there is one at most. The button is redrawn alone, as nothing else
            // in the dialog depends on it.
            data.chatMonsterName = data.chatMonsterName == monster.MasterName ? null : monster.MasterName;
            data.Save();
            RenderChatMonsterButton();
        }
        Help.Show(HelpBit.ChatMonster);
    }

    public void TapJobButton()
    {
        if (creature == null) return;
        // From the kind Show the jobs open for viewing, from the other kinds for equipping. Render
        // is passed along so that a changed job or skill appears here.
        JobAndSkillsDialog.Show(kind == Kind.Show ? JobAndSkillsDialog.Kind.Show : JobAndSkillsDialog.Kind.Equip, creature, Render);
    }

    public override void AfterClose()
    {
        // Runs on the closed side, unlike CardDialog, which calls its closeCallback in
        // BeforeClose; a caller moving between the two should expect the different moment.
        closeCallback?.Invoke();
        base.AfterClose();
    }
}
