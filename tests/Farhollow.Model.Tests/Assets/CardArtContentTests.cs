/*
 * Checks that the content folder holds a picture, and a text in each supported language, for the
 * names built from the model's enums. The art tests build paths, read each file through the nested
 * Png decoder and compare sizes, alpha, edges or atlas cells. The text tests build keys instead
 * and pass them to Missing, which switches the current language and looks each key up. Both halves
 * take the skill rarities from SkillRarities, so marks and their explanations cover the same set.
 * Where a test walks many files or keys it gathers the problems and asserts once at the end, so
 * one run lists them together.
 */
using System.IO.Compression;
using System.Text.Json;

/// <summary>
/// The pictures the card tiles, category marks, status icons, footer and header look up by name
/// exist for every name the model can give them, at the size they are drawn, and stretchable
/// frames really stretch. Names come from the model's enums, so a new kind needs its picture.
/// </summary>
public class CardArtContentTests
{
    private static string Root => ContentPaths.Root;

    /// <summary>The categories a mark's background is named by: four fixed ones and the class names of the other cards.</summary>
    public static readonly string[] MarkCategories = { "Weapon", "Armor", "Accessory", "Skill", "Material", "CardRecipe", "Monster", "Character" };

    /// <summary>The rarities a skill can have, as the skill master's own check allows them.</summary>
    public static IEnumerable<Card.Rare> SkillRarities =>
        Enum.GetValues<Card.Rare>().Where(r => new SkillMaster.Ability { rare = r }.RareCheck);

    /// <summary>Every picture the screens name, with the size it is shown at.</summary>
    public static IEnumerable<(string path, int width, int height)> Pictures()
    {
        // Distinct is needed because rarities can share a frame name, and a shared frame should be
        // checked only once.
        foreach (var frame in Enum.GetValues<Card.Rare>().Select(CardRare.FrameName).Distinct())
            yield return ("Pictures/Cards/Card" + frame + "Frame.png", 100, 100);
        foreach (var name in new[] { "FrameBackground", "Dark", "Halo" }) yield return ("Pictures/Cards/" + name + ".png", 100, 100);
        yield return ("Pictures/Cards/SuperRare.png", 26, 26);
        yield return ("Pictures/Cards/New.png", 40, 18);
        yield return ("Pictures/Cards/Lock.png", 24, 24);
        yield return ("Pictures/Cards/TickOn.png", 28, 28);
        yield return ("Pictures/Cards/TickOff.png", 28, 28);
        yield return ("Pictures/Cards/SkillPointPanel.png", 28, 22);
        foreach (var name in new[] { "ProgressBack", "Progress", "ProgressComplete" }) yield return ("Pictures/Cards/" + name + ".png", 84, 8);
        foreach (var name in new[] { "BarBack", "HPBar", "MPBar" }) yield return ("Pictures/Cards/" + name + ".png", 90, 6);
        yield return ("Pictures/Cards/TabOn.png", 108, 48);
        yield return ("Pictures/Cards/TabOff.png", 108, 48);

        // None stands for no effect, so no picture is demanded for it; the atlas test below leaves
        // it out too.
        foreach (var kind in Enum.GetValues<EffectOnCreature.Kind>().Where(k => k != EffectOnCreature.Kind.None))
            yield return ("Pictures/Effects/EffectOnCreature/" + kind + ".png", 30, 30);

        // Each category needs two backgrounds, one for the 64-pixel mark and one for the 26-pixel
        // mark.
        foreach (var category in MarkCategories)
        {
            yield return ("Pictures/Marks/Back/" + category + ".png", 64, 64);
            yield return ("Pictures/Marks/SmallBack/" + category + ".png", 26, 26);
        }
        // Paths below Pictures/Marks, without extension. The two Item entries belong to no enum
        // value and are appended by hand. Each entry gives two files: "Item" asks for
        // Marks/Item.png at 44 pixels and Marks/Small/Item.png at 18.
        var icons = Enum.GetValues<Weapon.Kind>().Select(k => "Weapon/" + k)
            .Concat(Enum.GetValues<Armor.Kind>().Select(k => "Armor/" + k))
            .Concat(Enum.GetValues<Accessory.Kind>().Select(k => "Accessory/" + k))
            .Append("Accessory/Item")
            .Concat(SkillRarities.Select(r => "Skill/" + r))
            .Append("Item");
        foreach (var icon in icons)
        {
            yield return ("Pictures/Marks/" + icon + ".png", 44, 44);
            yield return ("Pictures/Marks/Small/" + icon + ".png", 18, 18);
        }

        // A scene needs its picture twice, plain and with the suffix Off, both at the same size.
        foreach (var scene in Enum.GetValues<FooterViewScene>())
        {
            yield return ("Pictures/Footer/" + scene + ".png", 108, 96);
            yield return ("Pictures/Footer/" + scene + "Off.png", 108, 96);
        }
        // The upper bound is inclusive, so six pictures are needed, Battery0 to Battery5.
        for (var n = 0; n <= 5; n++) yield return ("Pictures/Header/Battery" + n + ".png", 40, 20);
        yield return ("Pictures/Icons/Gold.png", 32, 32);
        yield return ("Pictures/Icons/Prayer.png", 32, 32);
        yield return ("Pictures/Params/Grow.png", 20, 20);
    }

