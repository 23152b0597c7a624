using System.Collections.Concurrent;
using System.Diagnostics;
using SkiaSharp;
using Storyloom.ArtGen.Drawers;
using Storyloom.ArtGen.Drawing;
using Storyloom.ArtGen.Sound;

namespace Storyloom.ArtGen;

public sealed record GenerateResult(int Written, int Unchanged, int Failed, int Removed, long Bytes, TimeSpan Elapsed, IReadOnlyList<string> Errors);

public static class Generator
{
    public const string StampName = ".generated";

    /// <summary>Draws one entry into the exact bytes of its file.</summary>
    public static byte[] Render(ArtEntry e)
    {
        if (e.IsSound) return e.Kind == "music" ? MusicSynth.Make(e) : SfxSynth.Make(e);
        if (e.IsVideo) return VideoMaker.Make(e);
        using var bmp = RenderBitmap(e);
        var format = e.IsPng ? SKEncodedImageFormat.Png : SKEncodedImageFormat.Jpeg;
        using var data = bmp.Encode(format, e.IsPng ? 100 : 87);
        return data.ToArray();
    }

    public static SKBitmap RenderBitmap(ArtEntry e)
    {
        var info = new SKImageInfo(e.Width, e.Height, SKColorType.Rgba8888, e.IsPng ? SKAlphaType.Premul : SKAlphaType.Opaque);
        var bmp = new SKBitmap(info);
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(e.IsPng ? SKColors.Transparent : Pal.Plum);
        Registry.For(e.Kind).Draw(canvas, e);
        canvas.Flush();
        return bmp;
    }

    public static GenerateResult Generate(string assetsDir, Manifest manifest, string? fontsDir = null)
    {
        var sw = Stopwatch.StartNew();
        Fonts.Init(fontsDir ?? Path.Combine(assetsDir, "Resources", "Fonts"));
        Cast.Learn(manifest);
        Words.Learn(assetsDir);
        int written = 0, unchanged = 0;
        long bytes = 0;
        var errors = new ConcurrentBag<string>();
        // Large pictures first so the pool is not left waiting on one big canvas at the end.
        var order = manifest.All.OrderByDescending(e => e.IsSound ? 2_000_000L : (long)e.Width * e.Height * (e.IsVideo ? e.Int("frames") : 1)).ToList();
        // Entries that differ only in where they go (the same character in several episodes, one music mood
        // used by many) are drawn once.
        var cache = new ConcurrentDictionary<string, Lazy<byte[]>>(StringComparer.Ordinal);
        Parallel.ForEach(order, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, e =>
        {
            try
            {
                var data = cache.GetOrAdd(ContentKey(e), _ => new Lazy<byte[]>(() => Render(e))).Value;
                Interlocked.Add(ref bytes, data.Length);
                var target = Path.Combine(assetsDir, e.Path);
                if (File.Exists(target) && SameBytes(target, data)) { Interlocked.Increment(ref unchanged); return; }
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                // Written beside the target and moved into place, so a reader (or a second build running at the
                // same time) never sees half a file.
                var tmp = $"{target}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
                try
                {
                    File.WriteAllBytes(tmp, data);
                    File.Move(tmp, target, true);
                }
                finally
                {
                    if (File.Exists(tmp)) File.Delete(tmp);
                }
                Interlocked.Increment(ref written);
            }
            catch (Exception ex)
            {
                errors.Add($"{e.Path}: {ex.Message}");
            }
        });
        var errs = errors.OrderBy(s => s, StringComparer.Ordinal).ToList();
        int removed = 0;
        if (errs.Count == 0)
        {
            var stamp = Path.Combine(assetsDir, StampName);
            removed = RemoveDropped(assetsDir, stamp, manifest);
            // The stamp lists what was made, so a later run can remove what the manifest no longer names.
            File.WriteAllLines(stamp, manifest.All.Select(e => e.Path).Order(StringComparer.Ordinal));
        }
        return new GenerateResult(written, unchanged, errs.Count, removed, bytes, sw.Elapsed, errs);
    }

    /// <summary>Deletes files an earlier run made that the manifest has since dropped (they would end up in bundles).</summary>
    private static int RemoveDropped(string assetsDir, string stamp, Manifest manifest)
    {
        if (!File.Exists(stamp)) return 0;
        var keep = manifest.All.Select(e => e.Path).ToHashSet(StringComparer.OrdinalIgnoreCase);
        int removed = 0;
        foreach (var line in File.ReadAllLines(stamp))
        {
            var path = line.Trim();
            if (path.Length == 0 || keep.Contains(path) || Manifest.PathProblem(path) is not null) continue;
            var ext = Path.GetExtension(path).ToLowerInvariant();
            if (ext is not (".png" or ".jpg" or ".jpeg" or ".wav" or Manifest.VideoExtension)) continue;
            var file = Path.Combine(assetsDir, path);
            if (File.Exists(file)) { File.Delete(file); removed++; }
        }
        return removed;
    }

    /// <summary>What decides an entry's bytes: its fields, and its path only for drawers that seed from it.</summary>
    public static string ContentKey(ArtEntry e)
    {
        var fields = e.Json.EnumerateObject().Where(p => p.Name != "path").OrderBy(p => p.Name, StringComparer.Ordinal)
            .Select(p => p.Name + "=" + p.Value.GetRawText());
        bool byPath = !e.IsSound && !e.IsVideo && Registry.For(e.Kind).UsesPath;
        return string.Join("|", fields) + "|" + (byPath ? e.Path : Path.GetExtension(e.Path).ToLowerInvariant());
    }

    private static bool SameBytes(string file, byte[] data)
    {
        var info = new FileInfo(file);
        if (info.Length != data.Length) return false;
        return File.ReadAllBytes(file).AsSpan().SequenceEqual(data);
    }

    /// <summary>Removes only what the manifest lists (and the stamp): nothing an author wrote by hand.</summary>
    public static int Clean(string assetsDir, Manifest manifest)
    {
        int removed = 0;
        foreach (var e in manifest.All)
        {
            var f = Path.Combine(assetsDir, e.Path);
            if (File.Exists(f)) { File.Delete(f); removed++; }
        }
        var stamp = Path.Combine(assetsDir, StampName);
        if (File.Exists(stamp)) File.Delete(stamp);
        return removed;
    }
}

public interface IDrawer
{
    void Draw(SKCanvas c, ArtEntry e);

    /// <summary>Whether the picture depends on its path (seeded randomness, names read from it).</summary>
    bool UsesPath => true;
}

public static class Registry
{
    private static readonly Dictionary<string, IDrawer> s_map = new()
    {
        ["background"] = new BackgroundDrawer(),
        ["heroine"] = new HeroineDrawer(),
        ["character"] = new CharacterDrawer(),
        ["cover"] = new CoverDrawer(),
        ["title"] = new TitleDrawer(),
        ["loading"] = new CoverDrawer(),
        ["gallery"] = new IllustrationDrawer(),
        ["banner"] = new IllustrationDrawer(),
        ["dateart"] = new IllustrationDrawer(),
        ["scene"] = new IllustrationDrawer(),
        ["item"] = new ItemDrawer(),
        ["hidden"] = new HiddenDrawer(),
        ["ring"] = new RingDrawer(),
        ["icon"] = new IconDrawer(),
        ["ui"] = new UiDrawer(),
        ["effect"] = new EffectDrawer(),
        ["piece"] = new PieceDrawer(),
    };
    public static IDrawer For(string kind) => s_map.TryGetValue(kind, out var d) ? d : throw new InvalidOperationException($"no drawer for kind \"{kind}\"");
}
