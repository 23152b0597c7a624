/*
 * Parses the options, runs ContentBuilder.Build on the resulting folders and turns its report into
 * text and an exit code. Run returns 0 for success or help, 1 for a failed build and 2 for bad
 * arguments. Options left out are filled in from the repository root, which FindRepositoryRoot
 * seeks upwards from the current directory. StartLine supplies the message given before the build;
 * warnings and problems go to errors, the rest of the report to output.
 */
using Storyloom.Build;

namespace Storyloom.BundleBuilder;

/// <summary>The command line: builds the content folder and prints what it did.</summary>
public static class BuilderCommand
{
    /// <summary>
    /// Goes to output when help is asked for and to errors after a bad argument. The terminal
    /// option is spelled out here, but Run compares against BuildProgress.TerminalOption, so a
    /// change to that constant must be repeated in this text.
    /// </summary>
    private const string Usage = """
        Builds the story bundles, manifest, probe file, remote tables and videos into a content folder.

        usage: Storyloom.BundleBuilder [--source DIR] [--remote DIR] [--out DIR] [--art-manifest FILE]
                                       [--resources DIR] [--quiet]
          --source        story sources (default: assets/Stories of the repository)
          --remote        remote table files (default: assets/Remote)
          --out           content folder to write (default: content/ at the repository root)
          --art-manifest  art manifest used to name art not generated yet (default: assets/art-manifest.json)
          --resources     shipped resources, whose story data names the bundles the game asks for
                          (default: assets/Resources)
          --quiet         print only warnings, errors and the progress lines
          --progress-to-terminal
                          write the starting line to the terminal the build was started from
        """;

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        string? source = null, remote = null, outFolder = null, artManifest = null, resources = null;
        var quiet = false;
        var progressToTerminal = false;
        for (var i = 0; i < args.Length; i++)
        {
            // Advances the loop's own i, so the value is not parsed again as an option. It accepts
            // whatever comes next, even text with dashes: "--out --quiet" sets the output folder
            // to "--quiet".
            string Value()
            {
                if (i + 1 >= args.Length)
                    throw new ArgumentException($"{args[i]} needs a value");
                return args[++i];
            }
            try
            {
                switch (args[i])
                {
                    case "--source": source = Value(); break;
                    case "--remote": remote = Value(); break;
                    case "--out": outFolder = Value(); break;
                    case "--art-manifest": artManifest = Value(); break;
                    case "--resources": resources = Value(); break;
                    case "--quiet": quiet = true; break;
                    case BuildProgress.TerminalOption: progressToTerminal = true; break;
                    // Returns at once, so later arguments are not looked at, but a mistake that
                    // comes before it still ends with code 2.
                    case "-h" or "--help": output.WriteLine(Usage); return 0;
                    default: throw new ArgumentException($"unknown argument '{args[i]}'");
                }
            }
            catch (ArgumentException e)
            {
                errors.WriteLine($"bundles: {e.Message}");
                errors.WriteLine(Usage);
                return 2;
            }
        }

        var root = FindRepositoryRoot(Directory.GetCurrentDirectory());
        // A path given on the command line is passed on as typed; only the defaults are built from
        // root.
        var options = new BuildOptions
        {
            SourceFolder = source ?? Path.Combine(root, "assets", "Stories"),
            RemoteFolder = remote ?? Path.Combine(root, "assets", "Remote"),
            OutputFolder = outFolder ?? Path.Combine(root, "content"),
            ArtManifest = artManifest ?? Path.Combine(root, "assets", "art-manifest.json"),
            ResourcesFolder = resources ?? Path.Combine(root, "assets", "Resources"),
        };
        try
        {
            // Sits inside the try because StartLine lists the source folder, and an access failure
            // there should also end with code 1.
            BuildProgress.Line(StartLine(options), progressToTerminal, output);
            var report = ContentBuilder.Build(options);
            // Warnings ignore quiet, as does the closing summary; quiet hides only the lists of
            // written and removed files.
            foreach (var warning in report.Warnings)
                errors.WriteLine($"bundles: note: {warning}");
            if (!quiet)
            {
                foreach (var file in report.Written)
                    output.WriteLine($"bundles: wrote {file}");
                foreach (var file in report.Removed)
                    output.WriteLine($"bundles: removed {file}");
            }
            output.WriteLine($"bundles: {report.Manifest.Bundles.Count} bundle(s), {report.Manifest.Videos.Count} video(s) in {Path.GetFullPath(options.OutputFolder)}: {report.Written.Count} written, {report.Unchanged.Count} unchanged, {report.Removed.Count} removed");
            return 0;
        }
        catch (ContentBuildException e)
        {
            // One failed build can carry several problems, and each gets its own line.
            foreach (var problem in e.Problems)
                errors.WriteLine($"bundles: error: {problem}");
            errors.WriteLine("bundles: nothing was written");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only file and access errors are turned into a message here; other exceptions reach
            // the caller. Unlike the branch above, this one says nothing about what was written.
            errors.WriteLine($"bundles: error: {e.Message}");
            return 1;
        }
    }

    /// <summary>Said before building starts, with how much there is to pack.</summary>
    internal static string StartLine(BuildOptions options)
    {
        // A missing source folder counts as zero stories instead of throwing, and only direct
        // subfolders are counted.
        var stories = Directory.Exists(options.SourceFolder) ? Directory.GetDirectories(options.SourceFolder).Length : 0;
        return $"bundles: packing {stories} story folder(s) into {Path.GetFullPath(options.OutputFolder)}";
    }

    /// <summary>The nearest folder holding the solution file, else the starting folder.</summary>
    public static string FindRepositoryRoot(string start)
    {
        // Parent is null at the top of the drive, which ends the search.
        for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Storyloom.slnx")))
                return folder.FullName;
        // With no solution file found, the defaults fall under the starting folder, such as its
        // own content and assets subfolders.
        return start;
    }
}
