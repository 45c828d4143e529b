using Xunit.Abstractions;

/// <summary>Conversations close as soon as they open; what was played is kept.</summary>
public sealed class ClosingTalk : ITalkService
{
    public readonly List<string> Played = new();

    public void Show(string talkId, Action? callback)
    {
        Played.Add(talkId);
        callback?.Invoke();
    }

    public void Show(IResourceMaster talks, Action? callback)
    {
        Played.Add(talks.reference ?? "(loaded)");
        callback?.Invoke();
    }
}

/// <summary>
/// A player without a window: it plays a new game through the model's own operations, the way
/// the screens call them, on a game clock of its own. Every talk a screen would offer is offered
/// where that screen would offer it; the cave gates are those of the cave dialog.
/// </summary>
public sealed class ScriptedPlayer
{
    private readonly SavedGameScope scope;
    private readonly ClosingTalk talk;
    private readonly DateTime start;
    public readonly GameData Data;
    public readonly List<(string milestone, TimeSpan at)> Milestones = new();
    private readonly HashSet<string> reached = new();
    public readonly HashSet<string> SelectedJobs = new();
    public readonly HashSet<string> MadeRecipes = new();
    private readonly HashSet<string> clearedCaves = new();
    public readonly List<string> Log = new();
    public int Runs, Deaths, Battles;

    /// <summary>Timed searches set out, by cave.</summary>
    public readonly SortedDictionary<string, int> Searches = new(StringComparer.Ordinal);

    /// <summary>Adventure steps of the settled runs.</summary>
    public long Steps;
    public string? FirstDeathCave;

    public ScriptedPlayer(SavedGameScope scope, ClosingTalk talk, GameData data)
    {
        this.scope = scope;
        this.talk = talk;
        Data = data;
        start = scope.Clock.UtcNow;
        footer = AdventureChannels.ShowHelpObserver.Subscribe(_ => FooterChain());
    }

    private readonly IDisposable footer;

    public void Stop() => footer.Dispose();

    public TimeSpan Elapsed => scope.Clock.UtcNow - start;

    public void Milestone(string name)
    {
        if (reached.Add(name)) Milestones.Add((name, Elapsed));
    }

    private T Run<T>(Task<T> task) => scope.Run(task);

    private void Run(Task task) => scope.Run(task);

    private bool Seen(HelpBit bit) => Data.IsShowHelp(bit);

    private bool Seen(StoryBit bit) => Data.IsShowStory(bit);

    private static void Offer(HelpBit bit, HelpBit condition = HelpBit.None) => Help.Show(bit, null, condition);

    // ---- Screens ----

    private void MapScene(Map map)
    {
        Offer(HelpBit.Opening);
        if (map.masterName == "2" && !Seen(HelpBit.SecondMap)) Offer(HelpBit.SecondMap);
        else if (Data.Parties.Count > 1)
        {
            Offer(HelpBit.AddParty2);
            if (Seen(HelpBit.AddParty2)) Offer(HelpBit.AddParty3);
        }
    }

    /// <summary>The footer as a scene starts: the party talk once crafting has been shown.</summary>
    private void Footer() => Offer(HelpBit.ShowPary, HelpBit.AfterCreateRecipe);

    /// <summary>The footer's tutorial chain, run whenever a dialog asks for it.</summary>
    private void FooterChain()
    {
        Offer(HelpBit.FirstBuilding);
        Offer(HelpBit.AfterBuilding, HelpBit.BuildingList);
        Offer(HelpBit.ShowPary, HelpBit.AfterCreateRecipe);
        if (!Seen(HelpBit.MonsterInParty) && Data.GetCards<Monster>().Any(m => m.inParty)) Offer(HelpBit.MonsterInParty);
    }

    private void BuildingList()
    {
        Offer(HelpBit.BuildingList);
        if (Seen(StoryBit.FoundRecipe)) Offer(HelpBit.CreateRecipe);
        if (Seen(StoryBit.CreateMonster)) Offer(HelpBit.CreateMonster);
    }

    private void PartyScreen()
    {
        Offer(HelpBit.SelectHero);
        Offer(HelpBit.MonsterInParty2, HelpBit.MonsterInParty);
        if (!Seen(HelpBit.LevelUp) && Data.GetCards<Monster>().Any(m => m.CanLevelUp())) Offer(HelpBit.LevelUp, HelpBit.MonsterInParty5);
        if (Seen(StoryBit.FirstJob) && Seen(HelpBit.LevelUp) && Data.GetJobs().Count > 0) Offer(HelpBit.Job1, HelpBit.LevelUp);
    }

    private void CreatureDialog(Creature creature)
    {
        Offer(HelpBit.Equip);
        if (creature is Monster) Offer(HelpBit.MonsterInParty3, HelpBit.MonsterInParty2);
        if (creature.CanLevelUp()) Offer(HelpBit.LevelUp2, HelpBit.LevelUp);
        Offer(HelpBit.Job2, HelpBit.Job1);
    }

    /// <summary>
    /// The cave dialog's gates, in its order; the first that fails names itself. A needed item
    /// the party does not carry is put on where the dialog offers it.
    /// </summary>
    private string? Gate(Party party, Cave cave)
    {
        for (var tries = 0; tries < 4; tries++)
        {
            switch (AdventureGates.Check(Data, party, cave, DataCenter.GetNetworkTime))
            {
                // The needed item has no free slot to go in: the leader takes its last skill card off for it.
                case GateResult.Refused { key: "NotExistNeedItem" } when tries == 0 && party.BaseCharacter is { } leader
                    && Enumerable.Range(0, leader.CanEquipSkillCount).Select(i => leader.SlotCard(Creature.Position.Skill1 + i)).LastOrDefault(c => c != null) is { } last:
                    leader.RemoveEquip(last);
                    continue;
                case GateResult.Refused refused: return refused.key;
                case GateResult.OfferEquip offer:
                    offer.creature.Equip(offer.position, offer.item, false);
                    Milestone("needed item carried");
                    continue;
                default: return null;
            }
        }
        return "IsEquipNeedItem";
    }