    [Fact]
    public void Every_picture_the_screens_name_is_there_at_its_shown_size_and_not_empty()
    {
        var problems = new List<string>();
        foreach (var (path, width, height) in Pictures())
        {
            var file = Path.Combine(Root, path);
            // Skipping to the next picture matters here, since Png.Read would throw on a missing
            // file and hide the remaining problems.
            if (!File.Exists(file)) { problems.Add(path + ": missing"); continue; }
            var png = Png.Read(file);
            // The size is compared first because AnyVisible scans the expected width and height;
            // on a smaller picture that scan would run past the pixel array.
            if ((png.Width, png.Height) != (width, height)) problems.Add(path + ": " + png.Width + "x" + png.Height + ", shown at " + width + "x" + height);
            else if (!png.AnyVisible(0, 0, width, height)) problems.Add(path + ": nothing visible");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_tile_has_exactly_the_six_rarity_frames()
    {
        // Ordinal order keeps the comparison with the sorted list below independent of the
        // machine's culture.
        var frames = Enum.GetValues<Card.Rare>().Select(CardRare.FrameName).Distinct().Order(StringComparer.Ordinal);
        // A rarity that maps to a new frame name fails here until the name is added to this list.
        Assert.Equal(new[] { "Action", "None", "Normal", "Passive", "Rare", "SuperRare" }, frames);
        // The category names are the card classes' own names.
        Assert.Equal(MarkCategories.Length, typeof(Card).Assembly.GetTypes().Count(t => typeof(Card).IsAssignableFrom(t) && MarkCategories.Contains(t.Name)));
    }

    /// <summary>
    /// A stretchable picture's edges are the same all along, so stretching the middle of a
    /// nine-slice changes nothing but its length. Every folder's NineSlice.json is checked; the
    /// card frames and the shades drawn over the whole tile must be among them.
    /// </summary>
    [Fact]
    public void Stretchable_pictures_have_borders_and_edges_that_stretch()
    {
        var problems = new List<string>();
        // Holds the names found in the tables, even those whose file is missing, so such a frame
        // is reported as "no such picture" and not also as lacking borders.
        var listed = new HashSet<string>();
        foreach (var table in Directory.EnumerateFiles(Path.Combine(Root, "Pictures"), "NineSlice.json", SearchOption.AllDirectories))
        {
            var folder = Path.GetDirectoryName(table)!;
            using var document = JsonDocument.Parse(File.ReadAllText(table));
            foreach (var entry in document.RootElement.GetProperty("slices").EnumerateObject())
            {
                // Entry names are relative to their table's folder. They are rewritten relative to
                // the content root with forward slashes, so that they equal the names built at the
                // end of this test: "Dark" in Pictures/Cards becomes "Pictures/Cards/Dark.png".
                var name = Path.GetRelativePath(Root, Path.Combine(folder, entry.Name + ".png")).Replace(Path.DirectorySeparatorChar, '/');
                listed.Add(name);
                if (!File.Exists(Path.Combine(Root, name))) { problems.Add(name + ": no such picture"); continue; }
                var border = entry.Value;
                // The border array is ordered left, top, right, bottom, in pixels.
                var (l, t, r, b) = (border[0].GetInt32(), border[1].GetInt32(), border[2].GetInt32(), border[3].GetInt32());
                var png = Png.Read(Path.Combine(Root, name));
                // At least one column must remain between the borders: at width 100, borders 50
                // and 50 fail while 49 and 50 pass. With borders of 10 on both sides, columns 11
                // to 89 are then compared with column 10. Only the first differing column is
                // reported.
                if (l + r >= png.Width || (t + b > 0 && t + b >= png.Height)) { problems.Add(name + ": borders leave no middle"); continue; }
                // Every column between the left and right borders is alike, and so is every row between the top and bottom ones.
                for (var x = l + 1; x < png.Width - r; x++)
                    if (!png.SameColumn(x, l)) { problems.Add(name + ": column " + x + " differs along the edge"); break; }
                // No top and bottom borders: a bar or pill that only ever stretches sideways.
                if (t == 0 && b == 0) continue;
                // Whole rows are compared, corners' columns included, against the first row below
                // the top border.
                for (var y = t + 1; y < png.Height - b; y++)
                    if (!png.SameRow(y, t)) { problems.Add(name + ": row " + y + " differs along the edge"); break; }
            }
        }
        var frames = Enum.GetValues<Card.Rare>().Select(r => "Pictures/Cards/Card" + CardRare.FrameName(r) + "Frame.png")
            .Append("Pictures/Cards/FrameBackground.png").Append("Pictures/Cards/Dark.png");
        // Being stretchable is required of these pictures, so one that no table lists is a problem
        // even if the file itself is fine.
        problems.AddRange(frames.Where(f => !listed.Contains(f)).Select(f => f + ": no nine-slice borders"));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_effect_atlas_has_a_separate_cell_for_every_effect_inside_the_picture()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "Pictures/Effects/EffectOnCreature.json")));
        var index = document.RootElement;
        var picture = index.GetProperty("picture").GetString()!;
        var png = Png.Read(Path.Combine(Root, picture));
        // The cells are given in pixels of the picture, so the size the index declares has to be
        // the real one before any cell can be judged.
        Assert.Equal((png.Width, png.Height), (index.GetProperty("width").GetInt32(), index.GetProperty("height").GetInt32()));

