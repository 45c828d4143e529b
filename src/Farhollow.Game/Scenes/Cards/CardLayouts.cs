using Farhollow.Game.Scenes.Common;
using Farhollow.Game.UI;

namespace Farhollow.Game.Scenes.Cards;

/// <summary>The layout keys of the card widgets, the footer and the header, for screens that build them by key.</summary>
public static class CardLayouts
{
    public const string CardParts = UILayouts.ResourcesPrefix + "Parts/CardParts";
    public const string CardListCellView = UILayouts.ResourcesPrefix + "Parts/CardListCellView";
    public const string HeaderCellView = UILayouts.ResourcesPrefix + "Parts/HeaderCellView";
    public const string ParamCellView = UILayouts.ResourcesPrefix + "Parts/ParamCellView";
    public const string Param2CellView = UILayouts.ResourcesPrefix + "Parts/Param2CellView";
    public const string EquipMarkParts = UILayouts.ResourcesPrefix + "Parts/EquipMarkParts";
    public const string SmallEquipMarkParts = UILayouts.ResourcesPrefix + "Parts/SmallEquipMarkParts";
    public const string EffectOnCreatureCellView = UILayouts.ResourcesPrefix + "Parts/EffectOnCreatureCellView";
    public const string FooterPanel = UILayouts.ResourcesPrefix + "Parts/FooterPanel";
    public const string HeaderPanel = UILayouts.ResourcesPrefix + "Parts/HeaderPanel";

    public static void Register()
    {
        UILayouts.Register(CardParts, () => Holder(p => Cards.CardParts.Build(p)));
        UILayouts.Register(CardListCellView, () => Cards.CardListCellView.Build());
        UILayouts.Register(HeaderCellView, Cards.HeaderCellView.Build);
        UILayouts.Register(ParamCellView, () => Cards.ParamCellView.Build());
        UILayouts.Register(Param2CellView, Cards.Param2CellView.Build);
        UILayouts.Register(EquipMarkParts, () => Holder(p => Cards.EquipMarkParts.Build(p)));
        UILayouts.Register(SmallEquipMarkParts, () => Holder(p => Cards.SmallEquipMarkParts.BuildSmall(p)));
        UILayouts.Register(EffectOnCreatureCellView, Cards.EffectOnCreatureCellView.Build);
        UILayouts.Register(FooterPanel, () => Holder(p => Common.FooterPanel.Build(p)));
        UILayouts.Register(HeaderPanel, () => Holder(p => Common.HeaderPanel.Build(p)));
    }

    /// <summary>A stretched node holding the part (the part's own builder places it under a parent).</summary>
    private static UINode Holder(Action<UINode> build)
    {
        var holder = new UINode("Holder").Stretch();
        build(holder);
        return holder;
    }
}
