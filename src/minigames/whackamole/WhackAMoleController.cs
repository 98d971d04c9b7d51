using System.Collections;
using System.Globalization;
using Marquee.Platform;
using Marquee.Platform.UI;
using Tivora.MobileComponents;
using Tivora.MobileComponents.GC;

namespace Marquee.MiniGames.WhackAMole;

/// <summary>
/// The classic whack-a-mole: after the game-centre start, rounds of targets rise against a countdown;
/// correct hits score the level and build the combo that raises it, wrong taps, taps beside the targets
/// and correct targets left alone lower it once per round. At 0 the score is reported once. Lifecycle:
/// Awake makes it <see cref="instance"/>; Start shows the board; the scene binds <see cref="StartGame"/> to the
/// game-centre start event. Main thread only.
/// </summary>
public class WhackAMoleController : Component
{
    public static WhackAMoleController? instance;

    public int GameTime;
    public int ComboLevelReq;
    public List<SceneObject> HitObjects = new();
    public List<ComboDifficulty> ComboIncreases = new();
    public Text? TimerText;
    public Text? ScoreText;
    public Text? Level;
    public Image? ComboMeterImage;
    public int time;
    public int score;
    public bool activeGame;
    public bool activeRound;
    public bool readyForNextRound;
    public int currentCombo;
    public int difficultyLevel;
    public bool difficultyReducedThisRound;
    public List<HitObject> HitObjectsList = new();
    public List<HitObject> WaitList = new();

    private static readonly WaitForSeconds OneSecond = new(1f);
    private bool _reported;

    public static void CorrectHit()
    {
        if (instance is { IsAlive: true, activeGame: true } c)
        {
            c.CorrectHitFeedback();
            c.GainCombo();
        }
    }

    public static void WrongHit()
    {
        if (instance is { IsAlive: true, activeGame: true } c)
        {
            c.ResetCombo();
        }
    }

    public static bool GetRoundState() => instance is { IsAlive: true } c && c.activeRound;

    public static void RemoveFromWaitList(WhackAMoleHitObject target)
    {
        if (instance is not { IsAlive: true } c)
        {
            return;
        }

        int i = c.WaitList.FindIndex(h => ReferenceEquals(h.TargetObject, target.Object));
        if (i < 0)
        {
            return;
        }

        c.WaitList.RemoveAt(i);
        if (c.WaitList.Count == 0)
        {
            c.readyForNextRound = true;
        }
    }

    public void StartGame() => StartRoutine(StartRound(), nameof(StartRound));

    /// <summary>Raises the free target at that index of this round's list.</summary>
    public void ActiveHitObject(int ObjectInList, bool correctObject)
    {
        HitObject entry = HitObjectsList[ObjectInList];
        HitObjectsList.RemoveAt(ObjectInList);
        WaitList.Add(entry);
        float speed = CurrentRow.Speed;
        entry.TargetObject?.GetComponent<WhackAMoleHitObject>()?.ActiveObject(speed * 0.5f, speed, correctObject);
    }

    public IEnumerator StartRound()
    {
        StartRoutine(TimerCountdown(), nameof(TimerCountdown));
        while (activeGame)
        {
            yield return new WaitUntil(() => readyForNextRound);
            activeRound = false;
            yield return OneSecond;

            activeRound = true;
            FillFreeList();
            difficultyReducedThisRound = false;
            ComboDifficulty row = CurrentRow;

            // A round raises each target at most once: a row asking for more than the board holds is cut to the board.
            int correct = Random.Shared.Next(row.MinObjects, Math.Max(row.MinObjects, row.MaxObjects) + 1);
            for (int i = 0; i < correct && HitObjectsList.Count > 0; i++)
            {
                ActiveHitObject(Random.Shared.Next(HitObjectsList.Count), true);
            }

            for (int i = 0; i < row.WrongObjects && HitObjectsList.Count > 0; i++)
            {
                ActiveHitObject(Random.Shared.Next(HitObjectsList.Count), false);
            }

            // A round that raised nothing has nothing to wait for.
            readyForNextRound = WaitList.Count == 0;
        }
    }

