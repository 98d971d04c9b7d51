namespace Marquee.App.Profile;

/// <summary>The user that error reports carry: name, e-mail, id as text, the "SupportID" extra and the "Region" tag.</summary>
public sealed record ErrorReportUser(string? Username, string? Email, string Id, string? SupportId, string Region);
