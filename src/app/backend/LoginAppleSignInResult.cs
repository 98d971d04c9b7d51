namespace Marquee.App.BackendClient;

/// <summary>
/// What the Apple sign-in component reports: credential state (0 = revoked), user detection status
/// (0 = unsupported), the user id, display name and e-mail. The desktop has no Apple sign-in; the
/// record exists so the results can be handled and tested the same way.
/// </summary>
public sealed record AppleSignInResult(int CredentialState, int UserDetectionStatus, string? UserId, string? DisplayName, string? Email);

/// <summary>The Apple sign-in component's session (none on the desktop).</summary>
public static class SignInWithApple
{
    /// <summary>A user is signed in with Apple.</summary>
    public static bool IsSignedIn { get; set; }

    /// <summary>Signs the user out of Apple sign-in.</summary>
    public static void Logout() => IsSignedIn = false;
}