        // ToDictionary throws on a repeated name, so two cells for one effect also fail the test.
        var cells = index.GetProperty("sprites").EnumerateObject()
            .ToDictionary(p => p.Name, p => (x: p.Value.GetProperty("x").GetInt32(), y: p.Value.GetProperty("y").GetInt32(),
                w: p.Value.GetProperty("w").GetInt32(), h: p.Value.GetProperty("h").GetInt32()));
        var kinds = Enum.GetValues<EffectOnCreature.Kind>().Where(k => k != EffectOnCreature.Kind.None).Select(k => k.ToString());
        // Comparing the full sorted lists catches both an effect without a cell and a cell without
        // an effect.
        Assert.Equal(kinds.Order(StringComparer.Ordinal), cells.Keys.Order(StringComparer.Ordinal));
        foreach (var (name, c) in cells)
        {
            // Right and bottom edges are exclusive: a 30-pixel cell at x 70 just fits a picture
            // 100 wide. This check must come before AnyVisible, which indexes the pixels without
            // checking bounds.
            Assert.True(c.x >= 0 && c.y >= 0 && c.x + c.w <= png.Width && c.y + c.h <= png.Height, name + " lies outside the atlas");
            Assert.True((c.w, c.h) == (30, 30), name + " is not the list's 30-pixel cell");
            Assert.True(png.AnyVisible(c.x, c.y, c.w, c.h), name + " is an empty cell");
            // Two cells overlap when, on both axes, each starts before the other ends. Cells that
            // only touch pass: with one at x 0 and the next at x 30, both 30 wide, 30 < 30 is
            // false.
            Assert.DoesNotContain(cells, o => o.Key != name && o.Value.x < c.x + c.w && c.x < o.Value.x + o.Value.w && o.Value.y < c.y + c.h && c.y < o.Value.y + o.Value.h);
        }
    }

    /// <summary>The few facts of a PNG the checks need: size and 8-bit RGBA pixels.</summary>
    private sealed class Png
    {
        public int Width { get; private init; }
        public int Height { get; private init; }
        /// <summary>
        /// Rows run from top to bottom without padding, four bytes a pixel in the order red, green,
        /// blue, alpha, so pixel (x, y) starts at (y * Width + x) * 4.
        /// </summary>
        private byte[] pixels = Array.Empty<byte>();

        /// <summary>
        /// Decodes in three steps: check the header, join and inflate the compressed data, then
        /// undo the row filters. Unsupported formats fail the running test through an assertion.
        /// Chunk checksums are not compared.
        /// </summary>
        public static Png Read(string file)
        {
            var bytes = File.ReadAllBytes(file);
            Assert.True(bytes.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), file + " is not a PNG");
            // PNG stores its integers with the highest byte first, so they are put together by
            // hand; BitConverter would follow the machine's byte order.
            int Int(int at) => (bytes[at] << 24) | (bytes[at + 1] << 16) | (bytes[at + 2] << 8) | bytes[at + 3];
            // The signature takes 8 bytes and the header chunk's length and type another 8, so
            // width starts at 16 and height at 20.
            var (width, height) = (Int(16), Int(20));
            // Bit depth 8, colour type 6 (RGBA) and no interlace. The fixed four bytes a pixel and
            // the single top-to-bottom pass below depend on all three.
            Assert.True(bytes[24] == 8 && bytes[25] == 6 && bytes[28] == 0, file + ": expected 8-bit RGBA without interlace");
            using var data = new MemoryStream();
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, hence 12
            // + length. The 13-byte header chunk at 8 leads to the next one at 33.
            for (var at = 8; at < bytes.Length;)
            {
                var length = Int(at);
                // The image data may be split over several IDAT chunks at any byte, so the parts
                // are joined before inflating; one part alone need not be a complete stream.
                if (bytes[at + 4] == 'I' && bytes[at + 5] == 'D' && bytes[at + 6] == 'A' && bytes[at + 7] == 'T') data.Write(bytes, at + 8, length);
                at += 12 + length;
            }
            // Writing left the position at the end, where the decompressor would find nothing to
            // read.
            data.Position = 0;
            using var inflated = new MemoryStream();
            using (var z = new ZLibStream(data, CompressionMode.Decompress)) z.CopyTo(inflated);
            var raw = inflated.ToArray();
            var stride = width * 4;
            var pixels = new byte[stride * height];
            for (var y = 0; y < height; y++)
            {
                // Each inflated row starts with one filter byte, so raw rows are stride + 1 long.
                // A 100 by 100 picture has a stride of 400 and inflates to 40,100 bytes.
                var filter = raw[y * (stride + 1)];
                for (var i = 0; i < stride; i++)
                {
                    // The bytes for the same channel to the left (a), above (b) and above left
                    // (c), already decoded and taken as 0 outside the picture. Rows and bytes must
                    // therefore be decoded in order.
                    int a = i >= 4 ? pixels[y * stride + i - 4] : 0;
                    int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                    int c = i >= 4 && y > 0 ? pixels[(y - 1) * stride + i - 4] : 0;
                    int value = raw[y * (stride + 1) + 1 + i];
                    value += filter switch
                    {
                        1 => a,
                        2 => b,
                        3 => (a + b) / 2,
                        4 => Paeth(a, b, c),
                        _ => 0,
                    };
                    // The cast keeps the low eight bits, as PNG filters count modulo 256: 200 +
                    // 100 is stored as 44.
                    pixels[y * stride + i] = (byte)value;
                }
            }
            return new Png { Width = width, Height = height, pixels = pixels };
        }

        /// <summary>
        /// Picks the neighbour closest to a + b - c, with ties going to left, then above, then
        /// above left; the decoder must keep that order to match the encoder. For a 50, b 60, c 50
        /// the estimate is 60, the distances are 10, 0 and 10, and b is returned.
        /// </summary>
        private static int Paeth(int a, int b, int c)
        {
            var p = a + b - c;
            var (pa, pb, pc) = (Math.Abs(p - a), Math.Abs(p - b), Math.Abs(p - c));
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }

        /// <summary>
        /// Packs all four channels into one number. It is only compared for equality, so the
        /// machine's byte order does not matter, but fully transparent pixels with different
        /// colours still count as different.
        /// </summary>
        private uint Pixel(int x, int y) => BitConverter.ToUInt32(pixels, (y * Width + x) * 4);

        /// <summary>
        /// A pixel counts as visible from alpha 17 upwards, so a faint leftover haze does not pass
        /// for a picture. The rectangle must lie inside the picture.
        /// </summary>
        public bool AnyVisible(int x0, int y0, int w, int h)
        {
            for (var y = y0; y < y0 + h; y++)
                for (var x = x0; x < x0 + w; x++)
                    if (pixels[(y * Width + x) * 4 + 3] > 16) return true;
            return false;
        }

        public bool SameColumn(int x, int other) => Enumerable.Range(0, Height).All(y => Pixel(x, y) == Pixel(other, y));

        public bool SameRow(int y, int other) => Enumerable.Range(0, Width).All(x => Pixel(x, y) == Pixel(x, other));
    }
}

