using System.Collections;
using System.Globalization;
using System.Text.Json;
using Marquee.MiniGames.Levels;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;
using Tivora.MobileComponents.GC;

namespace Marquee.MiniGames.ShellGame;

/// <summary>
/// The shell game: up to five objects stand in a row, the targets among them are shown, then hidden and
/// swapped around; the player has <see cref="AnswerTime"/> seconds to touch every target. The faster the
/// answer and the higher the level, the higher the score; a wrong object or the end of the time scores 0.
/// Levels come from a JSON text of the bundle; progress and the level chooser are <see cref="LevelController"/>'s.
/// One game per scene visit, reported once through <see cref="GC_GameManager.EndGame"/>. Lifecycle: Awake
/// makes it <see cref="instance"/>; Start parses the levels and sets up the chooser; the host's start event
/// calls <see cref="StartGame"/>. Main thread only; the game runs as routines on scaled time.
/// </summary>
public class ShuffleController : Component
{
    /// <summary>The most levels a levels text may hold, and the longest text read.</summary>
    public const int MaxLevels = 100;
    public const int MaxLevelsTextLength = 64 * 1024;

    /// <summary>One level of play.</summary>
    public sealed class Level
    {
        public int Cards;
        public int Targets;
        public int Moves;
        public float SwapSpeed;
        public float SwapDelay;
        public bool Trick;
        public bool MultiSwap;
    }

    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true, MaxDepth = 4 };
    private static readonly WaitForSeconds Half = new(0.5f);

    public static ShuffleController? instance;

    /// <summary>The levels: a bundle text holding a JSON array of <see cref="Level"/> objects.</summary>
    public TextAsset? Levels;
    public SceneObject? ShufflePosition_1;
    public SceneObject? ShufflePosition_2;
    public SceneObject? ShufflePosition_3;
    public SceneObject? ShufflePosition_4;
    public SceneObject? ShufflePosition_5;
    public ShuffleObject? ShuffleObject_1;
    public ShuffleObject? ShuffleObject_2;
    public ShuffleObject? ShuffleObject_3;
    public ShuffleObject? ShuffleObject_4;
    public ShuffleObject? ShuffleObject_5;
    public float IntroDuration;
    public float FeedbackDuration;

    /// <summary>Seconds the player has to pick the targets.</summary>
    public float AnswerTime = 10f;
    public Image? Timer;
    public Text? ScoreText;

    public List<Level> levels = new();
    public Level? level;
    public int selectedLevel;
    public List<ShuffleObject> targets = new();
    public int score;
    public bool selectShuffleObject;
    public bool isGameActive;
    public List<ShuffleObject> shuffleObjects = new();

    private readonly List<ShuffleObject> _pool = new();
    private string[] _numbers = [];
    private Camera? _camera;
    private bool _started;
    private bool _ended;
    private bool _reported;

    /// <summary>The score of an answer after <paramref name="elapsed"/> of <paramref name="answerTime"/> seconds on a level: level × 10 + 99 at once, falling to 0.</summary>
    public static int ScoreAt(int level, float elapsed, float answerTime = 10f)
    {
        float t = answerTime > 0f ? Math.Clamp(elapsed / answerTime, 0f, 1f) : 1f;
        return (int)(TopScore(level) * (1f - t));
    }

    public static int TopScore(int level) => (level * 10) + 99;

    /// <summary>Reads a levels text; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static List<Level> ParseLevels(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            throw new FormatException("the levels text is empty");
        }

        if (text.Length > MaxLevelsTextLength)
        {
            throw new FormatException("the levels text is longer than " + MaxLevelsTextLength.ToString(CultureInfo.InvariantCulture) + " characters");
        }

        List<Level?>? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<List<Level?>>(text, JsonOptions);
        }
        catch (JsonException ex)
        {
            throw new FormatException("the levels text is not a JSON array of levels: " + ex.Message, ex);
        }

        if (parsed is not { Count: > 0 })
        {
            throw new FormatException("the levels text holds no levels");
        }

        if (parsed.Count > MaxLevels)
        {
            throw new FormatException("the levels text holds more than " + MaxLevels.ToString(CultureInfo.InvariantCulture) + " levels");
        }

        var result = new List<Level>(parsed.Count);
        for (int i = 0; i < parsed.Count; i++)
        {
            Level l = parsed[i] ?? throw new FormatException(At(i) + "is not an object");
            Check(l.Cards is >= 1 and <= 5, i, "Cards must be 1 to 5");
            Check(l.Targets >= 1 && l.Targets <= l.Cards, i, "Targets must be 1 to Cards");
            Check(l.Moves is >= 0 and <= 500, i, "Moves must be 0 to 500");
            Check(float.IsFinite(l.SwapSpeed) && l.SwapSpeed is >= 0.05f and <= 10f, i, "SwapSpeed must be 0.05 to 10 seconds");
            Check(float.IsFinite(l.SwapDelay) && l.SwapDelay is >= 0f and <= 10f, i, "SwapDelay must be 0 to 10 seconds");
            result.Add(l);
        }

        return result;

        static void Check(bool ok, int index, string what)
        {
            if (!ok)
            {
                throw new FormatException(At(index) + what);
            }
        }

        static string At(int index) => "level " + (index + 1).ToString(CultureInfo.InvariantCulture) + ": ";
    }

    /// <summary>The host's start: plays the level chosen in the level chooser.</summary>
    public void StartGame()
    {
        if (_started)
        {
            return;
        }

        if (levels.Count == 0)
        {
            Log.Error("Shell game: no levels to play");
            return;
        }

        _started = true;

        // The chooser only offers levels from 1 to the unlocked one; a stored value outside the levels
        // still plays a level that exists.
        selectedLevel = Math.Clamp(LevelController.SelectedLevel, 1, levels.Count);
        level = levels[selectedLevel - 1];
        _numbers = new string[TopScore(selectedLevel) + 1];
        StartRoutine(Round());
    }

    /// <summary>Reports the score to the host (once).</summary>
    public void GoToScore()
    {
        if (_reported)
        {
            return;
        }

        _reported = true;
        GC_GameManager.EndGame(score);
    }

    /// <summary>The player's pick.</summary>
    public void ObjectSelected(ShuffleObject shuffleObject)
    {
        if (!selectShuffleObject || shuffleObject.Picked || !shuffleObjects.Contains(shuffleObject))
        {
            return;
        }

        if (targets.Contains(shuffleObject))
        {
            shuffleObject.Picked = true;
            StartRoutine(E_ObjectSelected(shuffleObject, true));
            if (targets.TrueForAll(t => t.Picked))
            {
                selectShuffleObject = false;
                StartRoutine(EndGame(true, shuffleObject.ShowDuration));
            }

            return;
        }

        score = 0;
        ShowScore();
        selectShuffleObject = false;
        StartRoutine(E_ObjectSelected(shuffleObject, false));
        StartRoutine(EndGame(false, shuffleObject.ShowDuration));
    }

    public IEnumerator Round()
    {
        Level l = level!;
        isGameActive = true;
        for (int k = 1; k <= 5 && k <= l.Cards; k++)
        {
            if (Place(k) is not { } place || Template(k) is not { } template)
            {
                Log.Error("Shell game: place or object " + k.ToString(CultureInfo.InvariantCulture) + " is missing in the scene");
                continue;
            }

            ShuffleObject o = Objects.Instantiate(template, place);
            o.Transform.Position = place.Transform.Position;
            o.Transform.Rotation = System.Numerics.Quaternion.Identity;
            o.Object.SetActive(true);
            o.Index = k;
            shuffleObjects.Add(o);
        }

        yield return new WaitForSeconds(IntroDuration);
        _pool.Clear();
        _pool.AddRange(shuffleObjects);
        for (int i = 0; i < l.Targets && _pool.Count > 0; i++)
        {
            targets.Add(Draw(_pool));
        }

        foreach (ShuffleObject o in shuffleObjects)
        {
            o.Hide();
            yield return Half;
        }

        yield return Half;
        foreach (ShuffleObject t in targets)
        {
            t.Target();
            yield return new WaitForSeconds(t.ShowDuration);
        }

        yield return Half;
        foreach (ShuffleObject t in targets)
        {
            t.Hide();
            yield return new WaitForSeconds(t.HideDuration);
        }

        yield return Half;
        var swapWait = new WaitForSeconds(l.SwapSpeed);
        var delayWait = new WaitForSeconds(l.SwapDelay);
        for (int move = 0; move < l.Moves && shuffleObjects.Count > 1; move++)
        {
            SwapStep(l);
            yield return swapWait;

            // A move can end a frame after the wait: the next step must find every object in its place.
            while (shuffleObjects.Exists(static o => o.IsMoving))
            {
                yield return null;
            }

            yield return delayWait;
        }

        // The camera the level chose is the one the player looks through now.
        _camera = Kit.GameCamera.Of(this);
        selectShuffleObject = true;
        StartRoutine(Score());
    }

    /// <summary>The answer timer: the score falls from the level's top score to 0 over the answer time.</summary>
    public IEnumerator Score()
    {
        Timer?.Object.SetActive(true);
        float elapsed = 0f;
        while (isGameActive && elapsed < AnswerTime)
        {
            if (Timer != null)
            {
                Timer.FillAmount = 1f - (elapsed / AnswerTime);
            }

            score = ScoreAt(selectedLevel, elapsed, AnswerTime);
            ShowScore();
            yield return null;
            elapsed += Time.DeltaTime;
        }

        // The timer shows only while the player picks.
        Timer?.Object.SetActive(false);
        if (isGameActive)
        {
            score = 0;
            ShowScore();
            selectShuffleObject = false;
            StartRoutine(EndGame(false, 0f));
        }
    }

    public IEnumerator E_ObjectSelected(ShuffleObject shuffleObject, bool correct)
    {
        shuffleObject.Show();
        yield return new WaitForSeconds(shuffleObject.ShowDuration);
        if (correct)
        {
            shuffleObject.Correct();
        }
        else
        {
            shuffleObject.Wrong();
        }
    }

    public IEnumerator EndGame(bool correct, float delay)
    {
        // Ends once: a pick and the end of the time in one frame must not end (or report) twice.
        if (_ended)
        {
            yield break;
        }

        _ended = true;
        isGameActive = false;
        if (correct)
        {
            yield return new WaitForSeconds(FeedbackDuration);
            LevelController.LevelCompleted(selectedLevel);
            GoToScore();
            yield break;
        }

        yield return new WaitForSeconds(delay);
        foreach (ShuffleObject t in targets)
        {
            if (!t.Picked)
            {
                t.Target();
                yield return new WaitForSeconds(t.ShowDuration);
            }
        }

        yield return new WaitForSeconds(FeedbackDuration);
        GoToScore();
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        selectShuffleObject = false;
        Timer?.Object.SetActive(false);
        try
        {
            levels = ParseLevels(Levels?.Text);
        }
        catch (FormatException ex)
        {
            Log.Error("Shell game: " + ex.Message);
            levels = new List<Level>();
        }

        LevelController.Setup(levels.Count);
        GC_GameManager.GetOnStartGame()?.AddListener(StartGame);
    }

    protected override void Update()
    {
        if (!selectShuffleObject || Input.TouchCount == 0 || Kit.GameCamera.Cached(this, ref _camera) is not { } cam)
        {
            return;
        }

        // A touch on the game's own buttons or on a question over the game is not a pick (the app's
        // screens drawn under the game's world are).
        Touch touch = Input.GetTouch(0);
        if (Kit.UiInFront.IsPointOver(touch.Position, cam))
        {
            return;
        }

        if (Physics.Raycast(cam.ScreenPointToRay(touch.Position), out RaycastHit hit) && hit.Collider?.Object.GetComponentInParent<ShuffleObject>() is { Picked: false } picked)
        {
            ObjectSelected(picked);
        }
    }

    protected override void OnDestroy()
    {
        GC_GameManager.GetOnStartGame()?.RemoveListener(StartGame);
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private static ShuffleObject Draw(List<ShuffleObject> pool)
    {
        int i = Random.Shared.Next(pool.Count);
        ShuffleObject o = pool[i];
        pool.RemoveAt(i);
        return o;
    }

    private static bool Neighbours(ShuffleObject a, ShuffleObject b) => Math.Abs(a.Index - b.Index) <= 1;

    /// <summary>One swap step: a pair trades places, perhaps with a fake move by a third and a second pair at once.</summary>
    private void SwapStep(Level l)
    {
        _pool.Clear();
        _pool.AddRange(shuffleObjects);
        ShuffleObject a = Draw(_pool);
        ShuffleObject b = Draw(_pool);
        bool small = Neighbours(a, b);
        if (l.Trick && Random.Shared.Next(1, 101) >= 81 && _pool.Count > 0)
        {
            Draw(_pool).Trick(b.Transform, l.SwapSpeed, false, small);
        }

        int aIndex = a.Index;
        a.Move(b.Index, b.Transform, l.SwapSpeed, false, small);
        b.Move(aIndex, a.Transform, l.SwapSpeed, true, small);
        if (l.MultiSwap && _pool.Count >= 2 && Random.Shared.Next(1, 101) >= 76)
        {
            ShuffleObject c = Draw(_pool);
            ShuffleObject d = Draw(_pool);
            bool smallCd = Neighbours(c, d);
            int cIndex = c.Index;
            c.Move(d.Index, d.Transform, l.SwapSpeed, true, smallCd);
            d.Move(cIndex, c.Transform, l.SwapSpeed, false, smallCd);
        }
    }

    private SceneObject? Place(int k) => k switch
    {
        1 => ShufflePosition_1,
        2 => ShufflePosition_2,
        3 => ShufflePosition_3,
        4 => ShufflePosition_4,
        _ => ShufflePosition_5,
    };

    private ShuffleObject? Template(int k) => k switch
    {
        1 => ShuffleObject_1,
        2 => ShuffleObject_2,
        3 => ShuffleObject_3,
        4 => ShuffleObject_4,
        _ => ShuffleObject_5,
    };

    /// <summary>The score in the score text; the numbers are made once each, so the timer does not allocate every frame.</summary>
    private void ShowScore()
    {
        if (ScoreText == null)
        {
            return;
        }

        int s = Math.Max(0, score);
        if (s < _numbers.Length)
        {
            ScoreText.Value = _numbers[s] ??= s.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            ScoreText.Value = s.ToString(CultureInfo.InvariantCulture);
        }
    }
}
