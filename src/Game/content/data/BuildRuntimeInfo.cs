using Storyloom.Engine;

namespace Data;

/// <summary>Names the build; the application version itself comes from the platform.</summary>
public sealed class BuildRuntimeInfo
{
    public const string ResourceName = "Data/BuildRuntimeInfo";

    private static BuildRuntimeInfo? s_cached;

    static BuildRuntimeInfo()
    {
        EngineLoop.OnReset += () => s_cached = null;
    }

    public string Version { get; init; } = string.Empty;

    public string BuildId { get; init; } = string.Empty;

    /// <summary>The cached asset; a failed load is not cached, so the next call tries again.</summary>
    public static BuildRuntimeInfo? GetBuildInfo() => s_cached ??= LoadBuildInfo();

    private static BuildRuntimeInfo? LoadBuildInfo()
    {
        var info = Resources.LoadData<BuildRuntimeInfo>(ResourceName);
        if (info == null)
        {
            Log.Error($"Build information '{ResourceName}' is missing");
        }

        return info;
    }
}
