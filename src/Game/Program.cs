using System.Globalization;
using Storyloom.Engine;

namespace Storyloom;

public static class Program
{
    public static int Main(string[] args)
    {
        var headless = args.Contains("--headless");
        var frames = 1;
        var i = Array.IndexOf(args, "--frames");
        if (i >= 0)
        {
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 0)
            {
                Console.Error.WriteLine("--frames needs a whole number of frames.");
                return 2;
            }
        }

        RegisterScenes();
        EngineHost.Boot(0);
        if (!headless)
        {
            Console.Error.WriteLine("The window is not available in this build; use --headless.");
            return 2;
        }
        var ran = EngineHost.RunHeadless(frames);
        Log.Info($"Ran {ran} frames headless.");
        return 0;
    }

    internal static void RegisterScenes()
    {
        Scenes.Register(0, "Boot", static _ => { });
    }
}
