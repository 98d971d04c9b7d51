using System.Collections;
using System.Globalization;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Audio;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;
using Tivora.MobileComponents;
using Tivora.MobileComponents.GC;

namespace Marquee.MiniGames.WordSearch;

/// <summary>
/// The word search: a grid of letter tiles hides one word of the bundle's list as a path of neighbouring
/// tiles running left to right (it may step up and down); the player slides over its tiles in order.
/// Filler tiles show only letters of the market's alphabet that are not in the word. The round score
/// counts down while the player searches; a traced word adds what is left and the player asks for the
/// next round; a wrong tile or a countdown that runs out ends the game. The score reaches the host once
/// through <see cref="GC_GameManager.EndGame"/>. The scene binds the host's start event to
/// <see cref="StartGame"/>, the next-round button to <see cref="NextRound"/> and a stop button to
/// <see cref="QuitGame"/>. Scaled time throughout; main thread only.
/// </summary>
public class FindWordController : Component
{
    /// <summary>Random layouts tried for one word before it is put aside.</summary>
    public const int MaxPlacementAttempts = 10000;

    public static FindWordController? instance;

    public bool UseRounds;
    public int Rounds;
    public TextAsset? Words;

    /// <summary>Word lists of markets whose words are in another language than <see cref="Words"/>.</summary>
    public List<MarketWords> WordLists = new();
    public int GridX = 5;
    public int GridY = 5;
    public RectTransform? LetterContainer;
    public SceneObject? LetterTemplate;
    public float SpacingX;
    public float SpacingY;
    public float TimeBetweenLettersInEnd;
    public int ScoreStartValue;
    public float ScoreReductionTime;
    public AudioClip? PressSound;
    public AudioClip? WinSound;
    public AudioClip? LoseSound;
    public SceneObject? RoundInfo;
    public Text? WordText;
    public Text? RoundScoreText;
    public SceneObject? RoundOverInfo;
    public Text? FeedbackText;
    public Text? RoundEndScoreText;
    public string RoundEndScoreString = "{0}";
    public Text? TotalScoreText;
    public string TotalScoreString = "{0}";
    public SceneObject? NextRoundButton;
    public string WinText = string.Empty;
    public string LoseText = string.Empty;
    public SceneObject? WinnerFeedbackObject;
    public bool UseLetterImageFeedback;
    public bool UseColorFeedback;
    public Color DefaultColor = Color.White;
    public Color SelectedColor = Color.White;
    public Color CorrectColor = Color.White;
    public Color WrongColor = Color.White;
    public Color FadeoutColor = Color.White;
    public Color DefaultLetterColor = Color.Black;
    public Color SelectedLetterColor = Color.Black;
    public Color CorrectLetterColor = Color.Black;
    public Color WrongLetterColor = Color.Black;
    public Color FadeoutLetterColor = Color.Black;

    /// <summary>Shown in place of the word when the bundle's list has no word this grid can hold.</summary>
    public string NoWordsText = "No words to play.";

    public int score;
    public int roundScore;
    public int currentRound;
    public float currentScoreReductionTime;
    public string alphabet = string.Empty;
    public string roundAlphabet = string.Empty;
    public int currentLetter;
    public string targetWord = string.Empty;
    public bool isSearchingForWord;
    public bool gameOver;

    [SceneIgnore]
    public string[] importWord = [];

    [SceneIgnore]
    public List<string> wordList = new();

    [SceneIgnore]
    public List<Letter> letters = new();

    [SceneIgnore]
    public List<Letter> correctLetters = new();

    // The word's and the filler tiles' listeners. A press counts as entering the tile: with a mouse the
    // pointer may already be over the first tile when the button goes down, so no enter would come.
    private readonly EventTriggerEntry correctLetterEvent = new() { EventId = EventTriggerType.PointerEnter };
    private readonly EventTriggerEntry wrongLetterEvent = new() { EventId = EventTriggerType.PointerEnter };
    private readonly EventTriggerEntry correctPressEvent = new() { EventId = EventTriggerType.PointerDown };
    private readonly EventTriggerEntry wrongPressEvent = new() { EventId = EventTriggerType.PointerDown };
    private AudioSource? targetAudioSource;
    private readonly List<string> _playable = new();
    private readonly Random _random = new();
    private bool _started;

