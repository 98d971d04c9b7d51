namespace Marquee.App.BackendClient;

/// <summary>
/// What the login code takes from an Apple sign-in answer: credential state (0 = revoked), user detection
/// status (0 = unsupported), the user id, display name and e-mail.
/// </summary>
public sealed record AppleSignInResult(int CredentialState, int UserDetectionStatus, string? UserId, string? DisplayName, string? Email)
{
    public static AppleSignInResult From(SignInWithApple.CallbackArgs args) =>
        new((int)args.credentialState, (int)(args.userInfo?.userDetectionStatus ?? SignInWithApple.UserDetectionStatus.Unsupported),
            args.userInfo?.userId, args.userInfo?.displayName, args.userInfo?.email);
}
