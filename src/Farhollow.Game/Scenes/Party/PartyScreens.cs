using Farhollow.Game.Scenes.Common;

namespace Farhollow.Game.Scenes.PartyFormation;

/// <summary>The party screen's texts, declared for the content check.</summary>
public static class PartyScreens
{
    public static void Install() => LayoutTexts.Declare(PartyScene.SceneName, PartyScene.TitleKeys, PartyScene.MessageKeys);
}