    /// <summary>The letters of each market's alphabet, lower case; none has a w.</summary>
    public static IReadOnlyDictionary<Util.APIRegion, string> Alphabets { get; } = new Dictionary<Util.APIRegion, string>
    {
        [Util.APIRegion.DK] = Latin + "æøå",
        [Util.APIRegion.NO] = Latin + "æøå",
        [Util.APIRegion.EN] = Latin,
        [Util.APIRegion.AU] = Latin,
        [Util.APIRegion.IE] = Latin,
        [Util.APIRegion.NZ] = Latin,
        [Util.APIRegion.FI] = Latin + "äö",
        [Util.APIRegion.SE] = Latin + "åäö",
        [Util.APIRegion.DE] = Latin + "äöüß",
        [Util.APIRegion.PT] = Latin + "áàâãçéêíóôõú",
    };

    private const string Latin = "abcdefghijklmnopqrstuvxyz";

    /// <summary>The longest word the grid always has room for: down one column, then along one row.</summary>
    public int MaxWordLength => Math.Max(1, GridX + GridY - 1);

    /// <summary>The market's alphabet; the plain latin letters, with a warning, for a market without one.</summary>
    public static string AlphabetFor(Util.APIRegion region)
    {
        if (Alphabets.TryGetValue(region, out string? letters))
        {
            return letters;
        }

        Log.Warning("MISSING ALPHABET FOR REGION");
        return Latin;
    }

    public void StartGame()
    {
        if (_started || gameOver)
        {
            return;
        }

        _started = true;
        RoundInfo?.SetActive(true);
        NewRoundNow();
    }

    public void NextRound()
    {
        // Once the game has ended its score is with the host: no round may follow.
        if (!_started || gameOver || isSearchingForWord)
        {
            return;
        }

        NewRoundNow();
    }

    public void QuitGame()
    {
        if (gameOver)
        {
            return;
        }

        gameOver = true;
        isSearchingForWord = false;
        GC_GameManager.EndGame(score);
    }

    /// <summary>The pointer entered (or pressed) a tile of the word.</summary>
    public void CorrectAnswer(BaseEventData data)
    {
        if (!Traced(data, out int index))
        {
            return;
        }

        Letter tile = letters[index];
        Touched(tile);
        if (tile.WordPos != currentLetter)
        {
            Paint(tile, WrongColor, WrongLetterColor);
            EndRound(false);
            return;
        }

        Paint(tile, SelectedColor, SelectedLetterColor);
        RemoveListeners(tile);
        currentLetter++;
        if (currentLetter == targetWord.Length)
        {
            EndRound(true);
        }
    }

    /// <summary>The pointer entered (or pressed) a filler tile.</summary>
    public void WrongAnswer(BaseEventData data)
    {
        if (!Traced(data, out int index))
        {
            return;
        }

        Letter tile = letters[index];
        Touched(tile);
        Paint(tile, WrongColor, WrongLetterColor);
        EndRound(false);
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        targetAudioSource = GetComponent<AudioSource>();
        RoundOverInfo?.SetActive(false);
        NextRoundButton?.SetActive(false);
        RoundInfo?.SetActive(false);
        isSearchingForWord = false;
        gameOver = false;
        score = 0;
        currentRound = 0;
        currentScoreReductionTime = ScoreReductionTime;
        alphabet = AlphabetFor(Util.GetRegion());
        correctLetterEvent.Callback.AddListener(CorrectAnswer);
        correctPressEvent.Callback.AddListener(CorrectAnswer);
        wrongLetterEvent.Callback.AddListener(WrongAnswer);
        wrongPressEvent.Callback.AddListener(WrongAnswer);
        BuildGrid();
        LoadWords();
    }

