namespace Marquee.Services.Login;

/// <summary>
/// The keys of a "token/login" body the service reads (the app sends more; they are skipped). The
/// advertising id is kept with the device but proves nothing: only the device id or a mailed code
/// leads to an existing account.
/// </summary>
public sealed class LoginRequest
{
    public string? DeviceId { get; init; }

    public string? AdvertisingId { get; init; }

    /// <summary>False asks for a new account when the device has none; absent counts as true.</summary>
    public bool? NoCreate { get; init; }

    /// <summary>The mailed code, sent as a number (012345 arrives as 12345).</summary>
    public long? RecoveryCode { get; init; }

    public string? Gender { get; init; }

    public string? Birthday { get; init; }
}

/// <summary>The body of "token/verifyemail".</summary>
public sealed class VerifyEmailRequest
{
    public string? Email { get; init; }

    public string? AdvertisingId { get; init; }

    public string? DeviceId { get; init; }
}
