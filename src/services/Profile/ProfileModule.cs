/*
 * Lets a signed-in player edit the account row and serves the avatar images. Map prepares the
 * drawn pictures and the photo folder once, and the route handlers capture them together with the
 * database. The handlers that change an account first resolve the caller through TryAccount, then
 * validate, then write to login_accounts. They are linked through that row: an approved upload
 * sets avatar_url, which the avatar-and-name handler requires before it accepts "UploadedPhoto",
 * and both the settings and the avatar-and-name handlers write firstname, so the later request
 * wins.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Marquee.Services.Http;
using Marquee.Services.Login;
using Marquee.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Marquee.Services.Profile;

/// <summary>
/// The main backend's profile routes: POST "user/settings" (the profile form), POST "user/avatarandname"
/// (the chosen avatar and display name; answers the accepted name), POST "user/avatar" (a photo for
/// approval; answers its address), and the pictures: GET "/bundles/avatars/avatarN.png" (drawn at start)
/// and GET "/avatars/photos/&lt;id&gt;.jpg" (approved photos). Every "user/" route needs a valid login.
/// Requests run on the host's threads; state is in the database and the data folder.
/// </summary>
public sealed partial class ProfileModule : IEndpointModule
{
    /// <summary>
    /// The settings form refuses a longer first or last name, while CleanName cuts a longer display
    /// name down to this length.
    /// </summary>
    public const int MaxNameLength = 40;
    public const int MaxEmailLength = 254;

    public string Name => "profile";

    public void Map(IEndpointRouteBuilder routes, ServiceContext context)
    {
        ArgumentNullException.ThrowIfNull(routes);
        ArgumentNullException.ThrowIfNull(context);
        var pictures = new AvatarPictures();
        string photos = Path.Combine(context.DataFolder, "avatars");
        Directory.CreateDirectory(photos);
        ServiceDatabase db = context.Database;

        // The requested name is only a dictionary key here and never becomes a path on disk.
        routes.MapGet("/bundles/avatars/{file}", (string file) =>
            pictures.Get(file) is { } png ? Results.Bytes(png, "image/png") : Results.StatusCode(404));

        routes.MapGet("/avatars/photos/{file}", (string file) =>
        {
            // Only names this module made; nothing of the request reaches the path otherwise.
            if (!PhotoName().IsMatch(file))
            {
                return Results.StatusCode(404);
            }

            string path = Path.Combine(photos, file);
            return File.Exists(path) ? Results.Bytes(File.ReadAllBytes(path), "image/jpeg") : Results.StatusCode(404);
        });

        context.MainBackend.MapPost("/user/settings", async (HttpContext http) =>
        {
            if (!TryAccount(context, http, out long id))
            {
                return Results.StatusCode(401);
            }

            (ProfileSettingsRequest? body, IResult? refusal) = await JsonBody.ReadAsync<ProfileSettingsRequest>(http).ConfigureAwait(false);
            if (body == null)
            {
                return refusal!;
            }

            string email = (body.Email ?? string.Empty).Trim().ToLowerInvariant();
            string first = (body.Firstname ?? string.Empty).Trim();
            string last = (body.Lastname ?? string.Empty).Trim();
            bool? notifications = body.Notifications;
            // Notifications must be sent explicitly, because an absent value can't be told from a
            // choice. Empty first and last names pass this test.
            if (notifications == null || !IsEmailAddress(email) || email.Length > MaxEmailLength || first.Length > MaxNameLength || last.Length > MaxNameLength)
            {
                return Results.Text("invalid profile", statusCode: 400);
            }

            // The caller's own row is left out so that saving the form with an unchanged address
            // succeeds, and deleted accounts don't hold on to theirs.
            long others = db.QueryScalar<long>("SELECT COUNT(*) FROM login_accounts WHERE email = $e AND id <> $id AND deleted = 0", ("$e", email), ("$id", id));
            if (others > 0)
            {
                return Results.Text("email in use", statusCode: 409);
            }

            // An empty first name is stored as NULL, while an empty last name stays an empty
            // string, so readers of these columns must expect both forms.
            db.Execute("UPDATE login_accounts SET email = $e, firstname = $f, lastname = $l, notifications = $n WHERE id = $id",
                ("$e", email), ("$f", first.Length == 0 ? null : first), ("$l", last), ("$n", notifications.Value ? 1 : 0), ("$id", id));
            context.Log("profile: settings of account " + id.ToString(CultureInfo.InvariantCulture) + " saved");
            return Results.Text("{}", "application/json; charset=utf-8");
        });

        context.MainBackend.MapPost("/user/avatarandname", async (HttpContext http) =>
        {
            if (!TryAccount(context, http, out long id))
            {
                return Results.StatusCode(401);
            }

            (AvatarAndNameRequest? body, IResult? refusal) = await JsonBody.ReadAsync<AvatarAndNameRequest>(http).ConfigureAwait(false);
            if (body == null)
            {
                return refusal!;
            }

            string avatar = (body.IdAvatars ?? string.Empty).Trim();
            string name = CleanName(body.Username);
            string? storedPhoto = db.QueryScalar<string>("SELECT avatar_url FROM login_accounts WHERE id = $id", ("$id", id));
            // "UploadedPhoto" is a reserved choice that counts only once an approved photo's
            // address is on the account; other values must match a configured title exactly,
            // including case.
            bool known = avatar == "UploadedPhoto" ? storedPhoto != null : AvatarTitles(db).Contains(avatar);
            if (name.Length == 0 || !known)
            {
                return Results.Text("avatar and name required", statusCode: 400);
            }

            db.Execute("UPDATE login_accounts SET firstname = $f, avatar_id = $a WHERE id = $id", ("$f", name), ("$a", avatar), ("$id", id));
            // The cleaned name goes back rather than the submitted one, since CleanName may have
            // shortened it and the client should show what was stored.
            return Results.Text(name, "text/plain; charset=utf-8");
        });

        context.MainBackend.MapPost("/user/avatar", async (HttpContext http) =>
        {
            if (!TryAccount(context, http, out long id))
            {
                return Results.StatusCode(401);
            }

            // A body past the bound is refused before it is read, as too large.
            if (http.Request.ContentLength is > AvatarPhotoCheck.MaxUploadBytes + (64 * 1024))
            {
                return Results.Text("TOO_LARGE", statusCode: 400);
            }

            if (!http.Request.HasFormContentType)
            {
                return Results.Text("INVALID_IMAGE", statusCode: 400);
            }

            byte[] upload;
            try
            {
                IFormCollection form = await http.Request.ReadFormAsync(http.RequestAborted).ConfigureAwait(false);
                IFormFile? file = form.Files.GetFile("file");
                if (file == null || file.Length > AvatarPhotoCheck.MaxUploadBytes)
                {
                    return Results.Text(file == null ? "INVALID_IMAGE" : "TOO_LARGE", statusCode: 400);
                }

                using var ms = new MemoryStream();
                await file.CopyToAsync(ms, http.RequestAborted).ConfigureAwait(false);
                upload = ms.ToArray();
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException or BadHttpRequestException)
            {
                return Results.Text("INVALID_IMAGE", statusCode: 400);
            }

            // From here on only the re-encoded JPEG is used, not the uploaded bytes.
            byte[]? jpeg = AvatarPhotoCheck.Check(upload, out string? refusal);
            if (jpeg == null)
            {
                context.Log("profile: photo of account " + id.ToString(CultureInfo.InvariantCulture) + " refused: " + refusal);
                return Results.Text(refusal ?? "INVALID_IMAGE", statusCode: 400);
            }

            // Sixteen random bytes become 32 lower-case hex digits, the form PhotoName accepts.
            // Change the two together, or new photos will be answered with 404.
            string fileName = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)) + ".jpg";
            // The file is written before the row is updated, so a failed write leaves the
            // account's previous address in place.
            await File.WriteAllBytesAsync(Path.Combine(photos, fileName), jpeg, http.RequestAborted).ConfigureAwait(false);
            // The address is absolute and uses the scheme, host and port of this request; that
            // full text is what the account keeps.
            string url = http.Request.Scheme + "://" + http.Request.Host.Value + "/avatars/photos/" + fileName;
            db.Execute("UPDATE login_accounts SET avatar_url = $u WHERE id = $id", ("$u", url), ("$id", id));
            context.Log("profile: photo of account " + id.ToString(CultureInfo.InvariantCulture) + " approved");
            return Results.Text(url, "text/plain; charset=utf-8");
        });
    }

    /// <summary>One at sign, a non-empty local part, a dot in the domain after its first character and not last.</summary>
    public static bool IsEmailAddress(string email)
    {
        ArgumentNullException.ThrowIfNull(email);
        string s = email.Trim();
        int at = s.IndexOf('@', StringComparison.Ordinal);
        // Position 0 means nothing stands before the sign and -1 means there is none; the second
        // search turns away "a@b@c".
        if (at <= 0 || s.IndexOf('@', at + 1) >= 0)
        {
            return false;
        }

        string domain = s[(at + 1)..];
        int dot = domain.IndexOf('.', 1);
        return domain.Length > 2 && dot > 0 && domain[^1] != '.';
    }

    /// <summary>The display name as stored: trimmed, control characters removed, at most <see cref="MaxNameLength"/> characters.</summary>
    public static string CleanName(string? name)
    {
        // Control characters go before the trim, so spaces they were shielding at the ends are
        // trimmed too. Tabs and line breaks are dropped, not replaced: "Ann", a tab and "Lee"
        // become "AnnLee". Null gives an empty string, which the avatar-and-name handler refuses.
        string s = new((name ?? string.Empty).Where(ch => !char.IsControl(ch)).ToArray());
        s = s.Trim();
        // The cut can land just after a space, hence the second trim; the result may then be
        // shorter than the limit.
        return s.Length > MaxNameLength ? s[..MaxNameLength].TrimEnd() : s;
    }

    /// <summary>
    /// Reads the configured titles on each call, so a changed configuration applies to the next
    /// request. A missing value or one that isn't an array yields an empty set, which leaves
    /// "UploadedPhoto" as the only choice that can be accepted.
    /// </summary>
    private static HashSet<string> AvatarTitles(ServiceDatabase db)
    {
        var titles = new HashSet<string>(StringComparer.Ordinal);
        string? json = db.QueryScalar<string>("SELECT value_json FROM login_config WHERE market = $m AND key = 'avatarOptions'", ("$m", BaseSchema.DemoMarket));
        if (json != null && JsonNode.Parse(json) is JsonArray options)
        {
            foreach (JsonNode? o in options)
            {
                if (o?["title"] is JsonValue t && t.TryGetValue(out string? title))
                {
                    titles.Add(title);
                }
            }
        }

        return titles;
    }

    private static bool TryAccount(ServiceContext context, HttpContext http, out long accountId)
    {
        // The out value needs setting first, because the authentication call is skipped when the
        // context has no LoginAuth; that case returns false and the caller answers 401.
        accountId = 0;
        return LoginAuth.Of(context) is { } auth && auth.TryAuthenticate(http, out accountId, out _);
    }

    /// <summary>
    /// Matching names hold no path separator, which keeps the joined path inside the photo folder.
    /// Loosening the pattern would remove that guarantee.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{32}\\.jpg$")]
    private static partial Regex PhotoName();
}