    private void BuildGrid()
    {
        letters.Clear();
        if (LetterTemplate == null || LetterContainer == null)
        {
            return;
        }

        LetterTemplate.SetActive(false);
        for (int r = 1; r <= GridY; r++)
        {
            for (int c = 1; c <= GridX; c++)
            {
                SceneObject tile = Objects.Instantiate(LetterTemplate, LetterContainer.Object);
                tile.Name = "X" + c.ToString(CultureInfo.InvariantCulture) + "Y" + r.ToString(CultureInfo.InvariantCulture);
                var at = new Vector2((c - 1) * SpacingX, -(r - 1) * SpacingY);
                if (tile.Transform is RectTransform rect)
                {
                    rect.AnchoredPosition = at;
                }

                tile.Transform.LocalPosition = new Vector3(at, 0f);
                tile.Transform.LocalRotation = Quaternion.Identity;
                ShowLetter(tile, " ");
                tile.SetActive(false);
                letters.Add(new Letter { TargetObject = tile, GridPlacement = new Vector2(c, r), TargetLetter = ' ', Used = false, WordPos = -1 });
            }
        }
    }

    /// <summary>
    /// The bundle's list for this market, checked once: a line the grid cannot hold, that is not all
    /// letters, or that would leave no filler letter is put aside with a warning, so a round always
    /// has a word that fits.
    /// </summary>
    private void LoadWords()
    {
        string region = Util.GetRegion().ToString();
        TextAsset? list = WordLists.Find(w => string.Equals(w.Market, region, StringComparison.OrdinalIgnoreCase))?.Words ?? Words;
        _playable.Clear();
        foreach ((int line, string word, string? problem) in WordListFile.Read(list?.Text, MaxWordLength, alphabet))
        {
            if (problem != null)
            {
                Log.Warning($"Word list {list?.Name} line {line.ToString(CultureInfo.InvariantCulture)} is not played: {problem}");
            }
            else
            {
                _playable.Add(word);
            }
        }

        importWord = _playable.ToArray();
        if (_playable.Count == 0)
        {
            Log.Error("Word list " + (list?.Name ?? "(none)") + " has no word this grid can hold");
        }

        wordList.Clear();
        wordList.AddRange(_playable);
    }

    private void NewRoundNow()
    {
        currentRound++;
        if (wordList.Count == 0)
        {
            wordList.AddRange(_playable);
        }

        RoundInfo?.SetActive(true);
        RoundOverInfo?.SetActive(false);
        NextRoundButton?.SetActive(false);
        WinnerFeedbackObject?.SetActive(false);
        foreach (Letter tile in letters)
        {
            RemoveListeners(tile);
            tile.TargetObject!.Transform.LocalScale = Vector3.One;
            tile.TargetObject.SetActive(true);
        }

        while (wordList.Count > 0)
        {
            int pick = _random.Next(wordList.Count);
            string word = wordList[pick];
            wordList.RemoveAt(pick);
            targetWord = word.ToUpperInvariant();
            roundAlphabet = alphabet;
            if (Place())
            {
                break;
            }

            // Practically never: the random layouts all ran into the grid's edge or the path itself.
            Log.Warning("Word " + targetWord + " could not be laid out in " + MaxPlacementAttempts.ToString(CultureInfo.InvariantCulture) + " tries; another is drawn");
            _playable.Remove(word);
            targetWord = string.Empty;
        }

        if (targetWord.Length == 0)
        {
            // A broken bundle is no game played: nothing is reported, the host's quit stays the way out.
            Log.Error("Word search has no word to play");
            Show(WordText, NoWordsText);
            Show(RoundScoreText, string.Empty);
            foreach (Letter tile in letters)
            {
                tile.TargetObject!.SetActive(false);
            }

            gameOver = true;
            return;
        }

        if (WordText != null)
        {
            WordText.Value = targetWord;
        }

        currentLetter = 0;
        for (int i = 0; i < letters.Count; i++)
        {
            Letter tile = letters[i];
            EventTrigger trigger = tile.TargetObject!.GetComponent<EventTrigger>() ?? tile.TargetObject.AddComponent<EventTrigger>();
            if (tile.Used)
            {
                trigger.Triggers.Add(correctLetterEvent);
                trigger.Triggers.Add(correctPressEvent);
                continue;
            }

            trigger.Triggers.Add(wrongLetterEvent);
            trigger.Triggers.Add(wrongPressEvent);
            tile.WordPos = -1;
            tile.TargetLetter = roundAlphabet[_random.Next(roundAlphabet.Length)];
            ShowLetter(tile.TargetObject, char.ToUpperInvariant(tile.TargetLetter).ToString());
            letters[i] = tile;
        }

        isSearchingForWord = true;
        roundScore = ScoreStartValue;
        ShowNumber(RoundScoreText, roundScore);
        StartRoutine(Countdown(currentRound));
    }

