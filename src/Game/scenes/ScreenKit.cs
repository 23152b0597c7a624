using System.Numerics;
using Localization;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace Storyloom.SceneBuilders;

/// <summary>The pieces every start-up screen shares: the dusk backdrop, the logo, panels and translated labels.</summary>
internal static class ScreenKit
{
    public static Camera Camera()
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.BackgroundColor = Palette.NightPlum;
        return camera;
    }

    /// <summary>A dusk sky gradient with two soft light spots, behind everything else on the canvas.</summary>
    public static void Backdrop(SceneObject root)
    {
        var sky = UIFactory.Object("Backdrop", root).Rect();
        sky.Stretch();
        var image = sky.SceneObject.AddComponent<Image>();
        image.Color = Palette.DuskViolet;
        image.GradientBottom = Palette.NightPlum;
        image.RaycastTarget = false;

        var spot = ShapeTextures.SpotSprite();
        foreach (var (x, y, size, color) in new[] { (-460f, 980f, 1200f, Palette.Rose with { A = 0.32f }), (540f, -760f, 1400f, Palette.Peach with { A = 0.2f }) })
        {
            var light = UIFactory.Object("Light", root).Rect().Place(x, y, size, size);
            var lightImage = light.SceneObject.AddComponent<Image>();
            lightImage.Sprite = spot;
            lightImage.Color = color;
            lightImage.RaycastTarget = false;
        }
    }

    /// <summary>The game's name in the display face, centred at a height from the top of the canvas.</summary>
    public static Label Logo(SceneObject root, float top, float size = 150)
    {
        var logo = UIFactory.Label(root, "Storyloom", size, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold, "Logo");
        logo.Font = Font.Display;
        logo.ShadowColor = UISkin.TextShadow;
        logo.ShadowOffset = new Vector2(0, -6);
        TopStrip(logo.RectTransform, top, size * 1.3f);
        return logo;
    }

    /// <summary>A label whose text is an English phrase of the phrase table, shown in the player's language.</summary>
    public static Label Phrase(SceneObject parent, string english, float size, Color color, FontStyle style = FontStyle.Normal, string name = "Label")
    {
        var label = UIFactory.Label(parent, english, size, color, TextAnchor.MiddleCenter, style, name);
        label.SceneObject.AddComponent<Translate>();
        return label;
    }

    /// <summary>A boot-screen label showing an English phrase of the phrase table in the target language.</summary>
    public static Label EnglishLabel(SceneObject parent, string english, float size, Color color, FontStyle style = FontStyle.Normal, string name = "Label")
    {
        var label = UIFactory.Label(parent, english, size, color, TextAnchor.MiddleCenter, style, name);
        label.SceneObject.AddComponent<EnglishPhrase>();
        return label;
    }

    /// <summary>Anchors a rectangle across the top of its parent, its top edge <paramref name="top"/> units down.</summary>
    public static RectTransform TopStrip(RectTransform rect, float top, float height, float inset = 0)
    {
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(-2 * inset, height);
        rect.AnchoredPosition = new Vector2(0, -top);
        return rect;
    }

    /// <summary>A full-screen veil that dims what is behind a window and takes its taps.</summary>
    public static SceneObject Veil(SceneObject parent, string name, float alpha = 0.72f)
    {
        var veil = UIFactory.Object(name, parent);
        veil.Rect().Stretch();
        var image = veil.AddComponent<Image>();
        image.Color = Palette.NightPlum with { A = alpha };
        return veil;
    }
}
