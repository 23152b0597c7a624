/*
 * Renders manifest pictures afresh through Generator and lays them out on one PNG for review.
 * Write makes a grid of scaled thumbnails, while WriteComposites stacks the layers of a figure in
 * a cell to show whether they line up. Both prepare the fonts first, save through SavePng and
 * return how many cells they filled.
 */
using SkiaSharp;
using Storyloom.ArtGen.Drawing;

namespace Storyloom.ArtGen;

/// <summary>A grid of labelled thumbnails, drawn fresh, to look the art over in one picture.</summary>
public static class ContactSheet
{
    public static int Write(string assetsDir, Manifest manifest, string outFile, string? kind, string? match, int cell = 300)
    {
        // This static set-up comes before the parallel loop below, which starts rendering on
        // several threads.
        Fonts.Init(Path.Combine(assetsDir, "Resources", "Fonts"));
        Cast.Learn(manifest);
        Words.Learn(assetsDir);
        // The kind filter is a comma-separated list of exact names; match is a case-blind part of
        // the path. A null filter lets everything through.
        var entries = manifest.Pictures
            .Where(e => kind is null || kind.Split(',').Contains(e.Kind))
            .Where(e => match is null || e.Path.Contains(match, StringComparison.OrdinalIgnoreCase))
            .ToList();
        int label = cell >= 200 ? 34 : 0;
        // A cell of 300 gives 8 columns; 64 would give 37 and is held to 24.
        int cols = Math.Clamp(2400 / cell, 1, 24);
        // Rounds up: 17 entries in 8 columns need (17 + 7) / 8 = 3 rows. The minimum of 1 keeps
        // the bitmap from having no height when nothing matched.
        int rows = Math.Max(1, (entries.Count + cols - 1) / cols);
        var thumbs = new SKBitmap?[entries.Count];
        // Each pass writes its own slot of thumbs, so no lock is needed; the shared sheet is drawn
        // afterwards, on one thread.
        Parallel.For(0, entries.Count, i =>
        {
            using var full = Generator.RenderBitmap(entries[i]);
            // The smaller ratio keeps the proportions: 600 x 300 in a cell of 300 scales by 0.5 to
            // 300 x 150.
            float s = Math.Min((float)cell / full.Width, (float)cell / full.Height);
            var t = new SKBitmap(Math.Max(1, (int)(full.Width * s)), Math.Max(1, (int)(full.Height * s)));
            full.ScalePixels(t, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            thumbs[i] = t;
        });
        using var sheet = new SKBitmap(cols * cell, rows * (cell + label));
        using var c = new SKCanvas(sheet);
        c.Clear(new SKColor(0x50, 0x50, 0x58));
        using var check = new SKPaint { Color = new SKColor(0x68, 0x68, 0x70) };
        using var textPaint = Kit.Fill(SKColors.White);
        using var font = new SKFont(Fonts.Sans, 15);
        for (int i = 0; i < entries.Count; i++)
        {
            int x = i % cols * cell, y = i / cols * (cell + label);
            // Odd rows start 20 pixels further in, which makes a chequerboard that shows through
            // transparent art.
            for (int cy = 0; cy < cell; cy += 20)
                for (int cx = (cy / 20) % 2 * 20; cx < cell; cx += 40) c.DrawRect(x + cx, y + cy, 20, 20, check);
            var t = thumbs[i]!;
            c.DrawImage(SKImage.FromBitmap(t), x + (cell - t.Width) / 2f, y + (cell - t.Height) / 2f);
            var name = entries[i].Path;
            if (name.Length > 40) name = "…" + name[^39..];
            if (label > 0) c.DrawText(name, x + 4, y + cell + 22, SKTextAlign.Left, font, textPaint);
            t.Dispose();
        }
        SavePng(sheet, outFile);
        return entries.Count;
    }

    /// <summary>Layers stacked the way the game stacks them, to check they line up.</summary>
    public static int WriteComposites(string assetsDir, Manifest manifest, string outFile, string? match, bool heads = false)
    {
        Fonts.Init(Path.Combine(assetsDir, "Resources", "Fonts"));
        // Two paths that differ just in case count as duplicates and make ToDictionary throw.
        var byPath = manifest.Pictures.ToDictionary(e => e.Path, StringComparer.OrdinalIgnoreCase);
        var stacks = new List<string[]>();
        foreach (var story in new[] { 1, 2 })
        {
            var root = $"Stories/Story{story}/Main/heroine/";
            // Varies the layers by k: k = 4 gives body_0, dress_0, beads_9, face_0_1_4 and hair_1.
            for (int k = 0; k < 6; k++)
                stacks.Add([root + $"body_{k % 2}.png", root + $"beads_under_1.png", root + $"dress_{k % 4}.png", root + $"beads_{(k % 3 == 0 ? 0 : 9)}.png", root + $"face_{k % 2}_{k / 3 % 2}_{k}.png", root + $"hair_{k % 3}.png"]);
        }
        foreach (var g in manifest.Pictures.Where(e => e.Kind == "character" && e.Str("layer") == "body").GroupBy(e => e.Str("name")))
        {
            var body = g.First().Path;
            // Cuts the fixed length of "body.png", so a body's path has to end in that name for
            // its clothes and faces to be found.
            var stem = body[..^"body.png".Length];
            foreach (var face in manifest.Pictures.Where(e => e.Path.StartsWith(stem, StringComparison.Ordinal) && e.Str("layer") == "face").Take(3))
                stacks.Add([body, stem + "clothes.png", face.Path]);
        }
        if (match is not null) stacks = stacks.Where(s => s.Any(p => p.Contains(match, StringComparison.OrdinalIgnoreCase))).ToList();
        int cw = 500, ch = heads ? 500 : 700, cols = 6;
        int rows = (stacks.Count + cols - 1) / cols;
        using var sheet = new SKBitmap(cols * cw, Math.Max(1, rows) * ch);
        using var c = new SKCanvas(sheet);
        c.Clear(new SKColor(0x6A, 0x5A, 0x70));
        for (int i = 0; i < stacks.Count; i++)
        {
            c.Save();
            c.Translate(i % cols * cw, i / cols * ch);
            c.ClipRect(new SKRect(0, 0, cw, ch));
            // Heads are shown at full size from point (265, 200) of the figure; otherwise half
            // scale fits a 1000 x 1400 picture into the 500 x 700 cell.
            if (heads) c.Translate(-265, -200); else c.Scale(0.5f);
            // A layer missing from the manifest is skipped, and the stack still counts in the
            // result.
            foreach (var p in stacks[i])
                if (byPath.TryGetValue(p, out var e))
                {
                    using var bmp = Generator.RenderBitmap(e);
                    c.DrawImage(SKImage.FromBitmap(bmp), 0, 0);
                }
            c.Restore();
        }
        SavePng(sheet, outFile);
        return stacks.Count;
    }

    /// <summary>
    /// The full path is taken first so that a bare file name also has a folder to create.
    /// </summary>
    private static void SavePng(SKBitmap sheet, string outFile)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outFile))!);
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(outFile, data.ToArray());
    }
}
