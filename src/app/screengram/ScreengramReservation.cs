/*
 * Runs a booking as a chain of routines and dropdown callbacks in which a choice resets what
 * depends on it. Setup clears the previous booking and starts GetCinemaData, whose reply builds
 * the city and cinema dropdowns. Choosing a cinema brings up the date picker, a chosen day runs
 * GetShows, and the loaded showList is then filtered locally by screen and time without another
 * request. SetupShows draws the resulting subset, and a tap passes targetUserCard on to
 * ScreengramConfirmation. Setup needs the instance that Awake registers. Fill and Chosen share one
 * convention about the blank first entry, so they must change together.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.UI;
using ScreengramBackend.Models;
using Tivora.MobileComponents;

namespace Marquee.App.Screengram;

/// <summary>
/// The show booking "ScreengramReservation": city, cinema, a day, then screen and time narrow down the
/// shows of a cinema; each show is a button with its poster and a book label, bookable while it has free
/// card slots. A tap puts the show's greeting-card block on the card and opens the checkout. Main thread.
/// </summary>
public class ScreengramReservation : Component, ILocTextTag
{
    public const float CoverHeight = 540f;
    /// <summary>
    /// Counts characters before the ellipsis, which ShortTitle appends after the cut: a
    /// 30-character title becomes 25 characters plus "…", 26 in total, while one of exactly 25
    /// stays whole.
    /// </summary>
    public const int TitleLength = 25;

    /// <summary>
    /// Set by Awake and cleared by OnDestroy only if it still points at the object being destroyed,
    /// so a newer instance is not wiped by an older one going away.
    /// </summary>
    public static ScreengramReservation? instance;

    public Image? CardCover;
    public SceneObject? ResevationContainer;
    public SceneObject? ShowContainer;

    /// <summary>Makes one choice: a dropdown whose "InputField" child holds "Text_Label".</summary>
    public Func<SceneObject, Dropdown>? BookingDropdownTemplate;

    /// <summary>Makes the date choice: "InputField_Container" holding "Text_Label".</summary>
    public Func<SceneObject, ScreengramDatePicker>? ReserveDatePicker;

    /// <summary>Makes one show: "Text_Info", "Image_Reserve" (with the book label) and "Image_MoviePoster".</summary>
    public Func<SceneObject, Button>? ShowButtonTemplate;

    /// <summary>
    /// Visible from the start of a booking until GetShows first runs, which hides it even when no
    /// cinema matches.
    /// </summary>
    public SceneObject? Explainer;

    /// <summary>
    /// The four dropdowns exist only within one booking. Screen and time live shorter still: a
    /// change of city or cinema destroys them, and GetShows creates them again when they are null.
    /// </summary>
    public Dropdown? cityDropDown;
    public Dropdown? cinemaDropDown;
    public Dropdown? screenDropDown;
    public Dropdown? timeDropDown;
    public ScreengramDatePicker? datePicker;
    /// <summary>
    /// Read when a show is tapped, not when its button is built; while it is null a tap does
    /// nothing.
    /// </summary>
    public Screengram_UserCardModel? targetUserCard;
    public List<Cinema> cinemas = new();
    /// <summary>
    /// The last loaded day with test shows already removed outside dev mode. The screen and time
    /// filters read from it and leave it unchanged, so widening a choice needs no reload.
    /// </summary>
    public List<Screengram_ShowModel> showList = new();
    /// <summary>
    /// The load in progress, kept so that choosing another day can stop it before its reply fills
    /// the screen with the wrong day's shows.
    /// </summary>
    public Routine? CR_GetShows;

    /// <summary>
    /// These texts are copied into a dropdown, picker or button when it is built; changing one
    /// later does not alter those already on screen.
    /// </summary>
    public string Loc_CityLabel = "City:";
    public string Loc_CinemaLabel = "Cinema:";
    public string Loc_DateLabel = "Date:";
    public string Loc_ScreenLabel = "Screen:";
    public string Loc_TimeLabel = "Time:";
    public string Loc_ReserveButtonLabel = "BOOK";
    public string Loc_NoSpotsAvailable = "N/A";

    /// <summary>The phone's clock (tests set it).</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    public static void Setup(Screengram_UserCardModel userCard)
    {
        ArgumentNullException.ThrowIfNull(userCard);
        if (instance == null)
        {
            Log.Error("ScreengramReservation instance not found!");
            return;
        }

        ScreengramReservation r = instance;
        // Must run before the new card is stored and the new load starts: it stops the routines of
        // the previous booking and removes its dropdowns, which would otherwise stand beside the
        // new ones.
        r.OnReservationLeave();
        r.targetUserCard = userCard;
        if (r.CardCover != null)
        {
            if (r.CoverLayout is { } layout)
            {
                // Undoes E_HideCardCover, which leaves the layout inactive with its height at 0.
                layout.Enabled = true;
                layout.PreferredHeight = CoverHeight;
                layout.Object.SetActive(true);
            }

            if (userCard.CoverAssetID != null)
            {
                Backend.LoadImage(userCard.CoverAssetID, r.CardCover);
            }
        }

        r.StartRoutine(r.GetCinemaData(), nameof(GetCinemaData));
    }

    public void Back() => ScreengramController.OpenMain(null);

    /// <summary>
    /// Inactive parents are included because a collapsed cover is an inactive object, and Setup has
    /// to find it again to reopen it.
    /// </summary>
    private LayoutElement? CoverLayout => CardCover?.GetComponentInParent<LayoutElement>(includeInactive: true);

    /// <summary>Bound to the screen's closing.</summary>
    public void OnReservationLeave()
    {
        StopAllRoutines();
        CR_GetShows = null;
        foreach (Dropdown? d in new[] { cityDropDown, cinemaDropDown, screenDropDown, timeDropDown })
        {
            DestroyChoice(d);
        }

        cityDropDown = cinemaDropDown = screenDropDown = timeDropDown = null;
        if (datePicker != null)
        {
            datePicker.Object.SetActive(false);
            SceneObject.Destroy(datePicker.Object);
            datePicker = null;
        }

        ClearShowContainer();
    }

    public IEnumerator GetCinemaData()
    {
        Explainer?.SetActive(true);
        ClearShowContainer();
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.Default, true);
        string url = "Store/GetCinemas" + (Util.IsDevModeActive ? "?isTest=true" : string.Empty);
        // The booking screen is opened only after a 200 reply; any other status leaves through the
        // network error, whose callback returns to the main screen.
        yield return ScreengramController.Get(url, (status, body) =>
        {
            if (status != 200)
            {
                CanvasController.NetworkErrorStatic(() => ScreengramController.OpenMain(null));
                return;
            }

            CanvasController.GotoStatic("ScreengramReservation");
            SetupDropdowns(body);
        });
    }

    public void SetupDropdowns(string? data)
    {
        try
        {
            // A null result counts as a failure here and ends in the error dialog, whereas
            // GetShows treats a null result as a day without shows.
            List<Screengram_CinemaModel> list = ScreengramJson.Read<List<Screengram_CinemaModel>>(data) ?? throw new JsonException("no cinema list");
            cinemas = new List<Cinema>();
            foreach (Screengram_CinemaModel c in list)
            {
                // An entry lacking its id, name or location is skipped and the rest stay usable.
                // The entries kept therefore have a non-null Name and City, which the "!"
                // operators below rely on.
                if (c._id == null || c.name == null || c.location == null)
                {
                    continue;
                }

                // Stricter than the check above: a missing or null city throws, and so does one
                // that is not a string. The catch below then reports the error and abandons the
                // whole list, not just this cinema.
                string city = c.location.TryGetValue("city", out System.Text.Json.Nodes.JsonNode? n) && n != null
                    ? n.GetValue<string>()
                    : throw new KeyNotFoundException("the location of cinema " + c.name + " has no city");
                cinemas.Add(new Cinema { ID = c._id, Name = c.name, City = city });
            }

            var cities = new List<string>();
            foreach (Cinema c in cinemas)
            {
                // Cities differing only in case share one entry, spelled as first met: "Graz"
                // followed by "GRAZ" lists "Graz" alone.
                if (!cities.Any(x => string.Compare(x, c.City, CultureInfo.CurrentCulture, CompareOptions.IgnoreCase) == 0))
                {
                    cities.Add(c.City!);
                }
            }

            cityDropDown = NewChoice("Dropdown_City", Loc_CityLabel, Sorted(cities), UpdateCityDropdown);
            cinemaDropDown = NewChoice("Dropdown_Cinema", Loc_CinemaLabel, Sorted(cinemas.Select(c => c.Name!)), UpdateCinemaDropdown);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or NotSupportedException or KeyNotFoundException or InvalidOperationException)
        {
            CanvasController.ErrorStatic(ex.Message, () => ScreengramController.OpenMain(null));
        }
    }

    public void UpdateCityDropdown()
    {
        DestroyChoice(screenDropDown);
        DestroyChoice(timeDropDown);
        screenDropDown = timeDropDown = null;
        CollapseCover();
        ClearShowContainer();
        if (cinemaDropDown == null)
        {
            return;
        }

        // Null means the blank entry is selected, and then the cinemas of all cities are offered
        // again.
        string? city = Chosen(cityDropDown);
        var names = cinemas.Where(c => city == null || c.City == city).Select(c => c.Name!).ToList();
        Fill(cinemaDropDown, names);
        // Clearing before adding leaves exactly one handler, however often the city changes.
        cinemaDropDown.OnValueChanged.RemoveAllListeners();
        cinemaDropDown.OnValueChanged.AddListener(_ => UpdateCinemaDropdown());
        // Fill selects a lone cinema without raising a change event, so the follow-up has to be
        // called directly. With two or more names the blank entry is selected and the user must
        // choose.
        if (names.Count == 1)
        {
            UpdateCinemaDropdown();
        }
    }

    public void UpdateCinemaDropdown()
    {
        DestroyChoice(screenDropDown);
        DestroyChoice(timeDropDown);
        screenDropDown = timeDropDown = null;
        CollapseCover();
        ClearShowContainer();
        string? chosen = Chosen(cinemaDropDown);
        if (chosen == null)
        {
            return;
        }

        // Picking a cinema first also sets its city. The listener is detached and the value set
        // silently, because UpdateCityDropdown would refill the cinema dropdown and could lose the
        // choice just made.
        if (cityDropDown != null && cinemas.FirstOrDefault(c => c.Name == chosen) is { } cinema)
        {
            cityDropDown.OnValueChanged.RemoveAllListeners();
            int index = cityDropDown.Options.FindIndex(o => o.Text == cinema.City);
            if (index >= 0)
            {
                cityDropDown.SetValueWithoutNotify(index);
            }

            cityDropDown.OnValueChanged.AddListener(_ => UpdateCityDropdown());
        }

        // The picker is created once per booking and kept when the cinema changes. Its handler can
        // serve them all because GetShows looks up the chosen cinema when it runs. It is attached
        // before the Choose call below, so that first choice can already start a load.
        if (datePicker == null && ReserveDatePicker != null && ResevationContainer != null)
        {
            datePicker = ReserveDatePicker(ResevationContainer);
            if (ScreengramController.Child<Text>(datePicker.Object, "Text_Label") is { } label)
            {
                label.Value = Loc_DateLabel;
            }

            datePicker.OnDateSelected += day =>
            {
                StopRoutine(CR_GetShows);
                CR_GetShows = StartRoutine(GetShows(day), nameof(GetShows));
            };
        }

        if (datePicker != null)
        {
            // Today is chosen at once, so its shows are there without a further tap.
            datePicker.MinDate = Now().Date;
            datePicker.Choose(Now().Date);
        }
    }

    /// <summary>A day as the service's date parameter: its local midnight written as "yyyy-MM-ddTHH:mm:ssZ".</summary>
    public static string DateText(DateTime day) => day.Date.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    public IEnumerator GetShows(DateTime date)
    {
        // Emptied before the request so that screens and times of the previous day cannot be
        // picked while the new one loads.
        if (screenDropDown != null)
        {
            Fill(screenDropDown, new List<string>());
        }

        if (timeDropDown != null)
        {
            Fill(timeDropDown, new List<string>());
        }

        ClearShowContainer();
        Explainer?.SetActive(false);
        string? chosen = Chosen(cinemaDropDown);
        string? id = cinemas.LastOrDefault(c => c.Name == chosen)?.ID;
        // Leaves before the loading overlay is shown, so there is nothing to take down on this
        // path.
        if (id == null)
        {
            yield break;
        }

        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.Default, true);
        // Both values are escaped because they may hold characters reserved in a query; the colons
        // in the date, for instance, become "%3A".
        string url = "Store/GetShows?cinemaID=" + Uri.EscapeDataString(id) + "&date=" + Uri.EscapeDataString(DateText(date)) + (Util.IsDevModeActive ? "&isTest=true" : string.Empty);
        // The callback cannot end this routine itself, so it reports through this flag. It is also
        // true after an unreadable list, which lets the code below draw an empty day and hide the
        // overlay.
        bool ok = false;
        yield return ScreengramController.Get(url, (status, body) =>
        {
            if (status != 200)
            {
                CanvasController.NetworkErrorStatic(() => ScreengramController.OpenMain(null));
                return;
            }

            try
            {
                List<Screengram_ShowModel> shows = ScreengramJson.Read<List<Screengram_ShowModel>>(body) ?? new List<Screengram_ShowModel>();
                showList = shows.Where(s => !s.IsTest || Util.IsDevModeActive).ToList();
                ok = true;
            }
            catch (Exception ex) when (ex is JsonException or FormatException or NotSupportedException)
            {
                // A list that is no list: nothing to book that day, and never a stuck overlay.
                Log.Error("GetShows: " + ex.Message);
                showList = new List<Screengram_ShowModel>();
                ok = true;
            }
        });
        if (!ok)
        {
            CR_GetShows = null;
            yield break;
        }

        // Created on the first load for a cinema and reused for later days, so NewChoice attaches
        // the change handler only once; just the options are replaced.
        screenDropDown ??= NewChoice("Dropdown_Screen", Loc_ScreenLabel, new List<string>(), UpdateScreenDropdown);
        timeDropDown ??= NewChoice("Dropdown_Time", Loc_TimeLabel, new List<string>(), UpdateTimeDropdown);
        Fill(screenDropDown!, Sorted(showList.Select(s => s.Screen ?? string.Empty).Distinct()));
        Fill(timeDropDown!, Sorted(showList.Select(s => TimeText(s.Time)).Distinct()));
        yield return null;
        SetupShows(showList);
        CanvasController.ShowLoadingOverlayStatic(false);
        CR_GetShows = null;
    }

    public void UpdateScreenDropdown()
    {
        string? screen = Chosen(screenDropDown);
        List<Screengram_ShowModel> shows = showList.Where(s => screen == null || s.Screen == screen).ToList();
        if (timeDropDown != null)
        {
            // Only times played on the chosen screen remain. The refill also drops the earlier
            // time choice, which is why all shows of the screen are drawn below; if a single time
            // is left, it counts as chosen.
            Fill(timeDropDown, Sorted(shows.Select(s => TimeText(s.Time)).Distinct()));
            timeDropDown.OnValueChanged.RemoveAllListeners();
            timeDropDown.OnValueChanged.AddListener(_ => UpdateTimeDropdown());
        }

        SetupShows(shows);
    }

    public void UpdateTimeDropdown()
    {
        string? time = Chosen(timeDropDown);
        string? screen = Chosen(screenDropDown);
        // Times are compared as displayed text, since that is all the dropdown holds. The filter
        // must use the same TimeText as the code that fills the options, or nothing would match.
        SetupShows(showList.Where(s => (time == null || TimeText(s.Time) == time) && (screen == null || s.Screen == screen)).ToList());
    }

    public void SetupShows(IEnumerable<Screengram_ShowModel> shows)
    {
        ArgumentNullException.ThrowIfNull(shows);
        ClearShowContainer();
        if (ShowContainer == null || ShowButtonTemplate == null)
        {
            return;
        }

        DateTime now = Now();
        foreach (Screengram_ShowModel show in shows.OrderBy(s => s.Time))
        {
            // A time not marked as local is read as UTC before it is compared with the phone's
            // clock. At UTC+2, a stored 18:00 counts as 20:00: it is dropped at 20:01 but still
            // listed at exactly 20:00.
            DateTime local = show.Time.Kind == DateTimeKind.Local ? show.Time : DateTime.SpecifyKind(show.Time, DateTimeKind.Utc).ToLocalTime();
            if (local < now)
            {
                continue;
            }

            Button button = ShowButtonTemplate(ShowContainer);
            button.Object.Name = "Show_" + show.ID;
            // Kept hidden while its texts and state are set, so that the template's placeholder
            // content does not show.
            button.Object.SetActive(false);
            if (ScreengramController.Child<Text>(button.Object, "Text_Info") is { } info)
            {
                info.Value = ShortTitle(show.MovieTitle) + "\n" + show.Cinema + "\n" + show.Screen + "\n" + TimeText(show.Time);
            }

            button.Interactable = show.SpotsAvailable != 0;
            if (ScreengramController.FindChild(button.Object, "Image_Reserve") is { } reserve && reserve.GetComponentInChildren<Text>(true) is { } label)
            {
                label.Value = show.SpotsAvailable != 0 ? Loc_ReserveButtonLabel : Loc_NoSpotsAvailable;
            }

            if (ScreengramController.Child<Image>(button.Object, "Image_MoviePoster") is { } poster && !string.IsNullOrEmpty(show.MoviePoster))
            {
                Backend.LoadImage(show.MoviePoster, poster);
            }

            Screengram_ShowModel picked = show;
            button.OnClick.AddListener(() =>
            {
                if (targetUserCard == null)
                {
                    return;
                }

                // The block must be on the card before the confirmation receives it. The card
                // object itself is changed, so a later tap on another show overwrites this value.
                targetUserCard.BlockID = picked.ScreengramBlockID;
                ScreengramConfirmation.Setup(targetUserCard, picked);
            });
            button.Object.SetActive(true);
        }
    }

    /// <summary>A film title of at most 25 characters, longer ones cut with "…".</summary>
    public static string ShortTitle(string? title) =>
        title == null ? string.Empty : title.Length > TitleLength ? title[..TitleLength] + "…" : title;

    public void ClearShowContainer()
    {
        if (ShowContainer == null)
        {
            return;
        }

        // Iterates over a copy, as destroying a child may change the collection. Each child is
        // deactivated first so that it disappears at once, before the new buttons are added.
        foreach (SceneObject child in ShowContainer.Children.ToArray())
        {
            child.SetActive(false);
            SceneObject.Destroy(child);
        }
    }

    public IEnumerator E_HideCardCover()
    {
        if (CoverLayout is not { } layout || !layout.Object.ActiveSelf)
        {
            yield break;
        }

        float h = layout.PreferredHeight;
        float t = 0f;
        while (t < 1f)
        {
            // Progress grows by 4 per second, so the collapse takes about 0.25 s at any frame
            // rate. The cap at 1 makes the last height exactly 0. With a cubic ease, a 540 cover
            // is at 540 × 0.125 = 67.5 halfway through.
            t = Math.Min(1f, t + (4f * Time.DeltaTime));
            layout.PreferredHeight = h * Interpolation.EaseInCubic(1f - t);
            yield return null;
        }

        layout.Object.SetActive(false);
    }

    private static string TimeText(DateTime time) => time.ToString(LanguageController.CultureInfo.DateTimeFormat.ShortTimePattern, LanguageController.CultureInfo);

    private void CollapseCover()
    {
        if (CoverLayout is { } layout && layout.Object.ActiveSelf)
        {
            StartRoutine(E_HideCardCover(), nameof(E_HideCardCover));
        }
    }

    private static List<string> Sorted(IEnumerable<string> items)
    {
        var list = items.ToList();
        list.Sort(DropdownOptionComparer.Instance);
        return list;
    }

    private Dropdown? NewChoice(string name, string label, List<string> options, Action onChange)
    {
        // Without a template or container the result is null, so the dropdown fields may stay null
        // and the update methods check for that.
        if (BookingDropdownTemplate == null || ResevationContainer == null)
        {
            return null;
        }

        Dropdown d = BookingDropdownTemplate(ResevationContainer);
        d.Object.Name = name;
        if (ScreengramController.Child<Text>(d.Object, "Text_Label") is { } l)
        {
            l.Value = label;
        }

        Fill(d, options);
        d.OnValueChanged.AddListener(_ => onChange());
        return d;
    }

    /// <summary>The empty entry first unless exactly one real entry stands alone (and counts as chosen).</summary>
    private static void Fill(Dropdown d, List<string> options)
    {
        d.ClearOptions();
        // Options "A" and "B" become "", "A", "B" with the blank selected, so Chosen gives null.
        // "A" alone stays a single entry, and Chosen gives "A".
        d.AddOptions(options.Count == 1 ? options : new[] { string.Empty }.Concat(options));
        // Set silently, so that refilling a dropdown does not run its change handler and set off
        // another round of updates.
        d.SetValueWithoutNotify(0);
        d.RefreshShownValue();
    }

    private static string? Chosen(Dropdown? d)
    {
        if (d == null || d.Options.Count == 0)
        {
            return null;
        }

        // Null means "no filter". Index 0 is a real choice only when it is the sole entry; this
        // includes the lone blank that Fill adds for an empty list, which yields an empty string
        // instead of null.
        return d.Value != 0 || d.Options.Count == 1 ? d.Options[d.Value].Text : null;
    }

    private static void DestroyChoice(Dropdown? d)
    {
        // A field can still refer to a dropdown whose object is already gone, so it is checked for
        // being alive as well as for null.
        if (d is { IsAlive: true })
        {
            d.Object.SetActive(false);
            SceneObject.Destroy(d.Object);
        }
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    public sealed class Cinema
    {
        public string? ID;

        public string? Name;

        public string? City;
    }
}
