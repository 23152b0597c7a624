using SkiaSharp;
using Storyloom.ArtGen.Drawing;

namespace Storyloom.ArtGen.Drawers;

/// <summary>
/// Hidden-object pictures: a cluttered scene with the listed objects tucked into it. Each object's overlay
/// is the same object, at the same place, glowing, on a transparent canvas of the picture's size.
/// </summary>
public sealed class HiddenDrawer : IDrawer
{
    public void Draw(SKCanvas c, ArtEntry e)
    {
        float w = e.Width, h = e.Height;
        var overlayOf = e.Str("overlayOf");
        if (overlayOf.Length > 0)
        {
            var (x, y, size, rot) = Place(overlayOf, e.Int("index"), w, h);
            Kit.Glow(c, x, y, size * 0.9f, Pal.Gold.A(0.8f));
            Obj(c, e.Str("object"), x, y, size, rot);
            return;
        }
        var s = new Scenery(c, w, h, "dusk", new Rng(e.Path));
        BackgroundDrawer.DrawSetting(s, e.Str("setting", "attic"), 0);
        // Clutter in the same drawn style, so the real objects do not stand out; but never another of a sought
        // kind, or the player would find a key that is not the key.
        var rng = new Rng("clutter" + e.Path);
        var decoys = Decoys(e.List("objects"));
        for (int i = 0; i < 22 && decoys.Length > 0; i++)
        {
            float x = rng.F(0.06f, 0.94f) * w, y = rng.F(0.3f, 0.92f) * h, size = rng.F(0.06f, 0.1f) * w;
            c.Save(); c.Translate(x, y); c.RotateDegrees(rng.F(-40, 40)); c.Scale(size / 512f);
            ItemDrawer.DrawNamed(c, rng.Pick(decoys), false, rng);
            c.Restore();
        }
        var objects = e.List("objects");
        for (int i = 0; i < objects.Count; i++)
        {
            var (x, y, size, rot) = Place(e.Path, i, w, h);
            Obj(c, objects[i], x, y, size, rot);
        }
        Kit.Vignette(c, w, h, 0.3f);
    }

    public static string[] Decoys(IReadOnlyList<string> objects)
    {
        var sought = objects.Select(o => ItemDrawer.Family(o)).ToHashSet();
        return new[] { "letter", "key", "photo", "sheet music", "gift", "mask", "tuning fork" }
            .Where(d => !sought.Contains(ItemDrawer.Family(d))).ToArray();
    }

    private static void Obj(SKCanvas c, string name, float x, float y, float size, float rot)
    {
        c.Save(); c.Translate(x, y); c.RotateDegrees(rot); c.Scale(size / 512f);
        ItemDrawer.DrawNamed(c, name, false, new Rng(name));
        c.Restore();
    }

    /// <summary>Where object i of a picture sits: seeded by the picture's path, in one of nine cells so none overlap.</summary>
    public static (float X, float Y, float Size, float Rot) Place(string picture, int index, float w, float h)
    {
        var rng = new Rng("place:" + picture);
        var cells = Enumerable.Range(0, 9).OrderBy(_ => rng.NextU()).ToArray();
        int cell = cells[index % 9];
        float cx = (cell % 3 + 0.5f) / 3f, cy = (cell / 3 + 0.5f) / 3f;
        var r2 = new Rng("place:" + picture + ":" + index);
        float x = (cx + r2.F(-0.08f, 0.08f)) * w;
        float y = (0.3f + cy * 0.6f + r2.F(-0.04f, 0.04f)) * h;
        return (x, y, w * r2.F(0.12f, 0.16f), r2.F(-35, 35));
    }
}
