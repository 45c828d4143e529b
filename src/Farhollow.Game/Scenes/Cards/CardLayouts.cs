/*
 * Registers, under string keys, factories that build the card widgets, the footer and the header
 * in code. Register hands UILayouts one closure per key, and nothing is built until a closure is
 * invoked. Each closure goes through Holder, which makes a stretched node carrying a WidgetPart,
 * lets the widget's own builder put itself below that node and then stretches the result.
 * WidgetPart finds the widget again by its position as first child.
 */
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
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
        // The Cards prefix is needed because a bare CardParts here means the string constant
        // above, not the class. Builders that take a parent attach themselves; the row builders
        // below return a loose node, hence their AddChild.
        UILayouts.Register(CardParts, () => Holder(p => Cards.CardParts.Build(p)));
        UILayouts.Register(CardListCellView, () => Holder(p => p.AddChild(Cards.CardListCellView.Build())));
        UILayouts.Register(HeaderCellView, () => Holder(p => p.AddChild(Cards.HeaderCellView.Build())));
        UILayouts.Register(ParamCellView, () => Holder(p => p.AddChild(Cards.ParamCellView.Build())));
        UILayouts.Register(Param2CellView, () => Holder(p => p.AddChild(Cards.Param2CellView.Build())));
        UILayouts.Register(EquipMarkParts, () => Holder(p => Cards.EquipMarkParts.Build(p)));
        UILayouts.Register(SmallEquipMarkParts, () => Holder(p => Cards.SmallEquipMarkParts.BuildSmall(p)));
        UILayouts.Register(EffectOnCreatureCellView, () => Holder(p => p.AddChild(Cards.EffectOnCreatureCellView.Build())));
        UILayouts.Register(FooterPanel, () => Holder(p => Common.FooterPanel.Build(p)));
        UILayouts.Register(HeaderPanel, () => Holder(p => Common.HeaderPanel.Build(p)));
    }

    /// <summary>A stretched node holding the part (the part's own builder places it under a parent).</summary>
    private static UINode Holder(Action<UINode> build)
    {
        var holder = new UINode("Holder").Stretch();
        holder.AddComponent(new WidgetPart());
        build(holder);
        // Replaces the placement the builder chose, such as the tile's centred 100 x 100. The
        // builder must have added a child by now, as index 0 is read.
        holder.Children[0].Stretch();
        return holder;
    }
}

/// <summary>The part of a widget's layout: its one child is the widget.</summary>
public sealed class WidgetPart : AssetParts
{
    public UINode Widget => node.Children[0];
}
