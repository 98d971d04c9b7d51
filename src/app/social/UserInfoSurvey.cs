/*
 * Runs a short questionnaire whose questions share one slider, and serves the stored answers to
 * other code through static members. Open reads the record and finishes at once, asks only for the
 * gender, or starts with the age. SubmitAnswer hands each answer to a Pick method, which writes it
 * into the static _surveyData and then slides to the next panel or leaves through ExitSurvey.
 * Someone below AgeGate also gives month and day of birth. Answers stay in memory until ExitSurvey
 * stores them and raises OnOldEnough or OnTooYoung; Load replaces _surveyData from the store, so
 * it must not run in between.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.Social;

/// <summary>
/// The age and gender survey on "UserSurvey", asked once after the general agreements and before the
/// first login: an age on a slider, month and day of birth for the young, then a gender that may be
/// withheld. The answers are kept as a JSON record under "UserSurveyData", sent once with the next
/// login, and read by other features. One component of the main scene; its controls call the public
/// operations. Main thread.
/// </summary>
public partial class UserInfoSurvey : Component
{
    public const string StoreKey = "UserSurveyData";

    /// <summary>
    /// The record stores these numbers (Anonymous is written as -1), so renumbering changes the
    /// meaning of saved records. None means not answered yet, while Anonymous counts as an answer
    /// and keeps the question from being asked again.
    /// </summary>
    public enum Gender
    {
        Anonymous = -1,
        None = 0,
        Male = 1,
        Female = 2,
        Other = 3,
    }

    public enum QuestionType
    {
        Year = 0,
        Month = 1,
        Day = 2,
        Gender = 3,
    }

    /// <summary>The stored record; all zero means no answers.</summary>
    public struct SurveyDataStruct
    {
        public int BirthYear { get; set; }

        public int BirthMonth { get; set; }

        public int BirthDay { get; set; }

        /// <summary>
        /// False while month and day are merely those of the survey date, true once PickDate has
        /// stored a chosen day.
        /// </summary>
        public bool PreciseDate { get; set; }

        [JsonConverter(typeof(JsonNumberEnumConverter<Gender>))]
        public Gender UserGender { get; set; }
    }

    /// <summary>One question's panel and the handle text's size for it.</summary>
    public sealed class QuestionStruct
    {
        public string Label = string.Empty;
        public QuestionType QuestionType;
        public RectTransform? Rect;
        public int HandleTextFontSize = 56;
    }

    /// <summary>The next login carries the survey's answers; cleared by a successful login.</summary>
    public static bool SendSurveyDataWithLogin;

    /// <summary>Sent as "isBirthdayPrecise"; nothing in the survey sets it.</summary>
    public static bool PreciseBirthDayDate;

    public string Loc_IAmMale = "Male";
    public string Loc_IAmFemale = "Female";
    public string Loc_SlideLeftOrRight = "Slide left or right";
    public string Loc_DoNotWantToShare = "Do not want to share";

    /// <summary>
    /// The gate is inclusive: PickYear lets an age of exactly 21 pass.
    /// </summary>
    public int AgeGate = 21;
    public List<QuestionStruct> QuestionsArray = new();
    public Slider? Slider;
    public Button? SubmitButton;
    public Text? SliderHandleText;
    public Text? DoNotWantToShareLabel;
    public Animator? HandleSpheresAnimator;
    public Animator? HandleValueAnimator;
    public EventList OnOldEnough { get; set; } = new();
    public EventList OnTooYoung { get; set; } = new();

    private static UserInfoSurvey? _instance;
    /// <summary>
    /// Shared by the static readers and the running survey, and holds the unsaved answers until
    /// ExitSurvey writes them.
    /// </summary>
    private static SurveyDataStruct _surveyData;
    /// <summary>
    /// Kept after PickYear because PickDate needs the age again to settle the birth year.
    /// </summary>
    private int _selectedAge;
    /// <summary>
    /// Decides how the slider value is read. During a slide it still names the old question and
    /// changes only when the slide has ended.
    /// </summary>
    private QuestionType _currentSlider;
    /// <summary>
    /// Set by Open from a stored birth date or by PickYear from the picked age; it selects the
    /// event that ExitSurvey raises.
    /// </summary>
    private bool _oldEnough;
    private bool _inTransition;
    private bool _init;

    /// <summary>Clock of the survey (tests set their own date).</summary>
    public static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public static Gender UserGender => Load().UserGender;

    /// <summary>Day "-" month "-" year, without leading zeros (5-3-1999).</summary>
    public static string BirthdayString
    {
        get
        {
            SurveyDataStruct d = Load();
            return string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", d.BirthDay, d.BirthMonth, d.BirthYear);
        }
    }

    public QuestionType CurrentQuestion => _currentSlider;

    public static SurveyDataStruct Record => Load();

    public static void OpenStatic() => _instance?.Open();

    /// <summary>
    /// Whole years from one year after the stored birth date to today: one less than the age picked. The
    /// login and the game centre rely on that reading, so it stays; 0 without a survey.
    /// </summary>
    public static int GetUserAge()
    {
        SurveyDataStruct d = Load();
        try
        {
            // Age 30 picked on 10 June 2024 stores 10 June 1994, which becomes 10 June 1995 here
            // and gives 29 on the same day. The default record has year, month and day 0, so the
            // constructor throws and the catch returns 0.
            var birth = new DateTime(d.BirthYear, d.BirthMonth, d.BirthDay, 0, 0, 0, DateTimeKind.Unspecified).AddYears(1);
            DateTime today = DateTime.Today;
            int years = today.Year - birth.Year;
            // The year difference counts one too many while this year's anniversary is still
            // ahead.
            if (today < birth.AddYears(years))
            {
                years--;
            }

            return years;
        }
        catch (ArgumentOutOfRangeException ex)
        {
            Log.Error("Exception while getting user age (maybe UserInfoSurvey was skipped?)-- returning 0. " + ex.Message);
            return 0;
        }
    }

    public static void ClearCache()
    {
        Log.Warning("ClearCache()");
        _surveyData = default;
        MyPrefs.Store.DeleteKey(StoreKey);
    }

    /// <summary>The birth year of a person of that age on that date with that birthday.</summary>
    public static int CalculatePreciseYear(int ageToday, int month, int day, DateTime surveyDate)
    {
        // The birth year is either a.Year or the year before. With age 15 on 10 June 2024, a
        // birthday on 5 March gives 2009, as 15 is reached by the survey date; 20 September gives
        // 2008, as 2009 would make the person only 14.
        DateTime a = surveyDate.AddYears(-ageToday);
        DateTime b = surveyDate.AddYears(-(ageToday + 1));
        if (day <= DateTime.DaysInMonth(a.Year, month) && new DateTime(a.Year, month, day, 0, 0, 0, DateTimeKind.Utc).AddYears(ageToday) <= surveyDate)
        {
            return a.Year;
        }

        // 29 February may not exist in the earlier year; the later year is then kept so that the
        // date stays valid.
        return day <= DateTime.DaysInMonth(b.Year, month) ? b.Year : a.Year;
    }

    public void LocTextUpdate()
    {
        if (DoNotWantToShareLabel != null)
        {
            DoNotWantToShareLabel.Value = Loc_DoNotWantToShare;
        }
    }

    public void Open()
    {
        // Tells Start that the survey is already set up, in case Open runs first.
        _init = true;
        _surveyData = Load();
        foreach (QuestionStruct q in QuestionsArray)
        {
            q.Rect?.Object.SetActive(false);
        }

        // A year below 1901, including the 0 of an empty record, counts as no survey taken, so
        // everything is asked.
        if (_surveyData.BirthYear >= 1901)
        {
            // Must be set before either path below, because both end in ExitSurvey, which reads
            // it. A stored birthday exactly AgeGate years ago passes, as its midnight lies before
            // the current time of day.
            _oldEnough = SafeDate(_surveyData) < UtcNow().AddYears(-AgeGate);
            if (_surveyData.UserGender != Gender.None)
            {
                // Everything is known already, so nothing is saved or sent again and only the
                // event is raised.
                ExitSurvey(false);
                return;
            }

            BeginSurvey(QuestionType.Gender);
            return;
        }

        BeginSurvey(QuestionType.Year);
    }

    /// <summary>
    /// Turns the slider position into the handle text and decides whether submit is allowed. Year,
    /// month and day are only displayed here and stored on submit; the gender is stored straight
    /// away, because PickGender does not read the slider.
    /// </summary>
    public void OnSliderChange(float value)
    {
        // While panels slide, _currentSlider still names the old question, so the value would be
        // read for the wrong one.
        if (_inTransition)
        {
            return;
        }

        float v = Math.Clamp(value, 0f, 1f);
        string text;
        bool usable = true;
        switch (_currentSlider)
        {
            case QuestionType.Year:
                // The cast cuts off the fraction: 0 gives 1, 0.5 gives 30 (from 30.5), and only
                // the far right end gives 60, shown as "60+". PickYear repeats this formula, so
                // both must change together.
                int age = (int)(1 + (59 * v));
                text = age >= 60 ? age.ToString(CultureInfo.InvariantCulture) + "+" : age.ToString(CultureInfo.InvariantCulture);
                break;
            case QuestionType.Month:
                text = MonthName((int)(1 + (11 * v)));
                break;
            case QuestionType.Day:
                text = ((int)(1 + ((DaysOfBirthMonth() - 1) * v))).ToString(CultureInfo.InvariantCulture);
                break;
            default:
                // The middle band from 0.4 to 0.6 is no answer, so the resting position of 0.5
                // leaves submit disabled.
                _surveyData.UserGender = v < 0.4f ? Gender.Female : v > 0.6f ? Gender.Male : Gender.None;
                text = _surveyData.UserGender switch
                {
                    Gender.Female => Loc_IAmFemale,
                    Gender.Male => Loc_IAmMale,
                    _ => Loc_SlideLeftOrRight,
                };
                usable = _surveyData.UserGender != Gender.None;
                break;
        }

        if (SliderHandleText != null)
        {
            SliderHandleText.Value = text;
        }

        SetSubmitUsable(usable);
    }

    public void SliderDragBegin(SceneObject? _)
    {
        // Shows the value as soon as the handle is touched, even before it moves.
        OnSliderChange(Slider?.Value ?? 0.5f);
        HandleSpheresAnimator?.SetBool("Active", true);
        HandleValueAnimator?.SetBool("Active", true);
    }

    /// <summary>
    /// The value animator stays active after the drag, until the next question starts.
    /// </summary>
    public void SliderDragEnd(SceneObject? _) => HandleSpheresAnimator?.SetBool("Active", false);

    public void SubmitAnswer()
    {
        switch (_currentSlider)
        {
            case QuestionType.Year:
                PickYear();
                break;
            case QuestionType.Month:
                PickMonth();
                break;
            case QuestionType.Day:
                PickDate();
                break;
            default:
                PickGender();
                break;
        }
    }

    public void DoNotWantToShareGender()
    {
        // Set before PickGender, which logs and saves whatever gender is in the record.
        _surveyData.UserGender = Gender.Anonymous;
        PickGender();
    }

    public void IsOtherGender()
    {
        _surveyData.UserGender = Gender.Other;
        PickGender();
    }

    public void TooYoung()
    {
        Log.Info("AgeGate: Person is less than " + AgeGate.ToString(CultureInfo.InvariantCulture));
        OnTooYoung.Invoke();
    }

    public void OldEnough()
    {
        Log.Info("AgeGate: Person is older than " + AgeGate.ToString(CultureInfo.InvariantCulture));
        OnOldEnough.Invoke();
    }

    protected override void Awake()
    {
        // The first living instance stays the one OpenStatic uses; a second one only logs the
        // clash.
        if (_instance != null && _instance != this && _instance.IsAlive)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "More than one instance loaded!\nFirst instance: {0}\nThis instance: {1}",
                Util.GetObjectScenePath(_instance.Object, '/'), Util.GetObjectScenePath(Object, '/')));
            return;
        }

        _instance = this;
    }

    protected override void Start()
    {
        // Open has already chosen a question and its panel; carrying on would reset it to the
        // year.
        if (_init)
        {
            return;
        }

        _surveyData = Load();
        _currentSlider = QuestionType.Year;
        Panel(QuestionType.Year)?.Rect?.Object.SetActive(true);
        SetSubmitUsable(false);
    }

    protected override void OnDestroy()
    {
        // A duplicate being destroyed must not unregister the active instance.
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>
    /// Reads the store afresh on each call and overwrites _surveyData with the result, which
    /// discards answers not yet saved. Without a store the record in memory is returned; a missing,
    /// empty or unreadable entry gives the default record.
    /// </summary>
    private static SurveyDataStruct Load()
    {
        if (MyPrefs.Store == null)
        {
            return _surveyData;
        }

        string? stored = MyPrefs.Store.GetStringOrNull(StoreKey);
        if (stored == null)
        {
            return _surveyData = default;
        }

        if (stored.Length == 0)
        {
            MyPrefs.Store.DeleteKey(StoreKey);
            return _surveyData = default;
        }

        try
        {
            return _surveyData = JsonSerializer.Deserialize<SurveyDataStruct>(stored);
        }
        catch (JsonException ex)
        {
            // The unreadable entry stays in the store until a finished survey overwrites it or
            // ClearCache deletes it.
            Log.Error("UserSurveyData could not be read: " + ex.Message);
            return _surveyData = default;
        }
    }

    private static DateTime SafeDate(SurveyDataStruct d)
    {
        try
        {
            return new DateTime(d.BirthYear, Math.Clamp(d.BirthMonth, 1, 12), Math.Clamp(d.BirthDay, 1, 31), 0, 0, 0, DateTimeKind.Utc);
        }
        catch (ArgumentOutOfRangeException)
        {
            // Reached when the clamped day does not exist in its month, such as 31 April; only the
            // year is kept then.
            return new DateTime(d.BirthYear, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        }
    }

    private void BeginSurvey(QuestionType start)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Begin survey with question: {0}", start));
        HandleSpheresAnimator?.SetBool("Active", false);
        HandleValueAnimator?.SetBool("Active", false);
        QuestionStruct? q = Panel(start);
        q?.Rect?.Object.SetActive(true);
        if (q != null && SliderHandleText != null)
        {
            SliderHandleText.FontSize = q.HandleTextFontSize;
        }

        _currentSlider = start;
        foreach (QuestionStruct each in QuestionsArray)
        {
            if (each.Rect != null)
            {
                each.Rect.AnchoredPosition = new Vector2(0f, each.Rect.AnchoredPosition.Y);
            }
        }

        if (Slider != null)
        {
            Slider.SetValueWithoutNotify(0.5f);
        }

        // Fills the handle text for the centre position, but also enables submit for all questions
        // except gender. The next call must therefore follow it, so that the first question cannot
        // be submitted before the slider is moved.
        OnSliderChange(0.5f);
        SetSubmitUsable(false);
        CanvasController.GotoStatic("UserSurvey");
    }

    private void PickYear()
    {
        _selectedAge = (int)(1 + (59 * Math.Clamp(Slider?.Value ?? 0.5f, 0f, 1f)));
        _oldEnough = _selectedAge >= AgeGate;
        // Only the age is known, so the birth date becomes today's date that many years back: 30
        // on 10 June 2024 gives 10 June 1994. PickMonth and PickDate refine it for those below the
        // gate.
        DateTime birth = UtcNow().AddYears(-_selectedAge);
        _surveyData.BirthYear = birth.Year;
        _surveyData.BirthMonth = birth.Month;
        _surveyData.BirthDay = birth.Day;
        _surveyData.PreciseDate = false;
        Analytics.LogAge(_selectedAge);
        if (!_oldEnough)
        {
            GoToQuestion(QuestionType.Month);
        }
        else if (_surveyData.UserGender != Gender.None)
        {
            ExitSurvey(true);
        }
        else
        {
            GoToQuestion(QuestionType.Gender);
        }
    }

    private void PickMonth()
    {
        // Stored before the next two lines, since both the day count and the label of the day
        // slider's upper end depend on it.
        _surveyData.BirthMonth = (int)(1 + (11 * Math.Clamp(Slider?.Value ?? 0.5f, 0f, 1f)));
        // The last day of the month, such as 28 for February 2009, is a valid value until PickDate
        // replaces it.
        _surveyData.BirthDay = DaysOfBirthMonth();
        GoToQuestion(QuestionType.Day);
    }

    private void PickDate()
    {
        // The day comes before the year, because DaysOfBirthMonth reads the BirthYear that the
        // next line may change.
        _surveyData.BirthDay = (int)(1 + ((DaysOfBirthMonth() - 1) * Math.Clamp(Slider?.Value ?? 0.5f, 0f, 1f)));
        _surveyData.BirthYear = CalculatePreciseYear(_selectedAge, _surveyData.BirthMonth, _surveyData.BirthDay, UtcNow());
        _surveyData.PreciseDate = true;
        GoToQuestion(QuestionType.Gender);
    }

    private void PickGender()
    {
        try
        {
            Analytics.LogGender(_surveyData.UserGender.ToString());
        }
        catch (InvalidOperationException ex)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Exception while tracking survey gender: {0}", ex));
        }

        ExitSurvey(true);
    }

    private void ExitSurvey(bool hasTakenSurvey)
    {
        if (hasTakenSurvey)
        {
            // Saved before the events below, so that handlers reading the record through Load find
            // the new answers.
            MyPrefs.Store.SetString(StoreKey, JsonSerializer.Serialize(_surveyData));
            MyPrefs.Store.Save();
            SendSurveyDataWithLogin = true;
            Log.Info("User is done with survey!");
        }

        if (_oldEnough)
        {
            OldEnough();
        }
        else
        {
            TooYoung();
        }
    }

    private void GoToQuestion(QuestionType next)
    {
        QuestionStruct? to = Panel(next);
        QuestionStruct? from = Panel(_currentSlider);
        // Without both panels nothing moves, and the current question stays open.
        if (to?.Rect == null || from?.Rect == null)
        {
            Log.Error("UserInfoSurvey: question " + next + " or " + _currentSlider + " is missing");
            return;
        }

        if (next == QuestionType.Month)
        {
            SetRange(to, MonthName(1), MonthName(12));
        }
        else if (next == QuestionType.Day)
        {
            SetRange(to, "1", DaysOfBirthMonth().ToString(CultureInfo.InvariantCulture));
        }

        // The callback runs after the slide. It switches _currentSlider first, since
        // OnSliderChange formats the text by it.
        StartRoutine(E_SlideOver(from.Rect, to.Rect, () =>
        {
            if (SliderHandleText != null)
            {
                SliderHandleText.FontSize = to.HandleTextFontSize;
            }

            _currentSlider = next;
            OnSliderChange(Slider?.Value ?? 0.5f);
            SetSubmitUsable(next != QuestionType.Gender || _surveyData.UserGender != Gender.None);
        }), nameof(E_SlideOver));
        // The handle returns to the centre in at most about 0.25 seconds, before the slide of
        // about 0.33 seconds ends, so the callback reads 0.5.
        if (Slider != null)
        {
            StartRoutine(LerpSliderValueTo(Slider, 0.5f), nameof(LerpSliderValueTo));
        }

        HandleValueAnimator?.SetBool("Active", false);
    }

    private IEnumerator E_SlideOver(RectTransform old, RectTransform next, Action done)
    {
        _inTransition = true;
        SetSubmitUsable(false);
        next.Object.SetActive(true);
        Vector2 home = old.AnchoredPosition;
        Vector2 nextHome = next.AnchoredPosition;
        // t grows by 3 per second, so the slide takes about a third of a second: the old panel
        // leaves to the left while the next enters from 1080 units to the right.
        for (float t = 0f; t < 1f; t += 3f * Time.DeltaTime)
        {
            float e = Interpolation.EaseInOutCubic(t);
            old.AnchoredPosition = home + new Vector2(-1080f * e, 0f);
            next.AnchoredPosition = new Vector2(nextHome.X + (1080f * (1f - e)), nextHome.Y);
            yield return null;
        }

        // The loop ends before drawing the final position, so it is set here. The old panel is
        // hidden first and then put back, ready to be shown again.
        next.AnchoredPosition = nextHome;
        old.Object.SetActive(false);
        old.AnchoredPosition = home;
        // Cleared before done, whose call to OnSliderChange would otherwise return without effect.
        _inTransition = false;
        done();
    }

    private static IEnumerator LerpSliderValueTo(Slider slider, float end)
    {
        slider.Interactable = false;
        float start = slider.Value;
        // Duration follows distance within limits: from 0.9 to 0.5 is 0.4, cut to 0.25 seconds,
        // and from 0.55 it is 0.05, raised to 0.1.
        float duration = Math.Clamp(Math.Abs(start - end), 0.1f, 0.25f);
        for (float t = 0f; t < 1f;)
        {
            t = Math.Min(1f, t + (Time.DeltaTime / duration));
            // Smoothstep, slow at both ends; t is capped at 1, so the last step lands exactly on
            // the end value. Listeners are not notified, so the handle text does not flicker
            // through values.
            slider.SetValueWithoutNotify(start + ((end - start) * ((3f * t * t) - (2f * t * t * t))));
            yield return null;
        }

        slider.Interactable = true;
    }

    private QuestionStruct? Panel(QuestionType type) => QuestionsArray.FirstOrDefault(q => q.QuestionType == type);

    /// <summary>
    /// Falls back to 31 when year or month is out of range, where DaysInMonth would throw.
    /// </summary>
    private int DaysOfBirthMonth() =>
        _surveyData.BirthYear is >= 1 and <= 9999 && _surveyData.BirthMonth is >= 1 and <= 12 ? DateTime.DaysInMonth(_surveyData.BirthYear, _surveyData.BirthMonth) : 31;

    private static string MonthName(int month)
    {
        string name = LanguageController.CultureInfo.DateTimeFormat.GetMonthName(Math.Clamp(month, 1, 12));
        if (string.IsNullOrEmpty(name))
        {
            name = CultureInfo.InvariantCulture.DateTimeFormat.GetMonthName(Math.Clamp(month, 1, 12));
        }

        // Some languages write month names in lower case, such as "juin", which becomes "Juin".
        return char.ToUpper(name[0], LanguageController.CultureInfo) + name[1..];
    }

    /// <summary>
    /// Finds the end labels by object name, so renaming them in the scene leaves their text
    /// unchanged. The caller must have checked Rect for null.
    /// </summary>
    private static void SetRange(QuestionStruct q, string min, string max)
    {
        foreach (Text t in q.Rect!.Object.GetComponentsInChildren<Text>(true))
        {
            if (t.Object.Name == "MinValueText")
            {
                t.Value = min;
            }
            else if (t.Object.Name == "MaxValueText")
            {
                t.Value = max;
            }
        }
    }

    private void SetSubmitUsable(bool usable)
    {
        if (SubmitButton != null)
        {
            SubmitButton.Interactable = usable;
        }
    }
}
