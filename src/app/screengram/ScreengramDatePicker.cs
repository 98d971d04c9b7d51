using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Screengram;

/// <summary>
/// The booking's date choice: a label ("InputField_Container"/"Text_Label") and a row of day buttons
/// from <see cref="MinDate"/> on, the chosen one marked. Choosing a day raises <see cref="OnDateSelected"/>;
/// setting <see cref="SelectedDate"/> from code marks the day without raising it. Main thread.
/// </summary>
public class ScreengramDatePicker : Component
{
    /// <summary>Days offered from the earliest selectable one.</summary>
    public const int DaysShown = 7;

    /// <summary>Holds the day buttons; each is made by <see cref="DayButtonTemplate"/>.</summary>
    public SceneObject? DayContainer;

    public Func<SceneObject, Button>? DayButtonTemplate;

    public Color SelectedColor = UiTheme.Primary;

    public Color DayColor = UiTheme.SurfaceRaised;

    private readonly List<(DateTime Day, Button Button)> _days = new();
    private DateTime _min = DateTime.Today;

    public event Action<DateTime>? OnDateSelected;

    public DateTime? SelectedDate { get; private set; }

    /// <summary>Days before this one cannot be chosen.</summary>
    public DateTime MinDate
    {
        get => _min;
        set
        {
            _min = value.Date;
            Rebuild();
        }
    }

    public void SetSelectedDate(DateTime day)
    {
        SelectedDate = day.Date;
        Mark();
    }

    /// <summary>Chooses a day as the user's tap does.</summary>
    public void Choose(DateTime day)
    {
        if (day.Date < _min)
        {
            return;
        }

        SetSelectedDate(day);
        OnDateSelected?.Invoke(day.Date);
    }

    private void Rebuild()
    {
        foreach ((DateTime _, Button b) in _days)
        {
            b.Object.SetActive(false);
            SceneObject.Destroy(b.Object);
        }

        _days.Clear();
        if (DayContainer == null || DayButtonTemplate == null)
        {
            return;
        }

        System.Globalization.CultureInfo c = LanguageCulture;
        for (int i = 0; i < DaysShown; i++)
        {
            DateTime day = _min.AddDays(i);
            Button b = DayButtonTemplate(DayContainer);
            b.Object.Name = "Day_" + day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
            if (b.GetComponentInChildren<Text>(true) is { } t)
            {
                t.Value = day.ToString("ddd", c) + "\n" + day.ToString("d MMM", c);
            }

            b.OnClick.AddListener(() => Choose(day));
            _days.Add((day, b));
        }

        Mark();
    }

    private static System.Globalization.CultureInfo LanguageCulture => Shell.LanguageController.CultureInfo;

    private void Mark()
    {
        foreach ((DateTime day, Button b) in _days)
        {
            if (b.Image != null)
            {
                b.Image.Color = SelectedDate == day ? SelectedColor : DayColor;
            }
        }
    }
}
