/// <summary>
/// Writes a started game with many joined monsters into a data folder, for the frame-time walk of
/// party formation: `dotnet run -c Release --project bench/Farhollow.Benchmarks -- seed-party DIR N`.
/// N monsters over the content's masters (each its own card here), all joined, every talk seen.
/// </summary>
public static class PartySeed
{
    public static int Run(string folder, int count)
    {
        var seed = new SeedGame(folder);
        var data = seed.Data;
        var keys = SeedGame.Keys("Monster");
        for (var i = 0; i < count; i++)
        {
            var monster = seed.Wait(Monster.Create(keys[i % keys.Length]));
            monster.inParty = true;
            data.monsters.Add(monster);
            monster.Save();
        }
        // A veteran's game: no tutorial talk stops the walk.
        data.helpBit = ulong.MaxValue;
        data.lastLoginDate = DateTime.Now;
        data.Save();
        seed.Close();
        Console.WriteLine("seed-party: " + data.monsters.Count + " joined monsters in " + folder);
        return 0;
    }
}
