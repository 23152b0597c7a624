namespace Storyloom.Engine;

/// <summary>A bundle that cannot be read: damaged archive, missing or bad manifest, unsafe entry names.</summary>
public sealed class BundleException : Exception
{
    public BundleException(string message) : base(message) { }

    public BundleException(string message, Exception inner) : base(message, inner) { }
}
