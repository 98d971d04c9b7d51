/*
 * Exercises the seat picker from the host's seat list to the host's reply. StartAsync joins a game
 * and builds a SeatComponent with its two dropdowns and send button. SendSeats delivers a JSON
 * list as bytes under "SeatSeats", which fills the dropdowns; the chosen seat is then read back
 * from "SeatInput". Replies under "SeatInputResponse" are checked through the component's events.
 */
using System.Text;
using Marquee.Components.Tests.Remote;
using Marquee.Components.Tests.Smartfox;
using Marquee.GameProtocol;
using Marquee.Platform;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Choices;

public sealed class SeatTests
{
    /// <summary>
    /// Row B comes before A and appears again after it, so order of appearance differs from sorted
    /// order and B's seats have to be gathered from separate entries.
    /// </summary>
    private const string Seats =
        "[{\"Row\":\"B\",\"Column\":\"1\",\"SeatNumber\":\"7\",\"Metadata\":{\"vip\":true}}," +
        "{\"Row\":\"A\",\"Column\":\"1\",\"SeatNumber\":\"1\"}," +
        "{\"Row\":\"B\",\"Column\":\"2\",\"SeatNumber\":\"8\"}]";

    private static async Task<(LiveGame Game, SeatComponent Seat)> StartAsync()
    {
        LiveGame game = await HostDriven.JoinedAsync();
        SeatComponent? seat = null;
        HostDriven.LoadGameScene(_ =>
        {
            var root = new SceneObject("SeatPicker");
            seat = root.AddComponent<SeatComponent>();
            seat.RowDropdown = new SceneObject("Rows", root).AddComponent<Dropdown>();
            seat.SeatDropdown = new SceneObject("Seats", root).AddComponent<Dropdown>();
            seat.SendButton = new SceneObject("Send", root).AddComponent<Button>();
        });
        return (game, seat!);
    }

    private static void SendSeats(LiveGame game, string json) =>
        HostDriven.HostSends(game, new DataObject().PutByteArray("SeatSeats", Encoding.ASCII.GetBytes(json)));

    [Fact]
    public async Task Seat_list_fills_rows_in_first_appearance_order_and_sends_the_picked_seat_once()
    {
        var (game, seat) = await StartAsync();
        await using var _ = game;
        Assert.False(seat.SendButton!.Interactable);
        Assert.False(seat.RowDropdown!.Interactable);

        SendSeats(game, Seats);
        Assert.Equal(["B", "A"], seat.RowDropdown.Options.Select(o => o.Text));
        // The first row is already selected when the list arrives, so B's seats are offered
        // without a choice by the user.
        Assert.Equal(["7", "8"], seat.SeatDropdown!.Options.Select(o => o.Text));
        Assert.True(seat.SendButton.Interactable);

        // Index 1 in row B is seat 8, sent as "R" + row + "S" + seat number: "RBS8".
        seat.SeatDropdown.Value = 1;
        seat.SendButton.Press();
        seat.SendButton.Press(); // the button is off until the row changes or a new list arrives
        Assert.Equal("RBS8", HostDriven.HostReceives(game, "SeatInput").GetUtfString("SeatInput"));
        HostDriven.Settle(game);
        Assert.Single(HostDriven.BatchesWith(game, "SeatInput"));

        // Index 1 is row A. Changing the row refills the seats and turns the button on again.
        seat.RowDropdown.Value = 1;
        Assert.Equal(["1"], seat.SeatDropdown.Options.Select(o => o.Text));
        Assert.True(seat.SendButton.Interactable);
        seat.SendButton.Press();
        Assert.Equal("RAS1", HostDriven.HostReceives(game, "SeatInput").GetUtfString("SeatInput"));
    }

    /// <summary>
    /// The reply must match in letter case too: "accepted" raises no event and is logged as an
    /// unknown response.
    /// </summary>
    [Theory]
    [InlineData("Accepted", "accepted")]
    [InlineData("Rejected", "rejected")]
    [InlineData("Taken", "taken")]
    [InlineData("accepted", "")]
    [InlineData("ACCEPTED", "")]
    public async Task Host_response_raises_exactly_the_matching_event(string response, string expected)
    {
        var (game, seat) = await StartAsync();
        await using var _ = game;
        var heard = new List<string>();
        seat.SeatAccepted.AddListener(() => heard.Add("accepted"));
        seat.SeatRejected.AddListener(() => heard.Add("rejected"));
        seat.SeatTaken.AddListener(() => heard.Add("taken"));

        HostDriven.HostSends(game, new DataObject().PutUtfString("SeatInputResponse", response));

        // Comparing the whole list also catches a second event or the same one raised twice.
        Assert.Equal(expected.Length == 0 ? [] : new[] { expected }, heard);
        if (expected.Length == 0)
        {
            Assert.Contains(game.Logs, l => l.Level == LogLevel.Error && l.Text.EndsWith("Unknown SeatInputResponse from host: " + response, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The inputs are text that is not JSON, an empty list, a seat without a number, and a null
    /// entry ahead of a complete seat. Only the last leaves something to send, so the null must be
    /// passed over without losing the seat after it.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("[{\"Row\":\"C\"}]")]
    [InlineData("[null,{\"Row\":\"C\",\"SeatNumber\":\"3\"}]")]
    public async Task Faulty_or_empty_seat_lists_neither_crash_nor_send(string json)
    {
        var (game, seat) = await StartAsync();
        await using var _ = game;

        SendSeats(game, json);
        // The button is pressed in every case, so a list without a usable seat must send nothing
        // even then.
        seat.SendButton!.Press();
        HostDriven.Settle(game);

        // A list with a seat is usable; anything else sends nothing.
        int expected = json.Contains("SeatNumber", StringComparison.Ordinal) ? 1 : 0;
        Assert.Equal(expected, HostDriven.BatchesWith(game, "SeatInput").Count);
    }
}
