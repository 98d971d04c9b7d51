/*
 * Exercises the card service over HTTP the way the app does, with signed-in phones supplied by
 * CardShop. Each test case runs in its own instance and so starts and disposes its own shop, which
 * lets a test rewrite rows without disturbing the next. Where a state is hard to reach by
 * requests, such as a single remaining slot or a hold that has run out, the test sets it by SQL in
 * the service's database and then goes on through the API. Reservations build on earlier steps: a
 * show's block id and uploaded pictures come first, and the returned card id is used to ask for
 * the status.
 */
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Marquee.Tests.Shared;

namespace Marquee.Services.Tests.Screengram;

/// <summary>The local greeting-card service: catalogue, pictures, cinemas and shows, reservations and their holds.</summary>
public sealed class ScreengramServiceTests : IAsyncLifetime
{
    private CardShop _shop = null!;

    public async Task InitializeAsync() => _shop = await CardShop.StartAsync();

    public async Task DisposeAsync() => await _shop.DisposeAsync();

    /// <summary>
    /// The paths include ones with an unknown id or another user's number. They must still answer
    /// 401, which shows that the token is checked before ownership or existence.
    /// </summary>
    [Theory]
    [InlineData("Market/AppServiceStatus")]
    [InlineData("Category")]
    [InlineData("Card")]
    [InlineData("Card/card-love")]
    [InlineData("Store/GetCinemas")]
    [InlineData("UserCard/User/1")]
    [InlineData("Store/OrderStatus/x")]
    public async Task Every_api_route_needs_the_main_backends_token_while_healthz_does_not(string path)
    {
        using var anonymous = new HttpClient { BaseAddress = _shop.Api };
        Assert.Equal(HttpStatusCode.Unauthorized, (await anonymous.GetAsync(path)).StatusCode);
        // A missing token and a wrong one are separate cases, so the same path is asked again with
        // a bearer value the backend did not issue.
        anonymous.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", "Bearer forged");
        Assert.Equal(HttpStatusCode.Unauthorized, (await anonymous.GetAsync(path)).StatusCode);
        // The client still sends the forged header here, so the health check has to answer
        // whatever the Authorization header holds.
        Assert.Equal("OK", await anonymous.GetStringAsync(new Uri(_shop.Services.ScreengramBaseAddress, "v1/Healthz")));
    }

    [Fact]
    public async Task The_catalogue_lists_categories_templates_their_bundles_and_covers()
    {
        using CardShop.Phone phone = await _shop.PhoneAsync("catalogue");
        Assert.Equal("true", await phone.Cards.GetStringAsync("Market/AppServiceStatus"));
        var categories = (JsonArray)JsonNode.Parse(await phone.Cards.GetStringAsync("Category"))!;
        // The sequences are compared element by element, so the order of the categories is part of
        // what is checked.
        Assert.Equal(["Birthday", "Love", "Thank you"], categories.Select(c => c!["Name"]!.GetValue<string>()));
        var all = (JsonArray)JsonNode.Parse(await phone.Cards.GetStringAsync("Card"))!;
        Assert.Equal(3, all.Count);
        var love = (JsonArray)JsonNode.Parse(await phone.Cards.GetStringAsync("Card/GetAllInCategory/cat-love"))!;
        // Assert.Single both demands exactly one template in the category and returns it; the
        // bundle and cover requests below take their ids from it.
        JsonNode template = Assert.Single(love)!;
        Assert.Equal("card-love", template["ID"]!.GetValue<string>());
        Assert.Equal("Will you watch with me?", template["InputTexts"]!["Title"]!.GetValue<string>());
        Assert.Equal(HttpStatusCode.NotFound, (await phone.Cards.GetAsync("Card/no-such-card")).StatusCode);

        JsonNode bundle = JsonNode.Parse(await phone.Cards.GetStringAsync("CardAssetBundle/" + template["BundleID"]!.GetValue<string>()))!;
        Assert.Equal(("card-love", 1), (bundle["CardID"]!.GetValue<string>(), bundle["Version"]!.GetValue<int>()));
        string bundleUrl = bundle["URLs"]!["Android"]!.GetValue<string>();
        Assert.EndsWith("/bundles/AssetBundles_Android/cardlove_1", bundleUrl, StringComparison.Ordinal);
        // The bundle host serves the card scene of content/cards/cardlove under that address.
        using HttpResponseMessage served = await phone.Cards.GetAsync(bundleUrl);
        Assert.Equal(HttpStatusCode.OK, served.StatusCode);
        Assert.Equal("application/zip", served.Content.Headers.ContentType?.MediaType);

        // GetAsset answers with the picture's address as plain text rather than the picture, so a
        // second request fetches the bytes.
        string coverUrl = await phone.Cards.GetStringAsync("Asset/GetAsset?ID=" + template["CoverAssetID"]!.GetValue<string>() + "&assetType=Default");
        byte[] cover = await phone.Cards.GetByteArrayAsync(coverUrl);
        Assert.True(Platform.Assets.Texture.TryDecode(cover, out _));
        // The same id under the other asset type is not found: template pictures and uploads are
        // looked up separately. Concatenating the JSON node yields its bare string without quotes.
        Assert.Equal(HttpStatusCode.NotFound, (await phone.Cards.GetAsync("Asset/GetAsset?ID=" + template["CoverAssetID"] + "&assetType=Temporary")).StatusCode);
    }

