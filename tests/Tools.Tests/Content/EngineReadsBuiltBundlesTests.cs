using Storyloom.BundleBuilder;
using Storyloom.Engine;

namespace Storyloom.Tools.Tests.Content;

/// <summary>What the builder writes is what the engine's bundle reader expects.</summary>
[Collection(EngineStateCollection.Name)]
public class EngineReadsBuiltBundlesTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_built_bundle_loads_in_the_engine_by_name_and_finds_assets_by_path_and_file_name()
    {
        // A story number no other test uses, since the engine keeps loaded bundles by name process-wide.
        _temp.File("Stories/Story907/Main/characters.txt", "0;0;heroine;Мария\n");
        _temp.File("Stories/Story907/Season1/Episode2/script.txt", "0;Hello\n");
        var output = Path.Combine(_temp.Path, "content");
        ContentBuilder.Build(new BuildOptions { SourceFolder = Path.Combine(_temp.Path, "Stories"), OutputFolder = output });

        var main = AssetBundle.LoadFromMemory(File.ReadAllBytes(Path.Combine(output, "bundles", "story907_main")));
        var episode = AssetBundle.LoadFromFile(Path.Combine(output, "bundles", "story907_1_2"));
        try
        {
            Assert.Equal("story907_main", main.Name);
            Assert.Equal(["assets/stories/story907/main/characters.txt"], main.GetAllAssetNames());
            Assert.Equal("0;0;heroine;Мария\n", main.LoadAsset<TextAsset>("assets/stories/story907/main/characters.txt")!.Text);
            Assert.NotNull(main.LoadAsset<TextAsset>("characters"));
            Assert.Equal("0;Hello\n", episode.LoadAsset<TextAsset>("Assets/Stories/Story907/Season1/Episode2/script.txt")!.Text);
            Assert.Same(episode, AssetBundle.GetLoaded("story907_1_2"));
        }
        finally
        {
            main.Unload(true);
            episode.Unload(true);
        }
    }
}
