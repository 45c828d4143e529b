/// <summary>
/// One step of a party's running adventure. All state lives in the party's history; this object
/// is built anew for every step.
/// </summary>
public partial class Adventure : IAdventureStep
{
    /// <summary>
    /// Encounter casts a random number straight to this enum, so the values must stay consecutive
    /// from 0; a gap would be drawn as a kind no case handles.
    /// </summary>
    public enum Kind { Battle = 0, Chest = 1, Trap = 2, Gold = 3, Message = 4 }

    /// <summary>
    /// The home party. Its adventureHistory holds the run and, in currentParty, the members that
    /// fight, rest and take damage; experience and search skills are read from this party instead.
    /// </summary>
    public Party party;

    private static readonly int KindCount = Enum.GetValues<Kind>().Length;

    public Adventure(Party party)
    {
        this.party = party;
    }

    /// <summary>
    /// Run needs a history and a cave and throws without them; AfterRun, IsDeath, IsClear and
    /// Finishing read the party's fields themselves and return quietly when one is missing.
    /// </summary>
    private AdventureHistory History => party.adventureHistory ?? throw new InvalidOperationException(party.GetName() + " has no running adventure.");

    private Cave TheCave => party.adventureCave ?? throw new InvalidOperationException(party.GetName() + " has no adventure cave.");

    private bool IsStoryRun(Cave cave, AdventureHistory history) => cave.IsMainStory(history);

    private void Log(AdventureAction action, Cave cave, AdventureHistory history) => history.Add(action, !IsStoryRun(cave, history));

    /// <summary>
    /// Levels up to 30 are Easy, 31 to 60 Normal and 61 up Hard. The cave's own level decides, not
    /// the level NormalBattle raises as battles add up.
    /// </summary>
    private static MonsterMaster.MonsterEquipType Tier(Cave cave) => cave.Level <= 30
        ? MonsterMaster.MonsterEquipType.Easy
        : cave.Level <= 60 ? MonsterMaster.MonsterEquipType.Normal : MonsterMaster.MonsterEquipType.Hard;

    /// <summary>
    /// Plays one step along one of three paths: open a Searching action when nothing is under way,
    /// count down a wait, or fill the encounter meters and try the boss or one random encounter.
    /// The countdown and the story event return early, so they skip the progress and the save at
    /// the end.
    /// </summary>
    public void Run()
    {
        var history = History;
        var cave = TheCave;
        var current = history.CurrentAction();
        if (current == null || current.status == AdventureAction.Status.Done)
        {
            Log(new AdventureAction(AdventureAction.Kind.Searching, AdventureAction.Status.Doing), cave, history);
        }
        else
        {
            current.count += 1;
            if (history.waitTime > 0)
            {
                history.waitTime -= 1;
                // A wait of 3 takes three steps, and the third closes the action. EndOfWait may
                // set a new waitTime through Rest, so the next step can be a countdown again.
                if (history.waitTime == 0) EndOfWait(current, cave, history);
                AdventureChannels.RenderObserver.Publish(history);
                return;
            }

            // The meters are kept in the history and grow on every searching step until an
            // encounter draws on them, so a kind that has not come up for long becomes more
            // likely.
            history.enemyEncounter += cave.EnemyEncounter;
            history.chestEncounter += cave.MaterialEncounter;
            history.trapEncounter += cave.TrapEncounter;
            history.goldEncounter += cave.GoldEncounter;
            history.messageEncounter += cave.MessageEncounter;
            foreach (var creature in party.Creatures())
            {
                // Party skills only add to a meter already above zero. A cave with a rate of 0
                // therefore stays without that encounter however skilled the party is, and a meter
                // pushed below zero must first recover through the cave's rate alone.
                if (history.enemyEncounter > 0) history.enemyEncounter += Util.Rand(creature.EnemySearch);
                if (history.chestEncounter > 0) history.chestEncounter += Util.Rand(creature.SearchChest);
                if (history.goldEncounter > 0) history.goldEncounter += Util.Rand(creature.SearchGold);
            }

            // BossEncounter is a progress threshold, and the comparison is strict: with 50, the
            // boss comes once progress is 51. Zero means the cave has no boss.
            if (IsStoryRun(cave, history) && cave.BossEncounter > 0 && history.adventureProgress > cave.BossEncounter)
            {
                if (IsBeforeClearEvent(cave, history))
                {
                    AdventureChannels.CaveRenderImageObserver.Publish(cave);
                    return;
                }
                Battle(cave, history, true);
                AdventureChannels.CaveRenderImageObserver.Publish(cave);
            }
            else
            {
                Encounter(cave, history);
            }
        }

        // Read afresh because the branches above may have logged a new action. Progress counts
        // only while the party is still searching, so a step that ends in a fight adds none.
        if (history.CurrentAction()?.kind == AdventureAction.Kind.Searching) history.adventureProgress += 1;
        AdventureChannels.RenderObserver.Publish(history);
        party.Save();
    }

