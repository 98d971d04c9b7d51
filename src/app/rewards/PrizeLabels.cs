using System.Globalization;
using Marquee.Platform;

namespace Marquee.App.Rewards;

/// <summary>The wallet's expiry labels and list names. Dates count by the player's local calendar.</summary>
public static class PrizeLabels
{
    /// <summary>Labels at or below this many days left are shown in red.</summary>
    public const int UrgentDays = 5;

    /// <summary>Reads the server's expiry (any ISO form, culture-invariant); UTC unless it names an offset.</summary>
    public static bool TryParseExpiry(string? text, out DateTime utc)
    {
        bool ok = DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc);
        utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        return ok;
    }

    /// <summary>Whole calendar days from the local date of <paramref name="nowLocal"/> to the local date of the expiry.</summary>
    public static int DaysLeft(DateTime expiryUtc, DateTime nowLocal) => (int)(expiryUtc.ToLocalTime().Date - nowLocal.Date).TotalDays;

    /// <summary>An expiry before today's local midnight has passed.</summary>
    public static bool HasPassed(DateTime expiryUtc, DateTime nowLocal) => DaysLeft(expiryUtc, nowLocal) < 0;

    /// <summary>"Valid until …" for a usable prize (today, tomorrow, days, or the date), "Expired: date" for a passed one; red when close.</summary>
    public static string DaysLeftLabel(DateTime expiryUtc, DateTime nowLocal, WalletTexts texts, CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(texts);
        int days = DaysLeft(expiryUtc, nowLocal);
        string label = days switch
        {
            < 0 or > 13 => expiryUtc.ToLocalTime().ToString("M", culture) + " " + expiryUtc.ToLocalTime().ToString("yyyy", culture),
            0 => texts.Today,
            1 => texts.Tomorrow,
            _ => string.Format(CultureInfo.InvariantCulture, texts.Days, days),
        };
        if (days <= UrgentDays)
        {
            label = string.Format(CultureInfo.InvariantCulture, "<color=#{0}>{1}</color>", "FF0000", label);
        }

        return days >= 0
            ? string.Format(CultureInfo.InvariantCulture, texts.ValidUntil, label)
            : texts.Expired + string.Format(CultureInfo.InvariantCulture, ": {0}", label);
    }

    /// <summary>A name with a colour tag loses all its tags; any other name keeps them.</summary>
    public static string RemoveRichTagsFromString(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!name.Contains("<color=#", StringComparison.Ordinal))
        {
            return name;
        }

        var tags = new List<string>();
        int start = -1;
        for (int i = 0; i < name.Length; i++)
        {
            if (name[i] == '<')
            {
                start = i;
            }
            else if (name[i] == '>' && start >= 0)
            {
                tags.Add(name[start..(i + 1)]);
                start = -1;
            }
        }

        string result = name;
        foreach (string tag in tags)
        {
            result = result.Replace(tag, string.Empty, StringComparison.Ordinal);
        }

        return result;
    }
}

/// <summary>The wallet's label texts (app texts fill the controller's fields).</summary>
public sealed record WalletTexts(string ValidUntil, string Today, string Tomorrow, string Days, string Expired);
