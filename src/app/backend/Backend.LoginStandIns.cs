using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.BackendClient;

/// <summary>
/// The least of the profile form and of the home step that the login answer and the Apple sign-in call.
/// The profile (avatars, saving) and the deep links with the start-up popups replace this file when they
/// land. Main thread.
/// </summary>
public partial class Backend
{
    /// <summary>The pending deep link (none).</summary>
    public static string? Deeplink;

    /// <summary>The avatar options of the last login answer (list of {"title", "imageUrl"}).</summary>
    public static List<object?>? AvatarOptions;

    /// <summary>The player's last name from the profile form.</summary>
    public static string? lastName;

    public InputField? IF_Email;

    public InputField? IF_Firstname;

    public InputField? IF_Lastname;

    public Toggle? Toggle_Notifications;

    /// <summary>Fills the profile form from the login answer; without "notifications" it fails after the text fields.</summary>
    public void FillSettings(Dictionary<string, object?> d)
    {
        ArgumentNullException.ThrowIfNull(d);
        string first = DictionaryHelper.GetValueOrDefault<string>(d, "firstname") ?? string.Empty;
        string last = DictionaryHelper.GetValueOrDefault<string>(d, "lastname") ?? string.Empty;
        string email = DictionaryHelper.GetValueOrDefault<string>(d, "email") ?? string.Empty;
        IF_Firstname?.SetTextWithoutNotify(first);
        IF_Lastname?.SetTextWithoutNotify(last);
        IF_Email?.SetTextWithoutNotify(email);
        if (!d.TryGetValue("notifications", out object? notifications))
        {
            throw new KeyNotFoundException("The key 'notifications' is missing.");
        }

        if (Toggle_Notifications != null)
        {
            Toggle_Notifications.IsOn = (bool)notifications!;
        }

        Username = IF_Firstname?.Text ?? first;
        lastName = IF_Lastname?.Text ?? last;
    }

    /// <summary>Shows and stores the display name.</summary>
    public void SetProfileName(string? profileName)
    {
        Username = profileName;
        IF_Firstname?.SetTextWithoutNotify(profileName ?? string.Empty);
    }

    /// <summary>Whether the profile's e-mail (the field, else the account value) is an address.</summary>
    public bool ValidateEmailSetting() => StringHelpers.IsEmailAddress(IF_Email?.Text ?? Email);

    /// <summary>Keeps the avatar options for the avatar choice; none fails (the answer lacked them).</summary>
    public void SetAvatarOptions(List<object?>? jsonOptions)
    {
        ArgumentNullException.ThrowIfNull(jsonOptions);
        AvatarOptions = jsonOptions;
    }

    /// <summary>Saving the profile comes with the profile screen; until then the form stays local.</summary>
    public void SaveSettings() => Log.Warning("SaveSettings: the profile is not saved on this build yet");

    /// <summary>The profile's notifications switch is on.</summary>
    public bool IsNotificationsToggleOn() => Toggle_Notifications?.IsOn ?? false;

    /// <summary>The home step: unload a live game, then "ReadyToPlay".</summary>
    public static void GotoReadyToPlay()
    {
        try
        {
            LiveGame.GameController.UnloadGame();
        }
        catch (Exception ex)
        {
            Log.Error("Exception thrown: " + ex.Message);
        }

        if (HandleDeeplink())
        {
            return;
        }

        CanvasController.GotoStatic("ReadyToPlay");
    }

    /// <summary>Follows the pending deep link; none is followed before the deep links land.</summary>
    public static bool HandleDeeplink() => false;
}
