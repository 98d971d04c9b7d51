/*
 * Checks which language the demo quiz takes from a language tag, and that a quiz file can replace
 * single words while the rest keep their defaults.
 */
namespace Marquee.CinemaHost.Tests;

public sealed class QuizTextsTests
{
    [Theory]
    [InlineData("da-DK", "Filmquiz", "Hvilken film", "Rigtigt!")]
    [InlineData("da", "Filmquiz", "Hvilken film", "Rigtigt!")]
    [InlineData("en-GB", "Film Quiz", "Which film", "Right!")]
    [InlineData("fi-FI", "Film Quiz", "Which film", "Right!")]
    [InlineData(null, "Film Quiz", "Which film", "Right!")]
    public void The_demo_quiz_speaks_Danish_for_Danish_and_English_otherwise(string? language, string title, string question, string right)
    {
        // The bare "da" and the regional "da-DK" both give Danish, while "fi-FI" and null fall
        // through to English, so a missing language is valid input.
        QuizDefinition quiz = QuizDefinition.Demo(language);
        Assert.Equal(title, quiz.Title);
        Assert.StartsWith(question, quiz.Questions[0].Text, StringComparison.Ordinal);
        Assert.Contains(("txtRight", right), quiz.Texts.Labels());
        Assert.Equal(5, quiz.Questions.Count);
    }

    [Fact]
    public void A_quiz_file_may_bring_its_own_words()
    {
        QuizDefinition quiz = QuizDefinition.Parse("""
            { "questions": [ { "text": "Q?", "options": ["a", "b"], "correct": 1 } ],
              "texts": { "right": "Oikein!", "youGot": "{0}/{1} oikein" } }
            """);
        Assert.Equal("Oikein!", quiz.Texts.Right);
        Assert.Equal("2/5 oikein", quiz.Texts.Format(quiz.Texts.YouGot, 2, 5));
        // The file gives only "right" and "youGot", so this text comes from the English defaults.
        Assert.Equal("Wrong!", quiz.Texts.Wrong);
    }
}
