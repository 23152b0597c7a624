using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Storyloom.Bench;

/// <summary>
/// Launch cost of the game against a bare Raylib-cs window of the same size, each a process of its own, interleaved
/// in one run: the time from start until the first drawn frame is saved and the process has exited, and the peak
/// resident memory on the way. Every game run gets an empty data folder, so it is a first launch; a third launch
/// runs on to the first-language menu (faded in, frame 30) for the memory held there, and a fourth is a returning
/// player's launch (a remembered account, the language stored, the local bundles) to the interactive main menu with
/// both stories, timed to that frame. Needs a display (run it under xvfb-run) and a Release build of the game.
/// Usage: startup [--runs N] [--game PATH/Storyloom.dll]
/// </summary>
public static class StartupBench
{
    private const int Width = 540, Height = 960;

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup needs a display: run it under xvfb-run -a -s \"-screen 0 1080x1920x24\".");
            return 2;
        }
        int runs = 9;
        int ri = Array.IndexOf(args, "--runs");
        if (ri >= 0 && (ri + 1 >= args.Length || !int.TryParse(args[ri + 1], NumberStyles.None, CultureInfo.InvariantCulture, out runs) || runs < 1))
        {
            Console.Error.WriteLine("--runs needs a whole number of at least 1");
            return 2;
        }
        int gi = Array.IndexOf(args, "--game");
        string? game = gi >= 0 && gi + 1 < args.Length ? args[gi + 1] : FindGame();
        if (game is null || !File.Exists(game))
        {
            Console.Error.WriteLine("no Release build of the game found: dotnet build -c Release src/Game, or pass --game PATH/Storyloom.dll");
            return 2;
        }
        string bench = typeof(StartupBench).Assembly.Location;
        string work = Path.Combine(Path.GetTempPath(), "storyloom-startup-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var bare = new List<Sample>();
            var full = new List<Sample>();
            var menu = new List<Sample>();
            var stories = new List<Sample>();
            string seed = Path.Combine(work, "seed");
            if (!Seed(work, game, seed)) return 1;
            // One unmeasured round first, so every kind starts from a warm disk cache.
            for (int i = -1; i < runs; i++)
            {
                string returning = Path.Combine(work, "returning-" + i);
                CopyFolder(seed, returning);
                var r = Launch(work, [game, "--screenshot", Path.Combine(work, "stories.png"), "--at-menu"], returning);
                var b = Launch(work, [bench, "startup-bare", Path.Combine(work, "bare.png")], null);
                var g = Launch(work, [game, "--screenshot", Path.Combine(work, "game.png"), "--frames", "1"], Path.Combine(work, "data-" + i));
                var m = Launch(work, [game, "--screenshot", Path.Combine(work, "menu.png"), "--frames", "30"], Path.Combine(work, "menu-" + i));
                if (b is null || g is null || m is null || r is null) return 1;
                if (i < 0) continue;
                bare.Add(b.Value);
                full.Add(g.Value);
                menu.Add(m.Value);
                stories.Add(r.Value);
            }
            Report(runs, bare, full, menu, stories);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
        return 0;
    }

    /// <summary>A returning player's data folder: an account remembered on this computer, English stored, and the
    /// account created in the cloud by one unmeasured launch to the menu.</summary>
    private static bool Seed(string work, string game, string folder)
    {
        Directory.CreateDirectory(folder);
        var signIn = new Storyloom.Cloud.AccountSignIn(folder, new Storyloom.Cloud.ScriptedAccountPrompt().Create("Bench"));
        var account = signIn.SignInAsync().GetAwaiter().GetResult();
        new Storyloom.Cloud.RememberedAccountPrompt(folder, new Storyloom.Cloud.ScriptedAccountPrompt()).Remember(account);
        File.WriteAllText(Path.Combine(folder, "preferences.json"), """{"int":{"Language":2},"float":{},"string":{}}""");
        return Launch(work, [game, "--screenshot", Path.Combine(work, "seed.png"), "--at-menu"], folder) is not null;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }

    private readonly record struct Sample(double Seconds, long PeakBytes);

    /// <summary>Runs one process to its end, polling its peak resident memory while it lives.</summary>
    private static Sample? Launch(string work, string[] args, string? dataFolder)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = work };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["STORYLOOM_AUDIO"] = "off";
        if (dataFolder is not null) info.Environment["STORYLOOM_DATA_DIR"] = dataFolder;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        long peak = 0;
        string status = $"/proc/{p.Id}/status";
        while (!p.WaitForExit(2))
        {
            peak = Math.Max(peak, ReadPeak(status));
        }
        double seconds = sw.Elapsed.TotalSeconds;
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine($"{string.Join(' ', args)} exited with {p.ExitCode}:");
            Console.Error.WriteLine(output.Result + errors.Result);
            return null;
        }
        return new Sample(seconds, peak);
    }

    /// <summary>VmHWM of a live process in bytes (0 when it is gone or unreadable).</summary>
    private static long ReadPeak(string status)
    {
        try
        {
            foreach (var line in File.ReadLines(status))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var kb = line.AsSpan(6).Trim().TrimEnd("kB").Trim();
                return long.Parse(kb, CultureInfo.InvariantCulture) * 1024;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return 0;
    }

    private static void Report(int runs, List<Sample> bare, List<Sample> game, List<Sample> menu, List<Sample> stories)
    {
        static double Median(IEnumerable<double> v)
        {
            var s = v.Order().ToArray();
            return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
        }
        const double MiB = 1024 * 1024;
        double tb = Median(bare.Select(s => s.Seconds)), tg = Median(game.Select(s => s.Seconds));
        double mb = Median(bare.Select(s => s.PeakBytes / MiB)), mg = Median(game.Select(s => s.PeakBytes / MiB));
        double mm = Median(menu.Select(s => s.PeakBytes / MiB));
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"startup: launch to the first saved frame at {Width}x{Height}, median of {runs} runs each"));
        Console.WriteLine(string.Create(c, $"  bare window  {tb:F3} s, peak {mb:F1} MiB"));
        Console.WriteLine(string.Create(c, $"  game         {tg:F3} s, peak {mg:F1} MiB (first frame: the boot screen)"));
        Console.WriteLine(string.Create(c, $"  game at menu peak {mm:F1} MiB (first-language menu, frame 30)"));
        Console.WriteLine(string.Create(c, $"  ratio {tg / tb:F2}x the time (goal at most 1.30x); at the menu {mm - mb:+0.0;-0.0} MiB (goal at most +20)"));
        double ts = Median(stories.Select(s => s.Seconds)), ms = Median(stories.Select(s => s.PeakBytes / MiB));
        Console.WriteLine(string.Create(c, $"  returning player to the interactive main menu with both stories {ts:F3} s, peak {ms:F1} MiB"));
        Console.WriteLine(string.Create(c, $"  ratio {ts / tb:F2}x the bare window's time (goal at most 2x); {ms - mb:+0.0;-0.0} MiB above it (goal at most +40)"));
    }

    /// <summary>The game's Release build in this checkout, found from the bench's own output folder.</summary>
    private static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Storyloom.slnx")))
            {
                return Path.Combine(dir.FullName, "src", "Game", "bin", "Release", "net10.0", "Storyloom.dll");
            }
        }
        return null;
    }

    /// <summary>
    /// The baseline: a bare Raylib-cs program opening a window of the game's size and flags, drawing one frame and
    /// saving it as a PNG.
    /// </summary>
    public static int Bare(string[] args)
    {
        string path = args.Length > 0 ? args[0] : "bare.png";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(43, 27, 61, 255));
        Raylib.DrawText("bare", 20, 20, 40, Raylib_cs.Color.White);
        Raylib.EndDrawing();
        var image = Raylib.LoadImageFromScreen();
        bool saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Raylib.CloseWindow();
        return saved ? 0 : 1;
    }
}