/// <summary>
/// The texts the card screens look up by key: a mark's explanation for every kind a mark can show,
/// a help text for every help key the stat rows produce, and the placeholder scene titles, each in
/// all four languages.
/// </summary>
public class CardTextContentTests : CreatureTestBase
{
    /// <summary>
    /// Follows the icon list of the art tests, but the keys have no slash: "Weapon" and the kind's
    /// name are joined directly.
    /// </summary>
    public static IEnumerable<string> MarkKeys() =>
        Enum.GetValues<Weapon.Kind>().Select(k => "Weapon" + k)
            .Concat(Enum.GetValues<Armor.Kind>().Select(k => "Armor" + k))
            .Concat(Enum.GetValues<Accessory.Kind>().Select(k => "Accessory" + k))
            .Concat(CardArtContentTests.SkillRarities.Select(r => "Skill" + r))
            .Append("Item")
            .Append("Material");

    private static readonly string[] SceneTitles = { "PartyScene", "BuildingScene", "CardsScene", "ShopScene" };

    /// <summary>The keys no text exists for in some language, as "Language: Table.Key".</summary>
    private static List<string> Missing(LocalizeMaster table, string tableName, IEnumerable<string> keys)
    {
        var missing = new List<string>();
        foreach (var language in Localization.supportLangs)
        {
            // The order matters: switch the language, refresh the table, then look up.
            Localization.SetCurrentLanguage(language);
            table.Reflash();
            // AddRange runs the query at once, while this language is still current; a query kept
            // for later would look up in whichever language came last.
            missing.AddRange(keys.Where(k => string.IsNullOrWhiteSpace(table.Get(k))).Select(k => language + ": " + tableName + "." + k));
        }
        return missing;
    }