    [Fact]
    public async Task Uploads_are_re_encoded_refused_when_not_a_picture_and_visible_only_to_their_owner()
    {
        using CardShop.Phone owner = await _shop.PhoneAsync("uploader");
        using CardShop.Phone other = await _shop.PhoneAsync("someone-else");
        (HttpStatusCode status, string id) = await owner.UploadAsync(TestPictures.Detailed(120, 80).EncodeToPng());
        // For an accepted upload the second value is the new asset's id, which the following
        // requests use.
        Assert.Equal(HttpStatusCode.OK, status);
        string url = await owner.Cards.GetStringAsync("Asset/GetAsset?ID=" + id + "&assetType=Temporary");
        byte[] stored = await owner.Cards.GetByteArrayAsync(url);
        // FF D8 opens a JPEG file. The upload was a PNG, so these two bytes prove that the stored
        // picture was encoded anew and not kept as sent.
        Assert.Equal([0xFF, 0xD8], stored.Take(2));
        Assert.True(Platform.Assets.Texture.TryDecode(stored, out Platform.Assets.Texture? back));
        Assert.Equal((120, 80), (back!.Width, back.Height));
        // Another user gets 404 and not 403, so the answer does not tell whether the id exists.
        Assert.Equal(HttpStatusCode.NotFound, (await other.Cards.GetAsync("Asset/GetAsset?ID=" + id + "&assetType=Temporary")).StatusCode);

        Assert.Equal(HttpStatusCode.NotAcceptable, (await owner.UploadAsync("<?php echo 1; ?>"u8.ToArray())).Status);
        // The picture itself is a valid one here, so the refusal comes from the second argument,
        // which looks like a path.
        Assert.Equal(HttpStatusCode.BadRequest, (await owner.UploadAsync(TestPictures.Detailed(20, 20).EncodeToPng(), "../etc")).Status);
        // The array is one byte over the limit and is no picture either. Answering 413 and not the
        // 406 from above shows that the size is judged before the content.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await owner.UploadAsync(new byte[CardPictureLimit + 1])).Status);
    }

    /// <summary>
    /// Taken from the service's own constant, so the oversized upload stays exactly one byte too
    /// large if the limit changes.
    /// </summary>
    private const int CardPictureLimit = Marquee.Services.Screengram.CardPicture.MaxUploadBytes;

