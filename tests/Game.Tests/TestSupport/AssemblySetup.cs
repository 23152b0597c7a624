// The engine, the hub and the game state are process-wide: test classes of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Storyloom.Game.Tests.TestSupport
{
    using System.Runtime.CompilerServices;

    /// <summary>
    /// The game hosts its content server over the content folder the game's build makes; the test output has none,
    /// so every test that boots the library gets a small one (probe, remote tables, an empty manifest) instead.
    /// </summary>
    internal static class EmbeddedContentFixture
    {
        [ModuleInitializer]
        internal static void PointAtTestContent()
        {
            var folder = Path.Combine(Path.GetTempPath(), "storyloom-test-content-" + Environment.ProcessId);
            Directory.CreateDirectory(Path.Combine(folder, "bundles"));
            File.WriteAllText(Path.Combine(folder, "probe.txt"), "storyloom content\n");
            File.WriteAllText(Path.Combine(folder, "remote.txt"), "");
            File.WriteAllText(Path.Combine(folder, "remote_test.txt"), "");
            File.WriteAllText(Path.Combine(folder, "manifest.json"), "{\"version\":1,\"bundles\":[],\"videos\":[],\"files\":[]}\n");
            global::Core.EmbeddedContent.ContentFolderOverride = folder;
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                try
                {
                    Directory.Delete(folder, true);
                }
                catch (IOException)
                {
                }
            };
        }
    }
}
