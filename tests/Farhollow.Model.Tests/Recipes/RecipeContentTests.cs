/// <summary>The shipped recipes cover the shop and make cards that exist.</summary>
public class RecipeContentTests
{
    /// <summary>
    /// The slash after the folder name keeps out sibling folders whose names merely begin the same
    /// way.
    /// </summary>
    private static IEnumerable<string> Keys(FolderAssetStore store, string folder) =>
        store.Keys.Where(k => k.StartsWith("Assets/Model/" + folder + "/", StringComparison.Ordinal));

    [Fact]
    public void Every_material_sold_in_the_shop_is_used_by_a_recipe()
    {
        var store = new FolderAssetStore(ContentPaths.Root);
        var used = new HashSet<string>();
        foreach (var key in Keys(store, "CardRecipe"))
        {
            var recipe = MainThread.Run(() => ResourceMaster.Create<CardRecipeMaster>(store, key))!;
            // Needs are compared by resolved key, the same form the sold list uses. A reference
            // that does not resolve adds nothing, so its material can still turn up as unused.
            foreach (var need in recipe.needRecipeCards)
                if (store.TryResolve(need.materialCard, out var material)) used.Add(material);
            // Each master is released before the next is loaded, so the loop does not keep the
            // whole folder held.
            recipe.DestroyAssets();
        }
        var sold = new List<string>();
        foreach (var key in Keys(store, "Material"))
        {
            var material = MainThread.Run(() => ResourceMaster.Create<MaterialMaster>(store, key))!;
            if (material.canBuy) sold.Add(key);
            material.DestroyAssets();
        }
        // Without this, an empty folder or a content set with nothing for sale would pass the
        // check below trivially.
        Assert.NotEmpty(sold);
        var unused = sold.Where(k => !used.Contains(k)).ToList();
        Assert.True(unused.Count == 0, "sold but in no recipe: " + string.Join(", ", unused));
    }

    [Fact]
    public void A_recipe_released_by_one_holder_still_makes_its_card_for_another()
    {
        var store = new FolderAssetStore(ContentPaths.Root);
        const string key = "Assets/Model/CardRecipe/1/Knife.asset";
        const string knife = "Assets/Model/Weapon/1/Knife.asset";
        // The first holder also loads the product, so the recipe has an asset of its own that a
        // release could drop.
        var first = MainThread.Run(async () =>
        {
            var m = await ResourceMaster.Create<CardRecipeMaster>(store, key);
            await m!.LoadMakeCard(store);
            return m;
        });
        var second = MainThread.Run(() => ResourceMaster.Create<CardRecipeMaster>(store, key))!;
        Assert.Same(first, second);
        // Both holders share one recipe object, and the product is held once for it, not once for
        // each holder.
        Assert.Equal(1, store.HeldCount(knife));

        // Only the first holder lets go. The second still uses the same object, so its product
        // must stay loaded and the hold count must remain 1.
        first.DestroyAssets();
        Assert.NotNull(second.MakeCard);
        Assert.Equal(1, store.HeldCount(knife));
    }
}
