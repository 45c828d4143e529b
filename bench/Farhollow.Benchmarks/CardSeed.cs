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
        using var seed = new SeedGame(folder);
        var data = seed.Data;
        var weapons = SeedGame.Keys("Weapon");
        var armors = SeedGame.Keys("Armor");
        var accessories = SeedGame.Keys("Accessory");
        for (var i = 0; i < count; i++)
        {
            Card card = (i % 3) switch
            {
                0 => seed.Wait(Weapon.Create(weapons[i / 3 % weapons.Length], i % 5, Card.Rare.Normal)),
                1 => seed.Wait(Armor.Create(armors[i / 3 % armors.Length], i % 5, Card.Rare.Rare)),
                _ => seed.Wait(Accessory.Create(accessories[i / 3 % accessories.Length], i % 5, Card.Rare.Normal)),
            };
            data.AddCard(card);
        }
        seed.OwnEveryMaterial(20);
        foreach (var key in SeedGame.Keys("CardRecipe")) data.AddCard(seed.Wait(CardRecipe.Create(key)));
        data.AddHelp(HelpBit.FirstReward);
        if (clearMap && data.GetMap("1") is { } map)
        {
            seed.Wait(map.MapMaster?.LoadCaves() ?? Task.CompletedTask);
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
        Console.WriteLine("seed-cards: " + count + " equipment cards, " + data.materials.Count + " materials, " + data.cardRecipes.Count + " recipes in " + folder);
        return 0;
    }
}

/// <summary>
/// The village of the frame-time walk (bench/village-walk.sh): every building built at level 1,
/// every tutorial talk seen, a stack of every material and N recipes over the content's masters
/// (filed one by one, as many copies as asked): `... -- seed-village DIR N`.
/// </summary>
public static class VillageSeed
{
    public static int Run(string folder, int count)
    {
        using var seed = new SeedGame(folder);
        var data = seed.Data;
        foreach (var kind in Building.KindAll())
        {
            var b = new Building();
            seed.Wait(b.SetMaster(kind.ToString()));
            b.level = 1;
            b.lastActionTime = DateTime.Now.AddHours(-3);
            data.AddBuilding(b);
            b.Save();
        }
        seed.OwnEveryMaterial(20);
        var recipes = SeedGame.Keys("CardRecipe");
        for (var i = 0; i < count; i++)
        {
            var recipe = seed.Wait(CardRecipe.Create(recipes[i % recipes.Length]));
            data.cardRecipes.Add(recipe);
            recipe.Save();
        }
        data.helpBit = (ulong)Enum.GetValues<HelpBit>().Aggregate(HelpBit.None, (a, b) => a | b);
        data.Save();
        Console.WriteLine("seed-village: " + data.buildings.Count + " buildings, " + data.cardRecipes.Count + " recipes in " + folder);
        return 0;
    }
}
