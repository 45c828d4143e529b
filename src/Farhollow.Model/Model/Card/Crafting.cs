/// <summary>
/// The craft building's work: checks and spends a recipe's materials and gold, rolls the made
/// card's bonus level and rarity (with the saved pity counter and the rare title) and files the
/// new card. The craft dialog calls it and presents the result.
/// </summary>
public static class Crafting
{
    /// <summary>The first chance of the bonus-level chain, halved at every success.</summary>
    public const int BonusChainStart = 50;

    /// <summary>Base chances of a better-than-Normal result by the recipe's rarity.</summary>
    public const int NormalRecipeRareChance = 30;
    public const int RareRecipeRareChance = 35;
    public const int SuperRareRecipeRareChance = 37;

    /// <summary>Base share of SuperRare within a better result.</summary>
    public const int SuperRareShare = 10;

    /// <summary>A Normal result from this bonus level on is presented like a Rare one.</summary>
    public const int RareAnimationEquipLevel = 4;

    public enum Outcome
    {
        Made = 0,
        /// <summary>An ingredient is missing or short; nothing was paid or removed.</summary>
        NotEnoughItem = 1,
        /// <summary>Too little gold (the gold confirmation was shown); nothing was removed.</summary>
        NotEnoughGold = 2,
        /// <summary>The recipe makes no card this build knows; nothing was paid or removed.</summary>
        NoMadeCard = 3,
    }

    public sealed class Result
    {
        public Outcome outcome;
        public Card? card;
        public Card.Rare rare = Card.Rare.Normal;
        public int addLevel;
        /// <summary>The name of the first short ingredient, for the "NotEnoughItem" message.</summary>
        public string? shortMaterialName;

        public bool IsMade => outcome == Outcome.Made;

        /// <summary>The rarity the result animation shows, or none for a plain result.</summary>
        public Card.Rare? AnimationRare => !IsMade ? null
            : rare is Card.Rare.Rare or Card.Rare.SuperRare ? rare
            : addLevel >= RareAnimationEquipLevel ? Card.Rare.Rare
            : null;
    }

    /// <summary>
    /// Crafts one card from the recipe. A short ingredient shows "NotEnoughItem" naming it; too
    /// little gold leaves the answer to the gold confirmation; in both cases nothing changes.
    /// </summary>
    public static async Task<Result> Craft(GameData data, CardRecipe recipe)
    {
        var made = recipe.canMakeCard;
        if (made is not (WeaponMaster or AccessoryMaster or ItemMaster or ArmorMaster))
        {
            Util.WarningLog("The recipe " + recipe.AssetName + " makes no card.");
            return new Result { outcome = Outcome.NoMadeCard };
        }

        var needs = await NeededMaterials(recipe);
        try
        {
            foreach (var (material, needCount) in needs)
            {
                var owned = data.GetCard<Material>(material);
                if (owned == null || owned.count < needCount)
                {
                    var name = material.GetName() ?? "";
                    Shell.Alert.Show(LocalizeMaster.Common.Get("NotEnoughItem", name));
                    return new Result { outcome = Outcome.NotEnoughItem, shortMaterialName = name };
                }
            }
            if (!data.UseGold(recipe.GetCreatePrice())) return new Result { outcome = Outcome.NotEnoughGold };
            foreach (var (material, needCount) in needs) data.RemoveCard(material, needCount);
        }
        finally
        {
            foreach (var (material, _) in needs) material.DestroyAssets();
        }

        var addLevel = RollAddLevel();
        var rare = RollRare(data, recipe.GetRare());
        rare = ApplyRareRules(data, rare, made is ItemMaster);
        data.Save();

        Card card;
        switch (made)
        {
            case WeaponMaster weapon: card = await Weapon.Create(weapon, addLevel, rare); break;
            case AccessoryMaster accessory: card = await Accessory.Create(accessory, addLevel, rare); break;
            case ItemMaster item:
                addLevel = 0;
                rare = Card.Rare.Normal;
                card = await Item.Create(item);
                break;
            default: card = await Armor.Create((ArmorMaster)made, addLevel, rare); break;
        }
        data.AddCard(card);
        return new Result { outcome = Outcome.Made, card = card, rare = rare, addLevel = addLevel };
    }

