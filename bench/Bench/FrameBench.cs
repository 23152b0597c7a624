/*
 * Times whole frames of one busy scene, either in a real window or headless with the drawing
 * recorded. Run reads the options, resets the engine and registers Build as scene 0; each path
 * then loads that scene, runs 60 unmeasured frames and collects the rest for Report. Mover and
 * Ticker change sprites and labels in each frame. The headless path steps and draws by itself,
 * while the window does both in RunOneFrame.
 */
using System.Diagnostics;
using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace Storyloom.Bench;

/// <summary>
/// Frame time with 300 moving sprites and 200 labels (a tenth of them changing text every frame): in the window
/// when a display is available (GPU drawing included), otherwise headless with drawing recorded on the CPU.
/// Usage: frames [--headless] [--frames N]
/// </summary>
public static class FrameBench
{
    private sealed class Mover : Behaviour
    {
        public Vector2 Velocity;
        protected override void Update()
        {
            var p = Transform.LocalPosition;
            var n = new Vector2(p.X, p.Y) + Velocity * GameTime.DeltaTime;
            // The velocity turns round when the next point lies past the edge, but that point is
            // still used. At X = 2.59, speed 1 and 1/60 s, the sprite goes to about 2.607 and
            // comes back in the next frame.
            if (n.X < -2.6f || n.X > 2.6f) Velocity.X = -Velocity.X;
            if (n.Y < -4.8f || n.Y > 4.8f) Velocity.Y = -Velocity.Y;
            Transform.LocalPosition = new Vector3(n, 0);
            Transform.LocalRotation = Transform.LocalRotation with { Z = Transform.LocalRotation.Z + 90 * GameTime.DeltaTime };
        }
    }

    private sealed class Ticker : Behaviour
    {
        public Label[] Labels = [];
        private int _n;
        protected override void Update()
        {
            _n++;
            // Starting at _n % 10 and stepping by 10 touches 20 of the 200 labels per frame, and
            // each label once in ten frames. Label 3 shows 24 when _n is 3 and 94 when it is 13,
            // so its text does change each time.
            for (int i = _n % 10; i < Labels.Length; i += 10) Labels[i].Text = $"Rubies {(_n * 7 + i) % 1000}";
        }
    }

