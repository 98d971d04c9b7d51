/*
 * Runs the local services over a temporary folder and wraps the calls a phone makes, so that tests
 * read as a sequence of user steps. StartAsync yields a running shop, and PhoneAsync logs a device
 * in and hands out a Phone. The usual path is TomorrowsBlockAsync, then ReserveAsync with that
 * block, then OrderAsync and OrderStatusAsync with the user card id that ReserveAsync returned as
 * text. The upload, reserve and order helpers return the status instead of asserting it, so tests
 * can also check refusals.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Marquee.Services.Http;
using Marquee.Tests.Shared;

namespace Marquee.Services.Tests.Screengram;

/// <summary>The local services in a temporary folder, with helpers that play a phone of the greeting-card feature.</summary>
public sealed class CardShop : IAsyncDisposable
{
    private readonly string _data;

    /// <summary>
    /// Private because starting has to be awaited, which a constructor cannot do; StartAsync is the
    /// way in, so an instance has its services running from the beginning.
    /// </summary>
    private CardShop(string data, LocalServices services)
    {
        _data = data;
        Services = services;
    }

    public LocalServices Services { get; }

    /// <summary>
    /// The trailing slash is needed: relative paths such as "Store/GetShows" replace whatever
    /// follows the last slash, so without it "api" would be lost.
    /// </summary>
    public Uri Api => new(Services.ScreengramBaseAddress, "v1/api/");

    public static async Task<CardShop> StartAsync()
    {
        // A new Guid per shop keeps the databases of parallel tests apart.
        string data = Path.Combine(Path.GetTempPath(), "marquee-cards-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        LocalServices services = await LocalServices.StartAsync(new LocalServicesOptions { DataFolder = data, Log = _ => { } });
        return new CardShop(data, services);
    }

    public async ValueTask DisposeAsync()
    {
        // The services must let go of their files before the folder can be deleted.
        await Services.StopAsync();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>A fresh device account: a client of the card service and one of the main backend, both with its token.</summary>
    public async Task<Phone> PhoneAsync(string device, string language = "da-DK")
    {
        // Both clients pass into the returned Phone, which disposes them.
        var main = new HttpClient(new HttpClientHandler { UseCookies = false }) { BaseAddress = Services.MainBackendBaseAddress, Timeout = TimeSpan.FromSeconds(10) };
        main.DefaultRequestHeaders.TryAddWithoutValidation("Accept-Language", language);
        using HttpResponseMessage r = await main.PostAsync("token/login", Json(new JsonObject { ["deviceId"] = device, ["noCreate"] = false }));
        JsonNode answer = JsonNode.Parse(await r.Content.ReadAsStringAsync())!;
        main.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", answer["accessToken"]!.GetValue<string>());
        var cards = new HttpClient(new HttpClientHandler { UseCookies = false }) { BaseAddress = Api, Timeout = TimeSpan.FromSeconds(10) };
        cards.DefaultRequestHeaders.TryAddWithoutValidation("Accept-Language", language);
        cards.DefaultRequestHeaders.TryAddWithoutValidation("X-App-Version", "1.0.0");
        // The card service gets the token issued by the main backend's login, so both clients act
        // as the same account.
        cards.DefaultRequestHeaders.Authorization = main.DefaultRequestHeaders.Authorization;
        return new Phone(cards, main, answer["userId"]!.GetValue<long>());
    }

    public static StringContent Json(JsonNode node) => new(node.ToJsonString(), Encoding.UTF8, "application/json");

    /// <summary>A phone of one account: <see cref="Cards"/> talks to the card service, <see cref="Main"/> to the main backend.</summary>
    public sealed record Phone(HttpClient Cards, HttpClient Main, long Id) : IDisposable
    {
        /// <summary>
        /// On success the text is the new asset's id, which ReserveAsync puts into the card;
        /// otherwise it is the body of the refusal, so look at the status first.
        /// </summary>
        public async Task<(HttpStatusCode Status, string Text)> UploadAsync(byte[] bytes, string folder = "Covers")
        {
            using var form = new MultipartFormDataContent
            {
                { new StringContent("Temporary"), "assetType" },
                { new StringContent(folder), "folder" },
            };
            var file = new ByteArrayContent(bytes);
            // The declared type and file name are the same for every upload, whatever the bytes
            // are; ReserveAsync sends its avatar as PNG data this way.
            file.Headers.ContentType = new MediaTypeHeaderValue("image/jpeg");
            form.Add(file, "file", "cover.jpg");
            using HttpResponseMessage r = await Cards.PostAsync("Asset/Upload", form);
            return (r.StatusCode, await r.Content.ReadAsStringAsync());
        }

        /// <summary>The block of the first bookable show of the demo market's first cinema tomorrow.</summary>
        public async Task<string> TomorrowsBlockAsync()
        {
            // Midnight of the next UTC day. The invariant culture fixes the calendar and the ":"
            // separators, which could otherwise follow the machine's settings.
            string date = DateTime.UtcNow.Date.AddDays(1).ToString("yyyy-MM-dd'T'00:00:00'Z'", CultureInfo.InvariantCulture);
            var shows = (JsonArray)JsonNode.Parse(await Cards.GetStringAsync("Store/GetShows?cinemaID=cin-dk-1&date=" + date))!;
            // Needs at least one show tomorrow; an empty list throws here and fails the test.
            return shows[0]!["ScreengramBlockID"]!.GetValue<string>();
        }

        /// <summary>Uploads a cover and an avatar and reserves the card on the block.</summary>
        public async Task<(HttpStatusCode Status, string Text)> ReserveAsync(string block)
        {
            string cover = (await UploadAsync(TestPictures.Detailed(160, 90).EncodeToJpeg(), "Covers")).Text;
            string avatar = (await UploadAsync(TestPictures.Detailed(64, 64).EncodeToPng(), "Avatars")).Text;
            // UserID is a fixed 999 and not the phone's Id, yet CheckoutTests expects the card to
            // belong to the caller, so ownership has to come from the token.
            var card = new JsonObject
            {
                ["ID"] = null, ["Status"] = "Pending", ["UserID"] = "999", ["OrderID"] = null, ["OrderDate"] = "0001-01-01T00:00:00Z",
                ["SessionID"] = null, ["BlockID"] = block, ["CardID"] = "card-birthday", ["CoverAssetID"] = cover,
                ["Receiver"] = "Ann", ["Sender"] = "Bo", ["AvatarAssetID"] = avatar,
                ["InputTexts"] = new JsonObject { ["Title"] = "Hi Ann" }, ["InputImages"] = new JsonObject(),
            };
            using HttpResponseMessage r = await Cards.PostAsync("Store/Reservate", Json(card));
            return (r.StatusCode, await r.Content.ReadAsStringAsync());
        }

        /// <summary>Creates the payment order of a reserved card; answers the order's JSON (or null) and status.</summary>
        public async Task<(HttpStatusCode Status, JsonNode? Answer)> OrderAsync(string userCard, string? code = null, decimal claimedDiscount = 0)
        {
            // The user card is named only in the query of continue_url. The claimed discount is
            // sent along so that a test can show it has no effect: 99 claimed with WELCOME25 still
            // gives 25.
            var body = new JsonObject
            {
                ["product"] = "screengram",
                ["discount_code"] = code,
                ["discount_amount"] = claimedDiscount,
                ["continue_url"] = "https://cards.example.invalid/v1/api/Store/Validate?userCardID=" + userCard,
            };
            using HttpResponseMessage r = await Main.PostAsync("user/order", Json(body));
            string text = await r.Content.ReadAsStringAsync();
            // A refusal's body is not parsed, so the answer is null and only the status is of use.
            return (r.StatusCode, r.IsSuccessStatusCode ? JsonNode.Parse(text) : null);
        }

        /// <summary>
        /// Throws on any status that is not a success, so callers get a state or a failed test.
        /// </summary>
        public async Task<JsonNode> OrderStatusAsync(string userCard) => JsonNode.Parse(await Cards.GetStringAsync("Store/OrderStatus/" + userCard))!;

        public void Dispose()
        {
            Cards.Dispose();
            Main.Dispose();
        }
    }
}
