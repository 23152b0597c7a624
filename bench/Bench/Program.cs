/*
 * Picks one benchmark by the first argument, passes it the remaining arguments and returns its
 * result as the process exit code.
 */
using Storyloom.Bench;

// With no arguments this is null, which matches no case and falls through to the usage line.
switch (args.FirstOrDefault())
{
    case "cloud": return CloudBench.Run(args.Skip(1).ToArray());
    case "core": return CoreBench.Run(args.Skip(1).ToArray());
    case "motion": return MotionBench.Run(args.Skip(1).ToArray());
    case "frames": return FrameBench.Run(args.Skip(1).ToArray());
    case "story": return StoryBench.Run(args.Skip(1).ToArray());
    case "writer": return WriterBench.Run(args.Skip(1).ToArray());
    case "startup": return StartupBench.Run(args.Skip(1).ToArray());
    // StartupBench.Run starts this assembly again with this name, so the bare window is timed as
    // its own process.
    case "startup-bare": return StartupBench.Bare(args.Skip(1).ToArray());
    case "content": return ContentBench.Run(args.Skip(1).ToArray());
}
Console.WriteLine("usage: Storyloom.Bench cloud | core | motion | frames | startup | writer | content | story [options]");
return 0;
