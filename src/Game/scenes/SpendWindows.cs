/*
 * Builds two ruby windows under one canvas and returns their controllers. The spend pill is a ruby
 * currency counter with its own updating component removed, its count label handed to
 * RubyWindowControl, and a second label added for the spent amount. The not-enough window is a
 * full-screen veil with a panel, driven by WindowAddRuby and left inactive. The two controllers
 * hold each other: the spend control gets the hidden root as windowNoRuby, and the not-enough
 * window gets the spend control back.
 */
using System.Numerics;
using GameLogic;
using Localization;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using UI;

namespace Storyloom.SceneBuilders;

/// <summary>
/// The spend window (a ruby pill under the top edge: the amount just spent in rose, then the new balance) and
/// the not-enough window (a centred panel over a veil with "Not enough rubies" and a close button).
/// </summary>
public static class SpendWindows
{
    /// <summary>
    /// Needs a canvas; audio and effects may be null and are passed on to the controllers as they
    /// are.
    /// </summary>
    public static (RubyWindowControl Spend, WindowAddRuby NotEnough) Build(SceneObject canvas, IStoryAudio? audio, SceneObject? effects = null)
    {
        var host = UIFactory.Object("RubyWindow", canvas);
        host.Rect().Stretch();
        var spend = host.AddComponent<RubyWindowControl>();
        spend.audio = audio;

        // Only the RubiesUI component is destroyed below. Its scene object stays as the pill,
        // which is why later lines still reach it through counter.
        var counter = CurrencyCounters.Counter<RubiesUI>(host, "Spend", "Icons/ruby", Palette.Rose);
        // The pill shows the spend window's own balance; it follows no callback.
        World.Destroy(counter);
        var rect = counter.SceneObject.Rect();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.AnchoredPosition = new Vector2(-160, -230);
        counter.SceneObject.AddComponent<CanvasGroup>();
        spend.countText = counter.SceneObject.Transform.Find("Count")?.SceneObject.GetComponent<Label>();
        var spent = UIFactory.Label(counter.SceneObject, "", 60, Palette.Rose, TextAnchor.MiddleLeft, FontStyle.Bold, "Spent");
        // Anchored to the pill's right edge with a left pivot, so the amount starts 24 units
        // outside the pill and runs 240 units further right.
        spent.RectTransform.AnchorMin = spent.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        spent.RectTransform.Pivot = new Vector2(0, 0.5f);
        spent.RectTransform.SizeDelta = new Vector2(240, CurrencyCounters.Height);
        spent.RectTransform.AnchoredPosition = new Vector2(24, 0);
        spent.Wrap = false;
        spent.ShadowColor = UISkin.TextShadow;
        spend.deleteCountText = spent;
        spend.panel = counter.SceneObject;

        var root = UIFactory.Object("NoRubyWindow", canvas);
        root.Rect().Stretch();
        var veil = root.AddComponent<Image>();
        veil.Color = Palette.NightPlum with { A = 0.7f };
        var window = UIFactory.Panel(root, "Window");
        window.RectTransform.Place(0, 0, 1000, 560);
        window.SceneObject.AddComponent<CanvasGroup>();
        var icon = UIFactory.Object("Icon", window.SceneObject).AddComponent<Image>();
        icon.RectTransform.Place(0, -40, 150, 150, new Vector2(0.5f, 1));
        icon.Sprite = Resources.LoadSprite("Icons/ruby");
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        // Without the ruby picture a rose circle takes its place, so the panel still has an icon.
        if (icon.Sprite is null) { icon.Shape = ImageShape.Circle; icon.Color = Palette.Rose; }
        var text = UIFactory.Label(window.SceneObject, "Недостаточно рубинов", 66, UISkin.TextDark, TextAnchor.MiddleCenter, FontStyle.Bold, "Text");
        text.SceneObject.AddComponent<Translate>();
        text.RectTransform.Stretch(60, 200, 60, 190);
        var close = UIFactory.Button(window.SceneObject, "Закрыть", ButtonStyle.Primary, 56, "Close");
        close.SceneObject.GetComponentInChildren<Label>()?.SceneObject.AddComponent<Translate>();
        close.RectTransform.Place(0, 60, 420, 120, new Vector2(0.5f, 0));
        var notEnough = root.AddComponent<WindowAddRuby>();
        notEnough.rubyWindowControl = spend;
        notEnough.window = window.SceneObject;
        notEnough.effects = effects;
        notEnough.audio = audio;
        close.OnClick.AddListener(notEnough.ButtonClose);
        // Hidden only after the components are wired. The spend control keeps the root, veil
        // included, so activating that one object shows the whole window.
        root.SetActive(false);
        spend.windowNoRuby = root;
        return (spend, notEnough);
    }
}
