namespace Marquee.MiniGames.WordSearch;

/// <summary>
/// Reads a word list of a word-search bundle: one word per line (line feeds, a trailing carriage return
/// ignored, empty lines skipped). The file comes with a downloaded bundle, so it is bounded and every
/// line is checked: a word must be all letters, fit the grid and leave the alphabet at least one filler letter.
/// </summary>
public static class WordListFile
{
    public const int MaxChars = 64 * 1024;
    public const int MaxLines = 2000;

    /// <summary>Each non-empty line: its number (from 1), the word, and why it cannot be played (null when it can).</summary>
    public static IEnumerable<(int Line, string Word, string? Problem)> Read(string? text, int maxLength, string alphabet)
    {
        if (string.IsNullOrEmpty(text))
        {
            yield break;
        }

        if (text.Length > MaxChars)
        {
            yield return (0, string.Empty, $"the list is longer than {MaxChars} characters");
            yield break;
        }

        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            if (i == MaxLines)
            {
                yield return (i + 1, string.Empty, $"only the first {MaxLines} lines are read");
                yield break;
            }

            string word = lines[i].EndsWith('\r') ? lines[i][..^1] : lines[i];
            if (word.Length == 0)
            {
                continue;
            }

            yield return (i + 1, word, Problem(word, maxLength, alphabet));
        }
    }

    private static string? Problem(string word, int maxLength, string alphabet)
    {
        if (word.Length > maxLength)
        {
            return $"longer than the {maxLength} letters the grid has room for";
        }

        if (!word.All(char.IsLetter))
        {
            return "not all letters";
        }

        string upper = word.ToUpperInvariant();
        if (alphabet.All(ch => upper.Contains(char.ToUpperInvariant(ch), StringComparison.Ordinal)))
        {
            return "it uses every letter of the alphabet, so no filler letter is left";
        }

        return null;
    }
}