    private const string MaterialFolder = "Assets/Model/Material/";
    private const string AssetSuffix = ".asset";

    /// <summary>Temporary material cards of the ingredients, in order; never filed among the owned cards (the caller releases them).</summary>
    public static async Task<List<(Material material, int needCount)>> NeededMaterials(CardRecipe recipe)
    {
        var list = new List<(Material, int)>();
        foreach (var need in recipe.NeedRecipeCards) list.Add((await NeededMaterial(recipe, need), need.needCount));
        return list;
    }

    /// <summary>The material master name ("{level}/{name}") an ingredient asks for; none when it names no material.</summary>
    public static string? MaterialNameOf(CardRecipeMaster.NeedRecipeCard need)
    {
        var key = need.materialCard.Key;
        if ((key == null || !key.StartsWith(MaterialFolder, StringComparison.Ordinal)) && ResourceMaster.Store.TryResolve(need.materialCard, out var resolved)) key = resolved;
        if (key != null && key.StartsWith(MaterialFolder, StringComparison.Ordinal) && key.EndsWith(AssetSuffix, StringComparison.Ordinal))
            return key[MaterialFolder.Length..^AssetSuffix.Length];
        return null;
    }

    /// <summary>A temporary material card of one ingredient with its needed count; never filed (the caller releases it).</summary>
    public static async Task<Material> NeededMaterial(CardRecipe recipe, CardRecipeMaster.NeedRecipeCard need)
    {
        var name = MaterialNameOf(need);
        Material material;
        if (name != null) material = await Material.Create(name);
        else
        {
            Util.WarningLog("A material of the recipe " + recipe.AssetName + " is no material: " + need.materialCard);
            material = new Material();
        }
        material.count = need.needCount;
        return material;
    }

    /// <summary>0 to 6: each success of a chance starting at 50% and halved every time adds one.</summary>
    public static int RollAddLevel()
    {
        var b = 0;
        var p = BonusChainStart;
        while (Util.RandSuccess(p))
        {
            b += 1;
            p /= 2;
        }
        return b;
    }

    /// <summary>The rolled rarity: the chance of a better result and of SuperRare within it grow with the pity counter.</summary>
    public static Card.Rare RollRare(GameData data, Card.Rare recipeRare)
    {
        var c = data.craftNormalCount;
        var chance = c + recipeRare switch
        {
            Card.Rare.Rare => RareRecipeRareChance,
            Card.Rare.SuperRare => SuperRareRecipeRareChance,
            _ => NormalRecipeRareChance,
        };
        if (!Util.RandSuccess(chance)) return Card.Rare.Normal;
        return Util.RandSuccess(c + SuperRareShare) ? Card.Rare.SuperRare : Card.Rare.Rare;
    }

    /// <summary>
    /// The very first craft is Rare; else a held rare title makes an equipment craft SuperRare and is
    /// spent; else the pity counter counts Normal results and returns to 0 on a better one.
    /// </summary>
    public static Card.Rare ApplyRareRules(GameData data, Card.Rare rolled, bool isItem)
    {
        if (!data.IsShowHelp(HelpBit.AfterCreateRecipe) && data.GetCards<Weapon>().Count == 0) return Card.Rare.Rare;
        if (data.isShowRareTitle && !isItem)
        {
            data.totalAdventureTime = Math.Clamp(data.totalAdventureTime - GameSettings.NeedTotalAdventureTime, 0, GameSettings.NeedTotalAdventureTime);
            data.isShowRareTitle = false;
            return Card.Rare.SuperRare;
        }
        data.craftNormalCount = rolled == Card.Rare.Normal ? data.craftNormalCount + 1 : 0;
        return rolled;
    }
}