    /// <summary>
    /// Closes the action whose wait ran out, then logs any catch, then starts what follows. Only a
    /// trap or a normal battle leads to another battle or a rest; a boss or a rest simply ends.
    /// </summary>
    private void EndOfWait(AdventureAction current, Cave cave, AdventureHistory history)
    {
        current.status = AdventureAction.Status.Done;
        // EndBattle stored the catch in the battle record when the fight was simulated; it enters
        // the log only now, after the wait.
        var caught = current.battleHistory?.gotMonsterMasterName;
        if (!string.IsNullOrEmpty(caught))
        {
            var got = new AdventureAction(AdventureAction.Kind.GotMonster, caught) { isBossMasterName = current.kind == AdventureAction.Kind.Boss };
            Log(got, cave, history);
        }
        if (current.kind == AdventureAction.Kind.Trap || current.kind == AdventureAction.Kind.Battle)
        {
            if (current.isNextBattle) Battle(cave, history, false);
            else Rest(cave, history);
            party.Save();
        }
    }

    private void Encounter(Cave cave, AdventureHistory history)
    {
        // One kind is drawn first and only its meter is tested, so a step brings at most one
        // encounter. A failed test leaves the meter untouched for later steps.
        switch ((Kind)Util.Rand(KindCount))
        {
            case Kind.Battle:
                if (!Util.RandSuccess(history.enemyEncounter)) return;
                // Taking 100 off instead of clearing the meter carries the rest over: 130 leaves
                // 30, while a lucky hit at 40 leaves -60 to be refilled.
                history.enemyEncounter -= 100;
                Battle(cave, history, false);
                return;
            case Kind.Chest:
                if (!Util.RandSuccess(history.chestEncounter)) return;
                history.chestEncounter -= 100;
                Chest(cave, history);
                return;
            case Kind.Trap:
                if (!Util.RandSuccess(history.trapEncounter)) return;
                history.trapEncounter -= 100;
                // Not awaited, so Run carries on while the trap loads. CreateTrap sets the Wait
                // status before its first await and catches its own failures.
                _ = CreateTrap(cave, history);
                return;
            case Kind.Gold:
                if (!Util.RandSuccess(history.goldEncounter)) return;
                history.goldEncounter -= 100;
                Gold(cave, history);
                return;
            case Kind.Message:
                if (history.messageEncounter <= 0 || !Util.RandSuccess(history.messageEncounter)) return;
                history.messageEncounter -= 100;
                Message(cave, history);
                return;
        }
    }

    /// <summary>
    /// More than a test: when the story event is due it moves the status to BeforeClearEvent and
    /// announces it. As it requires the Adventure status, it answers true just once until that
    /// status returns.
    /// </summary>
    private bool IsBeforeClearEvent(Cave cave, AdventureHistory history)
    {
        if (!IsStoryRun(cave, history) || !cave.beforeClearTimingStory.IsSet || history.status != AdventureHistory.Status.Adventure) return false;
        history.status = AdventureHistory.Status.BeforeClearEvent;
        AdventureChannels.RenderObserver.Publish(history);
        return true;
    }

    private void Chest(Cave cave, AdventureHistory history)
    {
        var materials = cave.MaterialMasters;
        if (materials.Count == 0) return;
        // Every material has a positive rate; the bound only guards against authoring mistakes.
        MaterialMaster found = materials[0];
        // Picks evenly, then keeps the pick with its acquisition rate as the chance, which makes
        // materials turn up in proportion to their rates. If every try fails, the last pick is
        // used.
        for (var tries = 0; tries < 10000; tries++)
        {
            found = materials.GetAtRandom()!;
            if (Util.RandSuccess(found.AcquisitionRate())) break;
        }
        Log(new AdventureAction(AdventureAction.Kind.Chest, found.GetMasterName()), cave, history);
    }

