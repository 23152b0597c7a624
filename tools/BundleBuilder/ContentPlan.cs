namespace Storyloom.BundleBuilder;

/// <summary>A bundle to build: its name, its assets and the folders it comes from (for messages).</summary>
public sealed record BundlePlan(string Name, IReadOnlyList<BundleAsset> Assets, string Origin);

/// <summary>A file copied as it is: a video or a remote table.</summary>
public sealed record FilePlan(string Name, string SourceFile);

/// <summary>What a build will write, found by scanning the sources; problems are collected, not thrown one by one.</summary>
public sealed class ContentPlan
{
    public List<BundlePlan> Bundles { get; } = [];
    public List<FilePlan> Videos { get; } = [];
    public List<FilePlan> RemoteFiles { get; } = [];
    public List<string> Warnings { get; } = [];
    public List<string> Errors { get; } = [];
}

/// <summary>A build that cannot go on: every problem found, each naming its file. Nothing was written.</summary>
public sealed class ContentBuildException(IReadOnlyList<string> problems)
    : Exception(problems.Count == 1 ? problems[0] : $"{problems.Count} problems:{Environment.NewLine}  " + string.Join(Environment.NewLine + "  ", problems))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
