/// <summary>
/// Battle tests fight with heroes and monsters built from masters made in code; party members
/// carry their card attached, so no owned-card lookup is needed.
/// </summary>
public abstract class BattleTestBase : CreatureTestBase
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the preferences that were
    /// in place before the memory ones.
    /// </summary>
    private readonly IPreferences savedPrefs = Preferences.Current;

    protected BattleTestBase()
    {
        // The memory preferences come first, so that the replay speed set next is stored there.
        // The step times tested elsewhere depend on this default speed.
        Preferences.Current = new MemoryPreferences();
        GameSettings.SetBattleReplaySpeed(GameSettings.DefaultBattleReplaySpeed);
    }

    public new void Dispose()
    {
        Preferences.Current = savedPrefs;
        GameSettings.ResetReplaySpeedCache();
        base.Dispose();
    }

    /// <summary>
    /// Heroes and monsters share this counter, which gives each card made here a master with a name
    /// of its own.
    /// </summary>
    private static int names;

    /// <summary>
    /// Stats that are not named stay 0, so a test only lists what its case depends on.
    /// </summary>
    protected static CreatureMaster.Ability Stats(int hp, int attack = 0, int defense = 0, int agility = 0, int mp = 0, int mental = 0) =>
        AllKinds(new CreatureMaster.Ability { HP = hp, Attack = attack, Defense = defense, Agility = agility, MP = mp, MentalPower = mental });

    protected static Character HeroCard(CreatureMaster.Ability ability) => Hero(HeroMaster("H" + ++names, ability));

    protected static Monster MonsterCard(CreatureMaster.Ability ability, bool vanguard = true)
    {
        var monster = MonsterOf(MonsterMasterOf(1, name: "M" + ++names, ability: ability));
        monster.isVanguard = vanguard;
        return monster;
    }

    protected static AdventureCreature Combatant(Creature card)
    {
        var combatant = new AdventureCreature(card, false) { creature = card };
        return combatant;
    }

    /// <summary>
    /// Fills the front row before the rear. Places without a card stay empty, and a fifth card or
    /// later ones are ignored.
    /// </summary>
    protected static AdventureParty PartyOf(params Creature[] cards)
    {
        var party = new AdventureParty();
        if (cards.Length > 0) party.vanguard1 = Combatant(cards[0]);
        if (cards.Length > 1) party.vanguard2 = Combatant(cards[1]);
        if (cards.Length > 2) party.rearguard1 = Combatant(cards[2]);
        if (cards.Length > 3) party.rearguard2 = Combatant(cards[3]);
        return party;
    }

    protected static List<BattleAction.Kind> Kinds(BattleHistory history) => history.battleActions.Select(a => a.kind).ToList();
}