    // ---- One turn of the player ----

    /// <summary>What the player does between two looks at the clock.</summary>
    public void Turn()
    {
        if (Elapsed.TotalHours >= nextStatus)
        {
            nextStatus += 10;
            Log.Add(Elapsed + " status: gold " + Data.gold + ", prayer " + Data.prayer + ", parties " + string.Join(" | ", Data.Parties.Select(p => string.Join("/", p.Creatures().Select(c => c.GetName() + c.Level))))
                + ", buildings " + string.Join(" ", Data.buildings.Select(b => b.GetKind() + "" + b.level)) + ", wanted " + string.Join(" ", WantedMaterials(true).Select(Path.GetFileNameWithoutExtension))
                + ", materials " + string.Join(" ", Data.GetCards<Material>().Select(m => Path.GetFileNameWithoutExtension(m.AssetName) + "x" + m.count))
                + ", monsters " + string.Join(" ", Data.GetCards<Monster>().Select(m => m.MasterName + m.Level + "x" + m.count + (m.inParty ? "j" : ""))));
        }
        foreach (var party in Data.Parties.ToList())
        {
            if (party.adventureHistory is not { } history) continue;
            if (history.status == AdventureHistory.Status.BeforeClearEvent) BeforeClear(party, history);
            else if (history.status == AdventureHistory.Status.EndAdventure) Settle(party, history);
        }
        Footer();
        // The map scene pays the daily login bonus and refills the material shop.
        if (Seen(HelpBit.Death) && Data.LoginBonus() is > 0 and var prayer)
        {
            // A new day's play starts at the title, which shows its rare picture once the first
            // hero's adventures add up.
            Data.StartRareTitle();
            Run(Data.CreateMaterialShop());
            Data.AddPrayer(prayer);
        }
        Village();
        PartyWork();
        foreach (var party in Data.Parties.ToList())
            if (!party.IsAdventure) SetOut(party);
        WholeMilestones();
    }

    /// <summary>When the whole of a kind was first reached: every talk of a kind, every job, every cave.</summary>
    private void WholeMilestones()
    {
        if (!reached.Contains("every help talk") && Enum.GetValues<HelpBit>().All(b => b == HelpBit.None || Seen(b))) Milestone("every help talk");
        if (!reached.Contains("every story talk") && Enum.GetValues<StoryBit>().All(b => b == StoryBit.None || Seen(b))) Milestone("every story talk");
        if (!reached.Contains("every job") && SelectedJobs.Count == AllJobs.Length) Milestone("every job");
        if (!reached.Contains("every cave") && Data.Maps.Count > 1 && Data.Maps.All(m => m.Caves().All(c => c.IsClear || c.IsDevelopment))) Milestone("every cave");
    }

    private void BeforeClear(Party party, AdventureHistory history)
    {
        var talks = Run(ResourceMaster.Create<TalksMaster>(party.adventureCave!.beforeClearTimingStory));
        if (talks != null) Story.Show(talks, false);
        history.status = AdventureHistory.Status.EndBeforeClearEventWithAdventure;
        party.Save();
    }

