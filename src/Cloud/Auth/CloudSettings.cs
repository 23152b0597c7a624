namespace Storyloom.Cloud;

public static class CloudSettings
{
    public const string ClientIdVariable = "STORYLOOM_CLIENT_ID";
    public const string DefaultClientId = "storyloom-desktop";
    /// <summary>Issuer written into and required of every id token of the local account sign-in.</summary>
    public const string TokenIssuer = "storyloom-local-accounts";
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromHours(1);

    /// <summary>The web client id: the id tokens' audience. Setting <c>STORYLOOM_CLIENT_ID</c>.</summary>
    public static string ClientId
    {
        get
        {
            string? v = Environment.GetEnvironmentVariable(ClientIdVariable);
            return string.IsNullOrWhiteSpace(v) ? DefaultClientId : v.Trim();
        }
    }
}