    public static int Run(string[] args)
    {
        bool headless = args.Contains("--headless") || !BenchSettings.HasDisplay;
        int frames = 600;
        int fi = Array.IndexOf(args, "--frames");
        // The bounds test comes first, so a trailing "--frames" never reads past the array. A
        // failed parse sets frames to 0, which does no harm as the method returns here.
        if (fi >= 0 && (fi + 1 >= args.Length || !int.TryParse(args[fi + 1], out frames) || frames < 10))
        {
            Console.Error.WriteLine("--frames needs a number of at least 10");
            return 2;
        }
        EngineLoop.Reset();
        Scenes.Register(0, "Frame bench", Build);
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        const int warmup = 60;
        if (headless)
        {
            var target = new RecordingDrawTarget(Screen.Width, Screen.Height);
            Scenes.Load(0);
            for (int i = 0; i < frames + warmup; i++)
            {
                sw.Restart();
                EngineLoop.Step(1 / 60f);
                // Clears the last frame's quads, so the recording does not grow and QuadCount,
                // read after the loop, is that of one frame.
                target.Reset();
                WorldRenderer.Draw(target);
                UIRenderer.Draw(target);
                sw.Stop();
                if (i >= warmup) times.Add(sw.Elapsed.TotalMilliseconds);
            }
            Report("headless (CPU side, drawing recorded)", times, target.QuadCount);
            // Both totals run from the start of the process, scene building and warm-up included,
            // so the division is by all frames and not just the timed ones.
            Console.WriteLine($"  gen0 collections {GC.CollectionCount(0)}, allocated {GC.GetTotalAllocatedBytes() / (frames + warmup) / 1024} KiB per frame");
            return 0;
        }
        using var window = new GameWindow(new WindowOptions { Title = "Storyloom frame benchmark" });
        window.Open();
        GameTime.TargetFrameRate = 0; // uncapped: measure the work, not the vertical sync
        Scenes.Load(0);
        // Closing the window ends the loop early, which is why Report goes by times.Count and not
        // by the number asked for.
        for (int i = 0; i < frames + warmup && !window.ShouldClose; i++)
        {
            sw.Restart();
            window.RunOneFrame();
            sw.Stop();
            if (i >= warmup) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        // There is no quad count to give here; -1 makes Report leave it out.
        Report($"window {Screen.Width}x{Screen.Height} (GPU drawing and present included)", times, -1);
        return 0;
    }

    private static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var gem = MakeGem();
        // The fixed seed gives the same colours, places and speeds on each run, so results can be
        // compared.
        var rng = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject("Gem " + i);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = gem;
            r.SortingOrder = i % 5;
            r.Color = Color.Lerp(Palette.Rose, Palette.Gold, (float)rng.NextDouble());
            o.Transform.LocalPosition = new Vector3((float)rng.NextDouble() * 5 - 2.5f, (float)rng.NextDouble() * 9.4f - 4.7f, 0);
            o.AddComponent<Mover>().Velocity = new Vector2((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
        }
        var canvas = UIFactory.Canvas("Bench Canvas");
        var labels = new Label[200];
        for (int i = 0; i < 200; i++)
        {
            var l = UIFactory.Label(canvas.SceneObject, $"Rubies {i}", 40, Palette.Cream, TextAnchor.MiddleCenter, i % 3 == 0 ? FontStyle.Bold : FontStyle.Normal);
            var rt = l.RectTransform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 1);
            rt.SizeDelta = new Vector2(280, 100);
            // Lays the labels out in 5 columns and 40 rows from the top left corner, where
            // negative Y goes down: label 7 is in column 2, row 1, at (576, -64).
            rt.AnchoredPosition = new Vector2(i % 5 * 288, -(i / 5) * 64);
            l.ShadowColor = UISkin.TextShadow;
            labels[i] = l;
        }
        canvas.SceneObject.AddComponent<Ticker>().Labels = labels;
    }

    /// <summary>
    /// Draws a white-grey diamond, which lets each sprite's own colour tint the one shared texture.
    /// </summary>
    private static Sprite MakeGem()
    {
        const int n = 64;
        var tex = new Texture(n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float d = MathF.Abs(dx) + MathF.Abs(dy); // a diamond
                // Opaque inside the diamond, clear outside. At 64 pixels d moves in steps of 1/32,
                // so the product is a whole number and alpha is 0 or 255: in row 31, pixel 0 has d
                // = 1 and gets 0, pixel 1 has d = 0.96875 and gets 255.
                byte a = (byte)(Math.Clamp((1 - d) * n / 2, 0, 1) * 255);
                // 200 in the half where dy is negative, rising to 254 in the last row at the other
                // end.
                byte shade = (byte)(200 + 55 * Math.Clamp(dy, 0, 1));
                tex.SetPixel(x, y, new Color32(shade, shade, shade, a));
            }
        return Sprite.Create(tex);
    }

    /// <summary>
    /// Sorts the caller's list in place. With 600 times the median is index 300 and the p95 index
    /// 570.
    /// </summary>
    private static void Report(string mode, List<double> times, int quads)
    {
        times.Sort();
        double median = times[times.Count / 2];
        double p95 = times[(int)(times.Count * 0.95)];
        double worst = times[^1];
        Console.WriteLine($"frames: {mode}; 300 moving sprites + 200 labels; {times.Count} frames");
        Console.WriteLine($"  median {median:F3} ms, p95 {p95:F3} ms, worst {worst:F3} ms" + (quads >= 0 ? $", {quads} quads per frame" : ""));
    }
}