    private void Settle(Party party, AdventureHistory history)
    {
        var cave = party.adventureCave!;
        var story = cave.IsMainStory(history);
        Battles += history.Actions.Count(a => a.kind is AdventureAction.Kind.Battle or AdventureAction.Kind.Boss);
        Steps += history.adventureTime;
        if (Battles > 0)
        {
            Offer(HelpBit.Battle);
            Offer(HelpBit.BattleStop);
            Offer(HelpBit.BattleLog);
        }
        var cards = Run(AdventureRules.CreateRewardCards(history));
        var stars = AdventureRules.RewardStarLevel(party);
        if (story) Log.Add(Elapsed + " first run " + cave.masterName + " by " + party.BaseCharacter?.GetName() + ": " + (stars > 0 ? stars + " stars" : "lost") + ", " + string.Join(",", history.Actions.Where(a => a.kind is not (AdventureAction.Kind.Searching or AdventureAction.Kind.Chest or AdventureAction.Kind.Gold or AdventureAction.Kind.Message)).Select(a => a.kind)));
        else Log.Add(Elapsed + " search " + cave.masterName + " " + history.adventureTime + "/" + history.adventureTotalRemainingCount + " min by " + party.BaseCharacter?.GetName() + ": " + (stars > 0 ? stars + " stars" : "lost") + ", " + history.Actions.Count(a => a.kind == AdventureAction.Kind.Battle) + " battles");
        if (story && history.isLostRoad) Train(party, cave);
        if (story && history.isLostRoad) Log.Add(Elapsed + " lost the way in " + cave.masterName + ": " + string.Join(",", history.Actions.Where(a => a.kind != AdventureAction.Kind.Searching).Select(a => a.kind)));
        if (history.currentParty!.IsCharacterDeath() || history.StartLevel() == 0)
        {
            Offer(HelpBit.Death);
            Deaths++;
            foreach (var b in history.Actions.Select(a => a.battleHistory).Where(b => b != null && b.result != BattleData.Status.Win))
            {
                var mk = b!.monsters.Select(m => m.primaryKey).ToHashSet();
                string Sum(Func<BattleAction, bool> f) => b.battleActions.Where(f).Sum(a => a.value).ToString();
                Log.Add("  battle not won: " + b.result + " turns " + b.totalTurn + " party->mon dmg " + Sum(a => a.kind == BattleAction.Kind.Damage && mk.Contains(a.creaturePrimaryKey))
                    + " mon->party dmg " + Sum(a => a.kind == BattleAction.Kind.Damage && !mk.Contains(a.creaturePrimaryKey))
                    + " heal mon " + Sum(a => a.kind == BattleAction.Kind.HealHP && mk.Contains(a.creaturePrimaryKey)) + " heal party " + Sum(a => a.kind == BattleAction.Kind.HealHP && !mk.Contains(a.creaturePrimaryKey))
                    + " avoid " + b.battleActions.Count(a => a.kind == BattleAction.Kind.Avoid) + " nottarget " + b.battleActions.Count(a => a.kind == BattleAction.Kind.NotTarget) + " notaction " + b.battleActions.Count(a => a.kind == BattleAction.Kind.NotAciton)
                    + " begin " + b.battleActions.Count(a => a.kind == BattleAction.Kind.BeginAction) + " revive " + b.battleActions.Count(a => a.kind == BattleAction.Kind.Revive)
                    + " party " + string.Join("+", b.adventureParty!.Creatures().Select(c => c.creature?.GetName() + c.level + "/" + c.hp + "/" + c.maxHp))
                    + " mons " + string.Join("+", b.monsters.Select(m => m.creature?.GetName() + m.level + "/" + m.hp + "/" + m.maxHp)));
            }
            Log.Add(Elapsed + " defeat in " + cave.masterName + ": " + string.Join(",", history.Actions.Where(a => a.kind != AdventureAction.Kind.Searching).Select(a => a.kind + (a.battleHistory != null ? "(" + a.battleHistory.result + " vs " + string.Join("+", a.battleHistory.monsters.Select(m => m.creature?.GetName() + m.level + "/" + m.maxHp)) + " hp " + history.currentParty?.vanguard1?.hp + ")" : ""))));
            FirstDeathCave ??= cave.masterName;
            if (!story)
            {
                losses[cave.masterName!] = losses.GetValueOrDefault(cave.masterName!) + 3;
                // Next time half as long as this one lasted.
                searchMinutes[(party, cave.masterName!)] = (cave.Level, GameSettings.ChoiceAdventureTime.Where(m => m <= Math.Max(20, history.adventureTime / 2)).Max());
            }
            else Train(party, cave);
            Milestone("first defeat (" + cave.masterName + ")");
            AdventureRules.GiveUp(cave);
            party.FinishAdventure();
            return;
        }
        Offer(HelpBit.FirstReward);
        // A search come back safe whole: the next one there twice as long.
        if (!story && history.adventureTime >= history.adventureTotalRemainingCount)
            searchMinutes[(party, cave.masterName!)] = (cave.Level, GameSettings.ChoiceAdventureTime.FirstOrDefault(m => m >= 2 * history.adventureTime, GameSettings.ChoiceAdventureTime[^1]));
        // A safe return anywhere takes one off every cave's count: a cave lost once is tried again later.
        foreach (var lost in losses.Where(l => l.Value > 0).Select(l => l.Key).ToList()) losses[lost]--;
        AdventureRules.GetReward(Data, party, stars, cards);
        scope.PumpFor(TimeSpan.FromMilliseconds(1));
        if (story && cave.getRewardStory.IsSet)
        {
            var talks = Run(ResourceMaster.Create<TalksMaster>(cave.getRewardStory));
            if (talks != null) Story.Show(talks, false);
        }
        else if (!story)
        {
            Offer(HelpBit.Star);
        }
        if (cave.IsClear && clearedCaves.Add(cave.masterName!)) Milestone("cleared " + cave.masterName + " (party levels " + string.Join("/", party.Creatures().Select(c => c.Level)) + ")");
        if (stars >= 3) Milestone("three stars " + cave.masterName);
        if (cave.ClearMapMaster != null) Milestone("map " + cave.ClearMapMaster.GetMasterName());
        AdventureChannels.ShowHelpObserver.Publish(true);
    }

    // ---- Village ----

    private static readonly Building.Kind[] BuildOrder =
        { Building.Kind.Mine, Building.Kind.Craft, Building.Kind.MonsterShop, Building.Kind.Temple, Building.Kind.Warehouse, Building.Kind.Safe, Building.Kind.Party, Building.Kind.AD, Building.Kind.Transceiver };

    private void Village()
    {
        if (!Seen(HelpBit.FirstReward)) return;
        var buildings = Run(Building.GetBuildings());
        BuildingList();
        foreach (var building in buildings) BuildingActions.TapBuilding(Data, building);
        foreach (var kind in BuildOrder)
        {
            var building = buildings.FirstOrDefault(b => b.GetKind() == kind);
            if (building == null) continue;
            // Craft and the lodge first; the rest once the tutorial is through.
            if (kind != Building.Kind.Craft && kind != Building.Kind.MonsterShop && !Seen(HelpBit.Death)) continue;
            if (kind == Building.Kind.MonsterShop && !Seen(HelpBit.CreateMonster)) continue;
            // The lodge grows when a caught monster waits for its level.
            if (kind == Building.Kind.MonsterShop && building.level > 0 && !Data.GetCards<Monster>().Any(m => !m.inParty && !m.IsEnoughLevel)) continue;
            var margin = building.level == 0 && kind is Building.Kind.Craft or Building.Kind.MonsterShop or Building.Kind.Mine ? 0 : 200;
            if (Data.gold < building.NeedLevelUpGold() + margin) continue;
            var outcome = Run(BuildingActions.TapLevelUP(Data, building));
            if (outcome.result == BuildingActions.LevelUpResult.Done)
            {
                Milestone(kind + " built");
                if (kind == Building.Kind.MonsterShop) Offer(HelpBit.AfterMonsterBuild, HelpBit.CreateMonster);
                AdventureChannels.ShowHelpObserver.Publish(true);
                Footer();
            }
        }
        Craft();
        Shop();
        Recruit(buildings);
    }

