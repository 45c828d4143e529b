/*
 * Shows one battle effect and one damage popup in an endless loop over the title picture, with a
 * button that opens the language dialog. Open builds the nodes, then starts Play as a coroutine on
 * the effect area, which ties the loop and its assets to that node. Play loads both masters, hands
 * their release to the area's destruction and then alternates them.
 */
using System.Collections;
using System.Numerics;
using Farhollow.Game.Effects;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.Scenes.Title;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;
using Raylib_cs;
using Image = Farhollow.Game.UI.Image;

namespace Farhollow.Game.Scenes.Debug;

/// <summary>
/// The effect demonstration (--ui-demo effects): over the title picture, one battle effect plays
/// and a damage popup rises, again and again; a language button opens the language dialog over it.
/// </summary>
public static class EffectsDemo
{
    public const string Effect = "Assets/Model/Animation/Battle/Weapon/Sword.asset";
    public const string Popup = "Damage";
    public const int PopupValue = 1234;

    public static void Open(UIRoot root)
    {
        var canvas = DialogLayout.BuildMainCanvas(root);
        var panel = canvas.FindChild("MainPanel")!;
        var picture = new UINode("TitleImage", panel).Stretch().AddComponent(new Image { sprite = TitleScene.TitleSpriteEN, raycast = false });
        // Runs once at build time and again from the language dialog's callback, because the
        // sprite is only set here; languages without a case get the English picture.
        void Follow() => picture.sprite = Localization.CurrentLanguage() switch
        {
            SystemLanguage.Japanese => TitleScene.TitleSpriteJP,
            SystemLanguage.French => TitleScene.TitleSpriteFR,
            SystemLanguage.ChineseSimplified => TitleScene.TitleSpriteCH,
            _ => TitleScene.TitleSpriteEN,
        };
        Follow();
        var area = new UINode("EffectArea", panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(300, 300));
        var lang = DialogLayout.AddButton(panel, "LangButton", LayoutTexts.GetTitle(TitleScene.SceneName, "LangButton"), Vector2.Zero, new Vector2(200, 60), 24);
        // Anchors at (1, 1) pin the button to the panel's top right corner, so the negative
        // offsets bring it left and down.
        lang.node.anchorMin = lang.node.anchorMax = Vector2.One;
        lang.node.anchoredPosition = new Vector2(-110, -50);
        lang.OnClickWithNgDouble(lang.node, () => LangDialog.Show(() =>
        {
            Follow();
            UIDemo.Trace("language " + Localization.CurrentLanguage());
        }));
        area.StartCoroutine(Play(area));
    }

    private static IEnumerator Play(UINode area)
    {
        var effectLoad = ResourceMaster.Create<AnimationMaster>(Effect);
        var popupLoad = ResourceMaster.Create<NumberMaster>(NumberMaster.KeyOf(Popup));
        while (!effectLoad.IsCompleted || !popupLoad.IsCompleted) yield return null;
        // Result would throw for a failed or cancelled load, so that load becomes null and is
        // reported below.
        var effect = effectLoad.IsCompletedSuccessfully ? effectLoad.Result : null;
        var popup = popupLoad.IsCompletedSuccessfully ? popupLoad.Result : null;
        if (effect == null || popup == null)
        {
            Util.ErrorLine("The effect demonstration could not load " + (effect == null ? Effect : Popup));
            yield break;
        }
        // Each round reuses the same two masters, so they are released with the area, not after a
        // round.
        area.OnDestroyed(() =>
        {
            effect.DestroyAssets();
            popup.DestroyAssets();
        });
        // The counter only limits the traces to the first round.
        for (var round = 0; !area.destroyed; round++)
        {
            yield return effect.Animation(area);
            if (round == 0) UIDemo.Trace("effect played");
            yield return popup.ShowRightDownNumerEnumerator(PopupValue, area);
            if (round == 0) UIDemo.Trace("popup shown");
        }
    }
}
