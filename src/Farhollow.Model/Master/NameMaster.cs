/// <summary>The table of speaker names the conversations use.</summary>
public sealed class NameMaster : MasterAsset
{
    /// <summary>Where the one table is stored.</summary>
    public const string Key = "Assets/Model/Helps/NameMaster.asset";

    public List<CharacterNames> characterNames = new();

    /// <summary>One speaker: the id a conversation step names and the name in each language.</summary>
    public sealed class CharacterNames
    {
        public string id = "";
        public List<Localization.LangTitle> LCName = Localization.LangTitle.Create();

        /// <summary>The speaker's name in the current language.</summary>
        public string GetName() => Localization.Get(LCName);
    }

    /// <summary>The last entry with the id (later entries override earlier ones), or none.</summary>
    public CharacterNames? Find(string nameId) => characterNames.LastOrDefault(c => c.id == nameId);

    protected override string ReleaseLogName => AssetName;
}