    private static readonly string[] Recruits = { "Hero2", "Hero3", "Hero4", "Hero5" };

    /// <summary>The recruiting list's heroes, made once while their price is not yet saved up.</summary>
    private readonly Dictionary<string, Character> offered = new();

    /// <summary>The party house offers a hero a level; the first one not owned is recruited for prayer.</summary>
    private void Recruit(List<Building> buildings)
    {
        var house = buildings.FirstOrDefault(b => b.GetKind() == Building.Kind.Party);
        if (house == null || house.level == 0) return;
        for (var i = 0; i < Math.Min(house.level, Recruits.Length); i++)
        {
            if (Data.Characters.Any(c => c.MasterName == Recruits[i])) continue;
            if (!offered.TryGetValue(Recruits[i], out var hero)) offered[Recruits[i]] = hero = Run(Character.Create(Recruits[i]));
            Offer(HelpBit.AddParty1);
            if (!Data.UsePrayer(hero.NeedPrayer)) return;
            offered.Remove(Recruits[i]);
            Data.AddParty(hero);
            Milestone("recruited " + Recruits[i]);
            AdventureChannels.ShowHelpObserver.Publish(true);
            return;
        }
    }

    private void Craft()
    {
        // Copies are not made of what the workshop's or the lodge's next level is waiting for.
        var reserved = WantedMaterials(buildingsOnly: true);
        // The recipe list tells of the rare picture of the title while it shows.
        if (Data.isShowRareTitle)
        {
            Offer(HelpBit.RareRecipe);
            Milestone("rare title at the recipe list");
        }
        foreach (var recipe in Data.UsableRecipes().ToList())
        {
            var key = Path.GetFileName(Path.GetDirectoryName(recipe.AssetName)) + "/" + Path.GetFileNameWithoutExtension(recipe.AssetName);
            if (MadeRecipes.Contains(key) && (!WantsMore(recipe, key) || recipe.NeedRecipeCards.Any(n => n.materialCard.Key is { } k && reserved.Contains(k)))) continue;
            var result = Run(Crafting.Craft(Data, recipe));
            if (!result.IsMade) continue;
            crafted[key] = crafted.GetValueOrDefault(key) + 1;
            if (MadeRecipes.Add(key)) Milestone("made " + key);
            if (MadeRecipes.Count == 1) Milestone("first craft");
            Offer(HelpBit.AfterCreateRecipe);
            AdventureChannels.ShowHelpObserver.Publish(true);
            Footer();
        }
    }

    private readonly Dictionary<string, int> crafted = new();

    private double nextStatus;

    /// <summary>The length of a party's next search of a cave (by cave, with its level): twice as long after a safe return, half what lasted after a loss.</summary>
    private readonly Dictionary<(Party, string), (int level, int minutes)> searchMinutes = new();

    /// <summary>
    /// How long the party searches the cave: what it learned there, else as long as it stood in
    /// a cave as hard or harder, else an hour (twenty minutes while it is small).
    /// </summary>
    private int SearchMinutes(Party party, Cave cave, int strength)
    {
        if (searchMinutes.TryGetValue((party, cave.masterName!), out var own)) return own.minutes;
        var harder = searchMinutes.Where(kv => kv.Key.Item1 == party && kv.Value.level >= cave.Level).Select(kv => kv.Value.minutes).DefaultIfEmpty(0).Max();
        return harder > 0 ? harder : strength < 12 ? 20 : 60;
    }

    /// <summary>Levels above the members' mean level a cave may be for a search.</summary>
    private const int SearchAbove = 2;

    /// <summary>Spare gold above which the shop's materials are bought up to what the warehouse keeps.</summary>
    private const int RichGold = 5000;

    /// <summary>Copies of each draught kept for the long searches.</summary>
    private const int DraughtStock = 12;

    /// <summary>Levels the leader stands above a cave before it searches there all day for the three stars.</summary>
    private const int StarMargin = 3;

    /// <summary>Gold kept back for the heroes' level-ups that wait for it: the shop and spare copies get only the rest.</summary>
    private int Spare() => Data.gold - Data.Characters.Where(c => c.CanLevelUp()).Sum(c => c.GetBasePrice() + 100);

    /// <summary>Parties whose last first run was lost: they search before they try again, once more for each earlier loss there (at most four times).</summary>
    private readonly Dictionary<Party, int> training = new();

    private void Train(Party party, Cave cave) => training[party] = Math.Min(cave.deathCount + 1, 4);

    private bool Training(Party party)
    {
        if (training.GetValueOrDefault(party) <= 0) return false;
        training[party]--;
        return true;
    }

    /// <summary>The members' mean level: a search goes where the cave is at most a little above it.</summary>
    private static double PartyLevel(Party party) => party.Creatures().Count == 0 ? 0 : party.Creatures().Average(c => c.Level);

    /// <summary>Timed searches lost lately, by cave: a loss counts three, each safe return (anywhere) takes one off.</summary>
    private readonly Dictionary<string, int> losses = new();

    /// <summary>
    /// Draughts are made again until a stock is owned; gear is made again, a few pieces a
    /// recipe, so every member of the parties can wear the best of it (each piece also rolls its
    /// own quality).
    /// </summary>
    private bool WantsMore(CardRecipe recipe, string key)
    {
        // Draughts are used up in the rests of long searches: a stock of them is kept.
        var name = Path.GetFileNameWithoutExtension(recipe.AssetName!);
        // What a sealed cave not yet cleared asks for (its key, used up on every run there): one is kept ready.
        if (Data.Maps.SelectMany(m => m.Caves()).Any(c => !c.IsClear && c.needItem?.AssetName == name))
            return !Data.GetCards<Item>().Any(i => Path.GetFileNameWithoutExtension(i.AssetName) == name);
        if (name is "Potion" or "HiPotion" or "Ether") return Data.GetCards<Item>().Where(i => Path.GetFileNameWithoutExtension(i.AssetName) == name).Sum(i => i.count) < DraughtStock;
        var members = Data.Parties.Sum(p => p.Creatures().Count);
        return crafted.GetValueOrDefault(key) < Math.Min(4, members) && Spare() > 500;
    }