    private void Gold(Cave cave, AdventureHistory history)
    {
        var l = cave.Level;
        var g = history.Actions.Count(a => a.kind == AdventureAction.Kind.Gold);
        // Integer arithmetic, evaluated left to right. At level 10 with 2 earlier finds this is
        // Rand(25) + 5 + 2 * 6 / 3 + 1, so 10 plus the random part. Below level 2 the range is
        // fixed at 5, since l / 2 would make it 0.
        var value = Util.Rand(l < 2 ? 5 : l / 2 * 5) + l / 2 + g * (l / 3 + 3) / 3 + 1;
        Log(new AdventureAction(AdventureAction.Kind.Gold, value), cave, history);
    }

    private void Message(Cave cave, AdventureHistory history)
    {
        // The action stores the index into the cave's messages, not the text, so the order of that
        // list matters to saved histories.
        Log(new AdventureAction(AdventureAction.Kind.Message, Util.Rand(cave.Messages.Count)), cave, history);
    }

    private async Task CreateTrap(Cave cave, AdventureHistory history)
    {
        history.status = AdventureHistory.Status.Wait;
        var action = new AdventureAction(AdventureAction.Kind.Trap, AdventureAction.Status.Doing);
        try
        {
            var master = cave.Traps.GetAtRandom() ?? throw new InvalidOperationException(cave.GetName() + " has no traps.");
            var trap = await Trap.Create(master);
            action.trap = trap;
            var n = history.Actions.Count(a => a.kind == AdventureAction.Kind.Trap);
            // Every three traps already logged raise the level by one: level 12 with 7 traps gives
            // 14. This trap is not counted, as it is logged further down.
            history.waitTime = trap.Run(history.currentParty!, cave.Level + n / 3);
            // Only a trap that hits has consequences: isLostRoad ends the run in IsDeath, and
            // isNextBattle makes EndOfWait start a battle.
            if (!trap.IsAvoid())
            {
                action.isLostRoad = trap.IsLostRoad;
                action.isNextBattle = trap.IsNextBattle;
            }
            Log(action, cave, history);
            trap.DestroyAssets();
            history.status = AdventureHistory.Status.Adventure;
        }
        catch (Exception e)
        {
            // The run stays waiting; the clock ends it as a lost road after its wait limit.
            Util.ErrorLog("The trap could not be sprung\n" + e);
        }
    }

    private void Battle(Cave cave, AdventureHistory history, bool isBoss)
    {
        history.status = AdventureHistory.Status.Wait;
        var action = new AdventureAction(isBoss ? AdventureAction.Kind.Boss : AdventureAction.Kind.Battle, AdventureAction.Status.Doing);
        // Logged before the fight is simulated, so the battle is already in the history while its
        // monsters load. The same action object receives the battle record later.
        Log(action, cave, history);
        _ = isBoss ? BossBattle(action, cave, history) : NormalBattle(action, cave, history);
    }

    private async Task NormalBattle(AdventureAction action, Cave cave, AdventureHistory history)
    {
        try
        {
            var n = history.Actions.Count(a => a.kind == AdventureAction.Kind.Battle);
            // This battle is already logged and counts itself, so the third normal battle is the
            // first to meet monsters one level higher.
            var group = await cave.Monsters(cave.Level + n / 3, Tier(cave));
            action.battleHistory = BattleRunner(history.currentParty!, group, cave.kind, cave.Level, false);
            EndBattle(group, action, history);
        }
        catch (Exception e)
        {
            Util.ErrorLog("The battle could not be fought\n" + e);
        }
    }

    /// <summary>
    /// Unlike a normal battle, the boss group does not grow with earlier fights. If loading or
    /// fighting throws, the status stays Wait.
    /// </summary>
    private async Task BossBattle(AdventureAction action, Cave cave, AdventureHistory history)
    {
        try
        {
            var group = await cave.BossMonsters(Tier(cave));
            action.battleHistory = BattleRunner(history.currentParty!, group, cave.kind, cave.Level, true);
            EndBattle(group, action, history);
        }
        catch (Exception e)
        {
            Util.ErrorLog("The boss battle could not be fought\n" + e);
        }
    }

