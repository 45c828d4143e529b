/// <summary>The daily login bonus and the material shop's lineup, refill and prices.</summary>
public partial class GameData
{
    public const int MaxLoginBonus = 25;
    public const int LoginBonusBase = 4;
    public const int MaterialShopSize = 6;
    /// <summary>Prayer the shop's change button asks for a new lineup.</summary>
    public const int MaterialShopChangePrayer = 50;

    /// <summary>
    /// The prayer to grant today (0 without game time or when already paid today); moves the
    /// streak and the date on but adds nothing itself. Days are the game clock's calendar days.
    /// </summary>
    public int LoginBonus()
    {
        var now = DataCenter.GetNetworkTime();
        if (now == null) return 0;
        var last = GameTime.InGameBase(lastLoginDate);
        if (last.Date == now.Value.Date) return 0;
        var old = loginCount;
        loginCount = last.AddDays(1).Date == now.Value.Date ? loginCount + 1 : 1;
        lastLoginDate = now.Value;
        return Math.Min(old + LoginBonusBase, MaxLoginBonus);
    }

    /// <summary>The owned recipes the Craft building's level allows; none without the building.</summary>
    public List<CardRecipe> UsableRecipes()
    {
        var craft = GetBuilding(Building.Kind.Craft);
        if (craft == null) return new List<CardRecipe>();
        return GetCards<CardRecipe>().Where(r => r.Level <= craft.level).ToList();
    }

    /// <summary>A refill would happen: enough recipes are usable.</summary>
    public bool CanCreateMaterialShop() => UsableRecipes().Count >= MaterialShopSize;

    /// <summary>
    /// Refills the lineup from the buyable ingredients of random usable recipes. With too few usable
    /// recipes the old lineup, free offer and purchases stay. After a refill the purchase list is
    /// an empty list.
    /// </summary>
    public async Task<bool> CreateMaterialShop()
    {
        var usable = UsableRecipes();
        if (usable.Count < MaterialShopSize) return false;
        var recipes = new List<List<(string name, bool canBuy)>>();
        foreach (var recipe in usable) recipes.Add(await Ingredients(recipe));
        var (lineup, free) = BuildMaterialLineup(recipes);
        shopMaterialMasterNames = lineup;
        if (free != null) freeMaterialMasterName = free;
        boughtMaterialMasterNamse = new List<string>();
        return true;
    }

    /// <summary>
    /// The lineup of a refill: recipes taken at random, each adding its buyable ingredients not yet
    /// listed, in order, up to six names; with six, one random name is taken out as the free offer.
    /// </summary>
    public static (List<string> lineup, string? free) BuildMaterialLineup(List<List<(string name, bool canBuy)>> usableRecipes)
    {
        var pool = new List<List<(string name, bool canBuy)>>(usableRecipes);
        var lineup = new List<string>();
        while (pool.Count > 0 && lineup.Count < MaterialShopSize)
        {
            var recipe = pool.GetAndRemoveAtRandom()!;
            foreach (var (name, canBuy) in recipe)
            {
                if (lineup.Count >= MaterialShopSize) break;
                if (canBuy && !lineup.Contains(name)) lineup.Add(name);
            }
        }
        if (lineup.Count < MaterialShopSize) return (lineup, null);
        var free = lineup.GetAndRemoveAtRandom();
        return (lineup, free);
    }

    private static async Task<List<(string name, bool canBuy)>> Ingredients(CardRecipe recipe)
    {
        var list = new List<(string name, bool canBuy)>();
        foreach (var need in recipe.NeedRecipeCards)
        {
            if (!need.materialCard.IsSet) continue;
            var master = await ResourceMaster.Create<MaterialMaster>(need.materialCard);
            if (master == null) continue;
            list.Add((master.GetMasterName(), master.canBuy));
            master.DestroyAssets();
        }
        return list;
    }

    /// <summary>
    /// The shop's change button: a new lineup for <see cref="MaterialShopChangePrayer"/> prayer.
    /// The prayer is taken only when the refill will happen.
    /// </summary>
    public async Task<bool> ChangeMaterialShop()
    {
        if (!CanCreateMaterialShop()) return false;
        if (!UsePrayer(MaterialShopChangePrayer)) return false;
        return await CreateMaterialShop();
    }

    /// <summary>
    /// The gold of a pack of the material named masterName: buy price times pack size, raised to
    /// 120/100 (whole gold at each step) for every earlier purchase since the last refill.
    /// </summary>
    public int MaterialShopPrice(string masterName, Material material)
    {
        var bought = boughtMaterialMasterNamse ?? new List<string>();
        return material.ShopPackPrice(bought.Where(name => string.Equals(name, masterName, StringComparison.Ordinal)), matchAll: true);
    }

    /// <summary>
    /// Buys a pack: pays the price, files <see cref="Material.BuyCount"/> copies of the material and
    /// records the purchase. False (nothing changes) when the gold is short.
    /// </summary>
    public bool BuyShopMaterial(string masterName, Material material)
    {
        if (!UseGold(MaterialShopPrice(masterName, material))) return false;
        material.count = material.BuyCount();
        AddCard(material);
        (boughtMaterialMasterNamse ??= new List<string>()).Add(masterName);
        Save();
        return true;
    }

    /// <summary>
    /// Takes the lineup's free pack: <see cref="Material.BuyCount"/> copies of the material, no
    /// gold; the offer is gone until the next refill. False when no free offer names it.
    /// </summary>
    public bool TakeFreeShopMaterial(string masterName, Material material)
    {
        if (freeMaterialMasterName == null || !string.Equals(freeMaterialMasterName, masterName, StringComparison.Ordinal)) return false;
        material.count = material.BuyCount();
        AddCard(material);
        freeMaterialMasterName = null;
        Save();
        return true;
    }

    /// <summary>
    /// The title's rare picture as the game starts: shown once the adventures led by the first
    /// hero add up to <see cref="GameSettings.NeedTotalAdventureTime"/> minutes; while it shows,
    /// the next equipment craft is SuperRare (which spends that time).
    /// </summary>
    public bool StartRareTitle()
    {
        isShowRareTitle = totalAdventureTime >= GameSettings.NeedTotalAdventureTime;
        return isShowRareTitle;
    }
}