    private void Shop()
    {
        if (Data.shopMaterialMasterNames == null || Data.shopMaterialMasterNames.Count == 0) Run(Data.CreateMaterialShop());
        // The free pack is always taken; the shop tells when it overflows what can be kept.
        if (Data.freeMaterialMasterName is { } freeName && Run(Material.Create(freeName)) is { } free)
        {
            if (Data.GetCards<Material>().Where(m => m.IsEqual(freeName)).Sum(m => m.count) + free.BuyCount() > GameSettings.MaxItemCount)
            {
                Offer(HelpBit.FreeMaterialMax);
                Milestone("free pack over the limit");
            }
            if (Data.TakeFreeShopMaterial(freeName, free)) Milestone("free pack taken");
        }
        foreach (var name in (Data.shopMaterialMasterNames ?? new List<string>()).OfType<string>().ToList())
        {
            var material = Run(Material.Create(name));
            if (material == null) continue;
            var owned = Data.GetCards<Material>().Where(m => m.IsEqual(name)).Sum(m => m.count);
            // A stock of thirty; with gold to spare, as many as the warehouse keeps.
            var stock = Spare() > RichGold ? GameSettings.MaxItemCount - material.BuyCount() : 30;
            if (owned >= stock || Spare() < 3 * Data.MaterialShopPrice(name, material)) continue;
            if (Data.BuyShopMaterial(name, material)) Milestone("bought in the shop");
        }
    }

    // ---- Party, gear, jobs ----

    private void PartyWork()
    {
        if (!Seen(HelpBit.ShowPary)) return;
        foreach (var monster in Data.GetCards<Monster>().Where(m => !m.inParty).OrderByDescending(m => m.Level).ToList())
            if (monster.BuyInParty())
            {
                Milestone("first monster joins");
                AdventureChannels.ShowHelpObserver.Publish(true);
            }
        PartyScreen();
        // The cards screen levels every monster at home that has the copies for it.
        foreach (var monster in Data.GetCards<Monster>().Where(m => m.inParty && !m.IsAdventure).ToList())
            while (monster.CanLevelUp() && Data.gold > monster.GetBasePrice() + 100 && monster.TapLevelUp() == Creature.LevelUpResult.LevelUp) { }
        foreach (var party in Data.Parties.ToList())
        {
            if (party.IsAdventure) continue;
            Formation(party);
            foreach (var creature in party.Creatures())
            {
                CreatureDialog(creature);
                while (creature.CanLevelUp() && Data.gold > creature.GetBasePrice() + 100)
                {
                    if (creature.TapLevelUp() != Creature.LevelUpResult.LevelUp) break;
                    Milestone("first level-up");
                }
                Jobs(creature);
                Gear(creature);
            }
        }
        PartyScreen();
    }

    /// <summary>
    /// The three strongest joined monsters stand with the leader. The leader's fall ends a run,
    /// so once three monsters stand with it and it holds a weapon that reaches from behind (a
    /// spear, a bow, a sling), the two sturdiest monsters hold the front and the leader goes to
    /// the back row. A blade in the back row waits for the front to fall, so the back row is
    /// given to those that reach from there.
    /// </summary>
    private void Formation(Party party)
    {
        if (party.BaseCharacter is not { } leader) return;
        var pool = party.Creatures().OfType<Monster>().Concat(party.NotPartyCreatures().OfType<Monster>()).Distinct().ToList();
        var chosen = pool.OrderByDescending(m => m.Level).ThenByDescending(m => m.HP).Take(3).ToList();
        var wanted = new List<(Party.Position slot, Creature who)>();
        // The leader is often the last one standing: it goes behind only with a weapon that strikes alone too.
        var leaderBehind = chosen.Count == 3 && (StrikesAlone(leader.Weapon) || FreeWeapons(leader).Any(StrikesAlone));
        if (!leaderBehind)
        {
            var front = chosen.OrderByDescending(m => m.HP).ThenByDescending(m => m.Defense).FirstOrDefault();
            var back = chosen.Where(m => m != front).OrderByDescending(m => Reaches(m.Weapon) || m.ActionSkills().Count > 0).ToList();
            wanted.Add((Party.Position.Vanguard1, leader));
            if (front != null) wanted.Add((Party.Position.Vanguard2, front));
            wanted.AddRange(back.Select((m, i) => (new[] { Party.Position.Rearguard1, Party.Position.Rearguard2 }[i], (Creature)m)));
        }
        else
        {
            var behind = chosen.OrderByDescending(m => Reaches(m.Weapon) || m.ActionSkills().Count > 0).ThenBy(m => m.HP).First();
            var front = chosen.Where(m => m != behind).OrderByDescending(m => m.HP).ThenByDescending(m => m.Defense).ToList();
            wanted.Add((Party.Position.Vanguard1, front[0]));
            wanted.Add((Party.Position.Vanguard2, front[1]));
            wanted.Add((Party.Position.Rearguard1, behind));
            wanted.Add((Party.Position.Rearguard2, leader));
        }
        foreach (var (slot, who) in wanted)
        {
            if (SlotCreature(party, slot) == who) continue;
            if (who is Monster monster && party.Creatures().All(c => c != monster))
            {
                CreatureDialog(monster);
                Offer(HelpBit.MonsterInParty4, HelpBit.MonsterInParty3);
            }
            party.Add(slot, who);
            if (who is Monster)
            {
                Offer(HelpBit.MonsterInParty5, HelpBit.MonsterInParty4);
                Milestone("monster in a party");
            }
            else if (slot != Party.Position.Vanguard1) Milestone("leader in the back row");
        }
    }

