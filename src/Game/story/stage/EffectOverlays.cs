using System.Numerics;
using Core;
using Data;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace GameLogic;

/// <summary>
/// Answers the background-data request from the shipped data assets (<c>Data/BackGroundData/{name}</c>) while
/// the play scene is open.
/// </summary>
public sealed class BackgroundDataProvider : Behaviour
{
    public const string Folder = "Data/BackGroundData/";

    protected override void Awake() => EventHub.SubscribeLoadBackgroundData(Provide);

    protected override void OnDestroy() => EventHub.UnsubscribeLoadBackgroundData(Provide);

    public static BackGroundData? Provide(string name) =>
        StoryNames.IsUsableEntryName(name) ? Resources.LoadData<BackGroundData>(Folder + name) : null;
}

/// <summary>
/// The play scene's two overlay groups, drawn from the pack's effect art (<c>Effects/{name}</c>). Moving overlay
/// N whose background data <c>effects{N}</c> exists is built from it: one piece per entry of its effects, the
/// piece's picture named by the same entry of its back effects (a warm light where none is named), each moved by
/// a <see cref="BackgroundEffectAnimator"/> configured with (N, entry).
/// </summary>
public static class EffectOverlays
{
    public const string ArtFolder = "Effects/";
    /// <summary>Moving overlays: 1 rain (data 1), 2 sparkle (data 2), 3 a warm glow.</summary>
    public const int MovingCount = 3;
    /// <summary>Still overlays: 1 night fog, 2 drifting motes, 3 falling glints.</summary>
    public const int StillCount = 3;

    private static Sprite? Art(string name) => Resources.LoadSprite(ArtFolder + name);

    /// <summary>Builds both groups on the stage canvas, the moving one first (it is drawn under the other).</summary>
    public static (SceneObject Move, SceneObject NoMove) Build(SceneObject canvas)
    {
        var move = UIFactory.Object("EffectsMove", canvas);
        var moveRect = move.Rect();
        moveRect.AnchorMin = moveRect.AnchorMax = moveRect.Pivot = new Vector2(0.5f, 0.5f);
        moveRect.SizeDelta = Vector2.Zero;
        Rain(Overlay(move, "Rain"));
        FromData(Overlay(move, "Sparkle"), 2);
        var glow = Overlay(move, "Glow");
        Piece(glow, "Light", "light", new Vector2(1500, 1500), 0.55f);

        var still = UIFactory.Object("EffectsNoMove", canvas);
        still.Rect().Stretch();
        NightFog(Overlay(still, "NightFog", stretch: true));
        Motes(Overlay(still, "Motes", stretch: true));
        Glints(Overlay(still, "Glints", stretch: true));
        return (move, still);
    }

    private static SceneObject Overlay(SceneObject group, string name, bool stretch = false)
    {
        var overlay = UIFactory.Object(name, group);
        var rect = overlay.Rect();
        if (stretch) rect.Stretch();
        else
        {
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = Vector2.Zero;
            overlay.AddComponent<StagePiece>();
        }
        overlay.SetActive(false);
        return overlay;
    }

    private static Image Piece(SceneObject parent, string name, string art, Vector2 size, float alpha)
    {
        var obj = UIFactory.Object(name, parent);
        var rect = obj.Rect();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        var image = obj.AddComponent<Image>();
        image.Sprite = Art(art);
        image.Color = Color.White.WithAlpha(alpha);
        image.RaycastTarget = false;
        obj.AddComponent<StagePiece>();
        return image;
    }

    private static (Vector2 Size, float Alpha) Look(string art) => art switch
    {
        // Sizes are before the picture's zoom (about a half): a sheet two views wide covers the view.
        "rain" => (new Vector2(2880, 5200), 0.4f),
        "fog" => (new Vector2(1700, 1000), 0.6f),
        "sparks" => (new Vector2(300, 300), 0.95f),
        "stars" => (new Vector2(1100, 1100), 0.8f),
        _ => (new Vector2(900, 900), 0.6f),
    };

    /// <summary>One animated piece per effect of data <paramref name="number"/>.</summary>
    private static void FromData(SceneObject overlay, int number)
    {
        // The pieces are made from the shipped data; each animator asks for its entry when it first runs.
        var data = BackgroundDataProvider.Provide(BackgroundEffectAnimator.DataName(number));
        if (data == null) return;
        for (int i = 0; i < data.EffectsList.Length; i++)
        {
            var art = i < data.BackEffects.Length ? data.BackEffects[i] : "light";
            var (size, alpha) = Look(art);
            var piece = Piece(overlay, data.EffectsList[i].name + " " + art, art, size, alpha);
            var animator = piece.SceneObject.AddComponent<BackgroundEffectAnimator>();
            animator.dataNumber = number;
            animator.dataIndex = i;
        }
    }

