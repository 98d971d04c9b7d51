/*
 * Coordinates toggles that register themselves when enabled and leave when disabled. A toggle
 * turning on calls `NotifyToggleOn`, which switches the others off through their own setters; a
 * toggle turning off first asks `IsOnlyOn`, and refuses if the group must keep one on. Both bulk
 * operations lift that refusal by setting `AllowSwitchOff` for a while and then restoring it.
 */
namespace Marquee.Platform.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public bool AnyTogglesOn()
    {
        foreach (Toggle t in _toggles)
        {
            if (t.IsOn)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Evaluated lazily, on each enumeration; registering a toggle in mid-loop makes the
    /// enumeration throw.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    public Toggle? GetFirstActiveToggle() => _toggles.FirstOrDefault(t => t.IsOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = AllowSwitchOff;
        // Without this the last toggle still on would refuse to go off.
        AllowSwitchOff = true;
        foreach (Toggle t in _toggles.ToArray())
        {
            if (sendCallback)
            {
                t.IsOn = false;
            }
            else
            {
                t.SetIsOnWithoutNotify(false);
            }
        }

        AllowSwitchOff = old;
    }

    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        // Loops over a copy, since value listeners may enable, disable or regroup toggles and so
        // change the list.
        foreach (Toggle t in _toggles.ToArray())
        {
            if (!ReferenceEquals(t, toggle) && t.IsOn)
            {
                bool old = AllowSwitchOff;
                AllowSwitchOff = true;
                if (sendCallback)
                {
                    t.IsOn = false;
                }
                else
                {
                    t.SetIsOnWithoutNotify(false);
                }

                AllowSwitchOff = old;
            }
        }
    }

    /// <summary>
    /// Tests only the others, so it is also true when none is on; the caller has already checked
    /// that `toggle` is on.
    /// </summary>
    internal bool IsOnlyOn(Toggle toggle)
    {
        foreach (Toggle t in _toggles)
        {
            if (t.IsOn && !ReferenceEquals(t, toggle))
            {
                return false;
            }
        }

        return true;
    }

    public void RegisterToggle(Toggle toggle)
    {
        // Enabling a toggle and assigning its group both register it, so duplicates are filtered
        // here.
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    public void UnregisterToggle(Toggle toggle) => _toggles.Remove(toggle);
}