    /// <summary>A weapon that strikes from the back row while the front row still stands.</summary>
    private static bool Reaches(Weapon? weapon) => weapon != null && weapon.Target != Equip.TargetType.FrontFromFront;

    /// <summary>A weapon that reaches from behind and still strikes once the front row has fallen (a bow does not).</summary>
    private static bool StrikesAlone(Weapon? weapon) => Reaches(weapon) && weapon!.Target != Equip.TargetType.AllFromBack;

    private IEnumerable<Weapon> FreeWeapons(Creature creature) => Data.GetCards<Weapon>().Where(w => w.equipCreature == null && creature.IsEquip(w));

    private static Creature? SlotCreature(Party party, Party.Position slot) => slot switch
    {
        Party.Position.Vanguard1 => party.Vanguard1,
        Party.Position.Vanguard2 => party.Vanguard2,
        Party.Position.Rearguard1 => party.Rearguard1,
        _ => party.Rearguard2,
    };

    private void Gear(Creature creature)
    {
        Offer(HelpBit.EquipList);
        bool Free(Equip e) => e.equipCreature == null && creature.IsEquip(e);
        // In the back row only a weapon that reaches from there is any use.
        var behind = Data.Parties.Any(p => p.Rearguard1 == creature || p.Rearguard2 == creature);
        // Behind, one that strikes alone too is worth more than a stronger one that does not.
        bool Better(Weapon w, Weapon? worn) => worn == null || (behind && !Reaches(worn))
            || (behind && StrikesAlone(w) != StrikesAlone(worn) ? StrikesAlone(w) : w.MaxDamage > worn.MaxDamage);
        var weapon = FreeWeapons(creature).Where(w => !behind || Reaches(w)).OrderByDescending(w => behind && StrikesAlone(w)).ThenByDescending(w => w.MaxDamage).FirstOrDefault();
        if (weapon != null && Better(weapon, creature.Weapon))
        {
            creature.Equip(Creature.Position.Weapon, weapon, false);
            Milestone("first weapon worn");
        }
        var armor = Data.GetCards<Armor>().Where(a => a is not Skill && Free(a)).OrderByDescending(a => a.MaxDefense).FirstOrDefault();
        if (armor != null && (creature.Armor == null || armor.MaxDefense > creature.Armor.MaxDefense))
        {
            creature.Equip(Creature.Position.Armor, armor, false);
            Milestone("first armour worn");
        }
        var accessory = Data.GetCards<Accessory>().Where(Free).OrderByDescending(a => a.Level).FirstOrDefault();
        if (accessory != null && creature.Accessory == null) creature.Equip(Creature.Position.Accessory, accessory, false);
        // Items that act in a fight or a rest; a key or a torch is carried only where a cave asks
        // for it (the cave's dialog puts it on), and comes off at home for the next party that needs it.
        foreach (var carried in Enumerable.Range(0, creature.CanEquipSkillCount).Select(i => creature.SlotCard(Creature.Position.Skill1 + i)).OfType<Item>().Where(i => i.GetRare() != Card.Rare.Action).ToList())
            creature.RemoveEquip(carried);
        foreach (var item in Data.GetCards<Item>().Where(i => i.equipCreature == null && i.count > 0 && i.GetRare() == Card.Rare.Action).ToList())
        {
            var slot = Enumerable.Range(0, creature.CanEquipSkillCount).Select(i => Creature.Position.Skill1 + i).Where(p => creature.SlotCard(p) == null).ToList();
            if (slot.Count == 0) break;
            creature.Equip(slot[^1], item, false);
        }
        if (creature.Weapon != null || creature.Armor != null) Offer(HelpBit.EquipCard, HelpBit.EquipList);
    }

    private void Jobs(Creature creature)
    {
        if (!Seen(HelpBit.Job1)) return;
        Offer(HelpBit.Job3, HelpBit.Job2);
        Offer(HelpBit.Job4, HelpBit.Job3);
        var current = creature.CurrentJob();
        var open = creature.CanSelectJob().Where(j => creature.IsSelectJob(j)).ToList();
        if (open.Count > 0) Offer(HelpBit.Job5, HelpBit.Job4);
        // Climb: a job nobody has taken yet first, else stay until the current job is well trained.
        var next = open.FirstOrDefault(j => !SelectedJobs.Contains(j.Key))
            ?? (current == null || current.level >= 5 ? open.Where(j => j.Key != current?.Key).OrderBy(j => creature.LearnedJob(j)?.level ?? 0).FirstOrDefault() : null);
        // A job nobody has taken yet that asks for a trained one: one of the recruited heroes
        // (the first one leads the story runs) trains that one to the level asked and stays in it.
        var training = creature is Character { MasterName: not "Hero" } ? TrainingFor(creature, open) : null;
        if (training != null) next = training.Key == current?.Key ? null : training;
        if (next != null && (training != null || current == null || current.level >= 3 || !SelectedJobs.Contains(next.Key)) && next.Key != current?.Key)
        {
            Run(creature.SelectJob(next));
            if (SelectedJobs.Add(next.Key)) Milestone("job " + next.Key);
            Offer(HelpBit.Job6, HelpBit.Job5);
        }
        if (creature.CurrentJob() is { } job)
        {
            foreach (var entry in job.CanLearnSkills())
            {
                if (creature.CanLearn(entry) != Creature.LearnRefusal.None) continue;
                if (Run(creature.LearnSkill(entry)) == Creature.LearnRefusal.None) Milestone("first skill learned");
            }
            var free = Enumerable.Range(0, creature.CanEquipSkillCount).Select(i => Creature.Position.Skill1 + i).ToList();
            foreach (var skill in creature.Skills().Where(s => s.GetRare() == Card.Rare.Action && s.equipCreature == null).ToList())
            {
                var empty = free.Where(p => creature.SlotCard(p) == null).ToList();
                if (empty.Count == 0) break;
                var slot = empty[0];
                creature.Equip(slot, skill, false);
                Offer(HelpBit.ActionSkill);
            }
        }
    }

