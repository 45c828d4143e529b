/*
 * Checks what battle, trap and rest replays and the help conversations read from the content
 * folder. Expected texts come from the key lists the dialogs declare, with each key's placeholders
 * worked out here, and go through LayoutTextCheck.Problems. Caves and conversations are found by
 * listing the store's keys and loaded through Load, which fails the test at once if a master does
 * not load. Smaller defects are gathered in a list so that one run reports them together.
 */
using Farhollow.Game.Audio;
using Farhollow.Game.Effects;
using Farhollow.Game.Scenes.Replay;

/// <summary>
/// The replays' and the conversations' content: a text for every kind the log writes, with the
/// placeholders its line fills; the marks, buttons and sounds; a battle background for every cave;
/// a conversation for every tutorial flag, titled in every language, whose speakers and portraits exist.
/// </summary>
public class ReplayContentTests
{
    private static readonly Lazy<FolderAssetStore> Store = new(() => new FolderAssetStore(ContentPaths.Root));
    private static readonly SystemLanguage[] Languages = { SystemLanguage.Japanese, SystemLanguage.English, SystemLanguage.French, SystemLanguage.ChineseSimplified };

    /// <summary>
    /// Turns a master that does not load into a failed assertion naming its key, so callers use the
    /// result without a null check. The caller owns the master and calls DestroyAssets when done
    /// with it.
    /// </summary>
    private static T Load<T>(string key) where T : class, IResourceMaster
    {
        var master = MainThreadRun.Run(() => ResourceMaster.Create<T>(Store.Value, key), key);
        Assert.True(master != null, key + " does not load");
        return master;
    }

    /// <summary>
    /// Keys whose text is not asked for "%1". A battle key that is missing here must carry it, so a
    /// new line without an actor has to be added to this list.
    /// </summary>
    private static readonly string[] NoActor = { "Start", "NotTarget", "FireBomMessage", "ThunderStanMessage", "SleepWind", "Crit", "BattleWin", "BattleDrow", "BattleLose", "BattleSpeed" };
    /// <summary>
    /// Keys whose text must carry "%2". This list works apart from NoActor: one decides on "%1",
    /// the other on "%2".
    /// </summary>
    private static readonly string[] WithValue = { "BeginSkill", "AttackAnimation", "UseSkill", "Damage", "DamageMP", "AddMagicDamage", "HealHP", "HealMP", "AddEffect", "RemoveEffect" };

    [Fact]
    public void Every_line_of_the_three_logs_is_written_in_four_languages_with_its_placeholders()
    {
        // "Damage" is not in NoActor and is in WithValue, so it needs "%1" and "%2"; "Start" is in
        // NoActor alone and needs none; a key in neither list needs "%1".
        var battle = BattleLog.Keys.ToDictionary(k => k, k => (NoActor.Contains(k) ? Array.Empty<string>() : new[] { "%1" }).Concat(WithValue.Contains(k) ? new[] { "%2" } : Array.Empty<string>()).ToArray());
        var problems = LayoutTextCheck.Problems("Layouts/" + BattleDialog.Name, string.Join(',', BattleLog.Keys.Append("BattleSpeed")), "", battle);
        // The four named keys need one mark; a trap key that is not named falls to the last case
        // and needs both.
        var trap = ReplayScreens.TrapKeys.ToDictionary(k => k, k => k switch { "Trap" or "Failed" or "Avoid" or "Death" => new[] { "%1" }, _ => new[] { "%1", "%2" } });
        problems.AddRange(LayoutTextCheck.Problems("Layouts/" + TrapDialog.Reference, string.Join(',', ReplayScreens.TrapKeys), "", trap));
        var rest = ReplayScreens.RestKeys.ToDictionary(k => k, k => k == "Rest" ? Array.Empty<string>() : new[] { "%1", "%2" });
        problems.AddRange(LayoutTextCheck.Problems("Layouts/" + RestDialog.Reference, string.Join(',', ReplayScreens.RestKeys), "", rest));
        problems.AddRange(LayoutTextCheck.Problems("Layouts/" + BattleHelpDialog.Reference, "Title", string.Join(',', BattleHelpDialog.Rows)));
        problems.AddRange(LayoutTextCheck.Problems("Layouts/" + TalkDialog.Reference, "Skip", "SkipConfirm"));
        Assert.True(problems.Count == 0, string.Join(", ", problems));
        // Each kind a battle records that writes a line has its text.
        var written = Enum.GetValues<BattleAction.Kind>().Where(k => k is not (BattleAction.Kind.UseMP or BattleAction.Kind.Effect or BattleAction.Kind.UseMagic));
        // UseMP, Effect and UseMagic are the kinds that need no line of their own. A kind added to
        // the enum is expected to have one unless it is excluded here as well.
        Assert.All(written, k => Assert.Contains(k.ToString(), BattleLog.Keys));
        // A battle's end is logged under "Battle" plus the status name, so a status called Win
        // needs the key "BattleWin". InBattle is no end and is left out.
        Assert.All(Enum.GetValues<BattleData.Status>().Where(s => s != BattleData.Status.InBattle), s => Assert.Contains("Battle" + s, BattleLog.Keys));
    }

