using System.Numerics;
using System.Collections;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>Toasts: short messages on the panel "ToastOverlay" that fade in and out by themselves, one after another.</summary>
public partial class CanvasController
{
    /// <summary>While set, the running flashing toast keeps blinking (read by every toast at each cycle).</summary>
    public static bool KeepFlashingToast;

    /// <summary>The toast's text.</summary>
    public Text? ToastText;

    public float ToastFadeInSeconds = 0.2f;

    public float ToastWaitSeconds = 2.5f;

    public float ToastFadeOutSeconds = 0.8f;

    /// <summary>Starts one toast with the message after the delay (real seconds).</summary>
    public static void ShowToast(string msg, float delay = 0f)
    {
        Log.Info("ShowToast " + msg);
        Log.Info("ShowToast " + msg);
        instance?.StartRoutine(instance.E_Toast(msg, delay));
    }

    /// <summary>A toast that blinks until <see cref="HideFlashingToast"/>; ignored while one runs.</summary>
    public static void ShowFlashingToast(string msg)
    {
        if (KeepFlashingToast || instance == null)
        {
            return;
        }

        Log.Info("Show Flashing Toast " + msg);
        instance.StartRoutine(instance.E_Toast(msg, 0f));
        KeepFlashingToast = true;
        ShellServices.Vibrate(300);
    }

    /// <summary>The flashing toast ends after its current fade-out.</summary>
    public static void HideFlashingToast() => KeepFlashingToast = false;

    /// <summary>Where the toast's card shows: above the navigation bar, or over the question card while a live game runs, whose answers fill the bottom of the screen.</summary>
    public static readonly Vector2 ToastBottomPosition = new(0f, 300f);

    public static readonly Vector2 ToastInGamePosition = new(0f, -420f);

    private void PlaceToast(CanvasGroup panel)
    {
        if (ToastText?.Object.Parent?.Transform is not RectTransform card || card.Object == panel.Object)
        {
            return;
        }

        bool inGame = ShellServices.IsLiveGameLoaded;
        card.AnchorMin = card.AnchorMax = new Vector2(0.5f, inGame ? 1f : 0f);
        card.AnchoredPosition = inGame ? ToastInGamePosition : ToastBottomPosition;
    }

    private IEnumerator E_Toast(string? msg, float delay)
    {
        if (string.IsNullOrEmpty(msg))
        {
            Log.Error("Toast was not shown because message was null/empty");
            yield break;
        }

        if (delay > 0f)
        {
            yield return new WaitForSecondsRealtime(delay);
        }

        if (!canvases.TryGetValue(ToastOverlayName, out CanvasGroup? panel) || !panel.IsAlive)
        {
            Log.Error("Toast was not shown: no " + ToastOverlayName);
            yield break;
        }

        while (panel.IsAlive && panel.Object.ActiveSelf)
        {
            yield return null;
        }

        if (!panel.IsAlive)
        {
            yield break;
        }

        if (ToastText != null)
        {
            ToastText.Value = msg;
        }

        PlaceToast(panel);

        panel.Object.SetActive(true);
        while (true)
        {
            yield return Fade(panel, ToastFadeInSeconds, rising: true);
            if (!KeepFlashingToast && ToastWaitSeconds > 0f)
            {
                yield return new WaitForSecondsRealtime(ToastWaitSeconds);
            }

            yield return Fade(panel, ToastFadeOutSeconds, rising: false);
            if (!KeepFlashingToast)
            {
                break;
            }
        }

        if (panel.IsAlive)
        {
            panel.Object.SetActive(false);
        }
    }

    private static IEnumerator Fade(CanvasGroup panel, float seconds, bool rising)
    {
        panel.Alpha = rising ? 0f : 1f;
        if (seconds > 0f)
        {
            float start = Time.RealtimeSinceStartup;
            float elapsed = 0f;
            while (elapsed < seconds)
            {
                float k = elapsed / seconds;
                panel.Alpha = rising ? k : 1f - k;
                yield return null;
                elapsed = Time.RealtimeSinceStartup - start;
            }
        }

        panel.Alpha = rising ? 1f : 0f;
    }
}
