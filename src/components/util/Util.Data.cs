using System.Security.Cryptography;
using System.Text;

namespace Tivora.MobileComponents;

/// <summary>Hashing and the library's version. Static and thread-safe.</summary>
public static partial class Util
{
    /// <summary>The component library's version; the login reports it and the build time derives from it.</summary>
    public static readonly Version SdkVersion = new(1, 5, 2, 0);

    /// <summary>MD5 of the text's UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string ComputeMD5Hash(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        return ComputeMD5Hash(Encoding.UTF8.GetBytes(s));
    }

    /// <summary>MD5 of the bytes as 32 lower-case hexadecimal digits.</summary>
    public static string ComputeMD5Hash(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var md5 = MD5.Create();
        return Convert.ToHexStringLower(md5.ComputeHash(data));
    }

    /// <summary>
    /// The library's version and its build time: 1 January 2000 plus the build component in days and
    /// twice the revision component in seconds.
    /// </summary>
    public static void GetSdkVersionAndBuildTime(out Version version, out DateTime buildTime)
    {
        version = SdkVersion;
        buildTime = BuildTimeOf(version);
    }

    /// <summary>The build time that a version number stands for.</summary>
    public static DateTime BuildTimeOf(Version version)
    {
        ArgumentNullException.ThrowIfNull(version);
        return new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Unspecified)
            .AddDays(Math.Max(0, version.Build))
            .AddSeconds(2.0 * Math.Max(0, version.Revision));
    }
}
