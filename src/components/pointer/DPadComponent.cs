using Marquee.Platform;
using Marquee.Platform.UI;

namespace Tivora.MobileComponents;

/// <summary>
/// A button for the host: sends <see cref="VariableName"/> = true on press and false on release, presses
/// closer than <see cref="CooldownTime"/> game seconds ignored (their releases are still sent).
/// Lifecycle: networked UI component driven by its object's press and release. Main thread only.
/// </summary>
public class DPadComponent : ReplicatedComponent, IPointerDownHandler, IPointerUpHandler
{
    public string VariableName = "fire";

    public float CooldownTime = 0.1f;

    /// <summary>Game time of the last accepted press; the lowest float so the first press always counts.</summary>
    public float lastUpdateTime = float.MinValue;

    public void OnPointerDown(PointerEventData eventData) => SetState(true);

    public void OnPointerUp(PointerEventData eventData) => SetState(false);

    /// <summary>Presses (true) or releases (false), as the pointer would; for scene event lists.</summary>
    public void SetState(bool state)
    {
        if (state)
        {
            if (Time.Now < lastUpdateTime + CooldownTime)
            {
                Log("DPadComponent.Down ignored, cooldown");
                return;
            }

            Log("DPadComponent.Down");
            Send(VariableName, true);
            lastUpdateTime = Time.Now;
            Util.PerformHapticFeedback(Util.HapticFeedbackConstants.VIRTUAL_KEY);
        }
        else
        {
            Log("DPadComponent.Up");
            Send(VariableName, false);
            Util.PerformHapticFeedback(Util.HapticFeedbackConstants.VIRTUAL_KEY_RELEASE);
        }
    }
}
