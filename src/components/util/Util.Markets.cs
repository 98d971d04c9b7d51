using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using Marquee.Platform;

namespace Tivora.MobileComponents;

/// <summary>
/// Markets and service addresses. The market table is read once from the embedded markets.json; the app's
/// market follows its package identifier (<see cref="ApplicationIdentifier"/>), which the desktop program
/// sets from its market setting. Overrides point every base address at other services (the local ones)
/// without changing the address rules. Static; main thread.
/// </summary>
public static partial class Util
{
    /// <summary>Market codes; AE, EE, ES and IN have no market record.</summary>
    public enum APIRegion
    {
        DK = 0,
        NO = 1,
        EN = 2,
        FI = 3,
        AU = 4,
        AE = 5,
        DE = 6,
        EE = 7,
        ES = 8,
        IE = 9,
        IN = 10,
        NZ = 11,
        SE = 12,
        PT = 13,
    }

    /// <summary>One served market.</summary>
    public sealed class Market
    {
        public APIRegion Region;
        public string MarketID = string.Empty;
        public string Network = string.Empty;
        public string Country = string.Empty;
        public string Cluster = string.Empty;
        public string DefaultLocale = string.Empty;
        public string AppleTeamID = string.Empty;
        public string GoogleProjectID = string.Empty;
        public string iOSBundleID = string.Empty;
        public string AndroidBundleID = string.Empty;
    }

    private static readonly MarketConfig Config = MarketConfig.LoadEmbedded();

    /// <summary>The served markets in table order.</summary>
    public static readonly IReadOnlyDictionary<APIRegion, Market> Markets = Config.Markets;

    /// <summary>The fixed product label of every API host name.</summary>
    public static string ProductLabel => Config.ProductLabel;

    /// <summary>The maker's domain that ends every API host name.</summary>
    public static string MakerDomain => Config.MakerDomain;

    /// <summary>The running app's package identifier; on the desktop set from the market setting (default DK).</summary>
    public static string ApplicationIdentifier { get; set; } = Config.Markets[APIRegion.DK].AndroidBundleID;

    /// <summary>When set, the main-backend base address of every market (normalised to end in "api/").</summary>
    public static string? ServiceBaseOverride { get; set; }

    /// <summary>Stands for the market's name in <see cref="ServiceBaseOverride"/>.</summary>
    public const string MarketPlaceholder = "{market}";

    /// <summary>When set, the game-centre service's base address.</summary>
    public static string? GameCenterBaseOverride { get; set; }

    /// <summary>When set, the greeting-card service's base address.</summary>
    public static string? ScreengramBaseOverride { get; set; }

    /// <summary>When set, the host (scheme, host, port) of the profanity word lists.</summary>
    public static string? ProfanityListBaseOverride { get; set; }

    /// <summary>Makes the app run as the given market's build (its Android package identifier).</summary>
    public static void SetMarket(APIRegion region) => ApplicationIdentifier = Markets[region].AndroidBundleID;

    /// <summary>
    /// Reads the desktop program's market and service settings: "--market DK", "--service-base URL",
    /// "--gamecenter-base URL", "--screengram-base URL", "--profanity-base URL". Unknown arguments are left alone.
    /// </summary>
    public static void ApplyCommandLine(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        for (int i = 0; i + 1 < args.Count; i++)
        {
            string value = args[i + 1];
            switch (args[i])
            {
                case "--market":
                    if (Enum.TryParse(value, ignoreCase: true, out APIRegion region) && Markets.ContainsKey(region))
                    {
                        SetMarket(region);
                    }
                    else
                    {
                        Log.Error("Unknown market '" + value + "'; staying with " + GetRegion() + ".");
                    }

                    break;
                case "--service-base":
                    ServiceBaseOverride = value;
                    break;
                case "--gamecenter-base":
                    GameCenterBaseOverride = value;
                    break;
                case "--screengram-base":
                    ScreengramBaseOverride = value;
                    break;
                case "--profanity-base":
                    ProfanityListBaseOverride = value;
                    break;
                default:
                    continue;
            }

            i++;
        }
    }

    /// <summary>Clears every override and returns to the DK build (tests).</summary>
    public static void ResetServiceSettings()
    {
        ServiceBaseOverride = null;
        GameCenterBaseOverride = null;
        ScreengramBaseOverride = null;
        ProfanityListBaseOverride = null;
        SetMarket(APIRegion.DK);
    }

    /// <summary>The market of the running app, from its package identifier; DK (and an error) when unknown.</summary>
    public static APIRegion GetRegion()
    {
        string id = ApplicationIdentifier;
        foreach (Market m in Markets.Values)
        {
            if (string.Equals(m.iOSBundleID, id, StringComparison.Ordinal) || string.Equals(m.AndroidBundleID, id, StringComparison.Ordinal))
            {
                return m.Region;
            }
        }

        Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unexpected application identifier {0}. App will NOT work!", id));
        if (Debugger.IsAttached)
        {
            Debugger.Break();
        }

        return APIRegion.DK;
    }

    /// <summary>The package identifiers that name a market, each once.</summary>
    public static IReadOnlyList<string> KnownApplicationIdentifiers() =>
        Markets.Values.SelectMany(m => new[] { m.iOSBundleID, m.AndroidBundleID }).Distinct(StringComparer.Ordinal).ToList();

