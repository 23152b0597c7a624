namespace Core;

/// <summary>The content servers of the game, in the order selection prefers on ties.</summary>
public sealed class ServersList
{
    public const string ResourceName = "Data/ServersList";

    public List<Server> servers { get; set; } = new();
}

/// <summary>One content server. Base URLs end with '/', names are appended to them.</summary>
public sealed class Server
{
    /// <summary>Display address (debug overlay, server emblem); never used to build a URL.</summary>
    public string Ip { get; set; } = string.Empty;

    /// <summary>The server's certificate as PEM text; its key is what requests to the server must be presented.</summary>
    public string SSL { get; set; } = string.Empty;

    /// <summary>Base64 SHA-256 of the certificate's SubjectPublicKeyInfo; may stand in for, or agree with, <see cref="SSL"/>.</summary>
    public string Pin { get; set; } = string.Empty;

    public string PathToBundles { get; set; } = string.Empty;
    public string PathToVideo { get; set; } = string.Empty;
    public string PathToProdAndroid { get; set; } = string.Empty;
    public string PathToTestAndroid { get; set; } = string.Empty;
    public string PathToProdIos { get; set; } = string.Empty;
    public string PathToTestIos { get; set; } = string.Empty;

    public override string ToString() => Ip;
}
