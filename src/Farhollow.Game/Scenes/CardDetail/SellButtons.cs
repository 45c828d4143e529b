using System.Numerics;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.CardDetail;

/// <summary>
/// Sells the card a detail dialog shows: one card or one piece of a stack, or a whole material
/// stack. Nothing sells before the last job talk; gear worn on an adventure never sells; gear worn
/// at home asks a second time and comes off first.
/// </summary>
public sealed class SellButton : UIComponent
{
    public const string Reference = "Parts/SellButton";

    public enum Kind { One = 0, All = 1 }

    public Button button = null!;
    public Text titleText = null!;
    public Text goldText = null!;
    public Card? card;
    public Kind kind;
    public Action? callback;

    public override void Start() => button.OnClickWithNgDouble(node, TapButton);

    public void Render(Kind kind, Card card, Action? callback)
    {
        this.kind = kind;
        this.card = card;
        this.callback = callback;
        titleText.SetPlainText(CardDetailLayouts.T(Reference, kind.ToString()));
        goldText.SetPlainText(Price().ToString());
    }

    /// <summary>The gold of the sale: one piece, or the whole stack of a material.</summary>
    public int Price()
    {
        if (card == null) return 0;
        var price = card.SellPrice();
        if (kind == Kind.All && card is Material material) price *= material.count;
        return price;
    }

    public void SetEnable(bool value)
    {
        button.interactable = value;
        ObjectExtentions.SetAlpha(node, value ? 1f : 0.5f, false);
    }

    public void TapButton()
    {
        var data = DataCenter.data;
        if (card == null || data == null || card.IsDestroy()) return;
        if (!data.IsShowHelp(HelpBit.Job6))
        {
            Shell.Alert.Show(CardDetailLayouts.T(Reference, "NotSell"));
            return;
        }
        if (card is Equip { equipCreature: { IsAdventure: true } wearer })
        {
            Shell.Alert.Show(CardDetailLayouts.T(Reference, "Adventure", wearer.GetName()));
            return;
        }
        var sold = card;
        Shell.Confirm.Show(CardDetailLayouts.T(Reference, kind + "SellConfirm", Price()), () =>
        {
            if (sold is Equip { equipCreature: { } worn } equip)
            {
                Shell.Confirm.Show(CardDetailLayouts.T(Reference, "TherUseCreature", worn.GetName()), () =>
                {
                    // The wearer may have set out while the question was open.
                    if (equip.equipCreature is { IsAdventure: true } away)
                    {
                        Shell.Alert.Show(CardDetailLayouts.T(Reference, "Adventure", away.GetName()));
                        return;
                    }
                    equip.equipCreature?.RemoveEquip(equip);
                    Sell();
                }, 0);
                return;
            }
            Sell();
        }, 0);
    }

    /// <summary>The sale: the price taken first, the card or stack removed, the gold paid only for a removal that happened.</summary>
    public void Sell()
    {
        var data = DataCenter.data;
        if (card == null || data == null) return;
        // A card gone meanwhile (sold from another dialog) pays nothing.
        if (card.IsDestroy())
        {
            callback?.Invoke();
            return;
        }
        PlayerStatus.PlaySEToSell();
        var price = Price();
        var removed = kind == Kind.All && card is Material material
            ? data.RemoveCard(card, material.count)
            : data.RemoveCard(card);
        if (removed) data.AddGold(price);
        callback?.Invoke();
    }

    public static SellButton Build(UINode parent, string name, Vector2 position, Vector2 size)
    {
        var b = MoneyButton.Build(parent, name, position, size, out var title, out _, out var gold);
        return b.node.AddComponent(new SellButton { button = b, titleText = title, goldText = gold });
    }
}

/// <summary>The layout both money buttons share: a caption over a coin and an amount.</summary>
internal static class MoneyButton
{
    public static Button Build(UINode parent, string name, Vector2 position, Vector2 size, out Text title, out UINode coin, out Text amount)
    {
        var b = DialogLayout.AddButton(parent, name, "", position, size, 22);
        title = b.node.FindChild("Text")!.GetComponent<Text>()!;
        title.node.Stretch(0, 4, 0, size.Y / 2);
        coin = new UINode("Coin", b.node).Place(new Vector2(0.5f, 0.5f), new Vector2(-40, -size.Y / 4 + 2), new Vector2(26, 26));
        coin.AddComponent(new Image { sprite = "Pictures/Icons/Gold.png", preserveAspect = true, raycast = false });
        amount = DialogLayout.AddText(b.node, "Amount", "0", new Vector2(14, -size.Y / 4 + 2), new Vector2(size.X - 70, size.Y / 2), 22);
        amount.color = new Color(255, 215, 0, 255);
        return b;
    }
}

/// <summary>The gold of a creature's next level on a button usable only when it may level up; a tap levels it up.</summary>
public sealed class LevelUpButton : UIComponent
{
    public const string Reference = "Parts/LevelUpButton";

    public Button button = null!;
    public Text titleText = null!;
    public UINode coinImage = null!;
    public Text priceText = null!;
    public Creature? creature;
    public CreatureDialog? dialog;

    public override void Start() => button.OnClickWithNgDouble(node, Tap);

    public void Render(Creature creature, CreatureDialog dialog)
    {
        this.creature = creature;
        this.dialog = dialog;
        node.SetActive(true);
        priceText.SetPlainText(Util.ConvertShowGold(creature.GetBasePrice()));
        var can = creature.CanLevelUp();
        button.interactable = can;
        var alpha = can ? 1f : 0.5f;
        ObjectExtentions.SetAlpha(node, alpha, true);
        ObjectExtentions.SetAlpha(titleText.node, alpha, true);
        ObjectExtentions.SetAlpha(coinImage, alpha, true);
        ObjectExtentions.SetAlpha(priceText.node, alpha, true);
    }

    /// <summary>Levels the creature up: refused on an adventure; short of gold the payment speaks for itself.</summary>
    public void Tap()
    {
        // Shown without a creature (a look from the adventure) it does nothing.
        if (creature == null) return;
        switch (creature.TapLevelUp())
        {
            case Creature.LevelUpResult.InAdventure:
                Shell.Alert.Show(CardDetailLayouts.T(Reference, "InAdventure"));
                break;
            case Creature.LevelUpResult.LevelUp:
                PlayerStatus.PlaySEToLevelUP();
                Shell.Alert.Show(CardDetailLayouts.T(Reference, "LevelUp"));
                dialog?.Render();
                break;
        }
    }

    public static LevelUpButton Build(UINode parent, string name, Vector2 position, Vector2 size)
    {
        var b = MoneyButton.Build(parent, name, position, size, out var title, out var coin, out var price);
        title.SetPlainText(CardDetailLayouts.T(Reference, "Title"));
        return b.node.AddComponent(new LevelUpButton { button = b, titleText = title, coinImage = coin, priceText = price });
    }
}
