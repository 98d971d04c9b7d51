/*
 * Turns the question text into the list the quiz plays, or refuses the whole of it. Parse bounds
 * and opens the text, then hands each array element to Question, which checks one entry and builds
 * its struct. The first fault throws, so the caller gets either a complete list or none.
 * QuizController passes its number of answer buttons and catches FormatException, so a refusal
 * reaches the player as a message.
 */
using System.Text.Json;

namespace Marquee.MiniGames.OfflineQuiz;

/// <summary>
/// Reads a quiz's question file: a JSON array of { "Question", "Answers", "AnswerIndex" } in playing order.
/// The file comes with a downloaded bundle, so it is bounded and checked whole before play; anything
/// out of shape is a <see cref="FormatException"/> naming the question and the reason.
/// </summary>
public static class QuizQuestions
{
    /// <summary>
    /// Counted in characters of the decoded string, not bytes: 256 * 1024 = 262144.
    /// </summary>
    public const int MaxFileChars = 256 * 1024;
    public const int MaxQuestions = 200;
    public const int MaxQuestionChars = 400;
    public const int MaxAnswerChars = 120;

    /// <summary>The questions of <paramref name="json"/>, each with between one and <paramref name="buttons"/> answers.</summary>
    public static List<QuizController.QuizQuestionStruct> Parse(string? json, int buttons)
    {
        // Covers a missing asset too: the controller passes null when it has no question file.
        if (string.IsNullOrWhiteSpace(json))
        {
            throw new FormatException("the scene has no question file");
        }

        if (json.Length > MaxFileChars)
        {
            throw new FormatException($"the question file is longer than {MaxFileChars} characters");
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException ex)
        {
            // The caller catches FormatException and not JsonException, so a syntax error has to
            // change type here. The inner exception keeps the position.
            throw new FormatException("the question file is not JSON: " + ex.Message, ex);
        }

        // The elements read from the document's buffers, so it stays open until the last question
        // is built. GetString makes separate strings, which outlive it.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("the question file must be a JSON array");
            }

            if (doc.RootElement.GetArrayLength() > MaxQuestions)
            {
                throw new FormatException($"the question file has more than {MaxQuestions} questions");
            }

            var questions = new List<QuizController.QuizQuestionStruct>();
            // Counted from 1, for messages only: the first entry is "question 1".
            int n = 0;
            foreach (JsonElement e in doc.RootElement.EnumerateArray())
            {
                n++;
                questions.Add(Question(e, n, buttons));
            }

            return questions;
        }
    }

    private static QuizController.QuizQuestionStruct Question(JsonElement e, int n, int buttons)
    {
        string where = "question " + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Must come first, since TryGetProperty throws InvalidOperationException on anything but
        // an object.
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException(where + " is not an object");
        }

        string text = e.TryGetProperty("Question", out JsonElement q) && q.ValueKind == JsonValueKind.String ? q.GetString()! : throw new FormatException(where + " has no \"Question\" text");
        if (text.Length > MaxQuestionChars)
        {
            throw new FormatException($"{where}: the question is longer than {MaxQuestionChars} characters");
        }

        if (!e.TryGetProperty("Answers", out JsonElement a) || a.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException(where + " has no \"Answers\" array");
        }

        int count = a.GetArrayLength();
        // The upper limit keeps each answer on a button: with 4 buttons, 5 answers are refused.
        // With 0 buttons no count passes.
        if (count < 1 || count > buttons)
        {
            throw new FormatException($"{where} has {count} answers; the scene shows 1 to {buttons}");
        }

        var answers = new List<string>(count);
        foreach (JsonElement s in a.EnumerateArray())
        {
            // The kind is tested before GetString, which throws InvalidOperationException on a
            // number or an object.
            if (s.ValueKind != JsonValueKind.String || s.GetString()!.Length > MaxAnswerChars)
            {
                throw new FormatException($"{where}: every answer must be a text of at most {MaxAnswerChars} characters");
            }

            answers.Add(s.GetString()!);
        }

        // TryGetInt32 also throws on a non-number, hence the kind test before it. It returns false
        // for 1.5 or 3000000000, which end here as well.
        if (!e.TryGetProperty("AnswerIndex", out JsonElement i) || i.ValueKind != JsonValueKind.Number || !i.TryGetInt32(out int index))
        {
            throw new FormatException(where + " has no whole \"AnswerIndex\"");
        }

        // Out of range, no button would be correct and the question could never be passed.
        if (index < 0 || index >= count)
        {
            throw new FormatException($"{where}: \"AnswerIndex\" {index} is not one of its {count} answers (counted from 0)");
        }

        return new QuizController.QuizQuestionStruct { Question = text, Answers = answers, AnswerIndex = index };
    }
}
