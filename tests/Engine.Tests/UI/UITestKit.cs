/*
 * Builds the canvases, boxes, images and sprites that UI tests place by plain pixel coordinates.
 * Solid builds on Box, which expects a parent whose rectangle is already known, such as the canvas
 * PixelCanvas returns.
 */
using System.Numerics;
using Storyloom.Engine.UI;

namespace Storyloom.Engine.Tests.Widgets;

/// <summary>Small builders for UI tests: a canvas at one pixel per unit on a 540 x 960 screen.</summary>
internal static class UITestKit
{
    public static Canvas PixelCanvas(int order = 0, string name = "Canvas")
    {
        var o = UIFactory.Object(name);
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = order;
        var s = o.AddComponent<CanvasScaler>();
        s.Mode = ScaleMode.ConstantPixelSize;
        // Fits the canvas right away, after the scale mode is chosen, so that tests can read
        // rectangles without stepping a frame first.
        c.Fit();
        return c;
    }

    /// <summary>A rectangle placed by its bottom-left corner in the parent's (bottom-left anchored) space.</summary>
    public static RectTransform Box(SceneObject parent, float x, float y, float w, float h, string name = "Box")
    {
        var rt = UIFactory.Object(name, parent).Rect();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    public static Image Solid(SceneObject parent, float x, float y, float w, float h, string name = "Image")
    {
        var img = Box(parent, x, y, w, h, name).SceneObject.AddComponent<Image>();
        img.Color = Color.White;
        return img;
    }

    /// <summary>
    /// Calls alpha once per pixel, with x from 0 to w - 1 and y from 0 to h - 1. The colour is
    /// white throughout, so only opacity varies.
    /// </summary>
    public static Sprite SpriteFromAlpha(int w, int h, Func<int, int, byte> alpha)
    {
        var tex = new Texture(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                tex.SetPixel(x, y, new Color32(255, 255, 255, alpha(x, y)));
        return Sprite.Create(tex);
    }
}
