/*
 * Exercises saving and loading of the game state against real files in a folder of its own for
 * each test. The usual path is to make a new game, change it, call SaveProc to write what is
 * marked, then start again through the scope and compare what comes back. Between the two, tests
 * damage files, replace the asset store or the preferences, or change the saved version, to see
 * what the load falls back to, reports or repairs. DataCenter, Settings and ResourceMaster hold
 * static state, so a new start must reset it before loading.
 */
using Storage;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters because they
/// change process-wide statics such as ResourceMaster.Store and LibSettings.SavePassword.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class LoadSaveTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own scope
    /// and Dispose ends it.
    /// </summary>
    private readonly SavedGameScope game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_clean_device_starts_a_new_state_and_finishes_loading()
    {
        var data = game.Load();
        Assert.True(DataCenter.loaded);
        Assert.Equal(1f, DataCenter.loadProgess);
        Assert.True(data.IsNewGame());
        Assert.Equal(2000, data.GetGold());
        Assert.Equal(300, data.GetPrayer());
        Assert.Empty(data.GetSaveModels());
        Assert.Equal(Settings.CurrentVersion, data.currentVersion);
        Assert.Equal(SavedGameScope.Start.AddDays(-1), data.nextShowVideoAdTime);
        Assert.True(Settings.GameStateView.IsLoaded);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_game_is_saved_and_the_next_start_loads_it_back_with_its_links(bool readAhead)
    {
        var data = game.NewGame();
        Assert.False(data.IsNewGame());
        var party = Assert.Single(data.Parties);
        Assert.True(party.isCurrent);
        Assert.Equal("Hero", party.BaseCharacter!.CharacterMaster!.AssetName);
        Assert.Equal(Localization.Get(party.BaseCharacter.CharacterMaster.LCName), party.BaseCharacter.GetName());
        var map = Assert.Single(data.Maps);
        Assert.Equal("1", map.MapMaster!.AssetName);
        data.AddGold(123);
        data.SaveProc();
        var userId = data.userId;

        var again = game.Restart(readAhead);
        Assert.Equal(userId, again.userId);
        // 2123 is the 2000 gold of a new state plus the 123 added before the save.
        Assert.Equal(2123, again.gold);
        var loadedParty = Assert.Single(again.parties);
        var hero = Assert.Single(again.characters);
        // Same, not Equal: the party and the hero are separate files, and the load must join them
        // into one object graph, with both party slots and the hero's back link meeting in the
        // same instances.
        Assert.Same(hero, loadedParty.BaseCharacter);
        Assert.Same(hero, loadedParty.Vanguard1);
        Assert.Same(loadedParty, hero.belongsToParty);
        Assert.Equal(40, hero.ability!.HP);
        Assert.Single(again.maps);
        Assert.Equal(1, Settings.GameStateView.MapCount);

        // A second new game on a loaded state keeps one hero, one party and one map.
        game.Run(again.CreateNewGame());
        Assert.Single(again.parties);
        Assert.Single(again.maps);
    }

    [Fact]
    public void No_save_pass_writes_before_loading_has_finished_or_before_a_game_was_started()
    {
        var data = game.NewGame();
        data.AddGold(5);
        data.SaveProc();
        var stamp = File.GetLastWriteTimeUtc(game.PathOf("GameData", "GameData"));

        // A new start: the save pass runs while the folders are still loading.
        DataCenter.ResetForTests();
        Model.PooLResourceMasters.Clear();
        var gate = new TaskCompletionSource();
        ResourceMaster.Store = new GatedAssetStore(new FolderAssetStore(ContentPaths.Root), gate.Task);
        DataCenter.Load();
        // Pumping lets the load run as far as the closed gate; loaded must still be false then, or
        // the pass below would prove nothing.
        game.PumpFor(TimeSpan.FromMilliseconds(50));
        Assert.False(DataCenter.loaded);
        var loading = DataCenter.data!;
        loading.AddGold(1000);
        // The pause moves the clock past the recorded stamp, so a write by the next pass would
        // show as a different time.
        Thread.Sleep(20);
        loading.SaveProc();
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(game.PathOf("GameData", "GameData")));
        gate.SetResult();
        game.Run(DataCenter.LoadTask!);
        // 3005 is 2000 + 5 from the file plus the 1000 added while loading: finishing the load
        // neither loses that gold nor reads the old value over it.
        Assert.Equal(3005, loading.gold);

        // A state without a user id never writes.
        Directory.Delete(game.Folder + "/GameData", true);
        // Built without DataCenter, so the file name and storage manager are set by hand; userId
        // stays unset, which is the condition under test.
        var fresh = new GameData();
        fresh.SetFileName("GameData");
        fresh.storageManager = new StorageManager();
        fresh.AddGold(1);
        fresh.SaveProc();
        Assert.Empty(game.FilesIn("GameData"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_damaged_main_file_falls_back_to_its_backup(bool readAhead)
    {
        var data = game.NewGame();
        data.AddGold(77);
        data.SaveProc();
        var main = game.PathOf("GameData", "GameData");
        var bytes = File.ReadAllBytes(main);
        // XOR with a non-zero value is certain to change the byte, while the length stays the
        // same, so the damage has to be noticed from the content.
        bytes[^5] ^= 0x5a;
        File.WriteAllBytes(main, bytes);

        // Restart is not used here, because the log has to be checked between the read-ahead and
        // the load.
        DataCenter.ResetForTests();
        Model.PooLResourceMasters.Clear();
        if (readAhead)
        {
            game.ReadAhead();
            // What a worker's read would log is written by the load that takes it, on the main thread.
            Assert.DoesNotContain("LOAD FAILED", game.LogText());
        }
        var again = game.Load();
        // 2000 + 77 shows that the backup carries the state of the last pass, not of the one
        // before it.
        Assert.Equal(2077, again.gold);
        Assert.False(again.IsNewGame());
        Assert.Contains("LOAD FAILED : " + main + " : ", game.LogText());
    }

    [Fact]
    public void A_torn_write_loads_the_last_complete_state_from_the_backup()
    {
        var data = game.NewGame();
        data.AddGold(10);
        data.SaveProc();
        // The process died while writing the main file: what is left is its first bytes.
        var main = game.PathOf("GameData", "GameData");
        var bytes = File.ReadAllBytes(main);
        // Cutting the file in half leaves a valid beginning with no end, unlike the changed byte
        // in the test above, where the length was right.
        File.WriteAllBytes(main, bytes[..(bytes.Length / 2)]);

        var again = game.Restart();
        Assert.Equal(2010, again.gold);
    }

    /// <summary>
    /// The damage chooses how the files are spoilt, the reason is the text expected in the log, and
    /// readAhead whether the files are read before the load asks for them. The outcome must be the
    /// same in each case.
    /// </summary>
    [Theory]
    [InlineData("garbage", "DECRYPT FAILED (written with another save password, or damaged)", false)]
    [InlineData("garbage", "DECRYPT FAILED (written with another save password, or damaged)", true)]
    [InlineData("newer", "DEGRADE VERSION (written by a newer version of the game", false)]
    [InlineData("password", "DECRYPT FAILED (written with another save password, or damaged)", true)]
    public void An_unreadable_state_is_moved_aside_with_its_objects_the_player_is_told_and_a_new_game_starts_clean(string damage, string reason, bool readAhead)
    {
        game.NewGame();
        var main = game.PathOf("GameData", "GameData");
        // Both the main file and its .dup are spoilt; with one of them intact the load would fall
        // back to it and nothing would be moved aside.
        foreach (var file in new[] { main, main + ".dup" })
        {
            var bytes = File.ReadAllBytes(file);
            // Filling starts at byte 20. The version number written by the branch below sits at
            // offset 1 + 14 = 15 and takes four bytes, 15 to 18, so garbage leaves it as it was
            // and the failure comes from decryption instead of the version check.
            if (damage == "garbage") Array.Fill(bytes, (byte)0x33, 20, bytes.Length - 20);
            else if (damage == "newer") BitConverter.GetBytes(2).CopyTo(bytes, 1 + "Model_20210120".Length); // written by a newer data version
            File.WriteAllBytes(file, bytes);
        }
        // Taken after the damage and keyed by path relative to the game folder, so the same names
        // can be looked up inside the folder the files are moved to.
        var before = new[] { "GameData", "Character", "Party", "Map" }
            .SelectMany(folder => game.FilesIn(folder).Select(name => Path.Combine(folder, name)))
            .ToDictionary(name => name, name => File.ReadAllBytes(Path.Combine(game.Folder, name)));
        var oldPassword = LibSettings.SavePassword;
        // Changed after the game was saved, so the files on disk are intact but were written with
        // the old password.
        if (damage == "password") LibSettings.SavePassword = "another-password-000000";
        // A player's build: the raw errors are debug lines, which it does not write.
        Settings.ProductionMode = true;
        GameData again;
        try
        {
            again = game.Restart(readAhead);
        }
        finally
        {
            // The password is static; without the finally a failing restart would leave it changed
            // for the tests that follow.
            LibSettings.SavePassword = oldPassword;
        }

        // Everything of the old game is in one folder named with the time, byte for byte.
        Assert.True(again.IsNewGame());
        var kept = Assert.Single(Directory.GetDirectories(game.Folder, "Unreadable-*"));
        Assert.Equal("Unreadable-" + SavedGameScope.Start.ToString("yyyyMMdd'T'HHmmss'Z'"), Path.GetFileName(kept));
        foreach (var (name, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(kept, name)));
        // Empty class folders show that the files were moved, not copied, so the old hero and
        // party cannot turn up in the new game.
        foreach (var folder in new[] { "GameData", "Character", "Party", "Map" }) Assert.Empty(game.FilesIn(folder));
        Assert.Empty(again.characters);
        Assert.Empty(again.parties);

        // One line per failed file, in words, and one for the move.
        var log = game.LogText();
        Assert.Contains("LOAD FAILED : " + main + " : " + reason, log);
        Assert.Contains("LOAD FAILED : " + main + ".dup : " + reason, log);
        Assert.Contains("The saved game could not be read; its files were moved to " + kept, log);
        // Stack trace lines begin with this text, so its absence shows that no raw exception
        // reached the log; the log itself is the failure message.
        Assert.True(!log.Contains("   at "), log);

        // The title tells the player once, naming the folder, before the new game.
        Assert.True(DataCenter.ShowLoadNotice());
        Assert.Contains(kept, Assert.Single(game.Alert.Shown));
        // The first call uses the notice up, so returning to the title does not show it again.
        Assert.False(DataCenter.ShowLoadNotice());

        game.Run(again.CreateNewGame());
        again.SaveProc();
        Assert.Single(again.characters);
        // The .data filter leaves out the .dup written beside it; one file means just the new hero
        // was saved.
        Assert.Single(game.FilesIn("Character"), f => f.EndsWith(".data", StringComparison.Ordinal));
        foreach (var (name, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(kept, name)));
    }

    [Fact]
    public void A_file_whose_master_is_gone_is_skipped_and_kept_and_a_damaged_file_is_reported()
    {
        game.NewGame();
        // The file name without its extension is the object's id; the .dup is passed over because
        // stripping one extension from it would not give the id.
        var heroId = Path.GetFileNameWithoutExtension(game.FilesIn("Character").First(f => !f.EndsWith(".dup")));
        File.WriteAllText(game.PathOf("Character", "broken"), "not a save file");
        var heroFile = File.ReadAllBytes(game.PathOf("Character", heroId));

        // The masters of this start do not know the hero any more.
        var emptyContent = Path.Combine(game.Folder, "no-content");
        Directory.CreateDirectory(emptyContent);
        File.WriteAllText(Path.Combine(emptyContent, "content.root"), "");
        // Set before the restart, so the hero's file is read correctly but its master cannot be
        // found in a folder holding nothing but an empty content.root.
        ResourceMaster.Store = new FolderAssetStore(emptyContent);
        Settings.ProductionMode = true;
        var again = game.Restart();

        Assert.True(DataCenter.loaded);
        var hero = Assert.Single(again.characters);
        Assert.True(hero.IsMasterLoadFailed());
        // The hero stays in the list of loaded characters but is held back from the cards, so play
        // does not meet an object without a master.
        Assert.Empty(again.GetCards<Character>());
        Assert.Equal("Characterの読み込みに失敗しました。", DataCenter.loadingText);
        again.AddGold(1);
        again.SaveProc();
        // The pass writes the gold but must leave the hero's bytes alone, so the file can still be
        // used once its master is back.
        Assert.Equal(heroFile, File.ReadAllBytes(game.PathOf("Character", heroId)));
        Assert.Contains("Character(broken.data)の読み込みに失敗しました。", game.LogText());
    }

    [Fact]
    public void A_missing_class_folder_loads_as_an_empty_list()
    {
        game.NewGame();
        // The folder goes with its backups, so there is nothing to fall back to and the load has
        // to cope with the missing directory.
        Directory.Delete(Path.Combine(game.Folder, "Map"), true);
        var again = game.Restart();
        Assert.True(DataCenter.loaded);
        Assert.Empty(again.buildings);
        Assert.Single(again.parties);
        // A started game without maps gets its first map back at load.
        Assert.Single(again.maps);
        Assert.NotNull(again.parties[0].CurrentMap);
    }

    [Fact]
    public void A_failed_write_keeps_the_object_marked_and_a_later_pass_writes_it()
    {
        var data = game.NewGame();
        var hero = data.characters[0];
        hero.exp = 42;
        hero.Save();
        // Something in the way of the file: the write fails.
        var path = game.BlockFileOf("Character", hero);
        data.SaveProc();
        // The mark is cleared by a successful write alone; clearing it on failure would lose the
        // change, since later passes write what is marked.
        Assert.True(hero.ShouldSave);

        Directory.Delete(path);
        data.SaveProc();
        Assert.False(hero.ShouldSave);
        Assert.Equal(42, game.Restart().characters[0].exp);
    }

    /// <summary>
    /// The limit lies above 4005 and no higher than 4010: 0 and 4005 are upgraded, 4010 and 4011
    /// keep their flags, preference keys and backup time. In each case the loaded state ends with
    /// the current version number.
    /// </summary>
    [Theory]
    [InlineData(4005, true)]
    [InlineData(0, true)]
    [InlineData(4010, false)]
    [InlineData(4011, false)]
    public void The_version_step_upgrades_older_states_only(int version, bool upgraded)
    {
        var data = game.NewGame();
        data.currentVersion = version;
        data.doComeToWaitUpdate = true;
        var backup = new DateTime(2026, 1, 1);
        data.lastBackupTime = backup;
        // The fields above are set directly, so Save has to mark the state before SaveProc will
        // write it.
        data.Save();
        data.SaveProc();
        PrefsEx.SetBool(PrefsKeys.ReviewWriteFlg, true);
        PrefsEx.SetString(PrefsKeys.ReviewWriteDate, "x");

        var again = game.Restart();
        Assert.Equal(Settings.CurrentVersion, again.currentVersion);
        Assert.Equal(!upgraded, again.doComeToWaitUpdate);
        Assert.Equal(!upgraded, PrefsEx.HasKey(PrefsKeys.ReviewWriteFlg));
        Assert.Equal(!upgraded, PrefsEx.HasKey(PrefsKeys.ReviewWriteDate));
        // An upgrade sets the last backup to ten days before the test clock; otherwise the saved
        // date comes back unchanged.
        Assert.Equal(upgraded ? game.Clock.LocalNow.AddDays(-10) : backup, again.lastBackupTime);
        Assert.False(again.ShouldSave);
    }

    /// <summary>
    /// Version 1 makes the load run the upgrade, which deletes preference keys, and the preferences
    /// put in place afterwards throw on delete. Restart still returns: the fault ends up in the
    /// loading text and the log, not in the caller.
    /// </summary>
    [Fact]
    public void A_fault_in_the_staged_load_is_reported_and_shown()
    {
        game.NewGame();
        var data = DataCenter.data!;
        data.currentVersion = 1;
        data.Save();
        data.SaveProc();
        Preferences.Current = new FailingPreferences();
        game.Restart();
        Assert.StartsWith("セーブデータの読み込みに失敗しました。", DataCenter.loadingText);
        Assert.Contains("preference store is gone", game.LogText());
    }

    [Fact]
    public void The_save_pass_deletes_destroyed_objects_and_writes_in_order()
    {
        var data = game.NewGame();
        var stone = new Material();
        data.AddCard(stone);
        data.SaveProc();
        // One object makes two files, the main one and its .dup; both must be gone after the pass
        // that follows the removal.
        Assert.Equal(2, game.FilesIn("Material").Length);
        data.RemoveCard(stone, 5);
        data.SaveProc();
        Assert.Empty(game.FilesIn("Material"));
        // Distinct keeps the order of first appearance, so this compares the order of the type
        // groups and not of single objects.
        var order = data.GetSaveModels().Select(m => m.GetType().Name).Distinct().ToArray();
        Assert.Equal(new[] { "Party", "Character", "Material", "Map" }, order);
    }

    /// <summary>
    /// Builds one action of each tested kind, hangs the whole tree on the party and saves just the
    /// party, so what comes back after the restart must have come through that one file.
    /// </summary>
    [Fact]
    public void A_running_adventure_and_its_records_travel_in_the_party_file()
    {
        var data = game.NewGame();
        var party = data.parties[0];
        var map = data.maps[0];
        var cave = map.GetCave("Cave1");
        var start = new DateTime(2026, 12, 1, 8, 0, 0);
        var fighter = new AdventureCreature { level = 3, hp = 20, maxHp = 30, primaryKey = 1, modelId = party.BaseCharacter!.GetId(), isVanguard = true };
        fighter.effectOnCreatures.Add(EffectOnCreature.Kind.Poison);
        var history = new AdventureHistory { createdAt = start, adventureRemainingCount = 7, status = AdventureHistory.Status.Adventure };
        history.startParty = new AdventureParty { vanguard1 = fighter };
        history.Actions.Add(new AdventureAction { kind = AdventureAction.Kind.Start });
        var battle = new BattleHistory { result = BattleData.Status.Win, totalTurn = 4 };
        battle.battleActions.Add(new BattleAction { kind = BattleAction.Kind.Damage, value = 12, creaturePrimaryKey = 1 });
        history.Actions.Add(new AdventureAction { kind = AdventureAction.Kind.Battle, battleHistory = battle });
        var trap = new Trap { historyParty = new AdventureParty { vanguard1 = fighter } };
        trap.trapResults.Add(new Trap.TrapResult(Trap.TrapResult.Command.Damage, fighter, 5, EffectOnCreature.Kind.None));
        history.Actions.Add(new AdventureAction { kind = AdventureAction.Kind.Trap, trap = trap });
        var rest = new Rest();
        rest.restCommands.Add(new Rest.RestCommand("Heal", Rest.RestCommand.Command.HealHP, fighter, fighter, 8, EffectOnCreature.Kind.None));
        history.Actions.Add(new AdventureAction { kind = AdventureAction.Kind.Rest, rest = rest });
        party.adventureHistory = history;
        // The party stores the cave by name and the map by id; the load has to find the map first
        // and the cave within it, which the adventureCave check below confirms.
        party.adventureCaveId = "Cave1";
        party.mapId = map.GetId();
        party.Save();
        data.SaveProc();

        var again = game.Restart();
        // True with a message is used instead of Single so that a failed load prints the log,
        // which names the cause.
        Assert.True(again.parties.Count == 1, game.LogText());
        var loaded = again.parties[0];
        Assert.NotNull(loaded.adventureHistory);
        Assert.Single(again.maps[0].caves);
        Assert.True(loaded.IsAdventure);
        Assert.Equal("Cave1", loaded.adventureCave!.masterName);
        var h = loaded.adventureHistory!;
        Assert.Equal(start, h.createdAt);
        Assert.Equal(7, h.adventureRemainingCount);
        // The kinds are compared as a sequence, because the checks below reach the battle, trap
        // and rest by index.
        Assert.Equal(new[] { AdventureAction.Kind.Start, AdventureAction.Kind.Battle, AdventureAction.Kind.Trap, AdventureAction.Kind.Rest }, h.Actions.Select(a => a.kind));
        Assert.Equal(12, h.Actions[1].battleHistory!.battleActions[0].value);
        Assert.Equal(BattleData.Status.Win, h.Actions[1].battleHistory!.result);
        Assert.Equal(5, h.Actions[2].GetTrap()!.trapResults[0].value);
        Assert.Equal(8, h.Actions[3].rest!.restCommands[0].value);
        Assert.Equal(new[] { EffectOnCreature.Kind.Poison }, h.startParty!.vanguard1!.effectOnCreatures);
        Assert.Equal(-1, new AdventureAction().adventureTime);
    }

    /// <summary>
    /// Reads give defaults and writes do nothing, so a load gets as far as deleting a key and fails
    /// there, even though HasKey answers false.
    /// </summary>
    private sealed class FailingPreferences : IPreferences
    {
        public int GetInt(string key, int defaultValue) => defaultValue;
        public void SetInt(string key, int value) { }
        public float GetFloat(string key, float defaultValue) => defaultValue;
        public void SetFloat(string key, float value) { }
        public string GetString(string key, string defaultValue) => defaultValue;
        public void SetString(string key, string value) { }
        public bool HasKey(string key) => false;
        public void DeleteKey(string key) => throw new IOException("preference store is gone");
    }
}
