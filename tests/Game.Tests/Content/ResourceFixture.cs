using Storyloom.Engine;

namespace Storyloom.Game.Tests.Content;

/// <summary>A throw-away resources folder with just the files a case needs; the engine reads from it while it lives.</summary>
internal sealed class ResourceFixture : IDisposable
{
    public ResourceFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "storyloom-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Resources.Root = Root;
    }

    public string Root { get; }

    public ResourceFixture With(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    /// <summary>A catalogue of the given lines with a stat list and a data asset for each story.</summary>
    public ResourceFixture WithStories(string catalogue, int stories)
    {
        With("Data/Catalogue.txt", catalogue);
        for (var n = 1; n <= stories; n++)
        {
            With($"Stories/Story{n}/Stats.txt", $"Courage{n}\nCharm\n");
            With($"Stories/Story{n}/HistoryData.json", $$"""{ "_seasonCount": {{n}}, "_seriesInSeason": [2, 2], "_seriesReady": [2, 1] }""");
        }

        return this;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