    [Theory]
    [InlineData("da-DK", false, "Aarhus,Copenhagen")]
    [InlineData("da-DK", true, "Aarhus,Copenhagen,Copenhagen")]
    [InlineData("en-GB", false, "Bristol,London")]
    public async Task Cinemas_are_those_of_the_callers_market_and_test_cinemas_only_in_developer_mode(string language, bool test, string cities)
    {
        using CardShop.Phone phone = await _shop.PhoneAsync("cinemas-" + language + test, language);
        var list = (JsonArray)JsonNode.Parse(await phone.Cards.GetStringAsync("Store/GetCinemas" + (test ? "?isTest=true" : string.Empty)))!;
        // The cities are sorted before joining, so the order of the answer does not matter, while
        // duplicates stay visible: the test cinema shows up as a second Copenhagen.
        Assert.Equal(cities, string.Join(',', list.Select(c => c!["location"]!["city"]!.GetValue<string>()).Order(StringComparer.Ordinal)));
        Assert.All(list, c => Assert.False(string.IsNullOrEmpty(c!["_id"]!.GetValue<string>())));
    }

    [Fact]
    public async Task Shows_are_those_of_the_cinemas_local_day_with_their_free_slots()
    {
        using CardShop.Phone phone = await _shop.PhoneAsync("shows");
        DateTime tomorrow = DateTime.UtcNow.Date.AddDays(1);
        // The quoted parts and zeros are literal text, so the query always names midnight of the
        // day, whatever the time now.
        string date = tomorrow.ToString("yyyy-MM-dd'T'00:00:00'Z'", CultureInfo.InvariantCulture);
        var shows = (JsonArray)JsonNode.Parse(await phone.Cards.GetStringAsync("Store/GetShows?cinemaID=cin-dk-1&date=" + date))!;
        Assert.Equal(4, shows.Count);
        Assert.All(shows, s =>
        {
            Assert.Equal(tomorrow, DateTime.Parse(s!["Time"]!.GetValue<string>(), CultureInfo.InvariantCulture).Date);
            Assert.Equal(3, s["SpotsAvailable"]!.GetValue<int>());
            Assert.Equal("Northlight Bio Centrum", s["Cinema"]!.GetValue<string>());
        });
        Assert.Equal(["Screen 1", "Screen 2"], shows.Select(s => s!["Screen"]!.GetValue<string>()).Distinct().Order());
        // GetStringAsync throws on an error status, so this also proves that a cinema with nothing
        // to list answers successfully with an empty array.
        Assert.Equal("[]", await phone.Cards.GetStringAsync("Store/GetShows?cinemaID=cin-en-1&date=" + date));
        Assert.Equal(HttpStatusCode.BadRequest, (await phone.Cards.GetAsync("Store/GetShows?cinemaID=cin-dk-1&date=tomorrow")).StatusCode);
    }

