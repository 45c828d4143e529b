using System.Globalization;

/// <summary>The card collection: filing, stacking, removing, listing and the card limit.</summary>
public partial class GameData
{
    /// <summary>Files a card into its list: equipment one per card, materials and monsters as stacks, recipes and heroes one per master.</summary>
    public void AddCard(Card? card)
    {
        switch (card)
        {
            case null:
                return;
            case Weapon weapon:
                AddEquip(weapons, weapon);
                return;
            case Accessory accessory:
                AddEquip(accessories, accessory);
                return;
            case Item item:
                AddEquip(items, item);
                return;
            case Armor armor:
                AddEquip(armors, armor);
                return;
            case Material material:
                AddMaterial(material);
                return;
            case CardRecipe recipe:
                if (cardRecipes.Any(r => r.IsEqual(recipe)))
                {
                    recipe.DestroyAssets();
                    return;
                }
                recipe.newFlg = true;
                cardRecipes.Add(recipe);
                recipe.Save();
                return;
            case Monster monster:
                var owned = monsters.FirstOrDefault(m => !m.IsDestroy() && m.IsEqual(monster));
                if (owned != null)
                {
                    owned.count += monster.count;
                    monster.DestroyAssets();
                    owned.Save();
                    return;
                }
                monster.newFlg = true;
                monsters.Add(monster);
                monster.Save();
                return;
            case Character character:
                if (characters.Any(c => c.IsEqual(character)))
                {
                    Util.ErrorLog(character.GetName() + "はすでに追加されています！");
                    return;
                }
                characters.Add(character);
                character.Save();
                return;
        }
    }

    private static void AddEquip<T>(List<T> list, T card) where T : Equip
    {
        card.newFlg = true;
        list.Add(card);
        card.Save();
    }

    private void AddMaterial(Material material)
    {
        var stack = materials.FirstOrDefault(m => !m.IsDestroy() && m.IsEqual(material));
        if (stack != null)
        {
            stack.count += material.count;
            material.DestroyAssets();
        }
        else
        {
            materials.Add(material);
            stack = material;
        }
        if (stack.count > GameSettings.MaxItemCount)
        {
            // What does not fit in the stack is sold at once.
            AddGold(stack.SellPrice() * (stack.count - GameSettings.MaxItemCount));
            stack.count = GameSettings.MaxItemCount;
        }
        stack.Save();
    }

    public bool RemoveCard(Card card) => RemoveCard(card, 1);

    public bool RemoveCard(Card card, int count)
    {
        switch (card)
        {
            case Material material:
            {
                var stack = GetCard<Material>(material);
                if (stack == null)
                {
                    card.Save();
                    return false;
                }
                stack.count -= count;
                if (stack.count <= 0)
                {
                    stack.Destroy();
                    stack.DestroyAssets();
                }
                stack.Save();
                card.Save();
                return true;
            }
            case Monster monster:
            {
                var stack = GetCard<Monster>(monster);
                if (stack == null)
                {
                    card.Save();
                    return false;
                }
                stack.count -= count;
                if (stack.count <= 0) stack.Destroy();
                stack.Save();
                card.Save();
                return true;
            }
            case Character:
                Util.ErrorLog("キャラクターカードの" + card.GetName() + "は削除できません！");
                card.Save();
                return false;
            default:
                if (card is Equip { equipCreature: not null } worn) worn.equipCreature.RemoveEquip(worn);
                card.Destroy();
                card.DestroyAssets();
                card.Save();
                return true;
        }
    }

    /// <summary>The owned, live card of the card's list equal to it, as T.</summary>
    public T? GetCard<T>(Card? card) where T : Card
    {
        if (card == null) return null;
        var list = ListOf(card);
        if (list == null) return null;
        foreach (var owned in list)
            if (!owned.IsDestroy() && owned.IsEqual(card)) return owned as T;
        return null;
    }

    private IEnumerable<Card>? ListOf(Card card) => card switch
    {
        Weapon => weapons,
        Accessory => accessories,
        Item => items,
        Armor => armors,
        Material => materials,
        CardRecipe => cardRecipes,
        Monster => monsters,
        Character => characters,
        _ => null,
    };

    private IEnumerable<Card> ListFor<T>()
    {
        var t = typeof(T);
        if (t == typeof(Weapon)) return weapons;
        if (t == typeof(Accessory)) return accessories;
        if (t == typeof(Armor)) return armors;
        if (t == typeof(Item)) return items;
        if (t == typeof(Material)) return materials;
        if (t == typeof(CardRecipe)) return cardRecipes;
        if (t == typeof(Monster)) return monsters;
        if (t == typeof(Character)) return characters;
        return Array.Empty<Card>();
    }

    /// <summary>The live cards of T's list in the order the card screens show them.</summary>
    public List<T> GetCards<T>() where T : Card
    {
        var list = ListFor<T>().Where(c => !c.IsDestroy()).OfType<T>().ToList();
        list.Sort(CompareCards<T>);
        return list;
    }

    /// <summary>
    /// Level, then rarity, then the kind's own keys, each higher first. Cards no rule tells apart
    /// compare equal, so their order is left to the sort.
    /// </summary>
    public static int CompareCards<T>(T a, T b) where T : Card
    {
        var byLevel = b.ShowLevel.CompareTo(a.ShowLevel);
        if (byLevel != 0) return byLevel;
        var byRare = b.GetRare().CompareTo(a.GetRare());
        if (byRare != 0) return byRare;
        var culture = CultureInfo.CurrentCulture.CompareInfo;
        if (typeof(T) == typeof(Weapon))
        {
            var x = (Weapon)(Card)a;
            var y = (Weapon)(Card)b;
            var bySum = (y.MinDamage + y.MaxDamage).CompareTo(x.MinDamage + x.MaxDamage);
            if (bySum != 0) return bySum;
            return x.kind == y.kind ? y.MaxDamage.CompareTo(x.MaxDamage) : x.kind.CompareTo(y.kind);
        }
        if (typeof(T) == typeof(Armor))
        {
            var x = (Armor)(Card)a;
            var y = (Armor)(Card)b;
            var bySum = (y.MinDefense + y.MaxDefense).CompareTo(x.MinDefense + x.MaxDefense);
            if (bySum != 0) return bySum;
            return x.kind == y.kind ? y.MaxDefense.CompareTo(x.MaxDefense) : x.kind.CompareTo(y.kind);
        }
        if (typeof(T) == typeof(Accessory))
        {
            var x = (Accessory)(Card)a;
            var y = (Accessory)(Card)b;
            return x.kind == y.kind ? culture.Compare(x.fileName, y.fileName) : x.kind.CompareTo(y.kind);
        }
        return culture.Compare(b.GetName() ?? "", a.GetName() ?? "");
    }

    public bool HasCard(CardRecipeMaster recipeMaster) =>
        cardRecipes.Any(r => r.Master is ICardMaster m && m.GetMasterName() == recipeMaster.GetMasterName());

    /// <summary>Equipment counted against the card limit.</summary>
    public int HadCardsCount() =>
        weapons.Count(c => !c.IsDestroy()) + armors.Count(c => !c.IsDestroy())
        + accessories.Count(c => !c.IsDestroy()) + items.Count(c => !c.IsDestroy());

    public int CanHadMaxCardsCount() => 50 + 30 * (GetBuilding(Building.Kind.Warehouse)?.level ?? 0);
}
