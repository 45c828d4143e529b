/*
 * Keeps the player's cards in one list per kind, each paired with a shelf that indexes and sorts
 * it and is told of every card that AddCard or RemoveCard files or takes out. AddCard picks the
 * list by the card's runtime type and either appends the card or merges it into an equal one
 * already owned. RemoveCard lowers a stack or marks a card destroyed; it does not take the card
 * out of the list, so lookups and counts over the lists have to skip destroyed entries. Changed
 * cards are saved one by one as the change is made.
 */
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
                AddEquip(weapons, Shelves.Weapons, weapon);
                return;
            case Accessory accessory:
                AddEquip(accessories, Shelves.Accessories, accessory);
                return;
            case Item item:
                AddEquip(items, Shelves.Items, item);
                return;
            case Armor armor:
                AddEquip(armors, Shelves.Armors, armor);
                return;
            case Material material:
                AddMaterial(material);
                return;
            case CardRecipe recipe:
                // A second copy of a recipe has no count to raise, so the incoming object only has
                // its assets released; it is neither filed nor saved.
                if (cardRecipes.Any(r => r.IsEqual(recipe)))
                {
                    recipe.DestroyAssets();
                    return;
                }
                recipe.newFlg = true;
                cardRecipes.Add(recipe);
                Shelves.Recipes.Added(cardRecipes, recipe);
                recipe.Save();
                return;
            case Monster monster:
                // Destroyed stacks stay in the list, so they are passed over here; otherwise new
                // monsters would be counted onto a dead stack. With no live match the monster
                // becomes a stack of its own, keeping the count it came with. Unlike materials,
                // the merged count is not capped.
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
                Shelves.Monsters.Added(monsters, monster);
                monster.Save();
                return;
            case Character character:
                // Heroes do not stack: a duplicate is logged and left untouched, with its assets
                // still loaded, and the owned hero stays as it is.
                if (characters.Any(c => c.IsEqual(character)))
                {
                    Util.ErrorLog(character.GetName() + "はすでに追加されています！");
                    return;
                }
                characters.Add(character);
                Shelves.Characters.Added(characters, character);
                character.Save();
                return;
        }
    }

    private static void AddEquip<T>(List<T> list, CardShelf<T> shelf, T card) where T : Equip
    {
        // Set before Save so that the mark belongs to the state being saved. The card also joins
        // the list before the shelf is told, since Added is handed the list together with its new
        // card.
        card.newFlg = true;
        list.Add(card);
        shelf.Added(list, card);
        card.Save();
    }

    private void AddMaterial(Material material)
    {
        // Both paths below end with stack pointing at the owned object, so the cap and the save
        // apply equally to a merged stack and to a first delivery that is too large by itself.
        var stack = materials.FirstOrDefault(m => !m.IsDestroy() && m.IsEqual(material));
        if (stack != null)
        {
            stack.count += material.count;
            material.DestroyAssets();
        }
        else
        {
            materials.Add(material);
            Shelves.Materials.Added(materials, material);
            stack = material;
        }
        if (stack.count > GameSettings.MaxItemCount)
        {
            // What does not fit in the stack is sold at once.
            AddGold(stack.SellPrice() * (stack.count - GameSettings.MaxItemCount));
            // Lowered only after the sale, because the gold is worked out from the excess. With a
            // limit of 100, a stack of 95 given 10 reaches 105, sells 5 and stays at 100.
            stack.count = GameSettings.MaxItemCount;
        }
        stack.Save();
    }

    public bool RemoveCard(Card card) => RemoveCard(card, 1);

    /// <summary>
    /// The count matters only for materials and monsters; equipment and recipes are removed whole.
    /// The card must not be null, as the default branch calls methods on it. Returns false when no
    /// live stack matches or when the card is a hero.
    /// </summary>
    public bool RemoveCard(Card card, int count)
    {
        switch (card)
        {
            case Material material:
            {
                // The card passed in may be just an equal copy, so the owned stack is looked up
                // and reduced instead. That is also why both objects are saved at the end.
                var stack = GetCard<Material>(material);
                if (stack == null)
                {
                    card.Save();
                    return false;
                }
                stack.count -= count;
                // Zero or less ends the stack: taking 3 from 3 destroys it, taking 2 leaves 1 and
                // only saves. The Save that follows runs in both cases, after Destroy, so it
                // covers the destroyed state too.
                if (stack.count <= 0)
                {
                    stack.Destroy();
                    stack.DestroyAssets();
                    Shelves.Materials.Removed(stack);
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
                if (stack.count <= 0)
                {
                    stack.Destroy();
                    Shelves.Monsters.Removed(stack);
                }
                stack.Save();
                card.Save();
                return true;
            }
            case Character:
                Util.ErrorLog("キャラクターカードの" + card.GetName() + "は削除できません！");
                card.Save();
                return false;
            default:
                // Worn equipment is taken off its creature first, so the creature is not left
                // wearing a destroyed card.
                if (card is Equip { equipCreature: not null } worn) worn.equipCreature.RemoveEquip(worn);
                card.Destroy();
                card.DestroyAssets();
                card.Save();
                Unshelve(card);
                return true;
        }
    }

    /// <summary>The owned, live card of the card's list equal to it, as T.</summary>
    public T? GetCard<T>(Card? card) where T : Card
    {
        // The list is chosen by the card's runtime type, not by T, and T only casts the result:
        // asking for a Weapon with an Armor card gives null even if that armour is owned. The scan
        // is linear and the first live match wins.
        if (card == null) return null;
        var list = ListOf(card);
        if (list == null) return null;
        foreach (var owned in list)
            if (!owned.IsDestroy() && owned.IsEqual(card)) return owned as T;
        return null;
    }

    /// <summary>
    /// The lists are handed out as they are, through the covariance of IEnumerable, without
    /// copying. A caller that adds or removes cards while enumerating one breaks the enumeration.
    /// </summary>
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

    /// <summary>The live cards of T's list in the order the card screens show them.</summary>
    public List<T> GetCards<T>() where T : Card
    {
        // T must be exactly one of the eight kinds. A base type such as Card or Equip matches no
        // test and gives an empty list, not a mixture.
        var t = typeof(T);
        var shelves = Shelves;
        if (t == typeof(Weapon)) return As<T, Weapon>(shelves.Weapons.Sorted(weapons));
        if (t == typeof(Accessory)) return As<T, Accessory>(shelves.Accessories.Sorted(accessories));
        if (t == typeof(Armor)) return As<T, Armor>(shelves.Armors.Sorted(armors));
        if (t == typeof(Item)) return As<T, Item>(shelves.Items.Sorted(items));
        if (t == typeof(Material)) return As<T, Material>(shelves.Materials.Sorted(materials));
        if (t == typeof(CardRecipe)) return As<T, CardRecipe>(shelves.Recipes.Sorted(cardRecipes));
        if (t == typeof(Monster)) return As<T, Monster>(shelves.Monsters.Sorted(monsters));
        if (t == typeof(Character)) return As<T, Character>(shelves.Characters.Sorted(characters));
        return new List<T>();
    }

    /// <summary>
    /// Covers only the kinds that reach RemoveCard's default branch; materials and monsters tell
    /// their shelves there when a stack runs out, and heroes are never removed.
    /// </summary>
    private void Unshelve(Card card)
    {
        var shelves = Shelves;
        switch (card)
        {
            case Weapon: shelves.Weapons.Removed(card); break;
            case Accessory: shelves.Accessories.Removed(card); break;
            case Item: shelves.Items.Removed(card); break;
            case Armor: shelves.Armors.Removed(card); break;
            case CardRecipe: shelves.Recipes.Removed(card); break;
        }
    }

    /// <summary>
    /// The compiler cannot see that T and TList are the same type, hence the step through object.
    /// It works only behind the typeof tests in GetCards; with two different types the cast throws.
    /// The list is not copied.
    /// </summary>
    private static List<T> As<T, TList>(List<TList> list) => (List<T>)(object)list;

    /// <summary>The owned, live weapon, armour, accessory or item with the id, as a worn card's saved id names it.</summary>
    public Weapon? OwnedWeapon(string id) => Shelves.Weapons.ById(weapons, id);
    public Armor? OwnedArmor(string id) => Shelves.Armors.ById(armors, id);
    public Accessory? OwnedAccessory(string id) => Shelves.Accessories.ById(accessories, id);
    public Item? OwnedItem(string id) => Shelves.Items.ById(items, id);

    /// <summary>The owned hero, else the owned monster, whose id is <paramref name="id"/>.</summary>
    public Creature? OwnedCreature(string id) =>
        (Creature?)Shelves.Characters.ById(characters, id) ?? Shelves.Monsters.ById(monsters, id);

    public Character? OwnedCharacter(string id) => Shelves.Characters.ById(characters, id);
    public Monster? OwnedMonster(string id) => Shelves.Monsters.ById(monsters, id);

    /// <summary>Changes whenever a hero or monster joins or leaves the collection.</summary>
    public long CreaturesVersion
    {
        get
        {
            var shelves = Shelves;
            // Heroes fill the upper 32 bits and monsters the lower: versions 2 and 5 give 2 *
            // 4294967296 + 5 = 8589934597. The uint cast keeps a negative monster version from
            // spreading its sign bits over the heroes' half.
            return ((long)shelves.Characters.VersionOf(characters) << 32) | (uint)shelves.Monsters.VersionOf(monsters);
        }
    }

    /// <summary>
    /// Not part of the saved state; the property below makes it on first use. Loading replaces the
    /// lists and fills them without calling Added, while this object stays, so a shelf cannot rely
    /// on having been told of each card.
    /// </summary>
    [NonSerialized] private CardShelves? shelves;

    private CardShelves Shelves => shelves ??= new CardShelves();

    /// <summary>The index of every owned-card list.</summary>
    private sealed class CardShelves
    {
        public readonly CardShelf<Weapon> Weapons = new();
        public readonly CardShelf<Armor> Armors = new();
        public readonly CardShelf<Accessory> Accessories = new();
        public readonly CardShelf<Item> Items = new();
        public readonly CardShelf<Material> Materials = new();
        public readonly CardShelf<CardRecipe> Recipes = new();
        public readonly CardShelf<Monster> Monsters = new();
        public readonly CardShelf<Character> Characters = new();
    }

    /// <summary>
    /// Level, then rarity, then the kind's own keys, each higher first. Cards no rule tells apart
    /// compare equal, so their order is left to the sort.
    /// </summary>
    public static int CompareCards<T>(T a, T b) where T : Card
    {
        // Comparing b with a puts the higher value first; the same swap is used for rarity and the
        // damage and defence sums.
        var byLevel = b.ShowLevel.CompareTo(a.ShowLevel);
        if (byLevel != 0) return byLevel;
        var byRare = b.GetRare().CompareTo(a.GetRare());
        if (byRare != 0) return byRare;
        var culture = CultureInfo.CurrentCulture.CompareInfo;
        // Tests the static type T, so a sort over a base type skips the kind's own keys and falls
        // through to the names.
        if (typeof(T) == typeof(Weapon))
        {
            var x = (Weapon)(Card)a;
            var y = (Weapon)(Card)b;
            // The sum ranks by average damage without dividing: 10-20 (30) comes before 12-16
            // (28).
            var bySum = (y.MinDamage + y.MaxDamage).CompareTo(x.MinDamage + x.MaxDamage);
            if (bySum != 0) return bySum;
            // On equal sums the lower kind comes first, and within one kind the higher maximum:
            // 5-25 before 10-20. Armour follows the same pattern with defence.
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
            // Both keys ascend here, unlike level and rarity: lower kind first, then file name.
            return x.kind == y.kind ? culture.Compare(x.fileName, y.fileName) : x.kind.CompareTo(y.kind);
        }
        // Items, materials, recipes, monsters and heroes end here, by name in descending order, a
        // missing name counting as empty. The order depends on the current culture.
        return culture.Compare(b.GetName() ?? "", a.GetName() ?? "");
    }

    /// <summary>
    /// Matches by master name, so a recipe can be checked before any card of it has been made.
    /// </summary>
    public bool HasCard(CardRecipeMaster recipeMaster) =>
        cardRecipes.Any(r => r.Master is ICardMaster m && m.GetMasterName() == recipeMaster.GetMasterName());

    /// <summary>Equipment counted against the card limit.</summary>
    public int HadCardsCount() =>
        weapons.Count(c => !c.IsDestroy()) + armors.Count(c => !c.IsDestroy())
        + accessories.Count(c => !c.IsDestroy()) + items.Count(c => !c.IsDestroy());

    /// <summary>
    /// No warehouse gives 50, one of level 3 gives 50 + 90 = 140. AddCard does not check this
    /// limit, so a caller that must respect it compares it with HadCardsCount first.
    /// </summary>
    public int CanHadMaxCardsCount() => 50 + 30 * (GetBuilding(Building.Kind.Warehouse)?.level ?? 0);
}
