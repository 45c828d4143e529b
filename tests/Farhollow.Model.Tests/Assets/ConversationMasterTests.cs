/*
 * Tests TalksMaster, its flow steps, NameMaster and two enums on objects built in memory, without
 * the content folder. The theory feeds step lists to CreateNext and compares the step it appends;
 * the facts stand alone.
 */
using K = TalksMaster.Kind;
using S = TalksMaster.ShowCharacter;

public class ConversationMasterTests
{
    private static TalksMaster.Flow Talk(S side, string name) => new() { kind = K.Talk, showCharacterPosition = side, nameId = name };

    /// <summary>
    /// After two talks the new one takes side and name from the second last, so Left A, Right B
    /// gives Left A. A lone Left talk gives Right with no name. After a closing step that is no
    /// talk, the side is None but the name A stays.
    /// </summary>
    public static TheoryData<TalksMaster.Flow[], S, string> NextSteps => new()
    {
        { new[] { Talk(S.Left, "A"), Talk(S.Right, "B") }, S.Left, "A" },
        { new[] { Talk(S.Right, "B"), Talk(S.Left, "A") }, S.Right, "B" },
        { new[] { Talk(S.None, "A"), Talk(S.None, "") }, S.None, "A" },
        { new[] { Talk(S.Left, "A") }, S.Right, "" },
        { new[] { new TalksMaster.Flow { kind = K.ShowLeftCharacer }, Talk(S.Left, "A") }, S.Right, "" },
        { new[] { Talk(S.Left, "A"), new TalksMaster.Flow { kind = K.RemoveRightCharacter } }, S.None, "A" },
        { Array.Empty<TalksMaster.Flow>(), S.None, "" },
    };

    [Theory]
    [MemberData(nameof(NextSteps))]
    public void CreateNext_keeps_an_alternating_dialogue_alternating(TalksMaster.Flow[] before, S side, string name)
    {
        var talks = new TalksMaster();
        talks.flows.AddRange(before);
        var next = talks.CreateNext();
        // Same proves that the returned step is the very object appended to flows, so editing it
        // edits the conversation.
        Assert.Same(next, talks.flows[^1]);
        Assert.Equal(K.Talk, next.kind);
        Assert.Equal(side, next.showCharacterPosition);
        Assert.Equal(name, next.nameId);
        Assert.Equal(Localization.supportLangs, next.LCTalk.Select(t => t.language));
        Assert.All(next.LCTalk, t => Assert.Equal("", t.message));
    }

    [Fact]
    public void A_narrated_talk_names_no_speaker()
    {
        Assert.False(Talk(S.None, "Guide").UsesName);
        Assert.True(Talk(S.Left, "Guide").UsesName);
        Assert.True(new TalksMaster.Flow { kind = K.ChangeRightCharacter }.UsesSprite);
        Assert.False(new TalksMaster.Flow { kind = K.RemoveLeftCharacter }.UsesSprite);
    }

    [Fact]
    public void The_name_table_takes_the_last_entry_of_an_id()
    {
        var names = new NameMaster();
        names.characterNames.Add(new NameMaster.CharacterNames { id = "Guide" });
        var last = new NameMaster.CharacterNames { id = "Guide" };
        names.characterNames.Add(last);
        // Both entries share an id, so only a reference comparison can tell which one was found.
        Assert.Same(last, names.Find("Guide"));
        Assert.Null(names.Find("Nobody"));
        Assert.Equal(4, last.LCName.Count);
    }

    [Fact]
    public void The_enums_keep_their_authored_values()
    {
        // GetValues sorts by value, so reordering the declarations passes, while adding, removing
        // or renumbering a member fails.
        Assert.Equal(new[] { 0, 10, 11, 20, 21, 22, 23 }, Enum.GetValues<K>().Select(k => (int)k));
        Assert.Equal(new[] { 0, 1, 2 }, Enum.GetValues<S>().Select(s => (int)s));
    }
}