    [Theory]
    [InlineData("Pictures/Replay/Crit.png", 200, 200)]
    [InlineData("Pictures/Replay/Shield.png", 120, 120)]
    [InlineData("Pictures/Replay/Pause.png", 40, 40)]
    [InlineData("Pictures/Replay/Play.png", 40, 40)]
    [InlineData("Pictures/Replay/Speed.png", 32, 32)]
    [InlineData("Pictures/Replay/LogLock.png", 40, 40)]
    [InlineData("Pictures/Replay/Legend.png", 40, 40)]
    public void The_replay_marks_and_buttons_are_drawn_at_their_size(string path, int width, int height) => PictureChecks.DrawnAtSize(path, width, height);

    [Fact]
    public void Every_replay_sound_and_legend_mark_exists()
    {
        // Both bounds are exclusive: a sound of length 0 or of length 2 fails.
        foreach (var kind in BattleDialog.SoundKinds)
            Assert.True(WaveFile.Length(Path.Combine(ContentPaths.Root, BattleDialog.SoundFolder + kind + ".wav")) is > 0 and < 2, kind);
        foreach (var row in BattleHelpDialog.Rows)
            Assert.Equal((30f, 30f), PictureSize.Of(BattleHelpDialog.MarkFolder + row + ".png"));
        // The rows are exactly the status effects the tiles show, None and Stan aside.
        Assert.Equal(Enum.GetNames<EffectOnCreature.Kind>().Except(new[] { "None", "Stan" }).Order(), BattleHelpDialog.Rows.Order());
    }

    [Fact]
    public void Every_cave_has_a_battle_background_of_its_own()
    {
        // Keys with "/Sprite/" lie under the same folder but are left out, because each key kept
        // here is loaded as a CaveMaster.
        var caves = Store.Value.Keys.Where(k => k.StartsWith("Assets/Model/Cave/", StringComparison.Ordinal) && !k.Contains("/Sprite/")).ToList();
        // A lower limit on the number found: if the folder moved or the prefix stopped matching,
        // the loop would have nothing to check and the test would pass.
        Assert.True(caves.Count >= 20, "caves: " + caves.Count);
        var problems = new List<string>();
        foreach (var key in caves)
        {
            var cave = Load<CaveMaster>(key);
            // Goes from the cave to its picture master by reference; without one there is no
            // picture to measure, so the problem is noted and the next cave is taken.
            if (!Store.Value.TryResolve(cave.battleSpriteMasterReference, out var spriteKey)) { problems.Add(key + ": no battle picture master"); continue; }
            var sprite = Load<SpriteMaster>(spriteKey);
            // Both sides must be 540. Pictures are judged cave by cave, so two caves that refer to
            // the same one both pass.
            if (PictureSize.Of(sprite.sprite) != (540f, 540f)) problems.Add(key + ": " + sprite.sprite + " is not a 540 x 540 picture");
            sprite.DestroyAssets();
            cave.DestroyAssets();
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_tutorial_flag_has_a_conversation_and_every_conversation_is_titled_with_speakers_and_portraits_that_exist()
    {
        // Loaded once before the loop, since each conversation's speakers are looked up in it, and
        // given back after the loop.
        var names = Load<NameMaster>(NameMaster.Key);
        // Goes from the flags to the conversations; the loop below goes through the stored
        // conversations, including those no flag refers to.
        var problems = Enum.GetValues<HelpBit>().Where(b => b != HelpBit.None && !Store.Value.Contains(TalksMaster.KeyOf(b.TalkReference())))
            .Select(b => b + ": no conversation").ToList();
        // The name master's key is left out because it holds the speakers and would not load as a
        // conversation.
        var talks = Store.Value.Keys.Where(k => k.StartsWith(TalksMaster.Folder, StringComparison.Ordinal) && k != NameMaster.Key).ToList();
        // Keeps the loop from passing with little or nothing to check: 50 conversations fail, 51
        // pass.
        Assert.True(talks.Count > 50, "conversations: " + talks.Count);
        foreach (var key in talks)
        {
            var bit = key;
            var talk = Load<TalksMaster>(key);
            foreach (var language in Languages)
            {
                var title = talk.LCName.FirstOrDefault(t => t.language == language)?.title ?? "";
                // Spaces at the ends do not count, and a missing language gives an empty title: ""
                // and " A " fail, while "OK" passes.
                if (title.Trim().Length < 2) problems.Add(bit + ": the title in " + language + " is shorter than two characters");
            }
            foreach (var flow in talk.flows)
            {
                // The speaker and the portrait are checked just for flows that use them; a flow
                // without either may leave the fields unfilled.
                if (flow.UsesName && names.Find(flow.nameId) == null) problems.Add(bit + ": no speaker " + flow.nameId);
                if (flow.UsesSprite && !Store.Value.TryGetContentFile(flow.characterSprite, out _)) problems.Add(bit + ": no portrait " + flow.characterSprite);
            }
            // A conversation of flows that are no talk lines would have nothing to read, so at
            // least one must be a line.
            if (!talk.flows.Any(f => f.IsTalk)) problems.Add(bit + ": no line");
            talk.DestroyAssets();
        }
        names.DestroyAssets();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // These conversations are asked for by their ids, so they must exist whatever the flags
        // refer to.
        foreach (var id in new[] { "2/Battle", "5/BattleStop", "5/BattleLog" }) Assert.True(Store.Value.Contains(TalksMaster.KeyOf(id)), id);
    }
}
