using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>The shared OK and yes/no popup ("PopupOverlay") and the error popups of the navigator.</summary>
public partial class CanvasController
{
    /// <summary>A popup button's action.</summary>
    public delegate void PopupAction();

    /// <summary>Run after an error popup's OK.</summary>
    public delegate void ErrorOKCallback();

    /// <summary>Actions of the first (OK, yes) and second (Cancel, no) button of the popup shown last.</summary>
    public PopupAction? OnPopupBN1;

    public PopupAction? OnPopupBN2;

    /// <summary>The popup view on the screen "PopupOverlay".</summary>
    public PopupUIManager? PopupOverlayManager;

    public string Loc_OK = "OK";

    public string Loc_Cancel = "Annuller";

    public string Loc_NetworkErrorHeader = "Oops!";

    public string Loc_NetworkError = "Nettverksfeil. Prøv igjen senere!";

    public string Loc_GameCodeCooldownError = "Du har indtastet for mange fejl. Vent nogle minutter og prøv igen.";

    private bool _popupViewConnected;

    /// <summary>One-button popup without title; then sets the text alignment.</summary>
    public static void PopupOKStatic(string msg, MessageType msgType = MessageType.Default, PopupAction? onOK = null, TextAnchor textAlignment = TextAnchor.UpperCenter, int fontSize = 52)
    {
        if (instance is not { } nav)
        {
            return;
        }

        nav.ShowOk(msg, null, msgType, onOK, fontSize);
        nav.SetAlignment(textAlignment);
    }

    /// <summary>One-button popup with title; the alignment stays as last set.</summary>
    public static void PopupOKWithTitleStatic(string msg, string? title, MessageType msgType = MessageType.Default, PopupAction? onOK = null, int fontSize = 52) =>
        instance?.ShowOk(msg, title, msgType, onOK, fontSize);

    /// <summary>Two-button popup without title; then sets the text alignment.</summary>
    public static void PopupYesNoStatic(string msg, MessageType msgType, PopupAction? onYes, PopupAction? onNo = null, TextAnchor textAlignment = TextAnchor.UpperCenter, int fontSize = 52)
    {
        if (instance is not { } nav)
        {
            return;
        }

        nav.PopupYesNo(onYes, onNo, msg, null, msgType, fontSize);
        nav.SetAlignment(textAlignment);
    }

    /// <summary>Two-button popup with title; the alignment stays as last set.</summary>
    public static void PopupYesNoWithTitleStatic(string msg, string? title, MessageType msgType, PopupAction? onYes, PopupAction? onNo = null, int fontSize = 52) =>
        instance?.PopupYesNo(onYes, onNo, msg, title, msgType, fontSize);

    public void PopupYesNo(PopupAction? onYes, PopupAction? onNo = null, string? msg = null, string? title = null, MessageType msgType = MessageType.Default, int fontSize = 52)
    {
        PopupOverlayManager?.SetPopupUI(msg, title, Loc_OK, Loc_Cancel, msgType, fontSize);
        OnPopupBN1 = onYes;
        OnPopupBN2 = onNo;
        Log.Info("Show Popup(Yes/No) " + msg);
        Goto(PopupOverlayName);
    }

    /// <summary>One-button error popup titled <see cref="Loc_NetworkErrorHeader"/>; OK runs the callback.</summary>
    public static void ErrorStatic(string message, ErrorOKCallback? callback = null) => instance?.Error(message, callback);

    public void Error(string message, ErrorOKCallback? callback = null)
    {
        AudioCenter.Play("error");
        ShowOk(message, Loc_NetworkErrorHeader, MessageType.SystemError, callback == null ? null : () => callback(), 52);
    }

    public static void NetworkErrorStatic(ErrorOKCallback? callback = null)
    {
        if (instance is { } nav)
        {
            nav.Error(nav.Loc_NetworkError, callback);
        }
    }

    public static void ShowInvalidGameCodeCooldownError()
    {
        if (instance is { } nav)
        {
            ErrorStatic(nav.Loc_GameCodeCooldownError);
        }
    }

    /// <summary>Closes every open popup screen (the loading overlay included) without running an action.</summary>
    public static void HidePopupStatic() => instance?.HidePopup();

    public void HidePopup()
    {
        PopupOverlayManager?.OnClosingPopup();
        CancelPendingLoadingOverlay();
        foreach (KeyValuePair<string, CanvasGroup> kv in canvases.ToArray())
        {
            if (kv.Value.IsAlive && kv.Value.Object.ActiveInHierarchy && kv.Key.StartsWith(PopupPrefix, StringComparison.Ordinal))
            {
                StartExit(kv.Value);
            }
        }

        if (CurrentCanvasName.StartsWith(PopupPrefix, StringComparison.Ordinal) && !IsNewerNonpopupPageQueued())
        {
            if (PreviousCanvas is not { IsAlive: true } || GameCenter.EnterGameCenter.IsGameCenterLoaded || ShellServices.IsARGameLoaded)
            {
                CurrentCanvas = null;
                CurrentCanvasName = string.Empty;
            }
            else if (!isProcessingTransition)
            {
                CurrentCanvas = PreviousCanvas;
                CurrentCanvasName = PreviousCanvas.Object.Name;
            }
        }

        ShellServices.SetNavigationBarInteractable?.Invoke(true);
        SetCurrentInteractable(true);
    }

    /// <summary>The first button's handler: closes the popup, then runs its action.</summary>
    public void PopupOK()
    {
        Log.Info("Popup - user hit OK");
        HidePopup();
        OnPopupBN1?.Invoke();
    }

    /// <summary>The second button's (and the back key's) handler: closes the popup, then runs its action.</summary>
    public void PopupCancel()
    {
        Log.Info("Popup - user hit Cancel");
        HidePopup();
        OnPopupBN2?.Invoke();
    }

    private void ShowOk(string msg, string? title, MessageType msgType, PopupAction? onOK, int fontSize)
    {
        PopupOverlayManager?.SetPopupUI(msg, title, Loc_OK, null, msgType, fontSize);
        OnPopupBN1 = onOK;
        OnPopupBN2 = null;
        Log.Info("Show Popup(OK) " + msg);
        Goto(PopupOverlayName);
    }

    private void SetAlignment(TextAnchor alignment)
    {
        if (PopupOverlayManager != null)
        {
            PopupOverlayManager.TextAlignment = alignment;
        }
    }

    private void ConnectPopupView()
    {
        if (PopupOverlayManager == null)
        {
            Log.Error("PopupOverlayManager in CanvasController was null! Popups will not work");
            return;
        }

        if (!_popupViewConnected)
        {
            PopupOverlayManager.OkClicked += PopupOK;
            PopupOverlayManager.CancelClicked += PopupCancel;
            _popupViewConnected = true;
        }
    }
}
