/// <summary>
/// Writes a started game with many owned cards into a data folder, for the frame-time walks of
/// the card screens: `dotnet run -c Release --project bench/Farhollow.Benchmarks -- seed-cards DIR N`.
/// N equipment cards (weapons, armour, accessories in turn over the content's masters), a stack of
/// every material, every recipe, the first reward seen. `seed-map DIR N` also clears every cave of
/// the first map (stars, found materials and monsters, the opening talk seen), so every marker of
/// the map is lit and ringed.
/// </summary>
public static class CardSeed
{
    public static int Run(string folder, int count, bool clearMap = false)
    {
        var seed = new SeedGame(folder);
        var data = seed.Data;
        T Wait<T>(Task<T> task) => seed.Wait(task);
        void WaitTask(Task task) => seed.Wait(task);
        string[] Keys(string cardClass) => SeedGame.Keys(cardClass);
        var weapons = Keys("Weapon");
        var armors = Keys("Armor");
        var accessories = Keys("Accessory");
        for (var i = 0; i < count; i++)
        {
            Card card = (i % 3) switch
            {
                0 => Wait(Weapon.Create(weapons[i / 3 % weapons.Length], i % 5, Card.Rare.Normal)),
                1 => Wait(Armor.Create(armors[i / 3 % armors.Length], i % 5, Card.Rare.Rare)),
                _ => Wait(Accessory.Create(accessories[i / 3 % accessories.Length], i % 5, Card.Rare.Normal)),
            };
            data.AddCard(card);
        }
        foreach (var key in Keys("Material"))
        {
            var m = Wait(Material.Create(key));
            m.count = 20;
            data.AddCard(m);
        }
        foreach (var key in Keys("CardRecipe")) data.AddCard(Wait(CardRecipe.Create(key)));
        data.AddHelp(HelpBit.FirstReward);
        if (clearMap && data.GetMap("1") is { } map)
        {
            WaitTask(map.MapMaster?.LoadCaves() ?? Task.CompletedTask);
            var stars = 0;
            foreach (var cave in map.Caves())
            {
                var record = map.GetCave(cave.masterName!);
                record.clearCount = 1;
                record.starLevel = 1 + stars++ % 3;
                record.gotMaterialMasterNames = record.master!.MaterialMasters.Select(m => m.GetMasterName()).Distinct().ToList();
                record.gotMonsters = record.master.FrontMonsterMasters.Select(m => m.GetMasterName()).Distinct().ToList();
            }
            map.Save();
            data.AddHelp(HelpBit.Opening);
        }
        seed.Close();
        Console.WriteLine("seed-cards: " + count + " equipment cards, " + data.materials.Count + " materials, " + data.cardRecipes.Count + " recipes in " + folder);
        return 0;
    }
}