    /// <summary>The job a wanted later job asks to be trained, when this creature is the one training it.</summary>
    private readonly Dictionary<string, Creature> jobTrainers = new();

    private Job? TrainingFor(Creature creature, List<Job> open)
    {
        foreach (var goal in creature.CanSelectJob().Where(j => !SelectedJobs.Contains(j.Key) && !creature.IsSelectJob(j)))
        {
            if (jobTrainers.TryGetValue(goal.Key, out var trainer) && trainer != creature) continue;
            foreach (var need in goal.JobMaster?.needJobs ?? new())
            {
                var step = open.FirstOrDefault(j => j.AssetName == need.JobKey);
                if (step == null || (creature.LearnedJob(step)?.level ?? 0) >= need.level) continue;
                jobTrainers[goal.Key] = creature;
                return step;
            }
        }
        return null;
    }

    // ---- Setting out ----

    private int Strength(Party party) => party.Creatures().Sum(c => c.Level * (c is Character ? 2 : 1));

    private readonly HashSet<string> refusedBefore = new();

    private void SetOut(Party party) => SetOut(party, new HashSet<string>());

    /// <param name="closed">Uncleared caves whose dialog refused this party just now (a sealed door): it looks further.</param>
    private void SetOut(Party party, HashSet<string> closed)
    {
        var map = ChooseMap(party, closed);
        MapScene(map);
        var caves = map.Caves();
        var strength = Strength(party);
        // An uncleared cave when the party looks ready for it; otherwise a timed search where it is safe.
        var target = caves.FirstOrDefault(c => !c.IsClear && !c.IsDevelopment && !closed.Contains(c.masterName!));
        var timed = false;
        Cave? starHunt = null;
        // Only the first hero's party plays a first run; the other heroes search cleared caves.
        var leader = party.BaseCharacter is { IsHero: true };
        if (target == null || (leader && Seen(HelpBit.Death) && target.deathCount > 0 && target.Level + 2 * target.deathCount > strength + 2)
            || (leader && Training(party))
            || (!leader && Seen(HelpBit.Death)))
        {
            // Searches go to the cleared caves of every map.
            var cleared = Data.Maps.SelectMany(m => m.Caves()).Where(c => c.IsClear).ToList();
            if (cleared.Count == 0) return;
            // Looking for a material the village needs: a cleared cave where it is found.
            var wanted = WantedMaterials();
            // Every other run: the rest go where the party grows fastest.
            // The most pressing material first (the lodge's, the workshop's, the other buildings',
            // then the recipes'), in the hardest safe cave that gives it.
            var level = PartyLevel(party);
            var safeForSearch = cleared.Where(c => c.Level <= level + SearchAbove && losses.GetValueOrDefault(c.masterName!) == 0).OrderByDescending(c => c.Level).ToList();
            var search = Runs % 2 == 1 ? null : wanted.Select(w => safeForSearch.FirstOrDefault(c => c.master!.materialMasters.Any(m => m.Key == w))).FirstOrDefault(c => c != null);
            if (search != null)
            {
                Offer(HelpBit.SearchMaterial);
                target = search;
            }
            else
            {
                var safe = cleared.Where(c => losses.GetValueOrDefault(c.masterName!) == 0).ToList();
                // A cave well below the leader's level (or the members' mean, when the monsters stand
                // above their hero) still without its three stars: the longest search there.
                var leaderLevel = Math.Max(party.BaseCharacter?.Level ?? 0, (int)level);
                starHunt = safe.Where(c => c.starLevel < 3 && c.Level + StarMargin <= leaderLevel).OrderBy(c => c.Level).FirstOrDefault();
                // Else the hardest cleared cave still without its three stars that a search may go
                // to (its length grows with each safe return, up to the whole day), else the
                // hardest cleared cave the party has lately come back from.
                target = starHunt
                    ?? safe.Where(c => c.starLevel < 3 && c.Level <= level + SearchAbove).OrderByDescending(c => c.Level).FirstOrDefault()
                    ?? safe.Where(c => c.Level <= level + SearchAbove).OrderByDescending(c => c.Level).FirstOrDefault()
                    ?? cleared.OrderBy(c => losses.GetValueOrDefault(c.masterName!)).ThenBy(c => c.Level).First();
            }
            timed = true;
        }
        Offer(HelpBit.CaveSearch);
        if (target.Level > 5) Offer(HelpBit.Difficulty);
        if (Gate(party, target) is string refused)
        {
            // A first run the cave will not start: the party looks for another cave or searches.
            if (!timed && closed.Add(target.masterName!))
            {
                if (refusedBefore.Add(target.masterName + " " + refused)) Log.Add(Elapsed + " " + target.masterName + " refused " + party.BaseCharacter?.GetName() + ": " + refused);
                SetOut(party, closed);
                return;
            }
            Log.Add(Elapsed + " " + target.masterName + ": " + refused + " gold " + Data.gold + " materials " + string.Join(",", Data.GetCards<Material>().Select(m => m.AssetName + "x" + m.count)));
            return;
        }
        var now = DataCenter.GetNetworkTime()!.Value;
        Run(target.master!.LoadLinks());
        if (timed)
        {
            Offer(HelpBit.ReAdventure);
            if (target.parentMap is { } home && home != map)
            {
                map = home;
                party.SetCurrentMap(map);
                MapScene(map);
            }
            // As long a search as the party came back from there: the most battles for the time
            // away, and at eight hours or more the cave's three stars.
            var minutes = target == starHunt ? GameSettings.ChoiceAdventureTime[^1] : SearchMinutes(party, target, strength);
            party.GoAdventure(map, target, minutes, now, false);
            Searches[target.masterName!] = Searches.GetValueOrDefault(target.masterName!) + 1;
        }
        else
        {
            party.GoAdventure(map, target, 0, now, false);
            if (target.joinTimingStory.IsSet)
            {
                var talks = Run(ResourceMaster.Create<TalksMaster>(target.joinTimingStory));
                if (talks != null) Story.Show(talks, false);
            }
        }
        Offer(HelpBit.HowUsePrayer);
        Runs++;
    }