    public IEnumerator TimerCountdown()
    {
        while (time > 0)
        {
            yield return OneSecond;
            time--;
            ShowText(TimerText, time);
        }

        activeGame = false;
        if (!_reported)
        {
            _reported = true;
            GC_GameManager.EndGame(score);
        }
    }

    public void CorrectHitFeedback()
    {
        score += difficultyLevel + 1;
        ShowText(ScoreText, score);
    }

    public void GainCombo()
    {
        if (difficultyLevel < ComboIncreases.Count - 1)
        {
            currentCombo++;
        }

        if (currentCombo >= ComboLevelReq)
        {
            difficultyLevel++;
            ShowText(Level, difficultyLevel + 1);
            currentCombo = 0;
        }

        StopRoutine(nameof(IncreaseComboMeter));
        StartRoutine(IncreaseComboMeter(), nameof(IncreaseComboMeter));
    }

    public IEnumerator IncreaseComboMeter()
    {
        if (ComboMeterImage == null)
        {
            yield break;
        }

        float f0 = ComboMeterImage.FillAmount;
        float f1 = currentCombo / (float)ComboLevelReq;
        float elapsed = 0f;
        while (elapsed < 0.1f)
        {
            ComboMeterImage.FillAmount = f0 + ((f1 - f0) * elapsed / 0.1f);
            elapsed += Time.DeltaTime;
            yield return null;
        }
    }

    public void ResetCombo()
    {
        StopRoutine(nameof(IncreaseComboMeter));
        if (ComboMeterImage != null)
        {
            ComboMeterImage.FillAmount = 0f;
        }

        currentCombo = 0;
        if (!difficultyReducedThisRound)
        {
            if (difficultyLevel > 0)
            {
                difficultyLevel--;
            }

            ShowText(Level, difficultyLevel + 1);
            difficultyReducedThisRound = true;
        }

        Util.HapticDevice.DefaultVibrate();
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        // The board needs a row and a combo of at least 1; scene data that has neither gets the least that plays.
        if (ComboIncreases.Count == 0)
        {
            ComboIncreases.Add(new ComboDifficulty { Speed = 1f, MinObjects = 1, MaxObjects = 1 });
        }

        ComboLevelReq = Math.Max(1, ComboLevelReq);
        time = GameTime;
        activeGame = true;
        activeRound = false;
        readyForNextRound = true;
        currentCombo = 0;
        difficultyLevel = 0;
        if (ComboMeterImage != null)
        {
            ComboMeterImage.FillAmount = 0f;
        }

        ShowText(ScoreText, score);
        ShowText(TimerText, time);
        ShowText(Level, 1);
        FillFreeList();
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            WhackAMoleTap.Dispatch(Input.GetTouch(0).Position, this);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private ComboDifficulty CurrentRow => ComboIncreases[Math.Clamp(difficultyLevel, 0, ComboIncreases.Count - 1)];

    private static void ShowText(Text? text, int value)
    {
        if (text != null)
        {
            text.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void FillFreeList()
    {
        HitObjectsList.Clear();
        foreach (SceneObject o in HitObjects)
        {
            HitObjectsList.Add(new HitObject { TargetObject = o });
        }
    }

    /// <summary>One row of the difficulty table.</summary>
    public sealed class ComboDifficulty
    {
        public float Speed;
        public int MinObjects;
        public int MaxObjects;
        public int WrongObjects;
    }

    /// <summary>A target in the round's lists; two entries are equal when they name the same object.</summary>
    public sealed record HitObject
    {
        public SceneObject? TargetObject;

        public bool Equals(HitObject? other) => other != null && ReferenceEquals(TargetObject, other.TargetObject);

        public override int GetHashCode() => TargetObject?.GetHashCode() ?? 0;
    }
}
