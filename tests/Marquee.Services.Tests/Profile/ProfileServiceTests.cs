/*
 * Checks avatar pictures, photo uploads and profile settings of the local main backend over HTTP.
 * InitializeAsync starts the services on an empty data folder and logs one new device in, and the
 * tests then act as that account through _id and _token. Upload sends multipart photos and Post
 * sends JSON bodies. Results are checked twice, in the answer and in the account row read straight
 * from the database, so a refused request that still wrote something is caught.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Services.Http;
using Marquee.Services.Login;
using Marquee.Tests.Shared;

namespace Marquee.Services.Tests.Profile;

/// <summary>The profile routes of the local main backend on a free loopback port, signed in as a fresh device account.</summary>
public sealed class ProfileServiceTests : IAsyncLifetime
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "marquee-profile-" + Guid.NewGuid().ToString("N"));
    private LocalServices _services = null!;
    private HttpClient _http = null!;
    /// <summary>
    /// Set together with _token by the login in InitializeAsync; tests use it to find the account's
    /// row in the database.
    /// </summary>
    private long _id;
    private string _token = null!;

    /// <summary>
    /// Logs in with noCreate false, since the fresh database does not know the device. If that
    /// login failed, reading its answer would throw and the test would stop here.
    /// </summary>
    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_data);
        _services = await LocalServices.StartAsync(new LocalServicesOptions { DataFolder = _data, Log = _ => { } });
        _http = new HttpClient(new HttpClientHandler { UseCookies = false }) { BaseAddress = _services.MainBackendBaseAddress, Timeout = TimeSpan.FromSeconds(10) };
        var login = new JsonObject { ["deviceId"] = "profile-device", ["noCreate"] = false };
        using HttpResponseMessage r = await _http.PostAsync("token/login", new StringContent(login.ToJsonString(), Encoding.UTF8, "application/json"));
        JsonObject answer = (JsonObject)JsonNode.Parse(await r.Content.ReadAsStringAsync())!;
        _id = answer["userId"]!.GetValue<long>();
        _token = answer["accessToken"]!.GetValue<string>();
    }

    /// <summary>
    /// The services are stopped first because they hold files in this folder open.
    /// </summary>
    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _services.StopAsync();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public async Task The_six_avatar_pictures_are_distinct_PNGs_and_other_names_are_not_found()
    {
        // Collects a hash for each picture; Add returns false for a repeat, so two identical files
        // would fail the test.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // The pictures lie under the root address and are fetched without a token.
        using var root = new HttpClient { BaseAddress = _services.RootAddress, Timeout = TimeSpan.FromSeconds(10) };
        for (int i = 1; i <= 6; i++)
        {
            using HttpResponseMessage r = await root.GetAsync("bundles/avatars/avatar" + i + ".png");
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            Assert.Equal("image/png", r.Content.Headers.ContentType?.MediaType);
            byte[] png = await r.Content.ReadAsByteArrayAsync();
            // The first four bytes of the PNG signature, checked on the raw data so that the
            // declared content type is not simply believed.
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
            Assert.True(Texture.TryDecode(png, out Texture? t));
            Assert.Equal((256, 256), (t!.Width, t.Height));

            // Transparent corners, an opaque face in the middle.
            Assert.Equal(0f, t.GetPixel(0, 0).A);
            Assert.Equal(1f, t.GetPixel(128, 128).A);
            Assert.True(seen.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(png))));
        }

        // Four ways to miss: a number past the sixth avatar, another extension, an encoded path
        // climbing towards the database file, and a well-formed photo name that was not stored.
        foreach (string path in new[] { "bundles/avatars/avatar7.png", "bundles/avatars/avatar1.jpg", "avatars/photos/..%2F..%2Fservices.db", "avatars/photos/" + new string('a', 32) + ".jpg" })
        {
            using HttpResponseMessage r = await root.GetAsync(path);
            Assert.Equal(HttpStatusCode.NotFound, r.StatusCode);
        }
    }

    /// <summary>
    /// The first column is a key for the switch in the test below, so test names stay readable. The
    /// refusal is the plain text of the answer and is left empty for accepted photos.
    /// </summary>
    public static TheoryData<string, int, string> Uploads() => new()
    {
        { "detailed 300x300 png", 200, "" },
        { "detailed 300x200 jpeg", 200, "" },
        { "flat 300x300", 400, "NO_FACE" },
        { "detailed 64x64", 400, "FACE_TOO_SMALL" },
        { "text", 400, "INVALID_IMAGE" },
        { "truncated png", 400, "INVALID_IMAGE" },
        { "5000x8 png", 400, "TOO_LARGE" },
        { "5 MB body", 400, "TOO_LARGE" },
    };

    [Theory]
    [MemberData(nameof(Uploads))]
    public async Task Uploaded_photos_are_judged_by_their_content_and_only_approved_ones_are_stored(string kind, int status, string refusal)
    {
        // The texts must match those in Uploads exactly: a misspelt kind would silently fall
        // through to the 5 MB body. The first 200 bytes of a PNG still begin like one but cannot
        // be decoded. The 5000x8 picture is also flat and very low, so TOO_LARGE shows that the
        // size limit is judged first.
        byte[] body = kind switch
        {
            "detailed 300x300 png" => TestPictures.Detailed(300, 300).EncodeToPng(),
            "detailed 300x200 jpeg" => TestPictures.Detailed(300, 200).EncodeToJpeg(),
            "flat 300x300" => TestPictures.Flat(300, 300).EncodeToPng(),
            "detailed 64x64" => TestPictures.Detailed(64, 64).EncodeToPng(),
            "text" => "this is not a picture"u8.ToArray(),
            "truncated png" => TestPictures.Detailed(300, 300).EncodeToPng()[..200],
            "5000x8 png" => TestPictures.Flat(5000, 8).EncodeToPng(),
            _ => new byte[5 * 1024 * 1024],
        };

        (HttpStatusCode got, string text) = await Upload(body, "photo.png", _token);
        // On success the text is the photo's address, which is not known in advance, so it is
        // replaced by an empty string for this comparison and checked further down.
        Assert.Equal((status, refusal), ((int)got, status == 200 ? "" : text));
        string? stored = _services.Database.QueryScalar<string>("SELECT avatar_url FROM login_accounts WHERE id = $id", ("$id", _id));
        if (status != 200)
        {
            Assert.Null(stored);
            // GetFiles throws if the folder is missing, so it has to exist even when no photo was
            // stored.
            Assert.Empty(Directory.GetFiles(Path.Combine(_data, "avatars")));
            return;
        }

        Assert.Equal(text, stored);
        Assert.StartsWith(_services.RootAddress.AbsoluteUri + "avatars/photos/", text, StringComparison.Ordinal);
        // The stored address is absolute, so this client needs no base address.
        using var root = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        using HttpResponseMessage photo = await root.GetAsync(text);
        // Photos are stored as JPEG whatever was sent, so the PNG upload comes back converted.
        Assert.Equal("image/jpeg", photo.Content.Headers.ContentType?.MediaType);
        byte[] jpeg = await photo.Content.ReadAsByteArrayAsync();
        // FF D8 is the marker that opens a JPEG file.
        Assert.Equal([0xFF, 0xD8], jpeg[..2]);
        Assert.True(Texture.TryDecode(jpeg, out Texture? back));
        // Conversion keeps the dimensions, also for a picture that is not square.
        Assert.Equal(kind.Contains("300x200", StringComparison.Ordinal) ? (300, 200) : (300, 300), (back!.Width, back.Height));
    }

    [Fact]
    public async Task Uploads_need_a_login_and_a_multipart_file()
    {
        byte[] png = TestPictures.Detailed(200, 200).EncodeToPng();
        Assert.Equal(HttpStatusCode.Unauthorized, (await Upload(png, "a.png", null)).Status);
        // Upload passes a value that already starts with "Bearer " through unchanged, so this
        // sends a well-formed header with a bad token.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Upload(png, "a.png", "Bearer not-a-token")).Status);

        // A valid picture as the bare request body is refused, because the route expects a
        // multipart form.
        using var raw = new HttpRequestMessage(HttpMethod.Post, "user/avatar") { Content = new ByteArrayContent(png) };
        raw.Content.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        raw.Headers.TryAddWithoutValidation("Authorization", "Bearer " + _token);
        using HttpResponseMessage r = await _http.SendAsync(raw);
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);

        // The form field has to be named "file"; the same picture under "picture" counts as no
        // image at all.
        using var wrongField = new MultipartFormDataContent { { new ByteArrayContent(png), "picture", "a.png" } };
        using var req = new HttpRequestMessage(HttpMethod.Post, "user/avatar") { Content = wrongField };
        req.Headers.TryAddWithoutValidation("Authorization", "Bearer " + _token);
        using HttpResponseMessage r2 = await _http.SendAsync(req);
        Assert.Equal((HttpStatusCode.BadRequest, "INVALID_IMAGE"), (r2.StatusCode, await r2.Content.ReadAsStringAsync()));
    }

    /// <summary>
    /// The accepted body is stored trimmed and with the address in lower case. The refused ones
    /// lack the @ sign, lack notifications, have a first name of 41 characters, or are not JSON.
    /// The conflict uses another spelling of an existing account's address, so case does not make
    /// it a different one.
    /// </summary>
    public static TheoryData<string, int> SettingsBodies() => new()
    {
        { """{"email":" Ann@Example.ORG ","firstname":" Ann ","lastname":"Berg","notifications":false,"avatarId":"Avatar3","appleId":null,"googleId":null}""", 200 },
        { """{"email":"ann.example.org","firstname":"Ann","lastname":"Berg","notifications":false}""", 400 },
        { """{"email":"ann@example.org","firstname":"Ann","lastname":"Berg"}""", 400 },
        { """{"email":"ann@example.org","firstname":"A123456789012345678901234567890123456789x","lastname":"","notifications":true}""", 400 },
        { """{"email":"DEMO@marquee.local","firstname":"Ann","lastname":"Berg","notifications":true}""", 409 },
        { "not json", 400 },
    };

    [Theory]
    [MemberData(nameof(SettingsBodies))]
    public async Task Settings_are_stored_only_when_valid_and_an_address_of_another_account_conflicts(string body, int status)
    {
        using HttpResponseMessage r = await Post("user/settings", body, _token);
        Assert.Equal(status, (int)r.StatusCode);
        // Reads the row through a new LoginAccounts, so the values come from the database and not
        // from the answer.
        LoginAccount account = new LoginAccounts(_services.Database, []).Get(_id)!;
        if (status == 200)
        {
            Assert.Equal(("ann@example.org", "Ann", "Berg", false), (account.Email, account.FirstName, account.LastName, account.Notifications));
        }
        else
        {
            // After a refusal the account still has the values it was created with: no part of an
            // invalid body is written.
            Assert.Equal((null, "Player " + _id, null, true), (account.Email, account.FirstName, account.LastName, account.Notifications));
        }
    }

    [Fact]
    public async Task Avatar_and_name_need_a_known_avatar_and_a_name_and_answer_the_stored_name()
    {
        Assert.Equal(HttpStatusCode.Unauthorized, (await Post("user/avatarandname", """{"idAvatars":"Avatar2","username":"Ann"}""", null)).StatusCode);
        // An unknown avatar, a name of nothing but white space, the uploaded photo before there is
        // one, and an empty avatar are each refused.
        foreach (string bad in new[]
        {
            """{"idAvatars":"Avatar9","username":"Ann"}""",
            """{"idAvatars":"Avatar2","username":"  \t "}""",
            """{"idAvatars":"UploadedPhoto","username":"Ann"}""",
            """{"idAvatars":"","username":"Ann"}""",
        })
        {
            using HttpResponseMessage r = await Post("user/avatarandname", bad, _token);
            Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        }

        // Some refused bodies had a valid name or a valid avatar, and neither half was saved.
        Assert.Equal("Avatar1", new LoginAccounts(_services.Database, []).Get(_id)!.AvatarId);

        // Tests the clean-up of names: outer spaces and the control character go, the inner space
        // stays, and the result is cut to 40 characters, "Ann " plus 36 of the 60 x. The settings
        // route refuses a name that is too long, while this one shortens it.
        string longName = "  Ann\u0007 " + new string('x', 60);
        using HttpResponseMessage ok = await Post("user/avatarandname", new JsonObject { ["idAvatars"] = "Avatar4", ["username"] = longName, ["avatarUrl"] = null }.ToJsonString(), _token);
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        string accepted = await ok.Content.ReadAsStringAsync();
        Assert.Equal(("Ann " + new string('x', 36)), accepted);
        LoginAccount account = new LoginAccounts(_services.Database, []).Get(_id)!;
        // The answer equals the stored name, so the caller learns what its input became.
        Assert.Equal(("Avatar4", accepted), (account.AvatarId, account.FirstName));

        // The uploaded photo can be chosen once there is one.
        (HttpStatusCode up, _) = await Upload(TestPictures.Detailed(200, 200).EncodeToPng(), "me.png", _token);
        Assert.Equal(HttpStatusCode.OK, up);
        using HttpResponseMessage photo = await Post("user/avatarandname", """{"idAvatars":"UploadedPhoto","username":"Ann"}""", _token);
        Assert.Equal(HttpStatusCode.OK, photo.StatusCode);
        // The same avatar choice was refused earlier in this test; the upload in between is what
        // makes it valid.
        Assert.Equal("UploadedPhoto", new LoginAccounts(_services.Database, []).Get(_id)!.AvatarId);
    }

    /// <summary>
    /// Accepts a bare token or a full "Bearer ..." value, and sends no header for null. The file
    /// name is free, because photos are judged by their bytes.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Body)> Upload(byte[] bytes, string fileName, string? token)
    {
        using var content = new MultipartFormDataContent { { new ByteArrayContent(bytes), "file", fileName } };
        using var req = new HttpRequestMessage(HttpMethod.Post, "user/avatar") { Content = content };
        if (token != null)
        {
            req.Headers.TryAddWithoutValidation("Authorization", token.StartsWith("Bearer ", StringComparison.Ordinal) ? token : "Bearer " + token);
        }

        using HttpResponseMessage r = await _http.SendAsync(req);
        return (r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The caller owns the response and must dispose it.
    /// </summary>
    private async Task<HttpResponseMessage> Post(string path, string json, string? token)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        if (token != null)
        {
            req.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        }

        // The await is needed: returning the task directly would dispose the request and its
        // content while they are still being sent.
        return await _http.SendAsync(req);
    }
}