    /// <summary>Materials short for the next level of the workshop or the lodge.</summary>
    private List<string> WantedMaterials(bool buildingsOnly = false)
    {
        var wanted = new List<string>();
        foreach (var kind in new[] { Building.Kind.MonsterShop, Building.Kind.Craft, Building.Kind.Mine, Building.Kind.Temple, Building.Kind.Party })
        {
            var condition = Data.GetBuilding(kind)?.CurrentLevelUPCondition();
            if (condition == null) continue;
            foreach (var need in condition.needCards)
                if (Data.materials.Where(m => !m.IsDestroy() && m.IsEqual(need.materialCard)).Sum(m => m.count) < need.needCount) wanted.Add(need.MaterialKey);
        }
        if (buildingsOnly) return wanted;
        // And what the usable recipes not made yet are short of.
        foreach (var recipe in Data.UsableRecipes())
        {
            var key = Path.GetFileName(Path.GetDirectoryName(recipe.AssetName)) + "/" + Path.GetFileNameWithoutExtension(recipe.AssetName);
            if (MadeRecipes.Contains(key)) continue;
            foreach (var need in recipe.NeedRecipeCards)
            {
                if (need.materialCard.Key is not { } material) continue;
                var name = Path.GetFileName(Path.GetDirectoryName(material)) + "/" + Path.GetFileNameWithoutExtension(material);
                if (Data.materials.Where(m => !m.IsDestroy() && m.IsEqual(name)).Sum(m => m.count) < need.needCount) wanted.Add(material);
            }
        }
        return wanted;
    }

    private Map ChooseMap(Party party, HashSet<string> closed)
    {
        var maps = Data.Maps.OrderBy(m => int.Parse(m.masterName ?? "0")).ToList();
        foreach (var map in maps)
            if (map.Caves().Any(c => !c.IsClear && !closed.Contains(c.masterName!))) { party.SetCurrentMap(map); return map; }
        party.SetCurrentMap(maps.Last());
        return maps.Last();
    }

    // ---- What is still missing ----



    public static readonly string[] AllJobs = Directory.GetFiles(Path.Combine(ContentPaths.Root, "Assets/Model/Job"), "*.asset", SearchOption.AllDirectories)
        .Select(p => Path.GetFileName(Path.GetDirectoryName(p)) + "/" + Path.GetFileNameWithoutExtension(p)).Order().ToArray();

    public static readonly string[] AllRecipes = Directory.GetFiles(Path.Combine(ContentPaths.Root, "Assets/Model/CardRecipe"), "*.asset", SearchOption.AllDirectories)
        .Select(p => Path.GetFileName(Path.GetDirectoryName(p)) + "/" + Path.GetFileNameWithoutExtension(p)).Order().ToArray();

    /// <summary>What the game still holds back: caves of both maps, jobs, recipes, talks.</summary>
    public List<string> Missing()
    {
        var missing = new List<string>();
        if (Data.Maps.Count < 2) missing.Add("map 2");
        foreach (var map in Data.Maps)
            foreach (var cave in map.Caves())
                if (!cave.IsClear && !cave.IsDevelopment) missing.Add("cave " + cave.masterName + (cave.deathCount > 0 ? " (" + cave.deathCount + " lost)" : ""));
        missing.AddRange(AllJobs.Where(j => !SelectedJobs.Contains(j)).Select(j => "job " + j));
        missing.AddRange(AllRecipes.Where(r => !MadeRecipes.Contains(r)).Select(r => "recipe " + r));
        foreach (var bit in Enum.GetValues<HelpBit>())
            if (bit != HelpBit.None && !Data.IsShowHelp(bit)) missing.Add("help " + bit.TalkReference());
        foreach (var bit in Enum.GetValues<StoryBit>())
            if (bit != StoryBit.None && !Data.IsShowStory(bit)) missing.Add("story " + bit);
        return missing;
    }

    public bool Done() => Missing().Count == 0;

    // ---- The features a player pokes at once ----

    public void TryTheSideFeatures()
    {
        if (!Seen(HelpBit.Job6)) return;
        Offer(HelpBit.ShowMap);
        Offer(HelpBit.FastPlayMode);
        Offer(HelpBit.ChatMonster);
        Offer(HelpBit.CardRecipes);
        Offer(HelpBit.SearchMaterial);
        Offer(HelpBit.SearchMaterialMap);
        Offer(HelpBit.AllSell);
        Offer(HelpBit.JobReset);
        Offer(HelpBit.SubMember);
    }

    public void AdvanceClock(TimeSpan by, TimeSpan tick)
    {
        var end = scope.Clock.UtcNow + by;
        while (scope.Clock.UtcNow < end)
        {
            scope.Clock.Advance(tick);
            var now = DataCenter.GetNetworkTime();
            if (now == null) continue;
            foreach (var model in Data.GetLoopRunModels()) model.LoopProcessing(now.Value);
            // A step that loads a master waits for it; the player's clock waits too, as a frame would.
            for (var i = 0; i < 2000 && Data.parties.Any(p => p.adventureHistory?.status == AdventureHistory.Status.Wait); i++)
                scope.PumpFor(TimeSpan.FromMilliseconds(1));
            scope.PumpFor(TimeSpan.Zero);
        }
    }
}
