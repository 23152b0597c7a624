namespace Storyloom.Cloud;

/// <summary>The cloud layer's settings: the environment is read here and nowhere else in this project.</summary>
public static class CloudSettings
{
    public const string ClientIdVariable = "STORYLOOM_CLIENT_ID";
    public const string ShareFolderVariable = "STORYLOOM_SHARE_DIR";
    public const string DefaultClientId = "storyloom-desktop";
    /// <summary>Issuer written into and required of every id token of the local account sign-in.</summary>
    public const string TokenIssuer = "storyloom-local-accounts";
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromHours(1);

    /// <summary>The web client id: the id tokens' audience. Setting <c>STORYLOOM_CLIENT_ID</c>.</summary>
    public static string ClientId => Read(ClientIdVariable)?.Trim() ?? DefaultClientId;

    /// <summary>Where the desktop share sheet puts shared images. Setting <c>STORYLOOM_SHARE_DIR</c>, else the
    /// user's Pictures folder + Storyloom.</summary>
    internal static string ShareFolder
    {
        get
        {
            if (Read(ShareFolderVariable) is { } set) return set;
            string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            if (string.IsNullOrEmpty(pictures))
                pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
            return Path.Combine(pictures, "Storyloom");
        }
    }

    /// <summary>The variable's value; null when unset or blank.</summary>
    private static string? Read(string variable)
    {
        string? v = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrWhiteSpace(v) ? null : v;
    }
}
