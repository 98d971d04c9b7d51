using System.Reflection;
using Tivora.MobileComponents;

namespace Marquee.App.Shell;

/// <summary>One built-in app-text document: its file name and JSON text.</summary>
public sealed record BuiltInAppText(string Name, string Json);

/// <summary>
/// The app-text documents that come with the build, one JSON file per market and language in
/// shell/texts/builtin/ named "MARKET_language.json", embedded in the app. Static; any thread.
/// </summary>
public static class BuiltInAppTexts
{
    private const string ResourcePrefix = "AppText.";

    /// <summary>The market's built-in documents in file-name order.</summary>
    public static List<BuiltInAppText> ForMarket(Util.APIRegion region)
    {
        Assembly assembly = typeof(BuiltInAppTexts).Assembly;
        string prefix = ResourcePrefix + region + "_";
        List<BuiltInAppText> list = new();
        foreach (string name in assembly.GetManifestResourceNames().Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using Stream stream = assembly.GetManifestResourceStream(name)!;
            using StreamReader reader = new(stream);
            list.Add(new BuiltInAppText(name[ResourcePrefix.Length..], reader.ReadToEnd()));
        }

        return list;
    }
}
