using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using UI;

namespace Storyloom.SceneBuilders;

/// <summary>
/// The ruby, key and pearl counters as every screen shows them: a dark pill with the currency's icon breaking
/// out of its left end and the balance in bold cream. <see cref="TopBar"/> lays the three across the top.
/// </summary>
public static class CurrencyCounters
{
    public const float Width = 380;
    public const float Height = 112;
    private const float SocketSize = 136;
    private const float IconSize = 132;

    /// <summary>The three counters across the top of <paramref name="parent"/>, <paramref name="top"/> units down.</summary>
    public static (RubiesUI Rubies, KeysUI Keys, PearlsUI Pearls) TopBar(SceneObject parent, float top = 70)
    {
        var bar = UIFactory.Object("Counters", parent);
        ScreenKit.TopStrip(bar.Rect(), top, SocketSize);
        var row = bar.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 72;
        // The sockets stand out past the plates' left ends; this keeps the row visually centred.
        row.Padding = new Padding(SocketSize * 0.28f, 0, 0, 0);
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        return (Counter<RubiesUI>(bar, "Rubies", "Icons/ruby", Palette.Rose),
            Counter<KeysUI>(bar, "Keys", "Icons/key", Palette.Gold),
            Counter<PearlsUI>(bar, "Pearls", "Icons/pearl", Palette.Peach));
    }

    /// <summary>One counter of width <see cref="Width"/>; <paramref name="accent"/> tints its rim.</summary>
    public static T Counter<T>(SceneObject parent, string name, string icon, Color accent) where T : UIGameValue, new()
    {
        var counter = UIFactory.Object(name + " Counter", parent);
        counter.Rect().SizeDelta = new Vector2(Width, Height);

        var plate = counter.AddComponent<Image>();
        plate.Shape = ImageShape.Pill;
        plate.Color = Palette.NightPlum with { A = 0.78f };
        plate.GradientBottom = UISkin.Darken(Palette.NightPlum, 0.7f) with { A = 0.86f };
        plate.OutlineColor = accent with { A = 0.75f };
        plate.OutlineWidth = 4;
        plate.ShadowColor = UISkin.Shadow;
        plate.ShadowBlur = 16;
        plate.ShadowOffset = new Vector2(0, -6);
        plate.RaycastTarget = false;

        // A soft highlight along the upper half, as on a glossy phone-game counter.
        var gloss = UIFactory.Object("Gloss", counter).Rect();
        gloss.Stretch(SocketSize * 0.8f, Height * 0.52f, 28, 10);
        var glossImage = gloss.SceneObject.AddComponent<Image>();
        glossImage.Shape = ImageShape.Pill;
        glossImage.Color = Palette.Cream with { A = 0.16f };
        glossImage.GradientBottom = Palette.Cream with { A = 0f };
        glossImage.RaycastTarget = false;

        // The icon sits on a round socket at the left end, a little taller than the pill.
        var socket = UIFactory.Object("Socket", counter).Rect();
        socket.AnchorMin = socket.AnchorMax = new Vector2(0, 0.5f);
        socket.SizeDelta = new Vector2(SocketSize, SocketSize);
        socket.AnchoredPosition = new Vector2(SocketSize * 0.36f, 0);
        var socketImage = socket.SceneObject.AddComponent<Image>();
        socketImage.Shape = ImageShape.Circle;
        socketImage.Color = UISkin.Lighten(Palette.DuskViolet, 0.08f);
        socketImage.GradientBottom = Palette.NightPlum;
        socketImage.OutlineColor = accent with { A = 0.9f };
        socketImage.OutlineWidth = 5;
        socketImage.ShadowColor = UISkin.Shadow;
        socketImage.ShadowBlur = 14;
        socketImage.ShadowOffset = new Vector2(0, -5);
        socketImage.RaycastTarget = false;

        var iconRect = UIFactory.Object("Icon", counter).Rect();
        iconRect.AnchorMin = iconRect.AnchorMax = new Vector2(0, 0.5f);
        iconRect.SizeDelta = new Vector2(IconSize, IconSize);
        iconRect.AnchoredPosition = new Vector2(SocketSize * 0.36f, 0);
        var iconImage = iconRect.SceneObject.AddComponent<Image>();
        iconImage.Sprite = Resources.LoadSprite(icon);
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        if (iconImage.Sprite is null)
        {
            // Art not generated: a coloured gem keeps the counter readable.
            iconImage.Shape = ImageShape.Circle;
            iconImage.Color = accent;
            iconRect.SizeDelta = new Vector2(Height * 0.8f, Height * 0.8f);
        }

        var count = UIFactory.Label(counter, UIGameValue.NoBalanceText, 66, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold, "Count");
        count.RectTransform.Stretch(SocketSize * 0.86f, 4, 28, 0);
        count.Wrap = false;
        count.AutoSize = true;
        count.MinFontSize = 36;
        count.MaxFontSize = 66;
        count.ShadowColor = UISkin.TextShadow;
        count.ShadowOffset = new Vector2(0, -4);

        var widget = counter.AddComponent<T>();
        widget.countText = count;
        return widget;
    }
}