    /// <summary>Lays <see cref="targetWord"/> out as a random path; false when every try failed.</summary>
    private bool Place()
    {
        for (int attempt = 0; attempt < MaxPlacementAttempts; attempt++)
        {
            correctLetters.Clear();
            for (int i = 0; i < letters.Count; i++)
            {
                Letter tile = letters[i];
                tile.Used = false;
                letters[i] = tile;
                if (attempt == 0)
                {
                    ResetLook(tile);
                }
            }

            if (letters.Count == 0)
            {
                return false;
            }

            Vector2 at = letters[_random.Next(letters.Count)].GridPlacement;
            bool lastChangedRow = false;
            bool forcedColumn = false;
            bool placed = true;
            for (int k = 0; k < targetWord.Length; k++)
            {
                Vector2 candidate = at;
                bool changedRow = false;
                if (k > 0)
                {
                    if (forcedColumn)
                    {
                        candidate = at + new Vector2(1, 0);
                        forcedColumn = false;
                    }
                    else
                    {
                        switch (_random.Next(3))
                        {
                            case 2:
                                candidate = at + new Vector2(1, 0);
                                forcedColumn = lastChangedRow;
                                break;
                            case 1:
                                candidate = at + new Vector2(0, -1);
                                changedRow = true;
                                break;
                            default:
                                candidate = at + new Vector2(0, 1);
                                changedRow = true;
                                break;
                        }
                    }
                }

                int index = IndexOf(candidate);
                if (index < 0 || letters[index].Used)
                {
                    placed = false;
                    break;
                }

                Letter tile = letters[index];
                tile.Used = true;
                tile.WordPos = k;
                tile.TargetLetter = targetWord[k];
                letters[index] = tile;
                correctLetters.Add(tile);
                RemoveFromRoundAlphabet(targetWord[k]);
                at = candidate;
                lastChangedRow = changedRow;
            }

            if (placed)
            {
                foreach (Letter tile in correctLetters)
                {
                    ShowLetter(tile.TargetObject!, char.ToUpperInvariant(tile.TargetLetter).ToString());
                }

                return true;
            }
        }

        return false;
    }

    // Compared upper-cased on both sides: the alphabet is lower case and the word upper case, and a
    // filler tile showing one of the word's letters would let the word be found in the wrong place.
    private void RemoveFromRoundAlphabet(char letter)
    {
        char upper = char.ToUpperInvariant(letter);
        if (roundAlphabet.Any(ch => char.ToUpperInvariant(ch) == upper))
        {
            roundAlphabet = new string(roundAlphabet.Where(ch => char.ToUpperInvariant(ch) != upper).ToArray());
        }
    }

    private IEnumerator Countdown(int round)
    {
        // Tied to its round: a new round started while this one waits must not be counted down twice.
        while (isSearchingForWord && !gameOver && currentRound == round)
        {
            yield return new WaitForSeconds(currentScoreReductionTime);
            if (!isSearchingForWord || gameOver || currentRound != round)
            {
                yield break;
            }

            if (roundScore > 0)
            {
                roundScore--;
                ShowNumber(RoundScoreText, roundScore);
            }
            else
            {
                EndRound(false);
                yield break;
            }
        }
    }

