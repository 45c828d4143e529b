/*
 * Checks the content that is shared across screens: battle animations, number popups, menu sounds,
 * music, title pictures and common dialog texts. BattleAnimationNames builds the expected
 * animation names from the enums, and the animation test looks each one up in the store, loads it
 * and examines its frames, sound and times. Load runs the asynchronous loading to its end on the
 * test's own thread. Loaded masters are given back with DestroyAssets after their checks.
 */
using Farhollow.Game.Audio;
using Farhollow.Game.Effects;

/// <summary>
/// The shell's sounds, music, effect animations, number popups, pictures and texts are all in
/// the content folder. The battle effect names are derived from the enumerations the battle
/// builds them from, so a new weapon kind, element, skill kind or status effect needs its
/// animation before this passes.
/// </summary>
public class ShellContentTests
{
    /// <summary>
    /// Shared by Load, Exists and the animation test, and kept static so that the content folder is
    /// opened once for all the cases.
    /// </summary>
    private static readonly Lazy<FolderAssetStore> Store = new(() => new FolderAssetStore(ContentPaths.Root));

    /// <summary>Every animation name a battle records.</summary>
    public static IEnumerable<string> BattleAnimationNames()
    {
        foreach (var kind in Enum.GetValues<Weapon.Kind>()) yield return "Weapon/" + kind;
        // The left sword is a kind of accessory, not of weapon, so the loop above does not yield
        // it although its animation lies in the same folder.
        yield return "Weapon/" + Accessory.Kind.LeftSword;
        foreach (var attribute in Enum.GetValues<AdditionalEffect.AttributeType>()) yield return BattleCreatureData.AttributeAnimationName(attribute);
        // Damage and HealEffect are left out, so no skill animation is asked for under their
        // names; a kind added to the enum needs one unless it is excluded here.
        foreach (var kind in Enum.GetValues<AdditionalEffect.Kind>())
            if (kind is not (AdditionalEffect.Kind.Damage or AdditionalEffect.Kind.HealEffect)) yield return BattleCreatureData.SkillAnimationName(kind.ToString());
        // Each status effect needs two animations, one under "Heal" plus its name and one for the
        // attack that causes it. None is no effect and yields neither.
        foreach (var effect in Enum.GetValues<EffectOnCreature.Kind>())
        {
            if (effect == EffectOnCreature.Kind.None) continue;
            yield return BattleCreatureData.SkillAnimationName("Heal" + effect);
            yield return BattleCreatureData.EffectAttackAnimationName(effect);
        }
        // These names come from BattleAction itself, so a change in GetAnimationName changes what
        // is expected here.
        yield return new BattleAction { kind = BattleAction.Kind.Counter }.GetAnimationName()!;
        yield return new BattleAction { kind = BattleAction.Kind.UseMagic }.GetAnimationName()!;
    }

