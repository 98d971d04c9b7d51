/*
 * Checks how ScreengramController keeps saved cards on disk, and how card records are read from
 * JSON. The store is static, so the constructor points it at a fresh temporary folder and reads it
 * once, and Dispose puts the static values back. Tests change the store through SaveCard and
 * DeleteCard, then call Read again to see what a new start would find on disk.
 */
using Marquee.App.BackendClient;
using Marquee.App.Screengram;
using Marquee.Platform;
using Marquee.Platform.Device;
using ScreengramBackend.Models;

namespace Marquee.App.Tests.Screengram;

/// <summary>The cards saved on the device: the list file, the covers shared by content, replacing and deleting.</summary>
public sealed class LocalCardStoreTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "marquee-sgstore-" + Guid.NewGuid().ToString("N"));

    public LocalCardStoreTests()
    {
        // Root and support id have to be set before Read, since the store's folder is made up of
        // both, as in "ScreengramAB12".
        DataFolders.SetRoot(_root);
        Backend.SupportId = "AB12";
        Log.WriteToConsole = false;
        Read();
    }

    public void Dispose()
    {
        DataFolders.ResetRoot();
        Backend.SupportId = null;
        ScreengramController.LocalTemplates = new();
        ScreengramController.LocalTemplatesPath = null;
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Runs the loading coroutine to its end without an engine. The yielded values are ignored, so
    /// nothing is waited for, and both the callback and the cleared loading flag must show that it
    /// finished.
    /// </summary>
    private static void Read()
    {
        bool done = false;
        System.Collections.IEnumerator routine = ScreengramController.E_SetupLocalFiles(() => done = true);
        while (routine.MoveNext())
        {
        }

        Assert.True(done);
        Assert.False(ScreengramController.LoadingLocalFiles);
    }

    private string Covers => Path.Combine(DataFolders.Persistent, "ScreengramAB12", "Covers");

    private static Screengram_UserCardModel NewCard(string receiver) => new() { CardID = "card-love", Receiver = receiver, InputTexts = new() { ["Title"] = "Hi" } };

    [Fact]
    public void Saving_a_card_again_replaces_it_at_the_front_and_new_cards_are_added()
    {
        // The same instance is saved twice, so the list must end with two cards and not three.
        Screengram_UserCardModel first = NewCard("Ann");
        ScreengramController.SaveCard(first, [1, 2, 3], null);
        DateTime firstSave = first.OrderDate;
        ScreengramController.SaveCard(NewCard("Bo"), [4, 5, 6], null);
        // Lets the clock move on, because the later check wants a strictly greater OrderDate.
        Thread.Sleep(2);
        ScreengramController.SaveCard(first, [1, 2, 3], null);
        Assert.Equal(["Ann", "Bo"], ScreengramController.LocalTemplates.Select(c => c.Receiver));
        Assert.True(first.OrderDate > firstSave);

        Read();
        Assert.Equal(["Ann", "Bo"], ScreengramController.LocalTemplates.Select(c => c.Receiver));
        Screengram_UserCardModel back = ScreengramController.LocalTemplates[0];
        // Kind is compared on its own because DateTime equality looks only at the ticks and would
        // accept a local time with the same digits.
        Assert.Equal((first.OrderDate, "Hi", DateTimeKind.Utc), (back.OrderDate, back.InputTexts!["Title"], back.OrderDate.Kind));
        // The file name is the MD5 of the picture's bytes, which is how cards with equal covers
        // come to share one file.
        Assert.Equal("file://" + Path.Combine(Covers, Tivora.MobileComponents.Util.ComputeMD5Hash(new byte[] { 1, 2, 3 }).ToLowerInvariant() + ".jpg"), back.CoverAssetID);

        string line = File.ReadAllText(ScreengramController.LocalTemplatesPath!);
        // Pins the file format: one line, enum values by name, nulls written out, and dates in UTC
        // with fractions of a second.
        Assert.DoesNotContain('\n', line);
        Assert.Contains("\"Status\":\"Pending\"", line, StringComparison.Ordinal);
        Assert.Contains("\"ID\":null", line, StringComparison.Ordinal);
        Assert.Matches("\"OrderDate\":\"\\d{4}-\\d\\d-\\d\\dT\\d\\d:\\d\\d:\\d\\d\\.\\d+Z\"", line);
    }

    [Fact]
    public void Covers_no_saved_card_refers_to_go_at_the_next_read_and_shared_ones_stay()
    {
        Screengram_UserCardModel a = NewCard("Ann"), b = NewCard("Bo"), c = NewCard("Cy");
        // Ann and Bo have equal cover bytes and share a file, Cy has another: three cards, two
        // files.
        ScreengramController.SaveCard(a, [7, 7], null);
        ScreengramController.SaveCard(b, [7, 7], null);
        ScreengramController.SaveCard(c, [8, 8], null);
        Assert.Equal(2, Directory.GetFiles(Covers).Length);

        ScreengramController.DeleteCard(a);
        ScreengramController.DeleteCard(c);
        // Deleting a card leaves its cover file in place; the next Read removes those that no
        // remaining card names. Bo still uses [7, 7], so only the [8, 8] file goes.
        Assert.Equal(2, Directory.GetFiles(Covers).Length);
        Read();
        Assert.Equal(["Bo"], ScreengramController.LocalTemplates.Select(x => x.Receiver));
        Assert.Equal(b.CoverAssetID!["file://".Length..], Assert.Single(Directory.GetFiles(Covers)));
    }

    /// <summary>
    /// Three ways to be unreadable: no JSON, an object where a list belongs, and a list with an
    /// unknown enum name.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"ID\":\"x\"}")]
    [InlineData("[{\"Status\":\"NoSuchState\"}]")]
    public void A_list_file_that_is_no_list_of_cards_is_deleted_and_the_store_starts_empty(string text)
    {
        File.WriteAllText(ScreengramController.LocalTemplatesPath!, text);
        Read();
        Assert.Empty(ScreengramController.LocalTemplates);
        Assert.False(File.Exists(ScreengramController.LocalTemplatesPath));
    }

    [Fact]
    public void Records_read_keys_regardless_of_case_and_ignore_unknown_ones()
    {
        // ORDER_ID must land in order_id, "extra" must be skipped, and the absent cinema_name must
        // stay null without an error.
        Screengram_OrderStatus s = ScreengramJson.Read<Screengram_OrderStatus>(
            "{\"ORDER_ID\":\"o1\",\"card_status\":\"Approved\",\"order_state\":\"completed\",\"showtime_utc\":\"2030-03-07T19:00:00Z\",\"extra\":1}")!;
        Assert.Equal(("o1", UserCardStatus.Approved, OrderState.completed, DateTimeKind.Utc), (s.order_id, s.card_status, s.order_state, s.showtime_utc.Kind));
        Assert.Null(s.cinema_name);
        Screengram_CinemaModel cinema = ScreengramJson.Read<List<Screengram_CinemaModel>>("[{\"_id\":\"c\",\"location\":{\"city\":\"Aarhus\"}}]")![0];
        Assert.Equal("Aarhus", cinema.location!["city"]!.GetValue<string>());
    }
}
