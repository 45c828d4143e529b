/// <summary>What the village screen does with a building: collecting its pool and levelling it up.</summary>
public static class BuildingActions
{
    /// <summary>How a level-up attempt ended.</summary>
    public enum LevelUpResult
    {
        /// <summary>Paid and levelled up.</summary>
        Done,
        /// <summary>The last level is reached; nothing changed.</summary>
        MaxLevel,
        /// <summary>A material is missing or short (<see cref="LevelUpOutcome.shortMaterialName"/>); nothing changed.</summary>
        NotEnoughItem,
        /// <summary>Too little gold (the gold shortage was offered by the payment); nothing changed.</summary>
        NotEnoughGold,
    }

    public sealed class LevelUpOutcome
    {
        public LevelUpResult result;
        /// <summary>The first short material's name, for the "NotEnoughItem" text.</summary>
        public string? shortMaterialName;
        /// <summary>The building's level after the attempt.</summary>
        public int level;
    }

    /// <summary>
    /// A tap on a built Temple or Mine: collects the pool and adds it as prayer or gold when there
    /// is any. Returns what was added (0 for other kinds and unbuilt buildings).
    /// </summary>
    public static int TapBuilding(GameData data, Building building)
    {
        if (building.level <= 0) return 0;
        var kind = building.GetKind();
        if (kind != Building.Kind.Temple && kind != Building.Kind.Mine) return 0;
        // An empty pool (or a clock turned back) is left alone, so its period start does not move.
        if (building.PoolValue() <= 0) return 0;
        var value = building.GetPoolValue();
        if (value <= 0) return 0;
        if (kind == Building.Kind.Temple) data.AddPrayer(value);
        else data.AddGold(value);
        return value;
    }

    /// <summary>
    /// The level-up dialog's button: every material owned in the needed number (the first short one
    /// ends the check), the gold paid, the materials used up, the level raised and the building
    /// filed in the game state. Nothing is paid or used up unless all of it succeeds.
    /// </summary>
    public static async Task<LevelUpOutcome> TapLevelUP(GameData data, Building building)
    {
        var outcome = new LevelUpOutcome { result = LevelUpResult.MaxLevel, level = building.level };
        if (!building.CanUseLevelUp()) return outcome;
        var condition = building.CurrentLevelUPCondition();
        if (condition == null) return outcome;

        var stacks = new List<(Material stack, int count)>();
        foreach (var need in condition.needCards)
        {
            var stack = data.materials.FirstOrDefault(m => !m.IsDestroy() && m.IsEqual(need.materialCard));
            if (stack == null || stack.count < need.needCount)
            {
                outcome.result = LevelUpResult.NotEnoughItem;
                outcome.shortMaterialName = await MaterialName(need);
                return outcome;
            }
            stacks.Add((stack, need.needCount));
        }
        // The names above may have been loaded across frames.
        if (!building.CanUseLevelUp()) return outcome;
        if (!data.UseGold(building.NeedLevelUpGold()))
        {
            outcome.result = LevelUpResult.NotEnoughGold;
            return outcome;
        }
        foreach (var (stack, count) in stacks) data.RemoveCard(stack, count);
        if (building.LevelUP()) data.AddBuilding(building);
        outcome.result = LevelUpResult.Done;
        outcome.level = building.level;
        return outcome;
    }

    private static async Task<string> MaterialName(BuildingMaster.NeedCard need)
    {
        try
        {
            var master = await ResourceMaster.Create<MaterialMaster>(need.MaterialKey);
            if (master == null) return need.materialCard;
            var name = master.GetName();
            master.DestroyAssets();
            return string.IsNullOrEmpty(name) ? need.materialCard : name;
        }
        catch (Exception e)
        {
            Util.ErrorLog("素材が読み込めません: " + need.materialCard + "\n" + e.Message);
            return need.materialCard;
        }
    }
}
