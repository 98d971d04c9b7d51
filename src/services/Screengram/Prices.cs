using System.Globalization;
using Marquee.Services.Storage;

namespace Marquee.Services.Screengram;

/// <summary>The price of a greeting card per market, in hundredths of the currency. Pure.</summary>
public static class Prices
{
    public static (long Cents, string Currency) Of(string market) =>
        market == BaseSchema.DemoMarket ? (10000, "DKK") : (800, "GBP");

    /// <summary>Hundredths as the decimal amount the app reads.</summary>
    public static decimal Amount(long cents) => cents / 100m;

    public static string Text(long cents, string currency) =>
        Amount(cents).ToString("0.00", CultureInfo.InvariantCulture) + " " + currency;
}