    private void EndRound(bool correct)
    {
        if (!isSearchingForWord)
        {
            return;
        }

        isSearchingForWord = false;
        foreach (Letter tile in letters)
        {
            RemoveListeners(tile);
        }

        RoundInfo?.SetActive(false);
        RoundOverInfo?.SetActive(true);
        if (correct)
        {
            score += roundScore;
            if (currentScoreReductionTime > 0.05f)
            {
                currentScoreReductionTime -= 0.01f;
            }

            Show(FeedbackText, WinText);
            Show(RoundEndScoreText, Format(RoundEndScoreString, roundScore));
            Show(TotalScoreText, Format(TotalScoreString, score));
            StartRoutine(RoundWon());
        }
        else
        {
            Show(FeedbackText, LoseText);
            Show(RoundEndScoreText, Format(RoundEndScoreString, 0));
            Show(TotalScoreText, Format(TotalScoreString, score));
            PlayOn(targetAudioSource, LoseSound);
            StartRoutine(RoundLost());
        }
    }

    private IEnumerator RoundWon()
    {
        yield return new WaitForSeconds(1f);
        StartRoutine(ScaleDownLetters());
        foreach (Letter tile in correctLetters)
        {
            yield return Reveal(tile, false);
        }

        PlayOn(targetAudioSource, WinSound);
        WinnerFeedbackObject?.SetActive(true);
        yield return new WaitForSeconds(0.5f);
        if (UseRounds && currentRound >= Rounds)
        {
            // The last round: the game ends here, so no next-round button is offered.
            QuitGame();
            yield break;
        }

        if (!gameOver)
        {
            NextRoundButton?.SetActive(true);
        }
    }

    private IEnumerator RoundLost()
    {
        yield return new WaitForSeconds(2f);
        StartRoutine(ScaleDownLetters());
        foreach (Letter tile in letters)
        {
            if (!tile.Used)
            {
                Paint(tile, DefaultColor, DefaultLetterColor);
                Feedback(tile, "Image_ClickedFeedback", false);
            }
        }

        foreach (Letter tile in correctLetters)
        {
            yield return Reveal(tile, true);
        }

        yield return new WaitForSeconds(3f);
        QuitGame();
    }

    private IEnumerator Reveal(Letter tile, bool lost)
    {
        if (UseLetterImageFeedback)
        {
            Feedback(tile, "Image_CorrectFeedback", true);
            if (lost)
            {
                Feedback(tile, "Image_ClickedFeedback", true);
            }
        }

        Transform t = tile.TargetObject!.Transform;
        for (float elapsed = 0f; elapsed < TimeBetweenLettersInEnd; elapsed += Time.DeltaTime)
        {
            t.LocalScale = Vector3.One * (0.5f + (0.5f * Math.Clamp(elapsed / TimeBetweenLettersInEnd, 0f, 1f)));
            yield return null;
        }

        t.LocalScale = Vector3.One;
        Paint(tile, CorrectColor, CorrectLetterColor);
        PlayOn(tile.TargetObject.GetComponent<AudioSource>(), PressSound);
    }

