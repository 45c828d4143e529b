using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;

namespace Farhollow.Game.Scenes.Shop;

/// <summary>What the shop gives other screens: the gold offers of the shortage dialog, and its texts.</summary>
public static class ShopScreens
{
    public static void Install()
    {
        BuyGoldDialog.FillOffers = GoldsParts.BuildInto;
        LayoutTexts.Declare(ShopScene.SceneName, ShopScene.TitleKeys, ShopScene.MessageKeys);
    }
}
