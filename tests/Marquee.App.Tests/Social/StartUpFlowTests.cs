/*
 * Walks a fresh install through its first screens: agreements, the age and gender survey, then the
 * login. Each test gets its own LoginApp, with the stored answers switched off so that the screens
 * really appear, and then acts through the live panels, waiting on conditions between presses.
 * Results are read back from the settings store and from the survey's static record. The survey
 * clock is static as well, so it is put back after each test. A separate theory checks the birth
 * year calculation without starting the app.
 */
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.App.Social;
using Marquee.App.Tests.Login;
using Marquee.Platform;

namespace Marquee.App.Tests.Social;

/// <summary>A fresh install's first screens against the local services: agreements, the age and gender survey, then the login.</summary>
public sealed class StartUpFlowTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before each test on a new instance of the
    /// class, so tests may use it without a null check.
    /// </summary>
    private LoginApp _app = null!;

    public async Task InitializeAsync()
    {
        _app = await LoginApp.StartAsync();
        _app.SeedStartUpAnswers = false;
    }

    public async Task DisposeAsync()
    {
        // The clock is static and outlives this instance; left pinned, it would give later tests a
        // date in 2024.
        UserInfoSurvey.UtcNow = () => DateTime.UtcNow;
        await _app.DisposeAsync();
    }

    [Fact]
    public void Agreements_read_to_their_end_then_a_young_players_survey_with_month_and_day_then_the_login_and_a_next_start_goes_straight_on()
    {
        // Fixes the survey date at 15 June 2024, which the birth year expected further down
        // depends on.
        UserInfoSurvey.UtcNow = () => new DateTime(2024, 6, 15, 12, 0, 0, DateTimeKind.Utc);
        _app.StartApp();
        _app.UntilScreen("Agreements");
        UserAgreements agreements = UserAgreements.instance!;
        Assert.Equal(2, agreements.NumAgreements);

        // The long text must be read to its end before its buttons work; taps before that do nothing.
        AgreementPanelView terms = agreements.Current!;
        Assert.True(terms.Required);
        _app.Host.StepFrames(5, 1f / 30f);
        Assert.False(terms.Accept.Interactable);
        terms.Accept.Press();
        // The same panel is still current, which shows that the early press had no effect.
        Assert.Same(terms, agreements.Current);
        terms.Scroll.VerticalNormalizedPosition = 0f;
        _app.Until(() => terms.Accept.Interactable, "the buttons after reading");
        terms.Accept.Press();
        _app.Until(() => agreements.Current != terms && !agreements.IsScrolling, "the next agreement");

        // The optional one is rejected: remembered as 0, and the survey opens.
        AgreementPanelView marketing = agreements.Current!;
        Assert.False(marketing.Required);
        marketing.Scroll.VerticalNormalizedPosition = 0f;
        _app.Until(() => marketing.Reject.Interactable, "the second agreement read");
        marketing.Reject.Press();
        _app.PressPopupOk();
        _app.UntilScreen("UserSurvey");
        // The default of -1 tells a missing key apart from a stored 0, which means rejected.
        Assert.Equal(1, MyPrefs.Store.GetInt(UserAgreements.AcceptedKeyPrefix + "Terms1", -1));
        Assert.Equal(0, MyPrefs.Store.GetInt(UserAgreements.AcceptedKeyPrefix + "Marketing1", -1));

        // Age 15 is under the gate: month (March) and day (10) follow, then the gender.
        UserInfoSurvey survey = SceneObject.FindObjectOfType<UserInfoSurvey>(true)!;
        // The slider's 0 to 1 range covers ages 1 to 60 in 59 steps: age 15 is 14/59, about 0.237.
        // The extra 0.001 keeps floating-point error from landing on the step below. Months use 11
        // steps and days 30 in the same way.
        Answer(survey, (15 - 1) / 59f + 0.001f, UserInfoSurvey.QuestionType.Month);
        Answer(survey, (3 - 1) / 11f + 0.001f, UserInfoSurvey.QuestionType.Day);
        Answer(survey, (10 - 1) / 30f + 0.001f, UserInfoSurvey.QuestionType.Gender);
        // The middle of the slider is no answer to the gender question, so submitting stays
        // disabled until the value moves to a side; 0.9 selects Male.
        survey.Slider!.Value = 0.5f;
        Assert.False(survey.SubmitButton!.Interactable);
        survey.Slider.Value = 0.9f;
        Assert.True(survey.SubmitButton.Interactable);
        survey.SubmitAnswer();

        UserInfoSurvey.SurveyDataStruct record = UserInfoSurvey.Record;
        // 10 March has already passed on 15 June 2024, so age 15 gives 2024 - 15 = 2009.
        Assert.Equal((2009, 3, 10, true, UserInfoSurvey.Gender.Male), (record.BirthYear, record.BirthMonth, record.BirthDay, record.PreciseDate, record.UserGender));
        Assert.Equal("10-3-2009", UserInfoSurvey.BirthdayString);
        // The flag stays set until a login has gone through; it is checked again, as false, after
        // registration.
        Assert.True(UserInfoSurvey.SendSurveyDataWithLogin);

        // Then the login: this install is new to the services.
        _app.UntilScreen("UnknownDevice");
        Backend.instance!.RegisterWithDeviceLogin();
        _app.UntilScreen("SelectAvatar");
        Assert.False(UserInfoSurvey.SendSurveyDataWithLogin);

        // The next start asks neither again.
        _app.StartApp();
        // The login has to come first: the closed canvases below prove nothing until the start has
        // gone past the point where they would open.
        _app.Until(() => Backend.IsLoggedIn, "the login of the next start");
        Assert.False(CanvasController.IsCanvasOpen("Agreements"));
        Assert.False(CanvasController.IsCanvasOpen("UserSurvey"));
    }

    [Fact]
    public void Rejecting_a_required_agreement_stores_nothing_and_quits()
    {
        bool quit = false;
        _app.StartApp();
        // Replaces the real quit action with a flag, so the test can see the call and carry on to
        // its asserts.
        ShellServices.Quit = () => quit = true;
        _app.UntilScreen("Agreements");
        AgreementPanelView terms = UserAgreements.instance!.Current!;
        terms.Scroll.VerticalNormalizedPosition = 0f;
        _app.Until(() => terms.Reject.Interactable, "the buttons after reading");
        terms.Reject.Press();
        _app.PressPopupOk();
        Assert.True(quit);
        // Rejecting a required agreement leaves no key at all, whereas rejecting the optional one
        // stores 0.
        Assert.False(MyPrefs.Store.HasKey(UserAgreements.AcceptedKeyPrefix + "Terms1"));
    }

    /// <summary>
    /// The survey date is 15 June 2024, so the year is 2009 if the birthday has been reached and
    /// 2008 if not. The 15th itself counts as reached, the 16th does not. 29 February has passed,
    /// but 2009 has no such day, so the result steps back to the leap year 2008.
    /// </summary>
    [Theory]
    [InlineData(15, 3, 10, 2009)]
    [InlineData(15, 9, 1, 2008)]
    [InlineData(15, 2, 29, 2008)]
    [InlineData(15, 6, 15, 2009)]
    [InlineData(15, 6, 16, 2008)]
    public void The_precise_birth_year_follows_the_birthday_and_the_age_on_the_survey_date(int age, int month, int day, int year) =>
        Assert.Equal(year, UserInfoSurvey.CalculatePreciseYear(age, month, day, new DateTime(2024, 6, 15, 0, 0, 0, DateTimeKind.Utc)));

    /// <summary>
    /// Waits on both sides of the submit: the slider refuses input between questions, and the next
    /// question appears some frames later. The gender answer is submitted directly, since no
    /// question follows it.
    /// </summary>
    private void Answer(UserInfoSurvey survey, float value, UserInfoSurvey.QuestionType next)
    {
        _app.Until(() => survey.Slider!.Interactable, "the slider to take input");
        survey.Slider!.Value = value;
        survey.SubmitAnswer();
        _app.Until(() => survey.CurrentQuestion == next, "the question " + next);
    }
}
