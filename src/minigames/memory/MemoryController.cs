/*
 * Runs a game of memory pairs as a chain of routines. StartGame loads the stored progress and
 * starts SetupLevel, which deals, shows and unlocks the cards. From then on picks arrive through
 * CardPicked and are judged in E_CardPicked, while SwapLoop may move cards at the same time. A
 * match leads through UpdateLevel to EndLevel, and a lost last life leads through LoseLife to
 * GameOver. These routines overlap and share activeCards, selectedCard, IsLevelActive and the
 * flags on the cards, so the order in which those are set matters.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Assets;
using Marquee.Platform.Audio;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;
using Tivora.MobileComponents;
using Tivora.MobileComponents.GC;

namespace Marquee.MiniGames.Memory;

/// <summary>
/// The memory-pairs game: levels of face-down cards shown for a while, turned two at a time; pairs score
/// 5 × level number, jokers and misses cost one of three lives, later levels swap cards while the player
/// searches. The level reached and the score at its start are stored so the next game resumes there.
/// Lifecycle: Awake makes it <see cref="instance"/>; Start binds the next-level button and hides the
/// panels; the host's start event calls <see cref="StartGame"/>. Main thread only.
/// </summary>
public class MemoryController : Component
{
    /// <summary>
    /// The numbers are used in arithmetic: LevelPoints computes 5 × value + 15, so Nine gives 20,
    /// which is four pairs at 5 points. Renumbering changes the scores.
    /// </summary>
    public enum CardAmount
    {
        Six = 0,
        Nine = 1,
        Twelve = 2,
    }

    /// <summary>One level of play.</summary>
    public sealed class MemoryLevel
    {
        public CardAmount Cards;
        /// <summary>
        /// Seconds the faces stay up, counted from the moment the last card starts to turn.
        /// </summary>
        public float ShowDuration;
        /// <summary>
        /// Seconds from the start of one swap to the search for the next. Zero here or in SwapSpeed
        /// means a level without swaps.
        /// </summary>
        public float SwapDelay;
        public float SwapSpeed;
        public Sprite? Background;
    }

    public static MemoryController? instance;
    /// <summary>
    /// Static so that cards can read it without a reference to the controller. It is already true
    /// while cards are dealt; their Locked flag is what holds back picks then.
    /// </summary>
    public static bool IsLevelActive;

    public string LevelKeyword = "MemoryLevel";
    public string HighScoreKeyword = "MemoryScore";
    public List<MemoryLevel> MemoryLevels = new();
    public MemoryCard? Card;
    public SceneObject? CardContainer;
    public Texture?[] CardImages = [];
    public Texture? JokerCardImage;
    public Image? Background;
    public SceneObject? TopContainer;
    public SceneObject? BottomContainer;
    public SceneObject? NextContainer;
    public SceneObject?[] HealthImages = [];
    public Text? ScoreText;
    public Text? LevelText;
    public Text? LevelCompletedText;
    public Text? RoundScore;
    public Button? NextLevelButton;
    public string ResetString = string.Empty;
    public SceneObject? ResetQuestion;
    public Text? ResetQuestionText;
    public AudioClip? LostHealthAudioClip;
    public AudioClip? EndScreenAudioClip;

    /// <summary>
    /// Cards still in play, jokers included. A matched pair leaves the list before its vanishing
    /// animation starts, so swaps and the end of the level no longer touch it.
    /// </summary>
    public List<MemoryCard> activeCards = new();
    /// <summary>
    /// First card of a pair, waiting for the second; null when the next pick opens a new pair. A
    /// joker is never stored here.
    /// </summary>
    public MemoryCard? selectedCard;
    public int health;
    public int score;
    public int roundScore;
    /// <summary>
    /// Zero-based index into MemoryLevels; the texts show it plus one.
    /// </summary>
    public int currentLevel;

    private Routine? swapLoop;
    /// <summary>
    /// Format taken from the scene's text in Start, because EndLevel overwrites that text with the
    /// finished sentence.
    /// </summary>
    private string levelCompletedString = "{0}";
    private string roundScoreString = "{0}";
    /// <summary>
    /// Set once when the last life goes, so that GameOver starts only once and later picks are
    /// ignored; StartGame clears it.
    /// </summary>
    private bool _gameOver;

    private static readonly float[] ThreeColumns = [-1.6f, 0f, 1.6f];

    private static Marquee.Platform.Device.SettingsStore Prefs => Util.Settings();

    /// <summary>Slot positions, pairs and jokers of a layout; an unknown amount has no slots.</summary>
    public static (Vector3[] Slots, int Pairs, int Jokers) Layout(CardAmount cards)
    {
        float[] rows = cards switch
        {
            CardAmount.Six => [1.1f, -1.1f],
            CardAmount.Nine => [2.2f, 0f, -2.2f],
            CardAmount.Twelve => [3f, 0.8f, -1.4f, -3.6f],
            _ => [],
        };
        // Slots are numbered row by row. For Six, row 1 and column 2 give slot 1 × 3 + 2 = 5 at
        // (1.6, -1.1).
        var slots = new Vector3[rows.Length * ThreeColumns.Length];
        for (int r = 0; r < rows.Length; r++)
        {
            for (int c = 0; c < ThreeColumns.Length; c++)
            {
                slots[(r * ThreeColumns.Length) + c] = new Vector3(ThreeColumns[c], rows[r], 0f);
            }
        }

        // Two cards per pair plus the jokers must equal the slot count: 6 + 0, 8 + 1 and 10 + 2. A
        // larger sum would make SetupLevel index past the slots.
        return cards switch
        {
            CardAmount.Six => (slots, 3, 0),
            CardAmount.Nine => (slots, 4, 1),
            CardAmount.Twelve => (slots, 5, 2),
            _ => (slots, 0, 0),
        };
    }

    /// <summary>Points for completing level index <paramref name="level"/> of that size: every pair is worth 5 × (level + 1).</summary>
    public static int LevelPoints(int level, CardAmount cards) =>
        cards is >= CardAmount.Six and <= CardAmount.Twelve ? (level + 1) * ((5 * (int)cards) + 15) : 0;

    /// <summary>
    /// The routine runs on the controller rather than on the card, so it doesn't depend on a card
    /// that is switched off after a match. Without a live controller the press is dropped.
    /// </summary>
    public static void CardPicked(MemoryCard memoryCard)
    {
        if (instance is { IsAlive: true } c)
        {
            c.StartRoutine(c.E_CardPicked(memoryCard));
        }
    }

    public void StartGame()
    {
        currentLevel = ReadStored(LevelKeyword);
        score = ReadStored(HighScoreKeyword);

        // A stored level beyond this scene's levels (an older, longer scene) resumes on its last level.
        int last = Math.Max(0, MemoryLevels.Count - 1);
        if (currentLevel > last)
        {
            currentLevel = last;
            Prefs.SetInt(LevelKeyword, currentLevel);
        }

        _gameOver = false;
        ShowScore();
        TopContainer?.SetActive(true);
        StartRoutine(SetupLevel());
    }

    /// <summary>
    /// EndLevel has already moved currentLevel on. After the last level the index stays, so that
    /// level is played again.
    /// </summary>
    public void NextLevel() => StartRoutine(SetupLevel());

    /// <summary>
    /// Only opens the question; the stored values change in ConfirmReset.
    /// </summary>
    public void ResetProgression()
    {
        if (ResetQuestionText != null)
        {
            ResetQuestionText.Value = ResetString;
        }

        ResetQuestion?.SetActive(true);
    }

    /// <summary>The Yes of the reset question: the next game starts on the first level with no points.</summary>
    public void ConfirmReset()
    {
        // Only the stored values are cleared. A game already running keeps its level and score in
        // memory until StartGame reads them again.
        Prefs.SetInt(LevelKeyword, 0);
        Prefs.SetInt(HighScoreKeyword, 0);
        ResetQuestion?.SetActive(false);
    }

    public void CancelReset() => ResetQuestion?.SetActive(false);

    /// <summary>
    /// The level is complete when only jokers are left, or nothing at all. With nine cards, that is
    /// the single joker after four matches.
    /// </summary>
    public void UpdateLevel()
    {
        if (!activeCards.Any(card => card.CardType != MemoryCard.JokerType))
        {
            StartRoutine(EndLevel());
        }
    }

    public IEnumerator SetupLevel()
    {
        if (MemoryLevels.Count == 0 || Card == null)
        {
            Log.Warning("Memory pairs: the scene has no levels or no card template");
            yield break;
        }

        IsLevelActive = true;
        NextContainer?.SetActive(false);
        if (LevelText != null)
        {
            LevelText.Value = (currentLevel + 1).ToString(CultureInfo.InvariantCulture) + " / " + MemoryLevels.Count.ToString(CultureInfo.InvariantCulture);
        }

        // Lives are refilled for each level. The life images are hidden here and appear one after
        // another once the cards are placed.
        health = 3;
        foreach (SceneObject? h in HealthImages)
        {
            h?.SetActive(false);
        }

        roundScore = 0;
        BottomContainer?.SetActive(true);
        MemoryLevel level = MemoryLevels[currentLevel];
        if (Background != null)
        {
            Background.Sprite = level.Background;
        }

        (Vector3[] slots, int pairs, int jokers) = Layout(level.Cards);
        // A working copy, so that a drawn image can be removed and not serve a second pair. With
        // fewer images than pairs the loop stops early and the jokers take the next free slots:
        // three images on a twelve-card level fill slots 0 to 5, then 6 and 7.
        var images = CardImages.ToList();
        int slot = 0;
        for (int p = 0; p < pairs && images.Count > 0; p++)
        {
            int drawn = Random.Shared.Next(images.Count);
            for (int k = 0; k < 2; k++, slot++)
            {
                AddCard(slot, p.ToString(CultureInfo.InvariantCulture), slots[slot], images[drawn]);
            }

            images.RemoveAt(drawn);
        }

        for (int j = 0; j < jokers; j++, slot++)
        {
            AddCard(slot, MemoryCard.JokerType, slots[slot], JokerCardImage);
        }

        // Shuffles by 20 random exchanges. b is drawn from one number fewer and moved up by one
        // from a onwards, so it never equals a: with a = 2, a drawn 2 becomes 3 and a drawn 1
        // stays. With a single card b would end up past the list, hence the Count check.
        for (int s = 0; s < 20 && activeCards.Count > 1; s++)
        {
            int a = Random.Shared.Next(activeCards.Count);
            int b = Random.Shared.Next(activeCards.Count - 1);
            b += b >= a ? 1 : 0;
            MemoryCard ca = activeCards[a];
            MemoryCard cb = activeCards[b];
            (ca.Index, cb.Index) = (cb.Index, ca.Index);
            (ca.Transform.Position, cb.Transform.Position) = (cb.Transform.Position, ca.Transform.Position);
        }

        // Index and position were exchanged together, so sorting by Index makes the deal follow
        // the slots row by row.
        activeCards = activeCards.OrderBy(card => card.Index).ToList();
        yield return new WaitForSeconds(0.5f);
        foreach (SceneObject? h in HealthImages)
        {
            h?.SetActive(true);
            yield return new WaitForSeconds(0.2f);
        }

        // Each card is waited for while it grows, but its turn is only started, so the next card
        // appears while this one still turns. The loop spans many frames and therefore walks a
        // copy of the list.
        foreach (MemoryCard card in activeCards.ToList())
        {
            yield return card.StartRoutine(card.SpawnObject());
            yield return new WaitForSeconds(0.1f);
            card.StartRoutine(card.TurnObject(180f));
        }

        yield return new WaitForSeconds(level.ShowDuration);
        foreach (MemoryCard card in activeCards.ToList())
        {
            card.StartRoutine(card.TurnObject(0f));
            yield return new WaitForSeconds(0.2f);
        }

        // Together with the last 0.2 s of the loop this makes 0.4 s, the length of a turn, so the
        // last card is face down before picking opens.
        yield return new WaitForSeconds(0.2f);
        foreach (MemoryCard card in activeCards)
        {
            card.Locked = false;
        }

        // Swaps begin only after the cards are unlocked, because SwapLoop can't use locked ones.
        if (level.SwapSpeed != 0f && level.SwapDelay != 0f)
        {
            swapLoop = StartRoutine(SwapLoop(level.SwapSpeed, level.SwapDelay));
        }
    }

    /// <summary>
    /// Judges one pick in one of three ways: a joker opening a pair costs a life, another first
    /// card waits face up, and a second card is compared with it. Several of these routines can run
    /// at once, since a new pair may be opened while the previous one is still being judged.
    /// </summary>
    public IEnumerator E_CardPicked(MemoryCard memoryCard)
    {
        if (_gameOver || !IsLevelActive)
        {
            yield break;
        }

        if (selectedCard == null && memoryCard.CardType == MemoryCard.JokerType)
        {
            // Keeps the card from being picked again until it is face down.
            memoryCard.Selected = true;
            yield return memoryCard.StartRoutine(memoryCard.TurnObject(180f));
            bool livesLeft = LoseLife();
            yield return new WaitForSeconds(0.5f);
            if (livesLeft)
            {
                yield return memoryCard.StartRoutine(memoryCard.TurnObject(0f));
                memoryCard.Selected = false;
            }
            else
            {
                // Selected stays true because the game is lost. The turn ends about 0.9 s after
                // the life was taken, just before GameOver starts revealing the cards at 1 s.
                memoryCard.StartRoutine(memoryCard.TurnObject(0f));
            }

            yield break;
        }

        if (selectedCard == null)
        {
            selectedCard = memoryCard;
            memoryCard.Selected = true;
            memoryCard.StartRoutine(memoryCard.TurnObject(180f));
            yield break;
        }

        MemoryCard previous = selectedCard;
        // Cleared before the first wait, so a pick made during the animation opens a new pair
        // instead of being compared with this card.
        selectedCard = null;
        // The first card can't be a joker here, so a joker picked second is a plain miss.
        bool match = previous.CardType == memoryCard.CardType && memoryCard.CardType != MemoryCard.JokerType;
        memoryCard.Selected = true;
        yield return memoryCard.StartRoutine(memoryCard.TurnObject(180f));
        if (match)
        {
            yield return new WaitForSeconds(0.5f);
            activeCards.Remove(previous);
            activeCards.Remove(memoryCard);
            previous.StartRoutine(previous.RemoveObject());
            memoryCard.StartRoutine(memoryCard.RemoveObject());
            // This may start EndLevel before the points below are added. EndLevel waits a second
            // before it reads score and roundScore, so the last pair still counts; without that
            // wait it could be missing.
            UpdateLevel();
            // Must agree with LevelPoints, which GameOver subtracts: on level index 2 a pair gives
            // 15, and five pairs give 75, the same as 3 × (10 + 15).
            int points = 5 * (currentLevel + 1);
            score += points;
            roundScore += points;
            ShowScore();
            ScoreText?.GetComponent<Animator>()?.SetTrigger("Feedback");
            memoryCard.Selected = false;
            yield break;
        }

        bool left = LoseLife();
        yield return new WaitForSeconds(0.5f);
        if (left)
        {
            memoryCard.StartRoutine(memoryCard.TurnObject(0f));
            // Both cards turn at the same time. Waiting for one is enough, and only then may
            // either be picked again.
            yield return previous.StartRoutine(previous.TurnObject(0f));
            memoryCard.Selected = false;
            previous.Selected = false;
        }
        else
        {
            memoryCard.StartRoutine(memoryCard.TurnObject(0f));
            previous.StartRoutine(previous.TurnObject(0f));
        }
    }

    /// <summary>
    /// Exchanges two random free cards again and again until four or fewer remain. A six-card level
    /// therefore stops swapping after its first match. StopSwaps ends the loop from outside when
    /// the level is over.
    /// </summary>
    public IEnumerator SwapLoop(float swapSpeed, float swapDelay)
    {
        yield return new WaitForSeconds(3f);
        while (true)
        {
            if (activeCards.Count <= 4)
            {
                yield break;
            }

            MemoryCard first = activeCards[Random.Shared.Next(activeCards.Count)];
            // Draws again once per frame until a usable card turns up. The frame wait keeps the
            // game running when no card is free, and the count is checked again because matches
            // can happen meanwhile.
            while (first.Selected || first.Locked || !first.IsAlive)
            {
                yield return new WaitForEndOfFrame();
                if (activeCards.Count <= 4)
                {
                    yield break;
                }

                first = activeCards[Random.Shared.Next(activeCards.Count)];
            }

            MemoryCard second = activeCards[Random.Shared.Next(activeCards.Count)];
            while (second == first || second.Selected || second.Locked || !second.IsAlive)
            {
                yield return new WaitForEndOfFrame();
                if (activeCards.Count <= 4 || first.Selected || first.Locked)
                {
                    // The first card was picked or the level thinned out meanwhile: draw both again.
                    second = first;
                    break;
                }

                second = activeCards[Random.Shared.Next(activeCards.Count)];
            }

            // Equal cards mark a cancelled draw. The mark is set only after a frame wait, so
            // starting over doesn't spin within one frame.
            if (second == first)
            {
                continue;
            }

            (int firstIndex, Vector3 firstPoint) = (first.Index, first.Transform.Position);
            // The first card's slot was saved before either move starts, so the second card gets
            // the place the first one left.
            first.StartRoutine(first.MoveObject(second.Index, second.Transform.Position, swapSpeed, 0.6f));
            second.StartRoutine(second.MoveObject(firstIndex, firstPoint, swapSpeed, 0.5f));
            // Counted from the start of the moves. With a short delay the next swap can begin
            // while these two are still locked, and it then draws from the others.
            yield return new WaitForSeconds(swapDelay);
        }
    }

    /// <summary>
    /// Locks the table, clears the leftover jokers, shows the results and stores the progress.
    /// </summary>
    public IEnumerator EndLevel()
    {
        IsLevelActive = false;
        foreach (MemoryCard card in activeCards)
        {
            card.Locked = true;
        }

        // Ends the drawing of new swaps. A move already running belongs to its card; it leaves the
        // card locked because IsLevelActive is false by now.
        StopSwaps();
        // Gives the last pair time to vanish, which takes about 0.3 s, and lets E_CardPicked add
        // its points.
        yield return new WaitForSeconds(1f);
        foreach (MemoryCard card in activeCards.OrderBy(card => card.Index).ToList())
        {
            yield return card.StartRoutine(card.RemoveObject());
        }

        // SetupLevel adds to this list, so the next level needs it empty.
        activeCards.Clear();
        if (LevelCompletedText != null)
        {
            LevelCompletedText.Value = Format(levelCompletedString, currentLevel + 1);
        }

        if (RoundScore != null)
        {
            RoundScore.Value = Format(roundScoreString, roundScore);
        }

        // Level and score are stored together, as the state at the start of the next level.
        // Completing the last level stores nothing.
        if (currentLevel < MemoryLevels.Count - 1)
        {
            currentLevel++;
            Prefs.SetInt(LevelKeyword, currentLevel);
            Prefs.SetInt(HighScoreKeyword, score);
        }

        NextContainer?.SetActive(true);
        BottomContainer?.SetActive(false);
        GC_Sound.PlaySound(EndScreenAudioClip);
    }

    /// <summary>
    /// Stores the setback, reveals the remaining cards and reports the score to the host.
    /// </summary>
    public IEnumerator GameOver()
    {
        IsLevelActive = false;
        foreach (MemoryCard card in activeCards)
        {
            card.Locked = true;
        }

        StopSwaps();
        // Losing sends the player back one level, except on the first and the last. The points of
        // the level to be replayed are taken off the stored score: falling to index 2 with nine
        // cards takes 3 × 20 = 60, so 200 becomes 140. This is stored before the waits, so it
        // doesn't depend on the reveal running to its end.
        if (currentLevel > 0 && currentLevel < MemoryLevels.Count - 1)
        {
            currentLevel--;
            Prefs.SetInt(LevelKeyword, currentLevel);
            int stored = Prefs.GetInt(HighScoreKeyword, 0) - LevelPoints(currentLevel, MemoryLevels[currentLevel].Cards);
            Prefs.SetInt(HighScoreKeyword, Math.Max(0, stored));
        }

        yield return new WaitForSeconds(1f);
        foreach (MemoryCard card in activeCards.OrderBy(card => card.Index).ToList())
        {
            card.StartRoutine(card.TurnObject(180f));
            yield return new WaitForSeconds(0.2f);
        }

        yield return new WaitForSeconds(2f);
        // The host gets the score reached in this game, including the lost round, not the reduced
        // stored one.
        GC_GameManager.EndGame(score);
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        selectedCard = null;
        // The flag is static and may still hold a value from an earlier controller.
        IsLevelActive = false;
        NextLevelButton?.OnClick.AddListener(NextLevel);
        levelCompletedString = LevelCompletedText?.Value ?? "{0}";
        roundScoreString = RoundScore?.Value ?? "{0}";
        TopContainer?.SetActive(false);
        BottomContainer?.SetActive(false);
        NextContainer?.SetActive(false);
        ResetQuestion?.SetActive(false);
        GC_GameManager.GetOnStartGame()?.AddListener(StartGame);
    }

    protected override void OnDestroy()
    {
        GC_GameManager.GetOnStartGame()?.RemoveListener(StartGame);
        // A newer controller may already have taken over the static reference; clearing it then
        // would cut off that game.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
            IsLevelActive = false;
        }
    }

    /// <summary>
    /// A missing key is written as 0, and a negative stored value is read as 0.
    /// </summary>
    private static int ReadStored(string key)
    {
        if (!Prefs.HasKey(key))
        {
            Prefs.SetInt(key, 0);
        }

        return Math.Max(0, Prefs.GetInt(key, 0));
    }

    /// <summary>A scene format with one placeholder; a broken format shows the number alone rather than failing.</summary>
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

    /// <summary>Takes one life (the last image first); at none left the game is lost. True while lives remain.</summary>
    private bool LoseLife()
    {
        health--;
        // Uses the count after the loss as index: from three lives to two, image 2 goes first. A
        // scene with fewer images still loses lives, only without a picture for each.
        if (health >= 0 && health < HealthImages.Length && HealthImages[health] is { } image)
        {
            if (image.GetComponent<Animator>() is { } animator)
            {
                animator.SetTrigger("Remove");
            }
            else
            {
                image.SetActive(false);
            }
        }

        GC_Sound.PlaySound(LostHealthAudioClip);
        // Overlapping picks can take a life after the last one is gone; the flag keeps GameOver
        // from starting twice.
        if (health <= 0 && !_gameOver)
        {
            _gameOver = true;
            StartRoutine(GameOver());
        }

        return health > 0;
    }

    /// <summary>
    /// Needs the template to be set, which SetupLevel checks. The copy is switched on explicitly,
    /// then Setup places it and leaves it locked and at zero scale.
    /// </summary>
    private void AddCard(int slot, string cardType, Vector3 position, Texture? face)
    {
        MemoryCard card = Objects.Instantiate(Card!, CardContainer);
        card.Object.SetActive(true);
        card.Setup(slot, cardType, position, face);
        activeCards.Add(card);
    }

    /// <summary>
    /// The handle is null on a level without swaps, or before they have begun.
    /// </summary>
    private void StopSwaps()
    {
        StopRoutine(swapLoop);
        swapLoop = null;
    }

    private void ShowScore()
    {
        if (ScoreText != null)
        {
            ScoreText.Value = score.ToString(CultureInfo.InvariantCulture);
        }
    }
}
