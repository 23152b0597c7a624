using System.Numerics;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace GameLogic;

/// <summary>A figure on the stage drawn from layered story sprites (waist-up, bottom of the screen).</summary>
public static class StageFigure
{
    /// <summary>Puts the named layers up on <paramref name="figure"/>'s images, in order; missing ones stay empty.</summary>
    public static void Draw(SceneObject? figure, IReadOnlyList<string> layers)
    {
        if (figure == null) return;
        var images = figure.GetComponentsInChildren<Image>();
        for (int i = 0; i < images.Length; i++)
        {
            var sprite = i < layers.Count ? EventHub.RaiseLoadStorySprite(layers[i]) : null;
            images[i].Sprite = sprite;
            images[i].Color = sprite == null ? Color.Clear : Color.White;
            if (sprite != null) images[i].RectTransform.SizeDelta = new Vector2(sprite.Rect.Width, sprite.Rect.Height);
        }
    }

    public static void Side(SceneObject? figure, bool left)
    {
        if (figure == null) return;
        var rect = figure.Rect();
        rect.AnchoredPosition = new Vector2(left ? -330 : 330, rect.AnchoredPosition.Y);
    }
}