    private void EndBattle(List<Monster> group, AdventureAction action, AdventureHistory history)
    {
        var record = action.battleHistory!;
        // Scales the wait to the length of the fight: a battle of DrowTurn turns waits 11 steps,
        // and 15 is the cap. The added 1 keeps the wait above zero, without which EndOfWait would
        // not be reached.
        history.waitTime = Math.Min(15, record.totalTurn * 10 / GameSettings.DrowTurn + 1);
        if (record.result == BattleData.Status.Win)
        {
            var search = party.Creatures().Sum(c => c.EnemySearch);
            // Makes as many draws as there are monsters, with repeats possible, and stops at the
            // first catch, so a battle yields at most one monster.
            for (var i = 0; i < group.Count; i++)
            {
                var monster = group.GetAtRandom()!;
                if (monster.CanInParty && monster.Master is MonsterMaster master && Util.RandSuccess(search + master.AcquisitionRate))
                {
                    record.gotMonsterMasterName = monster.MasterName;
                    break;
                }
            }
            var leader = party.BaseCharacter;
            if (leader != null)
                foreach (var monster in group) leader.AddExp(monster.Exp, monster.Level);
        }
        history.status = AdventureHistory.Status.Adventure;
        // The assets are let go last, after the catch and the experience have been read from the
        // monsters.
        foreach (var monster in group) monster.DestroyAssets();
    }

    private void Rest(Cave cave, AdventureHistory history)
    {
        var rest = new Rest();
        var wait = rest.Run(history.currentParty!);
        // With no rest needed nothing is logged, and as the previous action is already Done the
        // next step starts a new search.
        if (wait <= 0) return;
        Log(new AdventureAction(AdventureAction.Kind.Rest, AdventureAction.Status.Doing) { rest = rest }, cave, history);
        history.waitTime = wait;
    }

    public void AfterRun()
    {
        var history = party.adventureHistory;
        // Poison bites whenever the adventure time is a multiple of 10, and only living members of
        // the run's own party.
        if (history?.currentParty == null || history.adventureTime % 10 != 0) return;
        foreach (var member in history.currentParty.Creatures())
            if (member.IsAlive() && member.IsExistEffect(EffectOnCreature.Kind.Poison)) member.Damaged(member.PoisonDamage());
    }

    /// <summary>
    /// Not a plain query: a true answer also logs the ending, so a repeated call would log it
    /// again. A dead character takes precedence over a lost road.
    /// </summary>
    public bool IsDeath(Party p)
    {
        var history = p.adventureHistory;
        var cave = p.adventureCave;
        if (history == null || cave == null) return false;
        if (history.currentParty?.IsCharacterDeath() == true)
        {
            Log(new AdventureAction(AdventureAction.Kind.Death, AdventureAction.Status.Done), cave, history);
            return true;
        }
        if (history.CurrentAction()?.isLostRoad == true)
        {
            history.isLostRoad = true;
            Log(new AdventureAction(AdventureAction.Kind.LostRoad, AdventureAction.Status.Done), cave, history);
            return true;
        }
        return false;
    }

    public bool IsClear(Party p)
    {
        var history = p.adventureHistory;
        var cave = p.adventureCave;
        if (history == null || cave == null) return false;
        if (history.waitTime > 0 || history.status != AdventureHistory.Status.Adventure) return false;
        // In a boss cave a logged boss fight is enough, whatever its result, and the conditions
        // below are ignored. Run starts bosses only on story runs.
        if (cave.BossEncounter > 0) return history.Actions.Any(a => a.kind == AdventureAction.Kind.Boss);
        var conditions = cave.clearConditions;
        var materials = history.MaterialMasterNames();
        foreach (var had in conditions.hadMaterials)
        {
            var name = had.MaterialMaster?.GetMasterName();
            // Each find counts, repeats included: a condition of 3 needs the name three times.
            // Empty condition lists are met at once.
            if (materials.Count(m => m == name) < had.count) return false;
        }
        var monsters = history.MonsterMasterNames();
        foreach (var defeat in conditions.defeatMonsters)
        {
            var name = defeat.MonsterMaster?.GetMasterName();
            if (monsters.Count(m => m == name) < defeat.count) return false;
        }
        return true;
    }