    /// <summary>The app's main-backend API base address (ends in "/api/").</summary>
    public static string GetRegionBaseUri(bool isStaging, bool isDev) => GetRegionBaseUri(GetRegion(), isStaging, isDev);

    /// <summary>The main-backend API base address of a market; the override when one is set.</summary>
    public static string GetRegionBaseUri(APIRegion region, bool isStaging, bool isDev)
    {
        if (!string.IsNullOrWhiteSpace(ServiceBaseOverride))
        {
            // "{market}" in an override stands for the market's name, as the local services address each market.
            return NormaliseApiBase(ServiceBaseOverride.Replace(MarketPlaceholder, region.ToString(), StringComparison.Ordinal));
        }

        return GetRegionPublicBaseUri(region, isStaging, isDev);
    }

    /// <summary>The market's real API base address with the staging/dev rule, whatever the overrides.</summary>
    public static string GetRegionPublicBaseUri(APIRegion region, bool isStaging, bool isDev)
    {
        Market m = Markets[region];
        string host = string.Join('.', m.Network + "-" + m.Country, ProductLabel, m.Cluster, MakerDomain);
        return ApplyEnvironmentLabel("https://" + host + "/api/", isStaging, isDev);
    }

    /// <summary>
    /// Staging/dev rule: in an absolute address on the maker's domain, replaces the host label just before
    /// the domain by "staging" (wins when both are set) or "dev". Addresses elsewhere are left unchanged.
    /// </summary>
    public static string ApplyEnvironmentLabel(string absoluteUri, bool isStaging, bool isDev)
    {
        if (!isStaging && !isDev)
        {
            return absoluteUri;
        }

        var builder = new UriBuilder(absoluteUri);
        string suffix = "." + MakerDomain;
        if (!builder.Host.EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
        {
            return absoluteUri;
        }

        string front = builder.Host[..^suffix.Length];
        int dot = front.LastIndexOf('.');
        string kept = dot < 0 ? string.Empty : front[..(dot + 1)];
        builder.Host = kept + (isStaging ? "staging" : "dev") + suffix;
        return builder.Uri.AbsoluteUri;
    }

    /// <summary>The address of the market's profanity word list (no staging or dev variant).</summary>
    public static string GetRegionProfanityUrl()
    {
        Market m = Markets[GetRegion()];
        string host = string.IsNullOrWhiteSpace(ProfanityListBaseOverride) ? "https://" + Config.WordListHost : ProfanityListBaseOverride.TrimEnd('/');
        return host + "/" + m.MarketID + "/txt-file";
    }

    /// <summary>The default language of the app's market.</summary>
    public static string GetRegionDefaultLanguage() => Markets[GetRegion()].DefaultLocale;

    private static string NormaliseApiBase(string address)
    {
        string a = address.Trim();
        if (!a.EndsWith('/'))
        {
            a += "/";
        }

        return a.EndsWith("api/", StringComparison.Ordinal) ? a : a + "api/";
    }

    /// <summary>The market table as read from its data file.</summary>
    private sealed class MarketConfig
    {
        public string ProductLabel { get; private init; } = string.Empty;

        public string MakerDomain { get; private init; } = string.Empty;

        public string WordListHost { get; private init; } = string.Empty;

        public IReadOnlyDictionary<APIRegion, Market> Markets { get; private init; } = new Dictionary<APIRegion, Market>();

        public static MarketConfig LoadEmbedded()
        {
            Assembly asm = typeof(Util).Assembly;
            using Stream stream = asm.GetManifestResourceStream("Tivora.MobileComponents.markets.json")
                ?? throw new InvalidOperationException("The market table resource is missing from " + asm.GetName().Name + ".");
            using JsonDocument doc = JsonDocument.Parse(stream);
            JsonElement root = doc.RootElement;
            var markets = new Dictionary<APIRegion, Market>();
            foreach (JsonElement e in root.GetProperty("markets").EnumerateArray())
            {
                APIRegion region = Enum.Parse<APIRegion>(e.GetProperty("region").GetString()!);
                markets.Add(region, new Market
                {
                    Region = region,
                    MarketID = e.GetProperty("marketId").GetString()!,
                    Network = e.GetProperty("network").GetString()!,
                    Country = region.ToString().ToLowerInvariant(),
                    Cluster = e.GetProperty("cluster").GetString()!,
                    DefaultLocale = e.GetProperty("defaultLocale").GetString()!,
                    AppleTeamID = e.GetProperty("appleTeamId").GetString()!,
                    GoogleProjectID = e.GetProperty("googleProjectId").GetString()!,
                    iOSBundleID = e.GetProperty("iosBundleId").GetString()!,
                    AndroidBundleID = e.GetProperty("androidBundleId").GetString()!,
                });
            }

            return new MarketConfig
            {
                ProductLabel = root.GetProperty("productLabel").GetString()!,
                MakerDomain = root.GetProperty("makerDomain").GetString()!,
                WordListHost = root.GetProperty("wordListHost").GetString()!,
                Markets = markets,
            };
        }
    }
}
