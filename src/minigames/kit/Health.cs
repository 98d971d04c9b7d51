/*
 * Keeps a health value whose changes go through SetHealth: it stores the value, raises the change
 * event, then the no-health event, and writes the texts last. The add and subtract methods check
 * their amount and hand SetHealth a new total, and the optional drain is a routine that subtracts
 * once a second. HealthAmount is a public field, so code that writes it directly raises no event
 * and leaves the texts stale until SetTexts runs.
 */
using System.Collections;
using System.Globalization;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.MiniGames.Kit;

/// <summary>
/// Health with its text displays, change and no-health events (the latter at most once in the
/// component's life) and an optional drain per second of scaled time, started before the first frame.
/// Main thread only.
/// </summary>
public class Health : Component
{
    public float HealthAmount;
    public bool AbsoluteValues;
    public Text?[] TextArray = [];
    public bool ReduceHealthOverTime;
    public float ReducedHealthPerSecond = 1f;
    public EventList<float> OnHealthChangeEvent = new();
    public EventList OnNoHealthLeftEvent = new();

    private bool _noHealthLeftEventCalled;

    public void AddToHealth(float addAmount)
    {
        if (addAmount > 0f)
        {
            SetHealth(HealthAmount + addAmount);
        }
        else
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "amount was negative or zero. Will not be added to health. Amount: {0}", addAmount));
        }
    }

    /// <summary>
    /// The sign is ignored: 3 and -3 both take 3 off.
    /// </summary>
    public void SubtractFromHealth(float subtractAmount)
    {
        if (subtractAmount != 0f)
        {
            SetHealth(HealthAmount - Math.Abs(subtractAmount));
        }
        else
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "amount was zero. Will not be subtracted from health. Amount: {0}", subtractAmount));
        }
    }

    public void SetHealth(float newHealthAmount)
    {
        // With AbsoluteValues the floor is 0, so 2 less 5 is stored as 0; without it, as -3.
        HealthAmount = AbsoluteValues && newHealthAmount <= 0f ? 0f : newHealthAmount;
        OnHealthChangeEvent.Invoke(HealthAmount);
        if (HealthAmount <= 0f && !_noHealthLeftEventCalled)
        {
            // Set before the event, so a handler that calls SetHealth cannot raise it again.
            _noHealthLeftEventCalled = true;
            OnNoHealthLeftEvent.Invoke();
        }

        SetTexts();
    }

    public float GetHealth() => HealthAmount;

    public void StartReduceHealthOverTime()
    {
        if (ReduceHealthOverTime)
        {
            StartRoutine(E_ReduceHealthOverTime());
        }
    }

    public void SetTexts()
    {
        // The cast cuts towards zero: 0.6 shows as 0 though health is left.
        string text = ((int)HealthAmount).ToString(CultureInfo.InvariantCulture);
        foreach (Text? t in TextArray)
        {
            if (t != null)
            {
                t.Value = text;
            }
        }
    }

    protected override void Start()
    {
        StartReduceHealthOverTime();
        SetTexts();
    }

    private IEnumerator E_ReduceHealthOverTime()
    {
        Log.Info("Starting E_ReduceHealthOverTime");
        yield return new WaitForSeconds(1f);
        while (ReducedHealthPerSecond > 0f)
        {
            // At 0 with AbsoluteValues the loop idles instead of ending, so draining resumes once
            // health is added.
            if (HealthAmount > 0f || !AbsoluteValues)
            {
                SubtractFromHealth(ReducedHealthPerSecond);
            }

            yield return new WaitForSeconds(1f);
        }
    }
}
