/// <summary>Tutorial talks already shown, one bit each.</summary>
[Flags]
public enum HelpBit : ulong
{
    None = 0,
    Opening = 1UL << 0, CaveSearch = 1UL << 1, FirstReward = 1UL << 2, FirstBuilding = 1UL << 3, BuildingList = 1UL << 4,
    AfterBuilding = 1UL << 5, CreateRecipe = 1UL << 6, AfterCreateRecipe = 1UL << 7, ShowPary = 1UL << 8, SelectHero = 1UL << 9,
    Equip = 1UL << 10, EquipList = 1UL << 11, EquipCard = 1UL << 12, Battle = 1UL << 13, CreateMonster = 1UL << 14,
    AfterMonsterBuild = 1UL << 15, MonsterInParty = 1UL << 16, MonsterInParty2 = 1UL << 17, MonsterInParty3 = 1UL << 18,
    MonsterInParty4 = 1UL << 19, MonsterInParty5 = 1UL << 20, Death = 1UL << 21, ReAdventure = 1UL << 22, HowUsePrayer = 1UL << 23,
    LevelUp = 1UL << 24, LevelUp2 = 1UL << 25, Job1 = 1UL << 26, Job2 = 1UL << 27, Job3 = 1UL << 28, Job4 = 1UL << 29,
    Job5 = 1UL << 30, Job6 = 1UL << 31, Star = 1UL << 32, ActionSkill = 1UL << 33, SecondMap = 1UL << 34, Difficulty = 1UL << 35,
    AddParty1 = 1UL << 36, AddParty2 = 1UL << 37, AddParty3 = 1UL << 38, CardRecipes = 1UL << 39, ChatMonster = 1UL << 40,
    SearchMaterial = 1UL << 41, SubMember = 1UL << 42, ShowMap = 1UL << 43, JobReset = 1UL << 44, BattleLog = 1UL << 45,
    RareRecipe = 1UL << 46, BattleStop = 1UL << 47, SearchMaterialMap = 1UL << 48, AllSell = 1UL << 49, FreeMaterialMax = 1UL << 50,
    FastPlayMode = 1UL << 51,
}

/// <summary>Story talks already shown, named like their talk assets.</summary>
[Flags]
public enum StoryBit : ulong
{
    None = 0,
    FirstCaveSearch = 1,
    BuildingSearch = 2,
    FoundRecipe = 4,
    CreateMonster = 8,
    FirstJob = 16,
    CollectMonster = 32,
}

public static class HelpFlgExtentions
{
    private static readonly HelpBit[] All = Enum.GetValues<HelpBit>().OrderBy(b => (ulong)b).ToArray();

    public static bool IsShow(this HelpBit flags, HelpBit bit) => (flags & bit) != 0;

    public static HelpBit Add(this HelpBit flags, HelpBit bit) => flags | bit;

    /// <summary>"folder/name" of the flag's talk: ten talks to a folder, counted from 1.</summary>
    public static string TalkReference(this HelpBit bit) => string.Format("{0}/{1}", Array.IndexOf(All, bit) / 10 + 1, bit);
}

public static class StoryFlgExtentions
{
    public static bool IsShow(this StoryBit flags, StoryBit bit) => (flags & bit) != 0;

    public static StoryBit Add(this StoryBit flags, StoryBit bit) => flags | bit;
}

public partial class GameData
{
    public bool IsShowHelp(HelpBit bit) => ((HelpBit)helpBit).IsShow(bit);

    public bool IsShowStory(StoryBit bit) => ((StoryBit)storyBit).IsShow(bit);

    public void AddHelp(HelpBit bit)
    {
        helpBit = (ulong)((HelpBit)helpBit).Add(bit);
        Save();
    }

    public void AddStory(StoryBit bit)
    {
        storyBit = (ulong)((StoryBit)storyBit).Add(bit);
        Save();
    }
}

/// <summary>Plays each tutorial talk once.</summary>
public static class Help
{
    /// <summary>
    /// Plays the talk of the flag unless it was shown, or unless a condition is given and none of
    /// it was shown (chains). The flag is set before the talk plays.
    /// </summary>
    public static void Show(HelpBit helpBit, Action? callback = null, HelpBit condtion = HelpBit.None)
    {
        var data = DataCenter.data;
        if (data == null) return;
        if (data.IsShowHelp(helpBit)) return;
        if (condtion != HelpBit.None && ((HelpBit)data.helpBit & condtion) == 0) return;
        data.AddHelp(helpBit);
        Shell.Talk.Show(helpBit.TalkReference(), callback);
    }
}

/// <summary>Plays each story talk once, or again when forced; marked seen only once it has played to the end.</summary>
public static class Story
{
    public static void Show(TalksMaster talk, bool force, Action? callback = null)
    {
        var bit = Enum.GetNames<StoryBit>().Contains(talk.AssetName) ? Enum.Parse<StoryBit>(talk.AssetName) : StoryBit.None;
        var data = DataCenter.data;
        if (bit != StoryBit.None && !force && data != null && data.IsShowStory(bit))
        {
            talk.DestroyAssets();
            return;
        }
        Shell.Talk.Show(talk, () =>
        {
            callback?.Invoke();
            if (bit != StoryBit.None) DataCenter.data?.AddStory(bit);
        });
    }
}
