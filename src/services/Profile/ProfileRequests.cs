namespace Marquee.Services.Profile;

/// <summary>The keys of a "user/settings" body the service stores (the sign-in ids it also carries are skipped).</summary>
public sealed class ProfileSettingsRequest
{
    public string? Email { get; init; }

    public string? Firstname { get; init; }

    public string? Lastname { get; init; }

    public bool? Notifications { get; init; }
}

/// <summary>The body of "user/avatarandname".</summary>
public sealed class AvatarAndNameRequest
{
    public string? IdAvatars { get; init; }

    public string? Username { get; init; }
}
