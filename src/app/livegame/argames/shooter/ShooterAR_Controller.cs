/*
 * Turns host messages into enemies, bosses and team members, and sends hits and kills back with
 * the score. Start subscribes HandleMessage to the client; "GameStart" begins the fallback timer,
 * and the other keys are ignored until LocationFound has fixed the spawn location. Enemies, bosses
 * and projectiles report through static methods, and those that change the score or streak go
 * through the instance set in Awake and do nothing without a living one. Update drops dead enemies
 * from the list and pairs the rest with the arrows.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Marquee.Components.Net;
using Marquee.GameProtocol;
using Marquee.Platform;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.LiveGame.ARGames;

/// <summary>
/// The AR shooter's game controller: takes the cinema host's messages, fixes the spawn location (a
/// found marker, else a fallback point), spawns enemies and bosses around it, counts points and the
/// kill streak, reports kills to the host and points the off-screen arrows. One per scene; main thread.
/// </summary>
public class ShooterAR_Controller : Component
{
    public const string PlayerTag = "Player";
    public const string TargetTag = "Target";
    public const string ProjectileTag = "Projectile";
    public const string EnemyTag = "Enemy";

    public static ShooterAR_Controller? instance;

    /// <summary>
    /// Lower corner of a box of offsets from the spawn location; Spawn draws each axis separately
    /// between this and SpawnAreaMax.
    /// </summary>
    public Vector3 SpawnAreaMin;

    public Vector3 SpawnAreaMax;

    /// <summary>
    /// Limits living enemies only: bosses are kept in their own list and do not count.
    /// </summary>
    public int EnemyCap = 3;

    public Transform? AlternativeSpawnPoint;

    public float TimeBeforeAlternativeTracking = 5f;

    public SceneObject? MarkerController;

    public SceneObject? SearchUI;

    public SceneObject? GameUI;

    public SceneObject? TeamMember;

    public SceneObject? EasyEnemy;

    public SceneObject? MediumEnemy;

    public SceneObject? HardEnemy;

    public SceneObject? BossEnemy;

    public int ProjectilePoints = 5;

    public SceneObject? HowToPlay;

    public ShooterAR_TargetDirection[] DirectionUI = [];

    public Text? PointUI;

    public Text? StreakUI;

    /// <summary>Draws the spawn offsets (tests give a seeded one).</summary>
    [SceneIgnore]
    public Random Random = new();

    private readonly List<SceneObject> teamMemberList = new();
    private readonly List<SceneObject> enemyList = new();
    private readonly List<SceneObject> bossEnemyList = new();
    private bool locationFound;
    private Vector3 spawnLocation;
    private int enemySpawnID;
    private int totalPoints;
    private string pointString = "{0}";
    private string streakString = "{0}";
    private int currentStreak;
    /// <summary>
    /// Kept because OnDestroy must remove the same delegate that Start added; a fresh lambda would
    /// not match it.
    /// </summary>
    private Action<DataObject, GameUser>? _handler;
    /// <summary>
    /// The client actually subscribed to, so that OnDestroy unsubscribes there even if
    /// SmartfoxClient.Instance has changed.
    /// </summary>
    private SmartfoxClient? _subscribedTo;

    public bool LocationIsFound => locationFound;

    public Vector3 SpawnLocation => spawnLocation;

    public int TotalPoints => totalPoints;

    public int CurrentStreak => currentStreak;

    /// <summary>Bosses shot down (not those that left) in this scene.</summary>
    public int BossesKilled { get; private set; }

    public IReadOnlyList<SceneObject> Enemies => Alive(enemyList);

    public IReadOnlyList<SceneObject> Bosses => Alive(bossEnemyList);

    public IReadOnlyList<SceneObject> TeamMembers => Alive(teamMemberList);

    /// <summary>Fixes the spawn location once and tells the host where it lies from the player.</summary>
    public static void LocationFound(Vector3 targetSpawnLocation)
    {
        // The first location wins, so a marker found after the fallback, or a second marker,
        // changes nothing.
        if (instance is not { IsAlive: true } self || self.locationFound)
        {
            return;
        }

        self.spawnLocation = targetSpawnLocation;
        self.locationFound = true;
        // The host gets the offset from the player while spawning uses the scene position: with
        // the player at (1, 0, 0) and the location at (1, 0, 3) it is sent 0, 0, 3. Without a
        // player the origin stands in.
        Vector3 from = FindTagged(PlayerTag)?.Transform.Position ?? Vector3.Zero;
        Vector3 d = targetSpawnLocation - from;
        SmartfoxClient.Send("MarkerFound", new[] { d.X, d.Y, d.Z });
        Log.Info("ShooterAR spawn location " + targetSpawnLocation);
    }

    /// <summary>An enemy or boss died (or a boss left): the host hears its key and points; streak and total grow.</summary>
    public static void EnemyKilled(SceneObject target, string key, int points)
    {
        if (instance is not { IsAlive: true } self)
        {
            return;
        }

        self.HowToPlay?.SetActive(false);
        // An empty key only silences this message; streak and points below still count.
        if (!string.IsNullOrEmpty(key))
        {
            SmartfoxClient.Send(key, points);
        }

        // From a streak of 2 and a total of 10, a kill worth 5 sends "Streak" 3 and makes the
        // total 15.
        self.currentStreak++;
        self.ShowStreak();
        SmartfoxClient.Send("Streak", self.currentStreak);
        self.totalPoints += points;
        self.ShowPoints();
        self.enemyList.Remove(target);
        // Must be read before the object is destroyed. A boss sent away with health left earns
        // points and streak but is not counted here.
        if (target?.GetComponent<ShooterAR_Boss>() is { health: <= 0 })
        {
            self.BossesKilled++;
        }

        if (target is { IsAlive: true })
        {
            SceneObject.Destroy(target);
        }
    }

    /// <summary>The player shot a projectile down.</summary>
    public static void ProjectileHit(SceneObject target, string key)
    {
        if (instance is not { IsAlive: true } self)
        {
            return;
        }

        SmartfoxClient.Send(key, self.ProjectilePoints);
        // Projectiles add to the total but leave the streak as it is.
        self.totalPoints += self.ProjectilePoints;
        self.ShowPoints();
        // Runs before the removal, since the component goes with its object.
        target.GetComponent<ShooterAR_Projectile>()?.SpawnDeathEffect();
        ProjectileRemove(target);
    }

    public static void ProjectileRemove(SceneObject target)
    {
        // Scores nothing and tells the host nothing; null or an already destroyed object is
        // accepted.
        if (target is { IsAlive: true })
        {
            SceneObject.Destroy(target);
        }
    }

    public static void BossHit(string area) => SmartfoxClient.Send("BossHit", area);

    /// <summary>A projectile reached the player: the streak starts again (the host is not told).</summary>
    public static void OnPlayerHit()
    {
        if (instance is { IsAlive: true } self)
        {
            // The total stays; the next kill sends "Streak" 1.
            self.currentStreak = 0;
            self.ShowStreak();
        }
    }

    /// <summary>The first "Player"-tagged object of the loaded scenes.</summary>
    public static SceneObject? FindTagged(string tag)
    {
        // Matches whichever tag is passed and gives null when no object has it. It may walk every
        // transform found, so it suits single events better than each frame.
        foreach (Transform t in SceneObject.FindObjectsOfType<Transform>())
        {
            if (t.Object.Tag == tag)
            {
                return t.Object;
            }
        }

        return null;
    }

    /// <summary>One message of the host, its keys handled in a fixed order.</summary>
    public void HandleMessage(DataObject dataObj)
    {
        ArgumentNullException.ThrowIfNull(dataObj);
        // Handled before the location check, because the timer it starts is what supplies a
        // location when no marker is found.
        if (dataObj.ContainsKey("GameStart"))
        {
            StartRoutine(E_AlternativeTracking());
        }

        // Spawn requests that come too early are dropped, not queued.
        if (!locationFound)
        {
            return;
        }

        if (dataObj.ContainsKey("TeamMemberPos") && dataObj.GetDataType("TeamMemberPos") == DataType.FloatArray &&
            dataObj.GetFloatArray("TeamMemberPos") is { Length: >= 4 } pos && TeamMember != null)
        {
            // Elements 0, 1 and 3 are x, y and z; a shorter array places nobody.
            SceneObject member = Objects.Instantiate(TeamMember, new Vector3(pos[0], pos[1], pos[3]), Quaternion.Identity, Object);
            member.SetActive(true);
            teamMemberList.Add(member);
        }

        // Only the key's presence matters, not its value. One message can ask for all three kinds,
        // and the cap is checked before each: with 2 alive and a cap of 3, "Easy" and "Hard"
        // together spawn just the easy one.
        if (dataObj.ContainsKey("Easy"))
        {
            SpawnEnemy(EasyEnemy);
        }

        if (dataObj.ContainsKey("Medium"))
        {
            SpawnEnemy(MediumEnemy);
        }

        if (dataObj.ContainsKey("Hard"))
        {
            SpawnEnemy(HardEnemy);
        }

        if (dataObj.ContainsKey("BossEnter") && BossEnemy != null)
        {
            bossEnemyList.Add(Spawn(BossEnemy));
        }

        if (dataObj.ContainsKey("BossExit"))
        {
            // Comes after "BossEnter", so a message with both keys also sends the new boss away.
            // RemoveBoss ignores bosses already leaving or dying.
            foreach (SceneObject boss in Alive(bossEnemyList))
            {
                boss.GetComponent<ShooterAR_Boss>()?.RemoveBoss();
            }
        }

        if (dataObj.ContainsKey("GameOver"))
        {
            // Destroyed directly, not through EnemyKilled, so they bring no points, streak or
            // message. Bosses and team members stay.
            foreach (SceneObject enemy in Alive(enemyList))
            {
                SceneObject.Destroy(enemy);
            }

            enemyList.Clear();
        }
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (SmartfoxClient.Instance is { } client)
        {
            _handler = (data, _) => HandleMessage(data);
            client.OnObjectMessage.AddListener(_handler);
            _subscribedTo = client;
        }

        locationFound = false;
        enemySpawnID = 0;
        totalPoints = 0;
        currentStreak = 0;
        // The label's initial text serves as the format, so "Points: {0}" with 15 shows "Points:
        // 15". It must be read before ShowPoints overwrites it.
        pointString = PointUI?.Value ?? "{0}";
        streakString = StreakUI?.Value ?? "{0}";
        ShowPoints();
        ShowStreak();
        HowToPlay?.SetActive(true);
    }

    protected override void Update()
    {
        // Enemies can be destroyed without passing through EnemyKilled; clearing them first keeps
        // dead objects from being handed to the arrows.
        enemyList.RemoveAll(e => !e.IsAlive);
        // Arrow i follows enemy i, so enemies beyond the number of arrows get none.
        for (int i = 0; i < enemyList.Count && i < DirectionUI.Length; i++)
        {
            if (DirectionUI[i] != null)
            {
                DirectionUI[i].TargetObject = enemyList[i];
            }
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribedTo != null && _handler != null)
        {
            _subscribedTo.OnObjectMessage.RemoveListener(_handler);
        }

        _subscribedTo = null;
        // A newer controller may already have taken the field in its Awake and must keep it.
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>
    /// Returns a new list, so callers can destroy objects or change the source list while looping
    /// over it.
    /// </summary>
    private static List<SceneObject> Alive(List<SceneObject> list) => list.Where(o => o.IsAlive).ToList();

    private IEnumerator E_AlternativeTracking()
    {
        yield return new WaitForSeconds(TimeBeforeAlternativeTracking);
        // A marker found during the wait ends the fallback, leaving the marker search and the UI
        // objects untouched here.
        if (locationFound)
        {
            yield break;
        }

        LocationFound(AlternativeSpawnPoint?.Position ?? Transform.Position);
        MarkerController?.SetActive(false);
        SearchUI?.SetActive(false);
        GameUI?.SetActive(true);
    }

    private void SpawnEnemy(SceneObject? template)
    {
        if (template == null || Alive(enemyList).Count >= EnemyCap)
        {
            return;
        }

        SceneObject enemy = Spawn(template);
        // Counts enemies actually spawned, so the first gets ID 1 and requests refused by the cap
        // use up no number.
        enemySpawnID++;
        if (enemy.GetComponent<ShooterAR_Enemy>() is { } e)
        {
            e.EnemyID = enemySpawnID;
        }

        enemyList.Add(enemy);
    }

    private SceneObject Spawn(SceneObject template)
    {
        SceneObject copy = Objects.Instantiate(template, spawnLocation, Quaternion.Identity, Object);
        // The offset is applied in local space, so it follows the controller's rotation and scale.
        // The draws go x, y, z, an order a seeded Random depends on.
        copy.Transform.LocalPosition += new Vector3(Draw(SpawnAreaMin.X, SpawnAreaMax.X), Draw(SpawnAreaMin.Y, SpawnAreaMax.Y), Draw(SpawnAreaMin.Z, SpawnAreaMax.Z));
        copy.SetActive(true);
        return copy;
    }

    /// <summary>
    /// From -2 to 2 a draw of 0.25 gives -2 + 0.25 * 4 = -1; equal bounds always give that bound.
    /// </summary>
    private float Draw(float min, float max) => min + ((float)Random.NextDouble() * (max - min));

    private void ShowPoints()
    {
        if (PointUI != null)
        {
            PointUI.Value = string.Format(CultureInfo.InvariantCulture, pointString, totalPoints);
        }
    }

    private void ShowStreak()
    {
        if (StreakUI != null)
        {
            StreakUI.Value = string.Format(CultureInfo.InvariantCulture, streakString, currentStreak);
        }
    }
}