    [Fact]
    public void Every_mark_and_scene_title_has_its_text_in_all_four_languages()
    {
        var missing = Missing(LocalizeMaster.Help, "Help", MarkKeys()).Concat(Missing(LocalizeMaster.Common, "Common", SceneTitles)).ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Every_help_key_of_the_stat_rows_has_its_text_in_all_four_languages()
    {
        // A fixture of each card kind with the stats that carry help keys switched on.
        var (weapon, armor) = CardsWithHelpRows();

        var leftMaster = AccessoryOf(Accessory.Kind.LeftSword, 4, "HelpLeft");
        leftMaster.attackAbility.effectAttack = EffectOnCreature.Kind.Poison;
        var left = Run(() => Accessory.Create(leftMaster, 3, Card.Rare.Normal));
        left.effectAttackRate = 10;

        var spell = SkillOf("HelpSpell", Card.Rare.Action, level: 6);
        spell.skillAbility.kind = AdditionalEffect.Kind.Damage;
        spell.skillAbility.allTarget = true;
        spell.skillAbility.target = Equip.TargetType.EnemiesAll;
        var firstAid = SkillOf("HelpAid", Card.Rare.JobFeatures, Skill.PassiveKind.FirstAid, level: 2);

        var hero = Hero(HeroMaster("HelpHero", AllKinds(new CreatureMaster.Ability { HP = 40, MP = 8, Attack = 6 })));
        hero.Equip(Creature.Position.Armor, armor, false);

        var cards = new Card[] { weapon, armor, left, SkillCard(spell), SkillCard(firstAid), hero };
        // Rows without a help key give null, which OfType drops. ToList reads the rows once,
        // before Missing starts switching languages.
        var keys = cards.SelectMany(c => c.ParamDatas()).Select(p => p.helpKey).OfType<string>().Distinct().ToList();

        // The fixture reaches every key the row builders write today.
        Assert.Superset(new HashSet<string>
        {
            "ActionPoint", "AttackCount", "Counter", "Damage", "DamageReflection", "DamageReflectionAttribute", "EffectAttack",
            "Magic", "MagicWeapon", "Mental", "Target", "TargetAll", "TwoHand", "UseMP", "UseTime",
            "HP", "MP", "Attack", "Defense", "Agility", "Dexterity", "Intelligence", "MagicPower", "MentalPower",
        }, keys.ToHashSet());
        // The check above only demands that its keys are present, so extra keys are allowed there
        // and still need their texts here.
        var missing = Missing(LocalizeMaster.Help, "Help", keys);
        Assert.True(missing.Count == 0, string.Join("\n", missing));
        Assert.Empty(Errors);
    }
}
