/// <summary>The authored definition of a trap kind. Its asset name matters: pitfalls and quicksand spare flyers.</summary>
public sealed class TrapMaster : MasterAsset
{
    public List<Localization.LangTitle> LCName = new();
    public int level;
    public bool isAll;
    public int damage;
    public int magicDamage;
    public bool lostRoad;
    public bool isRelease;
    public EffectOnCreature.Kind effectKind = EffectOnCreature.Kind.None;
    public bool isNextBattle;

    public string GetName() => Localization.Get(LCName);

    /// <summary>A label for the authoring tools.</summary>
    public string NameString => "名前 - " + GetName();
}