    private IEnumerator ScaleDownLetters()
    {
        float total = TimeBetweenLettersInEnd * targetWord.Length;
        for (float elapsed = 0f; ; elapsed += Time.DeltaTime)
        {
            float t = total > 0f ? Math.Clamp(elapsed / total, 0f, 1f) : 1f;
            foreach (Letter tile in letters)
            {
                if (tile.Used)
                {
                    continue;
                }

                tile.TargetObject!.Transform.LocalScale = Vector3.One * (1f - (0.25f * t));
                if (UseColorFeedback)
                {
                    Tint(tile, Color.Lerp(DefaultColor, FadeoutColor, t), Color.Lerp(DefaultLetterColor, FadeoutLetterColor, t));
                }
            }

            if (elapsed >= total)
            {
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>The tile an event is about, when a round is searched and the pointer is down (a mouse only passing over counts for nothing).</summary>
    private bool Traced(BaseEventData data, out int index)
    {
        index = -1;
        if (!isSearchingForWord || gameOver || data is not PointerEventData { IsPressed: true } pointer)
        {
            return false;
        }

        for (SceneObject? o = pointer.PointerCurrentRaycast; o != null; o = o.Parent)
        {
            index = letters.FindIndex(l => ReferenceEquals(l.TargetObject, o));
            if (index >= 0)
            {
                return true;
            }
        }

        return false;
    }

    private int IndexOf(Vector2 placement)
    {
        int c = (int)placement.X;
        int r = (int)placement.Y;
        return c < 1 || r < 1 || c > GridX || r > GridY ? -1 : ((r - 1) * GridX) + (c - 1);
    }

    private void Touched(Letter tile)
    {
        Feedback(tile, "Image_ClickedFeedback", true);
        PlayOn(tile.TargetObject!.GetComponent<AudioSource>(), PressSound);
    }

    private void ResetLook(Letter tile)
    {
        ShowLetter(tile.TargetObject!, "?");
        if (UseColorFeedback)
        {
            Tint(tile, DefaultColor, null);
        }

        if (UseLetterImageFeedback)
        {
            Feedback(tile, "Image_CorrectFeedback", false);
        }

        if (UseColorFeedback || UseLetterImageFeedback)
        {
            Tint(tile, null, DefaultLetterColor);
        }

        Feedback(tile, "Image_ClickedFeedback", false);
    }

    private void Paint(Letter tile, Color color, Color letter)
    {
        if (UseColorFeedback)
        {
            Tint(tile, color, letter);
        }
    }

    private static void Tint(Letter tile, Color? color, Color? letter)
    {
        if (color is { } c && tile.TargetObject!.GetComponent<Image>() is { } image)
        {
            image.Color = c;
        }

        if (letter is { } l && tile.TargetObject!.FindDeep("Text_Letter")?.GetComponent<Text>() is { } text)
        {
            text.Color = l;
        }
    }

    private static void Feedback(Letter tile, string child, bool shown) => tile.TargetObject!.FindDeep(child)?.SetActive(shown);

    private static void ShowLetter(SceneObject tile, string letter)
    {
        if (tile.FindDeep("Text_Letter")?.GetComponent<Text>() is { } text)
        {
            text.Value = letter;
        }
    }

    private void RemoveListeners(Letter tile)
    {
        if (tile.TargetObject?.GetComponent<EventTrigger>() is { } trigger)
        {
            trigger.Triggers.Remove(correctLetterEvent);
            trigger.Triggers.Remove(correctPressEvent);
            trigger.Triggers.Remove(wrongLetterEvent);
            trigger.Triggers.Remove(wrongPressEvent);
        }
    }

    // The player's sound setting of the game centre holds for the tiles' own sources too.
    private static void PlayOn(AudioSource? source, AudioClip? clip)
    {
        if (source != null && clip != null && Util.Settings().GetStringOrNull(GC_Sound.SfxKey) != "Off")
        {
            source.PlayOneShot(clip);
        }
    }

    private static void ShowNumber(Text? text, int value) => Show(text, value.ToString(CultureInfo.InvariantCulture));

    private static void Show(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }

    private static string Format(string format, int value)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, value);
        }
        catch (FormatException)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>One tile (copied by value).</summary>
    public struct Letter
    {
        public SceneObject? TargetObject;
        public Vector2 GridPlacement;
        public char TargetLetter;
        public bool Used;
        public int WordPos;
    }

    /// <summary>A market's own word list (the market as "DK", "DE", ...).</summary>
    public sealed class MarketWords
    {
        public string Market = string.Empty;
        public TextAsset? Words;
    }
}
