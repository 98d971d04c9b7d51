using System.Globalization;
using Marquee.App.BackendClient;
using Marquee.Platform;

namespace Marquee.App.Social;

/// <summary>
/// The age and gender survey. For now only what the login and the logout use: the answers held and
/// stored, and the flag that sends them with the next login. The survey screens extend this class.
/// Main thread.
/// </summary>
public partial class UserInfoSurvey : Component
{
    /// <summary>The key under which the survey keeps its answers ("gender;year;month;day").</summary>
    public const string StoreKey = "UserInfoSurvey";

    public enum Gender
    {
        Anonymous = -1,
        None = 0,
        Male = 1,
        Female = 2,
        Other = 3,
    }

    /// <summary>The next login carries the survey's answers; cleared by a 200 login answer.</summary>
    public static bool SendSurveyDataWithLogin;

    /// <summary>Nothing sets it, so the login's "isBirthdayPrecise" is false.</summary>
    public static bool PreciseBirthDayDate;

    public string Loc_IAmMale = "Jeg er en mand";
    public string Loc_IAmFemale = "Jeg er en kvinde";
    public string Loc_SlideLeftOrRight = "Skub til venstre eller højre";
    public string Loc_DoNotWantToShare = "Vil ikke oplyse";

    private static int _day;
    private static int _month;
    private static int _year;

    /// <summary>The gender the survey stored.</summary>
    public static Gender UserGender { get; set; }

    /// <summary>Day "-" month "-" year, without leading zeros.</summary>
    public static string BirthdayString =>
        string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", _day, _month, _year);

    /// <summary>Keeps the survey's answers in memory and in the store.</summary>
    public static void SetAnswers(Gender gender, int year, int month, int day)
    {
        UserGender = gender;
        (_year, _month, _day) = (year, month, day);
        MyPrefs.Store.SetString(StoreKey, string.Format(CultureInfo.InvariantCulture, "{0};{1};{2};{3}", (int)gender, year, month, day));
    }

    /// <summary>Whole years from one year after the stored birth date to today; 0 without a valid date.</summary>
    public static int GetUserAge()
    {
        try
        {
            Reload();
            var birth = new DateTime(_year, _month, _day, 0, 0, 0, DateTimeKind.Unspecified).AddYears(1);
            DateTime today = DateTime.Today;
            int years = today.Year - birth.Year;
            if (today < birth.AddYears(years))
            {
                years--;
            }

            return years;
        }
        catch (ArgumentOutOfRangeException ex)
        {
            Log.Info("Exception while getting user age (maybe UserInfoSurvey was skipped?)-- returning 0. " + ex.Message);
            return 0;
        }
    }

    /// <summary>Forgets the answers in memory and in the store (logout).</summary>
    public static void ClearCache()
    {
        Log.Warning("ClearCache()");
        (_year, _month, _day) = (0, 0, 0);
        UserGender = Gender.None;
        MyPrefs.Store.DeleteKey(StoreKey);
    }

    public void LocTextUpdate()
    {
    }

    private static void Reload()
    {
        string? stored = MyPrefs.Store.GetStringOrNull(StoreKey);
        string[] parts = (stored ?? string.Empty).Split(';');
        if (parts.Length == 4 &&
            int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int g) &&
            int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int y) &&
            int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int m) &&
            int.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int d))
        {
            UserGender = (Gender)g;
            (_year, _month, _day) = (y, m, d);
        }
    }
}
