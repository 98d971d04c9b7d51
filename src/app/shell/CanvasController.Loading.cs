using System.Collections;
using System.Numerics;
using Marquee.Platform;
using Marquee.App.BackendClient;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>
/// The loading overlay ("PopupLoading"): a text with a spinner or a progress bar that blocks input while a
/// long operation runs, shown only when the operation lasts longer than the 0.5 s grace period.
/// </summary>
public partial class CanvasController
{
    /// <summary>Real seconds a show waits before the overlay appears.</summary>
    public const float LoadingGraceSeconds = 0.5f;

    /// <summary>The overlay's screen object, named "PopupLoading".</summary>
    public SceneObject? LoadingScreenGO;

    /// <summary>Full-screen background image of the overlay.</summary>
    public Image? LoadingBGImage;

    /// <summary>The progress bar image; its parent object is the bar's frame.</summary>
    public Image? LoadingProgressBar;

    public SceneObject? LoadingSpinner;

    private Routine? ShowLoadingRoutine;
    private Routine? ExitLoadingRoutine;
    private bool _showPending;

    /// <summary>The overlay's spinner (the game centre shows it too).</summary>
    public SceneObject? LoadingSpinnerGO => LoadingSpinner;

    /// <summary>A show is in its grace period.</summary>
    public bool IsLoadingOverlayPending => _showPending;

    private string LoadingName => LoadingScreenGO?.Name ?? PopupLoadingName;

    /// <summary>Shows (after the grace period) or hides the loading overlay.</summary>
    public static void ShowLoadingOverlayStatic(bool active, LoadingScreen.Type loadingType = LoadingScreen.Type.Default, bool enableBackgroundImage = false, float progress = 0f)
    {
        if (instance is not { IsAlive: true } nav)
        {
            Log.Error($"ShowLoadingOverlayStatic ({active}) called before awake!");
            return;
        }

        nav.ShowLoadingAsOverlay(active, loadingType, enableBackgroundImage, progress);
    }

    /// <summary>The one-argument form: default type, background image on, no progress.</summary>
    public void ShowLoadingOverlay(bool active) => ShowLoadingAsOverlay(active, LoadingScreen.Type.Default, true, 0f);

    public void ShowLoadingOverlay(bool active, LoadingScreen.Type loadingType, bool enableBackgroundImage = false, float progress = 0f) =>
        ShowLoadingAsOverlay(active, loadingType, enableBackgroundImage, progress);

    public void ShowLoadingAsOverlay(bool active, LoadingScreen.Type loadingType, bool enableBackgroundImage = false, float progress = 0f)
    {
        bool overlayActive = LoadingScreenGO is { IsAlive: true, ActiveInHierarchy: true };
        if (DeveloperMode.DevModeActive && !overlayActive)
        {
            Log.Info($"ShowLoadingAsOverlay {active}");
        }

        if (!active)
        {
            // Every hide ends the operation that asked for the overlay. A hide routine still waiting for a
            // screen change cancelled only the shows before it, so a show requested since then would
            // outlive its own hide and leave the overlay up (and the screen below dead) for good.
            CancelPendingLoadingOverlay();
            if (ExitLoadingRoutine is not { IsDone: false })
            {
                ExitLoadingRoutine = StartRoutine(E_ExitLoadingOverlay(), nameof(E_ExitLoadingOverlay));
            }

            return;
        }

        if (LoadingBGImage != null)
        {
            LoadingBGImage.Object.SetActive(true);
            // Drawn only when asked for, but it always catches touches, except while a game loads.
            LoadingBGImage.Color = LoadingBGImage.Color.WithAlpha(enableBackgroundImage ? 1f : 0f);
            LoadingBGImage.RaycastTarget = loadingType != LoadingScreen.Type.LoadingGame;
        }

        if (LoadingScreenGO?.GetComponentInChildren<Text>(includeInactive: true) is { } text)
        {
            text.Value = LoadingScreen.GetTextStringStatic(loadingType);
        }

        if (progress > 0f)
        {
            SetLoadingProgress(progress);
        }
        else
        {
            LoadingProgressBar?.Object.Parent?.SetActive(false);
            LoadingSpinner?.SetActive(true);
        }

        if (_showPending)
        {
            return;
        }

        if (CurrentCanvasName != LoadingName)
        {
            _showPending = true;
            ShowLoadingRoutine = StartRoutine(E_ShowLoadingOverlay(), nameof(E_ShowLoadingOverlay));
        }
    }

    /// <summary>Shows the progress bar at that fill (90 + 500 x progress units wide) and hides the spinner.</summary>
    public static void SetLoadingProgress(float progress)
    {
        if (instance is not { } nav)
        {
            return;
        }

        nav.LoadingSpinner?.SetActive(false);
        if (nav.LoadingProgressBar is { } bar)
        {
            bar.Object.Parent?.SetActive(true);
            RectTransform rt = bar.RectTransform;
            rt.SizeDelta = new Vector2(90f + (500f * Math.Clamp(progress, 0f, 1f)), rt.SizeDelta.Y);
        }
    }

    /// <summary>Cancels a show that is still in its grace period.</summary>
    internal void CancelPendingLoadingOverlay()
    {
        if (!_showPending)
        {
            return;
        }

        if (DeveloperMode.DevModeActive)
        {
            Log.Info("CancelPendingLoadingOverlay");
        }

        _showPending = false;
        if (ShowLoadingRoutine != null)
        {
            StopRoutine(ShowLoadingRoutine);
            ShowLoadingRoutine = null;
        }
    }

    /// <summary>Step 6 of a screen change: a visible overlay gives way to the screen below it.</summary>
    private void DismissLoadingOverlay()
    {
        CancelPendingLoadingOverlay();
        if (LoadingScreenGO is { IsAlive: true, ActiveInHierarchy: true } overlay)
        {
            RestorePrevious();
            if (overlay.GetComponent<CanvasGroup>() is { } cg)
            {
                StartExit(cg);
            }
        }
    }

    private void RestorePrevious()
    {
        CurrentCanvas = PreviousCanvas is { IsAlive: true } p ? p : null;
        CurrentCanvasName = CurrentCanvas?.Object.Name ?? string.Empty;
    }

    private IEnumerator E_ShowLoadingOverlay()
    {
        SetCurrentInteractable(false);
        ShellServices.SetNavigationBarInteractable?.Invoke(false);
        yield return new WaitForSecondsRealtime(LoadingGraceSeconds);
        if (_showPending && CurrentCanvasName != LoadingName)
        {
            Goto(LoadingName);
        }

        _showPending = false;
        ShowLoadingRoutine = null;
    }

    private IEnumerator E_ExitLoadingOverlay()
    {
        CancelPendingLoadingOverlay();
        float lastLog = float.NegativeInfinity;
        while (isProcessingTransition || transitions.Count > 0)
        {
            if (DeveloperMode.DevModeActive && Time.RealtimeSinceStartup - lastLog >= 1f)
            {
                lastLog = Time.RealtimeSinceStartup;
                Log.Info($"E_ExitLoadingOverlay waiting isProcessingTransition={isProcessingTransition} transitions={string.Join(",", transitions)}");
            }

            yield return null;
        }

        if (LoadingScreenGO is { IsAlive: true, ActiveInHierarchy: true } overlay && !_showPending)
        {
            if (overlay.GetComponent<CanvasGroup>() is { } cg)
            {
                StartExit(cg);
            }

            RestorePrevious();
        }

        SetCurrentInteractable(true);
        ShellServices.SetNavigationBarInteractable?.Invoke(true);
        ExitLoadingRoutine = null;
    }
}
