/*
 * Checks the limits on a quiz's seating from both sides: Parse must accept or refuse seating
 * written as JSON, and the seat list made from the largest allowed hall must stay small enough to
 * send. The first test works on text only, the second builds the definition in code and asks a
 * QuizHost for its list.
 */
using Marquee.CinemaHost;

namespace Marquee.App.Tests.LiveGames;

/// <summary>The quiz file's seating: what the host accepts, and the seat list it offers.</summary>
public sealed class LiveGameQuizDefinitionTests
{
    /// <summary>
    /// The valid rest of every test file, so that a refusal can only come from the seating put in
    /// front of it.
    /// </summary>
    private const string Question = "\"questions\": [ { \"text\": \"Q?\", \"options\": [\"a\", \"b\"], \"correct\": 0 } ]";

    [Theory]
    [InlineData("", true)]
    [InlineData("\"seating\": { \"rows\": [\"1\", \"2\"], \"seatsPerRow\": 12, \"reserved\": [\"R1S1\"] },", true)]
    [InlineData("\"seating\": { \"rows\": [\"A\"], \"seatsPerRow\": 30 },", true)]
    [InlineData("\"seating\": { \"rows\": [], \"seatsPerRow\": 12 },", false)]
    [InlineData("\"seating\": { \"rows\": [\"1\", \"1\"], \"seatsPerRow\": 12 },", false)]
    [InlineData("\"seating\": { \"rows\": [\" \"], \"seatsPerRow\": 12 },", false)]
    [InlineData("\"seating\": { \"rows\": [\"123456789\"], \"seatsPerRow\": 12 },", false)]
    [InlineData("\"seating\": { \"rows\": [\"1\"], \"seatsPerRow\": 0 },", false)]
    [InlineData("\"seating\": { \"rows\": [\"1\"], \"seatsPerRow\": 31 },", false)]
    public void Seating_is_read_within_its_bounds(string seating, bool accepted)
    {
        // Each seating text ends with its own comma, so an empty one still gives valid JSON and
        // stands for a quiz without seating.
        string json = "{ " + seating + Question + " }";
        if (accepted)
        {
            Assert.NotNull(QuizDefinition.Parse(json));
        }
        else
        {
            Assert.Throws<FormatException>(() => QuizDefinition.Parse(json));
        }
    }

    [Fact]
    public void The_largest_seating_fits_one_game_server_message()
    {
        // Names such as Row1 and Row2 keep the rows distinct.
        var rows = Enumerable.Range(1, QuizSeating.MaxRows).Select(r => "Row" + r.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var quiz = new QuizDefinition { Seating = new QuizSeating(rows, QuizSeating.MaxSeatsPerRow), Questions = [new QuizQuestion("Q?", ["a", "b"], 0)] };
        using var host = new ScriptedHost("1234");
        using var quizHost = new QuizHost(host, quiz);

        string json = quizHost.FreeSeatsJson();

        // No seat is reserved or taken, so the list must hold every row times every seat; a
        // shortened list would make the size check worthless.
        Assert.Equal(QuizSeating.MaxRows * QuizSeating.MaxSeatsPerRow, System.Text.Json.JsonDocument.Parse(json).RootElement.GetArrayLength());
        // The limit of 48 * 1024 is 49152 characters, leaving a quarter of a 64 KB frame for the
        // rest of the message.
        Assert.True(json.Length < 48 * 1024, "the seat list leaves room in a 64 KB frame");
    }
}
