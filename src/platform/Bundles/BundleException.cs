namespace Marquee.Platform.Bundles;

/// <summary>A bundle that cannot be read or used: not a zip, unsafe or oversized entries, a bad manifest.</summary>
public sealed class BundleException : Exception
{
    public BundleException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
