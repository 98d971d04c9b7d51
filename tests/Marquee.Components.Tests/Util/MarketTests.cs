/*
 * Checks the market table and the static settings that choose a market and its service addresses.
 * The current market comes from the package identifier or from the market setting, and the
 * address, word list and language lookups follow it unless a region is passed in. The settings are
 * static and outlive a test, so the constructor and Dispose reset them around each one. A test
 * therefore starts from the defaults, sets what it needs and then reads the lookups.
 */
using Marquee.Platform;
using Tivora.MobileComponents;
using static Tivora.MobileComponents.Util;

namespace Marquee.Components.Tests.Util;

public sealed class MarketTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so this reset runs
    /// before each of them.
    /// </summary>
    public MarketTests() => ResetServiceSettings();

    public void Dispose() => ResetServiceSettings();

    [Fact]
    public void The_table_holds_the_ten_markets_in_order_with_their_default_languages()
    {
        // The number is the enum value, so this pins the gaps (5, 7, 8 and 10 have no row) as well
        // as the order of the rows.
        Assert.Equal(
            new[] { "DK:0:da", "NO:1:no", "EN:2:en", "FI:3:fi", "AU:4:en-AU", "DE:6:de", "IE:9:en-IE", "NZ:11:en-NZ", "SE:12:sv", "PT:13:pt" },
            Markets.Values.Select(m => $"{m.Region}:{(int)m.Region}:{m.DefaultLocale}"));
        Assert.All(Markets.Values, m =>
        {
            Assert.Matches("^[0-9a-f]{24}$", m.MarketID);
            // The country is the region name in lower case, so EN gives en. Host names are built
            // from it.
            Assert.Equal(m.Region.ToString().ToLowerInvariant(), m.Country);
            Assert.Matches("^[a-z]+$", m.Network);
            Assert.Equal(10, m.AppleTeamID.Length);
            Assert.Matches("^[0-9]{11,12}$", m.GoogleProjectID);
        });
        Assert.Equal(3, Markets.Values.Select(m => m.Cluster).Distinct().Count());
        Assert.Equal(Markets[APIRegion.AU].Network, Markets[APIRegion.NZ].Network);
        // Ten markets with nine networks: AU and NZ share one, so the other eight must differ from
        // it and from each other.
        Assert.Equal(9, Markets.Values.Select(m => m.Network).Distinct().Count());
        Assert.All(new[] { APIRegion.AE, APIRegion.EE, APIRegion.ES, APIRegion.IN }, r => Assert.False(Markets.ContainsKey(r)));
    }

    [Fact]
    public void Fourteen_package_identifiers_name_the_markets_in_the_expected_counts()
    {
        IReadOnlyList<string> ids = KnownApplicationIdentifiers();
        Assert.Equal(14, ids.Count);
        // The key selector writes the static identifier before it asks for the region, so the
        // grouping has a side effect and must handle the ids one at a time.
        var perMarket = ids.GroupBy(id =>
        {
            ApplicationIdentifier = id;
            return GetRegion();
        }).ToDictionary(g => g.Key, g => g.Count());
        // The counts add up to the 14 ids. An id that stopped matching would fall back to DK and
        // raise that count above 2.
        Assert.Equal(
            new Dictionary<APIRegion, int> { [APIRegion.DK] = 2, [APIRegion.NO] = 1, [APIRegion.EN] = 1, [APIRegion.FI] = 1, [APIRegion.AU] = 2, [APIRegion.DE] = 2, [APIRegion.IE] = 1, [APIRegion.NZ] = 1, [APIRegion.SE] = 2, [APIRegion.PT] = 1 },
            perMarket);
    }

    [Fact]
    public void An_unknown_package_identifier_logs_an_error_and_gives_DK()
    {
        var lines = new List<string>();
        Action<LogLevel, string> sink = (level, msg) => { if (level == LogLevel.Error) { lines.Add(msg); } };
        Log.AddSink(sink);
        try
        {
            // The upper-cased SE identifier matches no known one, so the lookup is case-sensitive
            // and falls back to DK instead of throwing.
            ApplicationIdentifier = Markets[APIRegion.SE].AndroidBundleID.ToUpperInvariant();
            Assert.Equal(APIRegion.DK, GetRegion());
            Assert.Contains("Unexpected application identifier " + ApplicationIdentifier + ". App will NOT work!", lines);
        }
        finally
        {
            // The log is static, so the sink is removed even when an assertion throws; otherwise
            // it would go on collecting lines from later tests.
            Log.RemoveSink(sink);
        }
    }

    public static TheoryData<APIRegion> AllMarkets() => new(Markets.Keys);

    [Theory]
    [MemberData(nameof(AllMarkets))]
    public void Every_market_has_a_production_staging_and_dev_address(APIRegion region)
    {
        Market m = Markets[region];
        string host = $"{m.Network}-{m.Country}.{ProductLabel}";
        // Production puts the market's cluster before the maker domain. Staging and dev put their
        // own label in that place, so the cluster has no effect there.
        Assert.Equal($"https://{host}.{m.Cluster}.{MakerDomain}/api/", GetRegionBaseUri(region, false, false));
        Assert.Equal($"https://{host}.staging.{MakerDomain}/api/", GetRegionBaseUri(region, true, false));
        Assert.Equal($"https://{host}.dev.{MakerDomain}/api/", GetRegionBaseUri(region, false, true));
        // With both flags set, staging wins over dev.
        Assert.Equal($"https://{host}.staging.{MakerDomain}/api/", GetRegionBaseUri(region, true, true));
        Assert.Equal(GetRegionBaseUri(region, false, false), GetRegionBaseUri(region, false, false));
    }

    [Theory]
    [InlineData("DK", false, false, "https://nordbio-dk.marquee.nordic.tivora.example/api/")]
    [InlineData("AU", true, false, "https://southcross-au.marquee.staging.tivora.example/api/")]
    [InlineData("NZ", false, true, "https://southcross-nz.marquee.dev.tivora.example/api/")]
    [InlineData("PT", true, true, "https://atlantifilme-pt.marquee.staging.tivora.example/api/")]
    public void The_app_market_follows_the_market_setting(string market, bool staging, bool dev, string expected)
    {
        // The first switch has no value, so the parser must step over it and still pair --market
        // with the word that follows.
        ApplyCommandLine(new[] { "--fullscreen", "--market", market });
        Assert.Equal(Enum.Parse<APIRegion>(market), GetRegion());
        Assert.Equal(expected, GetRegionBaseUri(staging, dev));
    }

    [Fact]
    public void The_service_override_points_every_market_at_one_address_while_the_label_rule_stays_on_real_addresses()
    {
        // This service base has no api path and gets one added. The override set further down
        // already ends in it and must not get a second.
        ApplyCommandLine(new[] { "--service-base", "http://127.0.0.1:5080", "--profanity-base", "http://127.0.0.1:5080/wordlists/" });

        Assert.Equal("http://127.0.0.1:5080/api/", GetRegionBaseUri(true, false));
        Assert.Equal("http://127.0.0.1:5080/api/", GetRegionBaseUri(APIRegion.SE, false, true));
        // The public address ignores the override and still carries the region and the dev label.
        Assert.Equal("https://tretakt-se.marquee.dev.tivora.example/api/", GetRegionPublicBaseUri(APIRegion.SE, false, true));
        // No market is chosen here, so the word list is that of DK, the default.
        Assert.Equal("http://127.0.0.1:5080/wordlists/" + Markets[APIRegion.DK].MarketID + "/txt-file", GetRegionProfanityUrl());

        ServiceBaseOverride = "http://127.0.0.1:6000/api/";
        Assert.Equal("http://127.0.0.1:6000/api/", GetRegionBaseUri(false, false));
    }

    /// <summary>
    /// The rows cover staging, dev, no flag (the address stays as it is) and a host outside the
    /// maker domain, which keeps its address even with staging on.
    /// </summary>
    [Theory]
    [InlineData("https://cards-dk.marquee.nordic.tivora.example/v1/", true, false, "https://cards-dk.marquee.staging.tivora.example/v1/")]
    [InlineData("https://cards-dk.marquee.nordic.tivora.example/v1/", false, true, "https://cards-dk.marquee.dev.tivora.example/v1/")]
    [InlineData("https://cards-dk.marquee.nordic.tivora.example/v1/", false, false, "https://cards-dk.marquee.nordic.tivora.example/v1/")]
    [InlineData("http://127.0.0.1:5080/api/", true, false, "http://127.0.0.1:5080/api/")]
    public void The_environment_label_replaces_only_the_label_before_the_maker_domain(string address, bool staging, bool dev, string expected)
    {
        Assert.Equal(expected, ApplyEnvironmentLabel(address, staging, dev));
    }

    [Fact]
    public void Profanity_list_and_default_language_follow_the_market()
    {
        SetMarket(APIRegion.FI);
        Assert.Equal("https://wordlists.tivora.example/" + Markets[APIRegion.FI].MarketID + "/txt-file", GetRegionProfanityUrl());
        Assert.Equal("fi", GetRegionDefaultLanguage());
    }

    [Fact]
    public void An_unknown_market_setting_keeps_the_current_market()
    {
        SetMarket(APIRegion.NO);
        // IN is a region without a row in the table, so the setting is dropped and NO stays in
        // force.
        ApplyCommandLine(new[] { "--market", "IN" });
        Assert.Equal(APIRegion.NO, GetRegion());
    }
}
