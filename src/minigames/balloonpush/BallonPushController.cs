/*
 * Runs the section stream, the score and the end of a balloon-push game. Start prepares the state
 * and StartGame then launches three routines, for spawning, scoring and speed, which loop while
 * isGameActive is true, so Start has to run first. Sections and the balloon reach the controller
 * through static methods that go by the shared instance and do nothing, or return 0, when there is
 * none. A hit leads through PlayerGotHit to GameOver, which clears the flag, so the loops end at
 * their next check, and later hands the score to the game centre.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;
using Tivora.MobileComponents.GC;

namespace Marquee.MiniGames.BalloonPush;

/// <summary>
/// Balloon push: after the start event a stream of section templates scrolls past the balloon along y,
/// speeding up to a cap; one point per interval survived plus pick-ups; an obstacle hit stops the stream
/// and ends the game once after a short delay. Lifecycle: Awake makes it <see cref="instance"/>; Start
/// resets the score and hides the in-game controls. Main thread only.
/// </summary>
public class BallonPushController : Component
{
    /// <summary>A section template and how many sections must have been spawned before it joins the draw.</summary>
    public sealed class Section
    {
        public SceneObject? SectionObject;
        public int ActivateAfterXSections;
    }

    /// <summary>The most sections kept alive at once, whatever the scene asks.</summary>
    public const int MaxSectionCap = 32;

    public static BallonPushController? instance;

    public bool isGameActive;
    public BallonPushPlayer? Player;
    public List<Section> Sections = new();
    public int SectionCap;
    public float SectionDefaultVelocity;
    public float SectionCapVelocity;
    public float SectionCapVelocityTime;
    public SceneObject? SpawnPoint;
    public int currentSectionsSpawned;
    public float currentSectionVelocity;
    public float SecondForEachPoint;
    public int currentScore;
    public SceneObject? GameUI;
    public Text? PointsText;
    public float DeathDelay;
    public EventList OnStartGame = new();
    public EventList OnDeath = new();

    /// <summary>
    /// Templates waiting to be drawn. Draw takes each pick out, so an entry is not used again until
    /// the list runs empty and is refilled.
    /// </summary>
    private readonly List<SceneObject> sectionList = new();
    private readonly List<SceneObject> activeSectionsList = new();
    private SceneObject? _drawnLast;
    /// <summary>
    /// Set at the first hit and not cleared again in this class, so one component ends one game.
    /// </summary>
    private bool _dying;

    /// <summary>The sections alive, oldest first.</summary>
    public IReadOnlyList<SceneObject> ActiveSections => activeSectionsList;

    public static float GetSectionVelocity() => instance?.currentSectionVelocity ?? 0f;

    public static void RemoveSection(SceneObject section)
    {
        if (instance is { IsAlive: true } c && section != null)
        {
            // Leaving the list frees a place under the cap, which lets SpawnSections add a new
            // section at the far end.
            c.activeSectionsList.Remove(section);
            SceneObject.Destroy(section);
        }
    }

    public static void AddPoints(int points)
    {
        if (instance is { IsAlive: true } c)
        {
            c.currentScore += points;
            c.ShowScore();
        }
    }

    public static void PlayerGotHit()
    {
        if (instance is { IsAlive: true, _dying: false } c)
        {
            c._dying = true;
            c.StartRoutine(c.GameOver());
        }
    }

    public void StartGame()
    {
        GameUI?.SetActive(true);
        Player?.SetupPlayer();
        StartRoutine(SpawnSections());
        StartRoutine(IncreaseScore());
        StartRoutine(IncreaseVelocity());
        OnStartGame.Invoke();
    }

    /// <summary>The scroll speed after t seconds of the ramp.</summary>
    public float VelocityAt(float t) =>
        SectionCapVelocityTime > 0f && t < SectionCapVelocityTime
            ? SectionDefaultVelocity + (t / SectionCapVelocityTime * (SectionCapVelocity - SectionDefaultVelocity))
            : SectionCapVelocity;

    public IEnumerator SpawnSections()
    {
        currentSectionsSpawned = 0;
        // On a repeated start, templates left over from the last run stay in the draw and no new
        // ones are added here.
        if (sectionList.Count == 0)
        {
            AddTemplates(s => s.ActivateAfterXSections <= 0);
        }

        if (Draw() is not { } first)
        {
            Log.Error("BallonPushController: no section template unlocked at the start");
            yield break;
        }

        Spawn(first, SpawnPoint?.Transform.Position ?? Vector3.Zero);
        while (isGameActive)
        {
            // Read again each frame, so a changed SectionCap takes effect while playing. With a
            // cap of 0 or less only the opening section appears.
            int cap = Math.Min(SectionCap, MaxSectionCap);
            if (activeSectionsList.Count < cap)
            {
                // The opening section is not counted, so a template with the value 3 joins once
                // three sections have followed the opener. The count moves on after each draw, so
                // this adds a template only once per run.
                AddTemplates(s => s.ActivateAfterXSections == currentSectionsSpawned);
                if (sectionList.Count == 0)
                {
                    // Refill with the templates unlocked earlier. Strictly less is enough, because
                    // one equal to the count would have been added just above and the list would
                    // not be empty.
                    AddTemplates(s => s.ActivateAfterXSections < currentSectionsSpawned);
                    if (sectionList.Count > 1 && _drawnLast != null)
                    {
                        // Keeps the last template drawn from coming straight back after a refill.
                        // With a single template unlocked it has to stay, or nothing could be
                        // drawn.
                        sectionList.Remove(_drawnLast);
                    }
                }

                if (Draw() is { } next)
                {
                    SceneObject? newest = activeSectionsList.Count > 0 ? activeSectionsList[^1] : null;
                    // Joins the new section to the end of the newest one; with no section alive,
                    // or no section component on it, the spawn point is used, then the origin.
                    Vector3 at = newest?.GetComponent<BallonPushSection>()?.RequestSpawnPoint() ?? SpawnPoint?.Transform.Position ?? Vector3.Zero;
                    Spawn(next, at);
                    currentSectionsSpawned++;
                }
            }

            yield return null;
        }
    }

    public IEnumerator IncreaseScore()
    {
        while (isGameActive)
        {
            yield return new WaitForSeconds(SecondForEachPoint);
            AddPoints(1);
            yield return null;
        }
    }

    public IEnumerator IncreaseVelocity()
    {
        float t = 0f;
        while (isGameActive)
        {
            // With a default speed of 2, a cap speed of 6 and a ramp of 10 seconds, t = 5 gives 2
            // + 0.5 * 4 = 4. From 10 seconds on it stays at 6.
            currentSectionVelocity = VelocityAt(t);
            yield return null;
            t += Time.DeltaTime;
        }

        currentSectionVelocity = 0f;
    }

    public IEnumerator GameOver()
    {
        // Cleared before OnDeath is raised, so its listeners already see a stopped game with speed
        // 0.
        isGameActive = false;
        currentSectionVelocity = 0f;
        OnDeath.Invoke();
        yield return new WaitForSeconds(DeathDelay);
        GC_GameManager.EndGame(currentScore);
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        GameUI?.SetActive(false);
        currentScore = 0;
        isGameActive = true;
        currentSectionVelocity = SectionDefaultVelocity;
        ShowScore();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            // Only the current holder clears the reference, so destroying an old controller after
            // a new one has woken leaves the new one in place.
            instance = null;
        }
    }

    private void AddTemplates(Func<Section, bool> which)
    {
        foreach (Section s in Sections)
        {
            if (s.SectionObject != null && which(s))
            {
                sectionList.Add(s.SectionObject);
            }
        }
    }

    private SceneObject? Draw()
    {
        if (sectionList.Count == 0)
        {
            return null;
        }

        int i = Random.Shared.Next(sectionList.Count);
        SceneObject pick = sectionList[i];
        sectionList.RemoveAt(i);
        _drawnLast = pick;
        return pick;
    }

    /// <summary>
    /// Appending keeps the list in age order, which SpawnSections relies on when it takes the last
    /// entry as the newest.
    /// </summary>
    private void Spawn(SceneObject template, Vector3 at) =>
        activeSectionsList.Add(Objects.Instantiate(template, at, Quaternion.Identity, SpawnPoint));

    private void ShowScore()
    {
        if (PointsText != null)
        {
            PointsText.Value = currentScore.ToString(CultureInfo.InvariantCulture);
        }
    }
}