    private static void Rain(SceneObject overlay)
    {
        FromData(overlay, 1);
        // Falling drops over the sheets, so the rain keeps moving once the sheet has come to rest.
        var drops = UIFactory.Object("Drops", overlay);
        drops.Rect().Place(0, 2700, 10, 10);
        var emitter = drops.AddComponent<ParticleEmitter>();
        emitter.Sprite = Streak();
        emitter.Rate = 80;
        emitter.Lifetime = new MinMax(2.4f, 2.9f);
        emitter.Speed = new MinMax(2100, 2600);
        emitter.Size = new MinMax(60, 110);
        emitter.Direction = 262;
        emitter.Spread = 4;
        emitter.Radius = 1500;
        emitter.StartRotation = 8;
        emitter.StartColor = Palette.Cream.WithAlpha(0.6f);
        emitter.ColorOverLife = new Gradient((0f, Color.White.WithAlpha(0)), (0.1f, Color.White), (1f, Color.White));
        emitter.MaxParticles = 400;
        drops.AddComponent<UIParticles>();
    }

    private static void NightFog(SceneObject overlay)
    {
        var emitter = overlay.AddComponent<ParticleEmitter>();
        emitter.PlayOnAwake = false;
        emitter.Sprite = Art("fog");
        emitter.Rate = 1.5f;
        emitter.Lifetime = new MinMax(7, 10);
        emitter.Speed = new MinMax(40, 90);
        emitter.Size = new MinMax(700, 1100);
        emitter.Direction = 0;
        emitter.Spread = 30;
        emitter.Radius = 900;
        emitter.StartColor = Palette.Cream.WithAlpha(0.5f);
        emitter.ColorOverLife = new Gradient((0f, Color.White.WithAlpha(0)), (0.3f, Color.White), (0.7f, Color.White), (1f, Color.White.WithAlpha(0)));
        overlay.AddComponent<UIParticles>();
        var veil = UIFactory.Object("Veil", overlay);
        veil.Rect().Stretch();
        var image = veil.AddComponent<Image>();
        image.Color = FadeInSprite.FromColor;
        image.RaycastTarget = false;
        veil.AddComponent<FadeInSprite>().picture = image;
    }

    private static void Motes(SceneObject overlay)
    {
        var random = new Random(7);
        for (int i = 0; i < 12; i++)
        {
            float size = 60 + 50 * (float)random.NextDouble();
            var mote = Piece(overlay, "Mote" + i, "light", new Vector2(size, size), 0.85f);
            var piece = mote.SceneObject.GetComponent<StagePiece>()!;
            piece.localPosition = new Vector3(random.Next(-3, 4), random.Next(-5, 6), 0);
            piece.Place();
            mote.SceneObject.AddComponent<DriftingParticle>().random = new Random(100 + i);
        }
    }

    private static void Glints(SceneObject overlay)
    {
        var source = UIFactory.Object("Source", overlay);
        source.Rect().Place(0, 1400, 10, 10);
        var emitter = source.AddComponent<ParticleEmitter>();
        emitter.Sprite = Art("sparks");
        emitter.Rate = 5;
        emitter.Lifetime = new MinMax(5, 7);
        emitter.Speed = new MinMax(120, 260);
        emitter.Size = new MinMax(40, 110);
        emitter.Direction = 270;
        emitter.Spread = 40;
        emitter.Radius = 800;
        emitter.AngularVelocity = new MinMax(-40, 40);
        emitter.StartColor = Palette.Gold.WithAlpha(0.9f);
        emitter.ColorOverLife = new Gradient((0f, Color.White.WithAlpha(0)), (0.2f, Color.White), (0.8f, Color.White), (1f, Color.White.WithAlpha(0)));
        source.AddComponent<UIParticles>();
    }

    /// <summary>A thin rain streak, fading at both ends.</summary>
    private static Sprite Streak()
    {
        const int w = 4, h = 48;
        var texture = new Texture(w, h, null, "rain streak");
        for (int y = 0; y < h; y++)
        {
            float t = y / (h - 1f);
            byte a = (byte)(255 * MathF.Sin(MathF.PI * t));
            for (int x = 0; x < w; x++) texture.SetPixel(x, y, new Color32(255, 255, 255, x is 0 or w - 1 ? (byte)(a / 3) : a));
        }
        texture.Apply();
        return Sprite.Create(texture);
    }
}
