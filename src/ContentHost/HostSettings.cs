namespace Storyloom.ContentHost;

/// <summary>The content host's environment settings, read in this one place.</summary>
public static class HostSettings
{
    /// <summary>Password of a real certificate handed to the host; never logged.</summary>
    public const string CertificatePasswordVariable = "STORYLOOM_CERTIFICATE_PASSWORD";

    /// <summary>Reads a setting from the process environment (the default source of <see cref="HostCertificate"/>).</summary>
    public static string? Read(string name) => Environment.GetEnvironmentVariable(name);
}
