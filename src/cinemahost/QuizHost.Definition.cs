using System.Text.Json;

namespace Marquee.CinemaHost;

/// <summary>One quiz question: its text, the answer options and the number of the right one.</summary>
public sealed record QuizQuestion(string Text, IReadOnlyList<string> Options, int Correct);

/// <summary>
/// The auditorium's seats a player may pick: every row label with seats numbered 1 to <see cref="SeatsPerRow"/>;
/// <see cref="Reserved"/> seats ("R7S12") are held by the cinema and answered as taken.
/// </summary>
public sealed record QuizSeating(IReadOnlyList<string> Rows, int SeatsPerRow)
{
    public IReadOnlyList<string> Reserved { get; init; } = [];

    /// <summary>Most rows and seats per row, so the seat list a phone gets stays small.</summary>
    public const int MaxRows = 20;
    public const int MaxSeatsPerRow = 30;

    /// <summary>Every seat, row by row: (row label, seat label).</summary>
    public IEnumerable<(string Row, string Seat)> All()
    {
        foreach (string row in Rows)
        {
            for (int n = 1; n <= SeatsPerRow; n++)
            {
                yield return (row, n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
    }
}

/// <summary>
/// A cinema quiz as the host plays it: the questions and the pace. Read from JSON:
/// <code>
/// { "title": "Film Quiz", "questionSeconds": 15, "revealSeconds": 3, "lobbySeconds": 8, "coinsPerRightAnswer": 10,
///   "seating": { "rows": ["1", "2"], "seatsPerRow": 12, "reserved": ["R1S1"] },
///   "questions": [ { "text": "...", "options": ["a", "b", "c", "d"], "correct": 2 } ] }
/// </code>
/// With "seating", each player is asked for a seat in the lobby (none: no seat picker).
/// The questions stay with the host: the phone bundle holds only the screens, and the right option
/// reaches the phones with the question (for instant feedback) but is scored only here.
/// </summary>
public sealed record QuizDefinition
{
    public string Title { get; init; } = "Film Quiz";

    public double QuestionSeconds { get; init; } = 15;

    public double RevealSeconds { get; init; } = 3;

    /// <summary>Wait in the lobby after the first phone has announced itself.</summary>
    public double LobbySeconds { get; init; } = 8;

    /// <summary>Wait on the result screen before the quiz starts again (none: play once).</summary>
    public double? RestartSeconds { get; init; } = 20;

    public int CoinsPerRightAnswer { get; init; } = 10;

    public IReadOnlyList<QuizQuestion> Questions { get; init; } = [];

    public QuizSeating? Seating { get; init; }

    /// <summary>The language of everything the phones are shown.</summary>
    public QuizTexts Texts { get; init; } = new();

    public static QuizDefinition Load(string path) => Parse(File.ReadAllText(path));

    public static QuizDefinition Parse(string json)
    {
        QuizDefinition quiz = JsonSerializer.Deserialize<QuizDefinition>(json, new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        }) ?? throw new FormatException("A quiz is a JSON object");
        if (quiz.Questions.Count == 0)
        {
            throw new FormatException("A quiz needs at least one question");
        }

        for (int i = 0; i < quiz.Questions.Count; i++)
        {
            QuizQuestion q = quiz.Questions[i];
            if (string.IsNullOrWhiteSpace(q.Text) || q.Options is not { Count: >= 2 and <= 4 } || q.Correct < 0 || q.Correct >= q.Options.Count)
            {
                throw new FormatException("Question " + (i + 1) + " needs a text, 2 to 4 options and a right option among them");
            }
        }

        if (!(quiz.QuestionSeconds > 0) || quiz.RevealSeconds < 0 || quiz.LobbySeconds < 0)
        {
            throw new FormatException("The quiz's times must be positive");
        }

        if (quiz.Seating is { } seats && (seats.Rows is not { Count: > 0 and <= QuizSeating.MaxRows } ||
            seats.Rows.Any(r => string.IsNullOrWhiteSpace(r) || r.Length > 8) || seats.Rows.Distinct().Count() != seats.Rows.Count ||
            seats.SeatsPerRow is < 1 or > QuizSeating.MaxSeatsPerRow))
        {
            throw new FormatException("Seating needs 1 to " + QuizSeating.MaxRows + " distinct short row labels and 1 to " + QuizSeating.MaxSeatsPerRow + " seats per row");
        }

        return quiz;
    }

    /// <summary>
    /// The demo quiz the embedded host plays, in Danish for a language code beginning with "da" and in English
    /// otherwise: the cinema's quiz speaks the market's language.
    /// </summary>
    public static QuizDefinition Demo(string? language = null)
    {
        bool danish = language?.StartsWith("da", StringComparison.OrdinalIgnoreCase) == true;
        return new QuizDefinition
        {
            Title = danish ? "Filmquiz" : "Film Quiz",
            // Time to pick a seat before the first question.
            LobbySeconds = 15,
            Seating = new QuizSeating(["1", "2", "3", "4", "5", "6", "7", "8", "9", "10"], 12),
            Texts = danish ? QuizTexts.Danish : new QuizTexts(),
            Questions = danish ? DanishQuestions : EnglishQuestions,
        };
    }

    private static readonly QuizQuestion[] EnglishQuestions =
    [
        new("Which film starts with a shark attack on a summer beach?", ["Jaws", "Titanic", "Alien", "Grease"], 0),
        new("How many frames per second does classic cinema film run at?", ["12", "18", "24", "60"], 2),
        new("What do you call the room where films are shown?", ["Studio", "Auditorium", "Gallery", "Backstage"], 1),
        new("Which snack is the cinema classic?", ["Soup", "Sushi", "Popcorn", "Salad"], 2),
        new("What is shown before the main film?", ["Credits", "Trailers", "Subtitles", "Outtakes"], 1),
    ];

    private static readonly QuizQuestion[] DanishQuestions =
    [
        new("Hvilken film begynder med et hajangreb på en sommerstrand?", ["Dødens gab", "Titanic", "Alien", "Grease"], 0),
        new("Hvor mange billeder i sekundet kører klassisk biograffilm med?", ["12", "18", "24", "60"], 2),
        new("Hvad kalder man rummet, hvor film bliver vist?", ["Studie", "Biografsal", "Galleri", "Bagscene"], 1),
        new("Hvilken snack er biografens klassiker?", ["Suppe", "Sushi", "Popcorn", "Salat"], 2),
        new("Hvad bliver vist før hovedfilmen?", ["Rulletekster", "Trailere", "Undertekster", "Bloopers"], 1),
    ];
}
