using Farhollow.Game.Scenes.Common;

namespace Farhollow.Game.Scenes.Replay;

/// <summary>
/// What the three replays share about their copies of the recorded combatants: finding the card
/// behind a copy without the owned-card lookup's error report, the names the logs write, and
/// lookups by battle key.
/// </summary>
public static class ReplayCreatures
{
    /// <summary>The name of a combatant whose card is gone (sold since the record was made).</summary>
    public const string Unknown = "?";

    /// <summary>The card behind a copy: the attached one, else the owned hero or monster of its id, else none.</summary>
    public static Creature? CardOf(AdventureCreature? creature)
    {
        if (creature == null) return null;
        if (creature.creature != null) return creature.creature;
        var data = DataCenter.data;
        return data != null && !string.IsNullOrEmpty(creature.modelId) ? data.OwnedCreature(creature.modelId) : null;
    }

    /// <summary>Attaches the owned card to every copy that has one, so the copies never look it up again.</summary>
    public static void AttachCards(IEnumerable<AdventureCreature> copies)
    {
        foreach (var copy in copies)
            if (copy.creature == null && CardOf(copy) is { } card) copy.creature = card;
    }

    /// <summary>The first copy with the battle key; none for key 0 or a key no copy has.</summary>
    public static AdventureCreature? Find(IEnumerable<AdventureCreature> copies, int primaryKey) =>
        primaryKey == 0 ? null : copies.FirstOrDefault(c => c.primaryKey == primaryKey);

    /// <summary>The display name of the copy's card, "?" without one; names never carry colour markup of their own.</summary>
    public static string NameOf(AdventureCreature? creature) => SafeName(CardOf(creature)?.GetName());

    /// <summary>
    /// A card name as the log shows it: "?" when empty, and a name that holds the log's colour
    /// markup (a player may name a card so) has its brackets turned into look-alikes, so it reads
    /// as written and cannot colour the rest of the line.
    /// </summary>
    public static string SafeName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Unknown;
        if (name.Contains("<color", StringComparison.OrdinalIgnoreCase) || name.Contains("</color", StringComparison.OrdinalIgnoreCase))
            return name.Replace('<', '‹').Replace('>', '›');
        return name;
    }

    /// <summary>Heals a copy; a copy without its card heals plainly (there is no card to ask whether it is undead).</summary>
    public static void HealHP(AdventureCreature creature, int value)
    {
        if (CardOf(creature) != null) creature.HealHP(value);
        else creature.hp = Math.Min(creature.hp + value, creature.maxHp);
    }

    /// <summary>The one-line texts of a layout as the keyed list a replay holds.</summary>
    public static List<Localization.OneLine> OneLines(string reference) =>
        LayoutTexts.Table(reference).oneLine.Where(l => !string.IsNullOrEmpty(l.key))
            .Select(l => new Localization.OneLine { key = l.key, LCValue = l.LCValue.Select(t => new Localization.LangTitle(t.language, t.title)).ToList() })
            .ToList();

    /// <summary>An effect's name from the shared effect table.</summary>
    public static string EffectName(EffectOnCreature.Kind kind) => LocalizeMaster.Effect.Get(kind.ToString());
}
