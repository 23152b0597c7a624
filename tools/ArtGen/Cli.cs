/*
 * Runs the art tool's command line: Run reads the options, finds and loads the manifest, then
 * hands the work to Generator or ContactSheet and reports to the two writers passed in. TakeOption
 * removes an option with its value from the argument list, so the command is expected at index 0
 * once that is done. The exit code is 2 for wrong usage or no assets folder, 1 for a manifest that
 * will not load or art that failed, and 0 otherwise.
 */
using Storyloom.Build;

namespace Storyloom.ArtGen;

public static class Cli
{
    private const string Usage = "usage: Storyloom.ArtGen [--assets DIR] generate | clean | contact-sheet OUT.png [--kind KIND] [--match TEXT] [--cell PX] | composites OUT.png";

    public static int Run(string[] args, TextWriter @out, TextWriter err)
    {
        var list = args.ToList();
        string? assets = TakeOption(list, "--assets");
        string? kind = TakeOption(list, "--kind");
        string? match = TakeOption(list, "--match");
        // A missing or non-numeric value gives 300; a number is held to 64 to 2400, so 10 becomes
        // 64. The ceiling equals the sheet width that ContactSheet.Write divides by the cell.
        int cell = int.TryParse(TakeOption(list, "--cell"), out var cs) ? Math.Clamp(cs, 64, 2400) : 300;
        bool progressToTerminal = list.Remove(BuildProgress.TerminalOption);
        if (list.Count == 0) { err.WriteLine(Usage); return 2; }
        assets ??= FindAssets(Directory.GetCurrentDirectory());
        if (assets is null || !Directory.Exists(assets)) { err.WriteLine("cannot find the assets folder (pass --assets DIR)"); return 2; }
        Manifest manifest;
        try { manifest = Manifest.Load(Path.Combine(assets, "art-manifest.json")); }
        catch (ManifestException e) { err.WriteLine(e.Message); return 1; }

        switch (list[0])
        {
            case "generate":
            {
                BuildProgress.Line(StartLine(manifest), progressToTerminal, @out);
                var r = Generator.Generate(assets, manifest);
                @out.WriteLine($"art: {manifest.Pictures.Count} pictures, {manifest.Sounds.Count} sounds, {manifest.Videos.Count} videos; {r.Written} written, {r.Unchanged} unchanged, {r.Removed} removed, {r.Failed} failed; {r.Bytes / 1048576.0:0.0} MB in {r.Elapsed.TotalSeconds:0.0} s");
                foreach (var e in r.Errors) err.WriteLine("art: " + e);
                return r.Failed == 0 ? 0 : 1;
            }
            case "clean":
                @out.WriteLine($"art: {Generator.Clean(assets, manifest)} files removed");
                return 0;
            // Without an output name the guard fails and the command falls to the default case:
            // usage and exit code 2.
            case "contact-sheet" when list.Count > 1:
            {
                var outFile = PreviewPath(assets, list[1]);
                var n = ContactSheet.Write(assets, manifest, outFile, kind, match, cell);
                @out.WriteLine($"art: {n} previews in {outFile}");
                return 0;
            }
            case "composites" when list.Count > 1:
            {
                var outFile = PreviewPath(assets, list[1]);
                // The --heads word is still in the list here, because TakeOption is used for
                // options that carry a value.
                @out.WriteLine($"art: {ContactSheet.WriteComposites(assets, manifest, outFile, match, list.Contains("--heads"))} figures in {outFile}");
                return 0;
            }
            default:
                err.WriteLine(Usage);
                return 2;
        }
    }

    /// <summary>Said before drawing starts, which takes a while on a first build.</summary>
    internal static string StartLine(Manifest manifest) =>
        $"art: drawing {manifest.Pictures.Count} pictures, {manifest.Sounds.Count} sounds and {manifest.Videos.Count} videos (only changed files are written; a first build takes a while)";

    /// <summary>A bare file name goes to previews/ beside the assets folder; a path is used as given.</summary>
    private static string PreviewPath(string assets, string outFile) =>
        Path.GetFileName(outFile) == outFile
            ? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(assets))!, "previews", outFile)
            : outFile;

    /// <summary>
    /// Takes the first match and its value out of the list. A name standing last has no value: the
    /// result is null and the name stays in the list.
    /// </summary>
    private static string? TakeOption(List<string> args, string name)
    {
        var i = args.IndexOf(name);
        if (i < 0 || i + 1 >= args.Count) return null;
        var v = args[i + 1];
        args.RemoveRange(i, 2);
        return v;
    }

    /// <summary>
    /// Walks up from dir to the root, so the tool also works from a subfolder; an assets folder
    /// without art-manifest.json is passed over.
    /// </summary>
    private static string? FindAssets(string dir)
    {
        for (var d = new DirectoryInfo(dir); d != null; d = d.Parent)
        {
            var a = Path.Combine(d.FullName, "assets");
            if (File.Exists(Path.Combine(a, "art-manifest.json"))) return a;
        }
        return null;
    }
}