    [Fact]
    public async Task Two_phones_taking_the_last_slot_at_once_cannot_both_get_it()
    {
        using CardShop.Phone a = await _shop.PhoneAsync("first");
        using CardShop.Phone b = await _shop.PhoneAsync("second");
        string block = await a.TomorrowsBlockAsync();
        // With one slot left, the two parallel requests below compete for it, and a check of free
        // slots made apart from the insert could let both through.
        _shop.Services.Database.Execute("UPDATE sg_shows SET slots = 1 WHERE block_id = $b", ("$b", block));
        (HttpStatusCode Status, string Text)[] answers = await Task.WhenAll(a.ReserveAsync(block), b.ReserveAsync(block));
        // Either phone may win, so the statuses are sorted by their numbers, 200 before 410,
        // instead of being tied to a phone.
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.Gone], answers.Select(r => r.Status).Order());
        // The count in the table shows that the loser left no row behind, which the status codes
        // alone would not reveal.
        Assert.Equal(1, _shop.Services.Database.QueryScalar<long>("SELECT COUNT(*) FROM sg_user_cards WHERE block_id = $b", ("$b", block)));
    }

    [Fact]
    public async Task A_reservation_is_the_callers_own_and_its_slot_comes_free_when_its_hold_runs_out()
    {
        using CardShop.Phone phone = await _shop.PhoneAsync("holder");
        using CardShop.Phone other = await _shop.PhoneAsync("later");
        string block = await phone.TomorrowsBlockAsync();
        // One slot makes the hold observable: while the first phone has it, the second must be
        // turned away.
        _shop.Services.Database.Execute("UPDATE sg_shows SET slots = 1 WHERE block_id = $b", ("$b", block));
        (HttpStatusCode status, string id) = await phone.ReserveAsync(block);
        Assert.Equal(HttpStatusCode.OK, status);

        var mine = (JsonArray)JsonNode.Parse(await phone.Cards.GetStringAsync("UserCard/User/" + phone.Id.ToString(CultureInfo.InvariantCulture)))!;
        JsonNode card = Assert.Single(mine)!;
        Assert.Equal((id, "Pending", phone.Id.ToString(CultureInfo.InvariantCulture), "Hi Ann"),
            (card["ID"]!.GetValue<string>(), card["Status"]!.GetValue<string>(), card["UserID"]!.GetValue<string>(), card["InputTexts"]!["Title"]!.GetValue<string>()));
        // Asking for another user's list is forbidden, whereas another user's single card below is
        // simply not found.
        Assert.Equal(HttpStatusCode.Forbidden, (await other.Cards.GetAsync("UserCard/User/" + phone.Id.ToString(CultureInfo.InvariantCulture))).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await other.Cards.GetAsync("Store/OrderStatus/" + id)).StatusCode);
        JsonNode state = await phone.OrderStatusAsync(id);
        Assert.Equal(("Pending", "Northlight Bio Centrum"), (state["card_status"]!.GetValue<string>(), state["cinema_name"]!.GetValue<string>()));

        Assert.Equal(HttpStatusCode.Gone, (await other.ReserveAsync(block)).Status);
        // Moves the end of the hold into the past instead of waiting for it. No clean-up is called
        // afterwards, so the next reservation itself has to treat the slot as free.
        _shop.Services.Database.Execute("UPDATE sg_user_cards SET hold_until_utc = '2000-01-01T00:00:00.000Z' WHERE id = $i", ("$i", id));
        Assert.Equal(HttpStatusCode.OK, (await other.ReserveAsync(block)).Status);
        // The first phone's card is not deleted when its slot goes to someone else; it remains
        // readable and reports Expired.
        Assert.Equal("Expired", (await phone.OrderStatusAsync(id))["card_status"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_reservation_needs_the_callers_own_pictures_a_known_template_and_block()
    {
        using CardShop.Phone phone = await _shop.PhoneAsync("picky");
        using CardShop.Phone other = await _shop.PhoneAsync("thief");
        string block = await phone.TomorrowsBlockAsync();
        string cover = (await other.UploadAsync(TestPictures.Detailed(40, 40).EncodeToPng())).Text;
        // Uses one asset id for both cover and avatar, so a single argument decides whose pictures
        // the reservation names.
        JsonObject Card(string cardId, string blockId, string coverId) => new()
        {
            ["BlockID"] = blockId, ["CardID"] = cardId, ["CoverAssetID"] = coverId, ["AvatarAssetID"] = coverId,
        };
        string own = (await phone.UploadAsync(TestPictures.Detailed(40, 40).EncodeToPng())).Text;
        // The first three bodies have one wrong value each: the other phone's picture, an unknown
        // template, an unknown block. The last is an empty object, which covers missing fields.
        foreach (JsonObject card in new[] { Card("card-love", block, cover), Card("no-card", block, own), Card("card-love", "no-block", own), new JsonObject() })
        {
            Assert.Equal(HttpStatusCode.BadRequest, (await phone.Cards.PostAsync("Store/Reservate", CardShop.Json(card))).StatusCode);
        }

        // The same builder with valid values succeeds, which ties each refusal above to the value
        // that was changed.
        Assert.Equal(HttpStatusCode.OK, (await phone.Cards.PostAsync("Store/Reservate", CardShop.Json(Card("card-love", block, own)))).StatusCode);
    }
}
