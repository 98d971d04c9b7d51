using System.Text.Json;

namespace Marquee.CinemaHost;

/// <summary>One quiz question: its text, the answer options and the number of the right one.</summary>
public sealed record QuizQuestion(string Text, IReadOnlyList<string> Options, int Correct);

/// <summary>
/// A cinema quiz as the host plays it: the questions and the pace. Read from JSON:
/// <code>
/// { "title": "Film Quiz", "questionSeconds": 15, "revealSeconds": 3, "lobbySeconds": 8, "coinsPerRightAnswer": 10,
///   "questions": [ { "text": "...", "options": ["a", "b", "c", "d"], "correct": 2 } ] }
/// </code>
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

        return quiz;
    }

    /// <summary>The demo quiz the embedded host plays.</summary>
    public static QuizDefinition Demo() => new()
    {
        Questions =
        [
            new("Which film starts with a shark attack on a summer beach?", ["Jaws", "Titanic", "Alien", "Grease"], 0),
            new("How many frames per second does classic cinema film run at?", ["12", "18", "24", "60"], 2),
            new("What do you call the room where films are shown?", ["Studio", "Auditorium", "Gallery", "Backstage"], 1),
            new("Which snack is the cinema classic?", ["Soup", "Sushi", "Popcorn", "Salad"], 2),
            new("What is shown before the main film?", ["Credits", "Trailers", "Subtitles", "Outtakes"], 1),
        ],
    };
}
