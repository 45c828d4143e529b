using Storage;

/// <summary>
/// A saved game as the game itself writes it: a new game started on the shipped content, then
/// every hero with a party of three monsters, every monster, material and recipe, and equipment
/// cards up to the wanted number of saved objects, the fighters wearing some of it, all written by
/// the save pass. Every master loads again when the folder is read back.
/// </summary>
public sealed class BenchWorld : IDisposable
{
    public static readonly DateTime Start = new(2026, 12, 27, 9, 0, 0, DateTimeKind.Utc);

    public string Folder { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public ManualGameClock Clock { get; } = new(Start);

    private BenchWorld(string folder)
    {
        Folder = folder;
        Dispatcher = MainThreadDispatcher.Install();
        GameClock.Current = Clock;
        FileUtils.PlatformDataPath = folder;
        FileUtils.Load();
        ResourceMaster.Store = new FolderAssetStore(ContentPaths.Root);
        Settings.ProductionMode = true;
        Settings.ShouldSave = true;
        GameLog.ToStandardError = false;
        // Nothing answers here: the load's network-time request fails quietly.
        NetworkTimeSettings.Current = new NetworkTimeSettings(new[] { "127.0.0.1:9" }, TimeSpan.FromMilliseconds(100));
        Util.Random = new SeededRandomSource(11);
    }

    /// <summary>
    /// A short name for the content the worlds are written from (the master files' names and
    /// sizes): a world written from other content holds cards whose masters are gone or changed,
    /// so each content gets worlds of its own.
    /// </summary>
    public static string ContentStamp()
    {
        var root = Path.Combine(ContentPaths.Root, "Assets", "Model");
        var text = new System.Text.StringBuilder();
        foreach (var file in Directory.GetFiles(root, "*.asset", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            text.Append(Path.GetRelativePath(root, file)).Append(' ').Append(new FileInfo(file).Length).Append('\n');
        return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text.ToString())))[..10].ToLowerInvariant();
    }

    /// <summary>Opens the world of about <paramref name="objects"/> saved objects, writing it first when it is not there yet.</summary>
    public static BenchWorld Open(int objects)
    {
        var folder = Path.Combine(Path.GetTempPath(), "farhollow-bench-world-" + objects + "-" + ContentStamp());
        var world = new BenchWorld(folder);
        if (!File.Exists(Path.Combine(folder, "complete")))
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
            Directory.CreateDirectory(folder);
            world.Write(objects);
            File.WriteAllText(Path.Combine(folder, "complete"), objects.ToString());
        }
        return world;
    }

    public static string[] Keys(string kind) =>
        Directory.GetFiles(Path.Combine(ContentPaths.Root, "Assets", "Model", kind), "*.asset", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Path.Combine(ContentPaths.Root, "Assets", "Model", kind), f)[..^".asset".Length].Replace('\\', '/'))
            .OrderBy(k => k, StringComparer.Ordinal).ToArray();

    public T Run<T>(Task<T> task)
    {
        if (!Dispatcher.RunUntil(task, TimeSpan.FromMinutes(5))) throw new TimeoutException("bench task");
        return task.Result;
    }

    public void Run(Task task)
    {
        if (!Dispatcher.RunUntil(task, TimeSpan.FromMinutes(5))) throw new TimeoutException("bench task");
        task.GetAwaiter().GetResult();
    }

    /// <summary>Loads the saved game, pumping the main-thread queue in a tight loop.</summary>
    public GameData Load()
    {
        Model.PooLResourceMasters.Clear();
        DataCenter.ResetForTests();
        DataCenter.Load();
        Run(DataCenter.LoadTask!);
        return DataCenter.data!;
    }

    private void Write(int objects)
    {
        var data = Load();
        Run(data.CreateNewGame());
        foreach (var key in Keys("Character").Where(k => k != "Hero")) data.AddParty(Run(Character.Create(key)));
        // A small game owns a few of each kind; a big one every monster, material and recipe.
        var few = objects < 500 ? 6 : int.MaxValue;
        var monsters = new List<Monster>();
        foreach (var key in Keys("Monster").Take(Math.Max(few, 15)))
        {
            var monster = Run(Monster.Create(key));
            data.AddCard(monster);
            monster.InParty();
            monsters.Add(monster);
        }
        foreach (var key in Keys("Material").Take(few))
        {
            var material = Run(Material.Create(key));
            material.count = 50;
            data.AddCard(material);
        }
        foreach (var key in Keys("CardRecipe").Take(few)) data.AddCard(Run(CardRecipe.Create(key)));

        var weapons = Keys("Weapon");
        var armors = Keys("Armor");
        var accessories = Keys("Accessory");
        var items = Keys("Item");
        var rares = new[] { Card.Rare.Normal, Card.Rare.Rare, Card.Rare.SuperRare };
        for (var i = 0; data.GetSaveModels().Count < objects; i++)
        {
            var rare = rares[i % rares.Length];
            Card card = (i % 4) switch
            {
                0 => Run(Weapon.Create(weapons[i / 4 % weapons.Length], i % 5, rare)),
                1 => Run(Armor.Create(armors[i / 4 % armors.Length], i % 5, rare)),
                2 => Run(Accessory.Create(accessories[i / 4 % accessories.Length], i % 5, rare)),
                _ => Run(Item.Create(items[i / 4 % items.Length])),
            };
            data.AddCard(card);
        }

        // Three monsters in every party; every fighter wears a weapon, an armour and an accessory it may wear.
        var next = 0;
        foreach (var party in data.Parties)
        {
            party.Add(Party.Position.Vanguard2, monsters[next++ % monsters.Count]);
            party.Add(Party.Position.Rearguard1, monsters[next++ % monsters.Count]);
            party.Add(Party.Position.Rearguard2, monsters[next++ % monsters.Count]);
            foreach (var creature in party.Creatures())
            {
                Wear(creature, Creature.Position.Weapon, data.weapons);
                Wear(creature, Creature.Position.Armor, data.armors);
                Wear(creature, Creature.Position.Accessory, data.accessories);
            }
        }
        data.SaveProc();
        DataCenter.ResetForTests();
    }

    private static void Wear<T>(Creature creature, Creature.Position position, List<T> cards) where T : Equip
    {
        var card = cards.FirstOrDefault(c => c.equipCreature == null && creature.IsEquip(c) && Creature.FitsSlot(position, c));
        if (card != null) creature.Equip(position, card, false);
    }

    public void Dispose()
    {
        DataCenter.ResetForTests();
        Model.PooLResourceMasters.Clear();
        MainThreadDispatcher.Uninstall(Dispatcher);
    }
}
