/*
 * Runs the road and the score as cooperating routines. Start calls Setup, which places the first
 * section and begins SpawnLoop, so the road already grows before play. StartGame waits out
 * startDelay, then sets GameStarted and starts the routines that move sections, advance the
 * curves, raise the speed and add points over time. These share sectionSpeed, activeSectionList
 * and the static flags; GameEnded is their common stop signal, tested after each wait. Other
 * components reach the live controller through the static GameOver and AddPoints.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;
using Tivora.MobileComponents.GC;

namespace Marquee.MiniGames.TwoLaneRunner;

/// <summary>
/// The two-lane runner's game loop: builds the road ahead from shuffled section templates, moves it towards
/// the player once play begins (speed rising by steps to a cap), feeds the curves, counts points for time
/// survived and pick-ups, and after the death reports the score once. Lifecycle: Awake makes it
/// <see cref="instance"/>; Start sets the scene up. Main thread only.
/// </summary>
public class TwoLaneRunnerController : Component
{
    /// <summary>The most sections kept alive at once, whatever the scene asks.</summary>
    public const int MaxSectionCap = 32;

    public static TwoLaneRunnerController? instance;

    public float startDelay;
    public float endDelay;
    public int pointEachPickUp;
    /// <summary>
    /// Added once per 0.1 s wait in AddPointEachMillisecond, so a value of 1 gives about 10 points
    /// a second.
    /// </summary>
    public int pointEachMillisecond;
    public EventList onStart = new();
    public EventList onPickUp = new();
    public EventList onDeath = new();
    /// <summary>
    /// Read once when SpawnLoop begins and clamped there to 2..MaxSectionCap; later changes have no
    /// effect on that loop.
    /// </summary>
    public int sectionCap;
    public float sectionSpeed;
    public float sectionSpeedIncrease;
    public float sectionSpeedCap;
    /// <summary>
    /// Measured along z from startSpawnPoint: a section is added while the road's end lies nearer
    /// than this.
    /// </summary>
    public float sectionSpawnDistance;
    public Transform? startSectionSpawnPoint;
    public SceneObject? startSectionTemplate;
    public List<SceneObject> sections = new();
    public PathMover? pathMover;
    public Material? scrollMaterial;
    public float scrollSpeed;
    public float shockwaveStart = -5f;
    public float shockwaveEnd = 20f;
    public float shockwaveSpeed = 10f;
    /// <summary>
    /// Templates still to be placed in the current shuffled cycle; SpawnSection takes them out and
    /// SpawnLoop refills the list from sections when it is empty.
    /// </summary>
    public List<SceneObject> sectionQueueList = new();
    /// <summary>
    /// The "EndPoint" of the newest section. It travels with that section, so its position is read
    /// afresh at each join.
    /// </summary>
    public Transform? activeSpawnPoint;
    public SceneObject? activeSection;
    public List<SceneObject> activeSectionList = new();
    public Vector3 startSpawnPoint;
    public int score;
    public Text? ScoreText;

    private static readonly WaitForSeconds Tenth = new(0.1f);
    private static readonly WaitForSeconds OneSecond = new(1f);
    private Routine? shockwaveRoutine;

    public static bool GameStarted { get; private set; }

    public static bool GameEnded { get; private set; }

    /// <summary>Where the road's shuffles and curves draw from (tests set a seeded one; <see cref="ResetStatics"/> puts it back).</summary>
    public static Random Random { get; set; } = Random.Shared;

    public static void GameOver()
    {
        // One death: another enemy touched during the end delay would raise the death again.
        if (instance is not { IsAlive: true } c || GameEnded)
        {
            return;
        }

        c.StartRoutine(c.EndGame());
    }

    public static void AddPoints()
    {
        // The score is frozen from death on, because EndGame reports it only after endDelay.
        if (GameEnded || instance is not { IsAlive: true } c)
        {
            return;
        }

        c.score += c.pointEachPickUp;
        c.ShowScore();
        c.onPickUp.Invoke();
    }

    /// <summary>
    /// Statics outlive the component, and OnDestroy clears just the instance, so the flags and the
    /// random source need this to return to their defaults.
    /// </summary>
    public static void ResetStatics()
    {
        instance = null;
        GameStarted = false;
        GameEnded = false;
        Random = Random.Shared;
    }

    public void StartGame()
    {
        // onStart is raised without waiting for startDelay; movement and timed points begin when
        // that delay is over.
        StartRoutine(E_StartGame());
        onStart.Invoke();
    }

    public void TriggerShockwave()
    {
        if (scrollMaterial == null)
        {
            return;
        }

        // Two routines would both write "_ShockwaveDist" and make the wave jump, so the running
        // one ends first.
        StopRoutine(shockwaveRoutine);
        shockwaveRoutine = StartRoutine(ShockwaveRoutine());
    }

    /// <summary>
    /// The flags must be cleared before SpawnLoop starts, since a GameEnded left over from an
    /// earlier run would end it at once.
    /// </summary>
    public void Setup()
    {
        GameStarted = false;
        GameEnded = false;
        scrollMaterial?.SetFloat("_ScrollSpeed", 0f);
        scrollMaterial?.SetFloat("_ShockwaveDist", shockwaveStart);
        startSpawnPoint = startSectionSpawnPoint != null ? startSectionSpawnPoint.Position : Vector3.Zero;
        if (startSectionTemplate != null)
        {
            SceneObject first = Objects.Instantiate(startSectionTemplate, startSpawnPoint, Quaternion.Identity, Object);
            activeSectionList.Add(first);
            activeSection = first;
            activeSpawnPoint = EndPointOf(first);
        }
        else
        {
            Log.Error("TwoLaneRunnerController: no start section; the road begins at the start point");
        }

        pathMover?.Restart();
        StartRoutine(SpawnLoop());
    }

    /// <summary>Places a copy of the template where the road ends now and makes its end the next join.</summary>
    public SceneObject SpawnSection(SceneObject targetSection)
    {
        Vector3 at = activeSpawnPoint != null ? activeSpawnPoint.Position : startSpawnPoint;
        SceneObject copy = Objects.Instantiate(targetSection, at, Quaternion.Identity, Object);
        activeSectionList.Add(copy);
        activeSpawnPoint = EndPointOf(copy);
        // Removing the template is what moves the shuffled queue on to its next entry.
        sectionQueueList.Remove(targetSection);
        return copy;
    }

    public void ActivateSections()
    {
        foreach (SceneObject s in activeSectionList)
        {
            StartRoutine(MoveSection(s));
        }

        if (pathMover != null)
        {
            StartRoutine(MovePath(pathMover));
        }

        StartRoutine(IncreaseSectionSpeed());
    }

    public IEnumerator E_StartGame()
    {
        yield return new WaitForSeconds(startDelay);
        // Set in the same step as ActivateSections, with no wait between: sections already placed
        // get their mover there, later ones in SpawnLoop. A section with two movers would travel
        // at double speed.
        GameStarted = true;
        StartRoutine(AddPointEachMillisecond());
        ActivateSections();
    }

    public IEnumerator EndGame()
    {
        scrollMaterial?.SetFloat("_ScrollSpeed", 0f);
        // Set before onDeath, so a listener that calls GameOver again is turned away.
        GameEnded = true;
        onDeath.Invoke();
        yield return new WaitForSeconds(endDelay);
        GC_GameManager.EndGame(score);
    }

    public IEnumerator SpawnLoop()
    {
        if (!CheckSections())
        {
            yield break;
        }

        // For example, 0 becomes 2 and 50 becomes 32.
        int cap = Math.Clamp(sectionCap, 2, MaxSectionCap);
        while (!GameEnded)
        {
            // Tested once per frame, so at set-up the road grows by one section a frame.
            do
            {
                // With the start at z 0 and a distance of 100, a road ending at 130 waits here
                // until movement brings its end below 100.
                yield return null;
            }
            while (!GameEnded && RoadEnd() >= startSpawnPoint.Z + sectionSpawnDistance);

            if (GameEnded)
            {
                yield break;
            }

            // A new shuffled cycle (checked after the wait, so a list changed meanwhile is read as it is now).
            if (sectionQueueList.Count == 0)
            {
                sectionQueueList.AddRange(sections);
                for (int i = 0; i < sectionQueueList.Count; i++)
                {
                    // Swaps each place with a random one from itself onward, so a cycle uses each
                    // list entry once. The last of one cycle can still be the first of the next.
                    int j = Random.Next(i, sectionQueueList.Count);
                    (sectionQueueList[i], sectionQueueList[j]) = (sectionQueueList[j], sectionQueueList[i]);
                }
            }

            if (sectionQueueList.Count == 0 || sectionQueueList[0] == null)
            {
                Log.Error("TwoLaneRunnerController: no section templates left; the road stops growing");
                yield break;
            }

            SceneObject placed = SpawnSection(sectionQueueList[0]);
            activeSection = placed;
            if (activeSectionList.Count > cap)
            {
                // Sections are appended as they are placed, so index 0 is the oldest. Its mover
                // ends itself when it finds the section no longer alive.
                SceneObject oldest = activeSectionList[0];
                activeSectionList.RemoveAt(0);
                SceneObject.Destroy(oldest);
            }

            if (GameStarted)
            {
                StartRoutine(MoveSection(placed));
            }
        }
    }

    public IEnumerator MoveSection(SceneObject moveObject)
    {
        while (true)
        {
            // The wait comes before the checks, because the section may be destroyed or the game
            // ended meanwhile.
            yield return WaitForEndOfFrame.Instance;
            if (moveObject == null || !moveObject.IsAlive || GameEnded)
            {
                yield break;
            }

            Transform t = moveObject.Transform;
            t.Position = t.Position with { Z = t.Position.Z - (sectionSpeed * Time.DeltaTime) };
        }
    }

    public IEnumerator MovePath(PathMover path)
    {
        scrollMaterial?.SetFloat("_ScrollSpeed", scrollSpeed);
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (GameEnded || !path.IsAlive)
            {
                yield break;
            }

            // Uses the same speed and the same point in the frame as MoveSection, so the bends
            // keep pace with the sections.
            path.MovePath(sectionSpeed * Time.DeltaTime);
        }
    }

    public IEnumerator IncreaseSectionSpeed()
    {
        yield return new WaitForSeconds(3f);
        while (!GameEnded)
        {
            // Compared before the step is added, so a step may pass the cap until the next second.
            // From 10 with step 2 and cap 15: 12, 14, 16, then 15 and the routine ends.
            if (sectionSpeedCap > sectionSpeed)
            {
                sectionSpeed += sectionSpeedIncrease;
            }
            else
            {
                sectionSpeed = sectionSpeedCap;
                yield break;
            }

            yield return OneSecond;
        }
    }

    public IEnumerator AddPointEachMillisecond()
    {
        while (true)
        {
            yield return Tenth;
            if (GameEnded)
            {
                yield break;
            }

            score += pointEachMillisecond;
            ShowScore();
        }
    }

    public IEnumerator ShockwaveRoutine()
    {
        float t = shockwaveStart;
        while (t < shockwaveEnd && scrollMaterial != null)
        {
            // With the default fields, -5 to 20 at 10 per second takes about 2.5 seconds; the last
            // value written is at or just past shockwaveEnd.
            t += shockwaveSpeed * Time.DeltaTime;
            scrollMaterial.SetFloat("_ShockwaveDist", t);
            yield return null;
        }
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        score = 0;
        ShowScore();
        Setup();
    }

    protected override void OnDestroy()
    {
        // A newer controller may have taken over in its Awake; its registration must survive this
        // one's removal.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>
    /// A null result leaves no join point: RoadEnd then reports infinity and SpawnLoop builds
    /// nothing further.
    /// </summary>
    private static Transform? EndPointOf(SceneObject section)
    {
        Transform? end = section.FindDeep("EndPoint")?.Transform;
        if (end == null)
        {
            Log.Error($"TwoLaneRunnerController: section \"{section.Name}\" has no \"EndPoint\"");
        }

        return end;
    }

    // The z where the road ends now; with a broken last section, far enough that nothing more is built.
    private float RoadEnd() =>
        activeSpawnPoint is { Object.IsAlive: true } end ? end.Position.Z :
        activeSectionList.Count == 0 ? startSpawnPoint.Z : float.PositiveInfinity;

    /// <summary>Section templates must exist and each must end ahead of where it begins, or the road would be rebuilt every frame.</summary>
    private bool CheckSections()
    {
        sections.RemoveAll(s => s == null);
        // Loops over a copy because rejected templates are removed from sections inside the loop.
        foreach (SceneObject s in sections.ToList())
        {
            Transform? end = s.FindDeep("EndPoint")?.Transform;
            if (end == null || end.Position.Z - s.Transform.Position.Z <= 0.01f)
            {
                Log.Error($"TwoLaneRunnerController: section template \"{s.Name}\" needs an \"EndPoint\" child ahead of it (z > 0); it is left out");
                sections.Remove(s);
            }
        }

        if (sections.Count == 0)
        {
            Log.Error("TwoLaneRunnerController: no usable section templates; the road is not built");
            return false;
        }

        return true;
    }

    private void ShowScore()
    {
        if (ScoreText != null)
        {
            ScoreText.Value = score.ToString(CultureInfo.InvariantCulture);
        }
    }
}