    /// <summary>
    /// Returns null when the store gives no master, and fails the test when loading takes longer
    /// than 20 seconds.
    /// </summary>
    private static T? Load<T>(string key) where T : class, IResourceMaster
    {
        var dispatcher = new MainThreadDispatcher();
        var previous = SynchronizationContext.Current;
        // Must be set before Create starts: an await captures the context that is current at that
        // moment, and its continuation then goes to this dispatcher, which RunUntil works through
        // on the test's thread.
        SynchronizationContext.SetSynchronizationContext(dispatcher);
        try
        {
            var task = ResourceMaster.Create<T>(Store.Value, key);
            Assert.True(dispatcher.RunUntil(task, TimeSpan.FromSeconds(20)), key + " did not load");
            // The task is finished at this point, so reading Result does not block; an error
            // during loading is thrown here.
            return task.Result;
        }
        finally
        {
            // The test runner uses its threads again, so the old context is put back even after a
            // failure; later tests would otherwise post to a dispatcher that nobody runs.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private static bool Exists(string contentPath) => Store.Value.TryGetContentFile(contentPath, out _);

    [Fact]
    public void Every_battle_effect_has_an_animation_with_frames_and_a_sound()
    {
        var problems = new List<string>();
        // Several enum values can lead to the same animation name, and Distinct keeps one defect
        // from being reported more than once.
        foreach (var name in BattleAnimationNames().Distinct())
        {
            var key = "Assets/Model/Animation/Battle/" + name + ".asset";
            if (!Store.Value.Contains(key)) { problems.Add(name + ": no " + key); continue; }
            var master = Load<AnimationMaster>(key)!;
            if (master.sprites.Count == 0 || master.sprites.Any(s => !Exists(s))) problems.Add(name + ": a frame is missing");
            // Counts the different frame sizes, which must be exactly one. An animation without
            // frames has none, so it is reported here as well as above.
            if (master.sprites.Select(PictureSize.Of).Distinct().Count() != 1) problems.Add(name + ": frames of different sizes");
            // The file must exist before its length is read, which the order of the two conditions
            // ensures. "is not > 0" is also true for null, so a length that cannot be told counts
            // as no sound.
            if (!Exists(master.audioClip) || WaveFile.Length(Path.Combine(ContentPaths.Root, master.audioClip)) is not > 0) problems.Add(name + ": no sound");
            // Both times must be above zero, and the wait may equal the total but not exceed it: a
            // wait of 0.5 in a total of 0.5 passes, 0.6 does not.
            if (!(master.TotalTime > 0) || !(master.WaitTime > 0) || master.WaitTime > master.TotalTime) problems.Add(name + ": times " + master.TotalTime + "/" + master.WaitTime);
            master.DestroyAssets();
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("Damage")]
    [InlineData("AddMagicDamage")]
    [InlineData("DamageMP")]
    [InlineData("HealHP")]
    [InlineData("HealMP")]
    public void Each_number_popup_has_ten_digits_of_one_size(string name)
    {
        var master = Load<NumberMaster>(NumberMaster.KeyOf(name));
        Assert.NotNull(master);
        Assert.Equal(NumberMaster.DigitCount, master.numberSprites.Count);
        Assert.All(master.numberSprites, s => Assert.True(Exists(s), s));
        // One distinct size must remain for the digits; a single digit drawn wider gives two sizes
        // and fails.
        Assert.Single(master.numberSprites.Select(PictureSize.Of).Distinct());
        master.DestroyAssets();
    }

    [Fact]
    public void The_menu_sounds_and_the_music_the_game_names_exist()
    {
        foreach (var name in SoundManager.MenuClipNames)
        {
            var master = Load<SoundMaster>(SoundManager.MenuClipKey(name));
            Assert.True(master != null, name);
            // Both bounds are exclusive, and a length of null fails too. Music has a lower bound
            // of 1 below and no upper one.
            Assert.True(WaveFile.Length(Path.Combine(ContentPaths.Root, master.audioClip)) is > 0 and < 2, name + " is a short sound");
            master.DestroyAssets();
        }
        // Gives seven pieces: Adventure1 to Adventure5, MainAdventure and Title. A new piece has
        // to be added here to be checked.
        foreach (var piece in Enumerable.Range(1, 5).Select(i => "Adventure" + i).Append("MainAdventure").Append("Title"))
        {
            var master = Load<MusicMaster>(Music.KeyOf(piece));
            // The null check stands first, so a piece that did not load fails under its name
            // instead of throwing at master.audioClip.
            Assert.True(master != null && WaveFile.Length(Path.Combine(ContentPaths.Root, master.audioClip)) > 1, piece);
            master!.DestroyAssets();
        }
    }

    [Theory]
    [InlineData("Pictures/Title/TitleJP.png", 540, 960)]
    [InlineData("Pictures/Title/TitleEN.png", 540, 960)]
    [InlineData("Pictures/Title/TitleFR.png", 540, 960)]
    [InlineData("Pictures/Title/TitleCH.png", 540, 960)]
    [InlineData("Pictures/Title/Splash.png", 540, 960)]
    [InlineData("Pictures/Shell/TapParticle.png", 96, 96)]
    [InlineData("Pictures/Shell/BadgeBubble.png", 40, 40)]
    [InlineData("Pictures/Shell/Prayer.png", 48, 48)]
    public void The_shell_pictures_are_drawn_at_their_size(string path, int width, int height) => PictureChecks.DrawnAtSize(path, width, height);

    [Fact]
    public void The_title_pictures_differ_by_language()
    {
        var files = new[] { "JP", "EN", "FR", "CH" }.Select(l => File.ReadAllBytes(Path.Combine(ContentPaths.Root, "Pictures/Title/Title" + l + ".png")));
        // Byte arrays compare by reference, so Distinct on them would count four even for equal
        // files; as hex strings they compare by content. One picture copied to a second language
        // gives 3 and fails.
        Assert.Equal(4, files.Select(Convert.ToHexString).Distinct().Count());
    }

    [Theory]
    [InlineData("Layouts/PrayerDialog", "", "AD,Bonus,Review,LoingBonus,WaitUpdateBonus")]
    [InlineData("Layouts/InputDialog", "", "MaxLength")]
    [InlineData("Layouts/LangDialog", "Title,Japanese,English,French,ChineseSimplified", "")]
    [InlineData("Layouts/TitleScene", "LangButton,TapToStart,Version", "")]
    public void The_dialog_and_title_texts_are_in_four_languages(string table, string oneLineKeys, string multiLineKeys)
    {
        // The mark for MaxLength matters for InputDialog alone, the one row that asks for this
        // key; the other rows pass the same dictionary without effect.
        var problems = LayoutTextCheck.Problems(table, oneLineKeys, multiLineKeys, new Dictionary<string, string[]> { ["MaxLength"] = new[] { "%1" } });
        Assert.True(problems.Count == 0, table + ": " + string.Join(", ", problems));
    }
}
