/// <summary>
/// A scripted conversation: a title and the steps in which portraits come and go and speakers
/// say their lines.
/// </summary>
public sealed class TalksMaster : MasterAsset
{
    /// <summary>The folder of the conversations and the name table.</summary>
    public const string Folder = "Assets/Model/Helps/";

    public List<Localization.LangTitle> LCName = Localization.LangTitle.Create();

    public List<Flow> flows = new();

    /// <summary>What a step does.</summary>
    public enum Kind
    {
        Talk = 0,
        ShowLeftCharacer = 10,
        ShowRightCharacter = 11,
        ChangeLeftCharacter = 20,
        ChangeRightCharacter = 21,
        RemoveLeftCharacter = 22,
        RemoveRightCharacter = 23,
    }

    /// <summary>The speaking side of a Talk step; None is narration.</summary>
    public enum ShowCharacter
    {
        None = 0,
        Left = 1,
        Right = 2,
    }

    /// <summary>One step of a conversation.</summary>
    public sealed class Flow
    {
        public Kind kind;

        public ShowCharacter showCharacterPosition;

        /// <summary>The portrait of a Show or Change step, as a path under content/.</summary>
        [ContentFile]
        public string characterSprite = "";

        /// <summary>The speaker of a Talk step, an id of the name table.</summary>
        public string nameId = "";

        public List<Localization.LangMessage> LCTalk = Localization.LangMessage.Create();

        /// <summary>The step's line in the current language.</summary>
        public string GetTalk() => Localization.Get(LCTalk);

        /// <summary>Whether the step shows a line and waits for a tap.</summary>
        public bool IsTalk => kind == Kind.Talk;

        /// <summary>Whether the step names a speaker (a Talk with a side).</summary>
        public bool UsesName => kind == Kind.Talk && showCharacterPosition != ShowCharacter.None;

        /// <summary>Whether the step uses a portrait picture.</summary>
        public bool UsesSprite => kind is Kind.ShowLeftCharacer or Kind.ShowRightCharacter
            or Kind.ChangeLeftCharacter or Kind.ChangeRightCharacter;

        /// <summary>A label for authoring tools.</summary>
        public string EditorLabel => kind switch
        {
            Kind.Talk => "Talk " + showCharacterPosition + (UsesName ? " " + nameId : ""),
            _ when UsesSprite => kind + " " + characterSprite,
            _ => kind.ToString(),
        };
    }

    /// <summary>The conversation's key for a talk id, e.g. "1/Opening".</summary>
    public static string KeyOf(string talkId) => Folder + talkId + ".asset";

    /// <summary>The conversation's title in the current language.</summary>
    public string GetName() => Localization.Get(LCName);

    /// <summary>
    /// Authoring aid: appends an empty Talk step that keeps an alternating dialogue alternating:
    /// the side opposite the step before (when that is a Talk), the speaker of the step two before
    /// (when that is a Talk).
    /// </summary>
    public Flow CreateNext()
    {
        var next = new Flow { kind = Kind.Talk };
        if (flows.Count >= 1 && flows[^1].kind == Kind.Talk)
        {
            next.showCharacterPosition = flows[^1].showCharacterPosition switch
            {
                ShowCharacter.Left => ShowCharacter.Right,
                ShowCharacter.Right => ShowCharacter.Left,
                _ => ShowCharacter.None,
            };
        }
        if (flows.Count >= 2 && flows[^2].kind == Kind.Talk) next.nameId = flows[^2].nameId;
        flows.Add(next);
        return next;
    }

    protected override string ReleaseLogName => AssetName;
}