    /// <summary>
    /// Grants the rewards, then logs Finish, sets the final status, informs the screens and saves.
    /// A failed load is logged and does not stop the finish.
    /// </summary>
    public async Task Finishing(Party p)
    {
        var history = p.adventureHistory;
        var cave = p.adventureCave;
        if (history == null || cave == null) return;
        var data = DataCenter.data;
        if (history.CanGetReward(p) && data != null)
        {
            var stars = history.StartLevel();
            // A recipe's name and ownership go by the card it makes, which a cave's link leaves unloaded.
            var recipes = new[] { stars >= 1 ? cave.ClearCardRecipeMaster : null, stars >= 3 ? cave.TreeStarClearCardRecipeMaster : null };
            // Cards must be loaded before GrantRecipe asks HasCard. The status turns to Wait only
            // when something has to load, which keeps IsClear false across the awaits.
            if (recipes.Any(r => r != null && r.MakeCard == null))
            {
                history.status = AdventureHistory.Status.Wait;
                foreach (var recipe in recipes)
                {
                    if (recipe == null || recipe.MakeCard != null) continue;
                    try
                    {
                        await recipe.LoadMakeCard();
                    }
                    catch (Exception e)
                    {
                        Util.ErrorLog("The clear recipe's card could not be loaded\n" + e);
                    }
                }
            }
            if (stars >= 1)
            {
                GrantRecipe(cave.ClearCardRecipeMaster, data, cave, history);
                GrantJob(cave.ClearJobMaster, data, cave, history);
            }
            // Rewards add up: three stars grant these as well as the one-star rewards above.
            if (stars >= 3)
            {
                GrantRecipe(cave.TreeStarClearCardRecipeMaster, data, cave, history);
                GrantJob(cave.TreeStarClearJobMaster, data, cave, history);
            }
            if (stars >= 1 && cave.ClearMapMaster is { } mapMaster)
            {
                history.status = AdventureHistory.Status.Wait;
                try
                {
                    var map = await Map.Create(mapMaster);
                    // AddMap decides whether the map is logged; a false answer leaves no ClearMap
                    // entry.
                    if (data.AddMap(map)) Log(new AdventureAction(AdventureAction.Kind.ClearMap, map.masterName ?? mapMaster.GetMasterName()), cave, history);
                }
                catch (Exception e)
                {
                    Util.ErrorLog("The clear map could not be made\n" + e);
                }
            }
        }
        Log(new AdventureAction(AdventureAction.Kind.Finish, AdventureAction.Status.Done), cave, history);
        history.status = AdventureHistory.Status.EndAdventure;
        AdventureChannels.RenderObserver.Publish(history);
        AdventureChannels.CaveRenderImageObserver.Publish(cave);
        p.Save();
    }

    private void GrantRecipe(CardRecipeMaster? master, GameData data, Cave cave, AdventureHistory history)
    {
        if (master == null || data.HasCard(master)) return;
        Log(new AdventureAction(AdventureAction.Kind.ClearRecipeChest, master.GetMasterName()), cave, history);
        // The chest is logged at once, while the card is made in a task nobody awaits; AddCard
        // therefore catches its own failures.
        _ = AddCard(master);
    }

    private void GrantJob(JobMaster? master, GameData data, Cave cave, AdventureHistory history)
    {
        if (master == null || data.HasCard(master)) return;
        Log(new AdventureAction(AdventureAction.Kind.ClearJobCardChest, master.GetMasterName()), cave, history);
        _ = AddCard(master);
    }

    private static async Task AddCard(CardRecipeMaster master)
    {
        try
        {
            var recipe = await CardRecipe.Create(master);
            // The game data is looked up again after the await, and if there is none by then the
            // card is dropped.
            DataCenter.data?.AddCard(recipe);
        }
        catch (Exception e)
        {
            Util.ErrorLog("The clear recipe could not be made\n" + e);
        }
    }

    private static async Task AddCard(JobMaster master)
    {
        try
        {
            var job = await Job.Create(master);
            DataCenter.data?.AddJob(job);
        }
        catch (Exception e)
        {
            Util.ErrorLog("The clear job could not be made\n" + e);
        }
    }
}
