/*
 * Builds the scene that the shooter tests run in and gives them short ways to send keys, fix the
 * spawn location and let time pass. The constructor clears the static state first, then creates
 * the host, the player's camera, the controller, the UI and, under an inactive parent, the
 * projectile, ghost and boss templates, and steps one frame. Tests change the templates before
 * they send a spawn key, and look for the results in the controller's lists. The controller, the
 * player and the host batch are reached through statics, so only one rig can be in use at a time,
 * and Dispose resets them.
 */
using System.Numerics;
using Marquee.App.LiveGame.ARGames;
using Marquee.GameProtocol;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Tivora.MobileComponents;
using Vantrel.GameComponents;

namespace Marquee.App.Tests.ARGames.Shooter;

/// <summary>
/// A small shooter scene built in code on a headless engine: a camera at the origin looking along +z
/// (the player's object), the controller with its texts, a ghost and a boss template with one hit zone
/// each. Host messages go straight to the controller; what it sends lands in the frame's batch.
/// </summary>
internal sealed class ShooterRig : IDisposable
{
    public ShooterRig(int enemyCap = 3, float fallbackSeconds = 1f)
    {
        ResetStatics();
        Marquee.Platform.SceneData.SceneTypeRegistry.AllowAssembly(typeof(ShooterAR_Controller).Assembly);
        Host = new HeadlessHost();
        Camera = new SceneObject("AR Camera") { Tag = ShooterAR_Controller.PlayerTag };
        Camera cam = Camera.AddComponent<Camera>();
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 50f;
        // A child with no offset of its own, so it shares the position and view direction of the
        // player's camera. Tests convert screen points with this one, while the player aims with
        // its parent's.
        SceneObject main = new("Main", Camera) { Tag = Marquee.Platform.Rendering.Camera.MainCameraTag };
        main.AddComponent<Camera>().NearClipPlane = 0.05f;
        MainCamera = main.GetComponent<Camera>()!;
        Player = Camera.AddComponent<ShooterAR_Player>();
        Player.TargetCamera = cam;

        Root = new SceneObject("Shooter");
        Controller = Root.AddComponent<ShooterAR_Controller>();
        // A fixed seed makes the controller's random choices repeat from run to run.
        Controller.Random = new Random(7);
        Controller.EnemyCap = enemyCap;
        Controller.TimeBeforeAlternativeTracking = fallbackSeconds;
        // The area has no depth in z, so enemies spawn exactly as far ahead as the location that
        // was fixed.
        Controller.SpawnAreaMin = new Vector3(-0.2f, 0f, 0f);
        Controller.SpawnAreaMax = new Vector3(0.2f, 0.1f, 0f);
        var fallback = new SceneObject("Fallback", Root);
        fallback.Transform.Position = new Vector3(0f, 0f, 3f);
        Controller.AlternativeSpawnPoint = fallback.Transform;
        var ui = new SceneObject("UI", null, rectTransform: true);
        ui.AddComponent<Canvas>();
        Points = new SceneObject("Points", ui, rectTransform: true).AddComponent<Text>();
        // The starting text serves as the format for later values: 10 points show as "10 pts", and
        // a streak of 1 as "x1".
        Points.Value = "{0} pts";
        Streak = new SceneObject("Streak", ui, rectTransform: true).AddComponent<Text>();
        Streak.Value = "x{0}";
        Controller.PointUI = Points;
        Controller.StreakUI = Streak;
        Controller.HowToPlay = new SceneObject("HowToPlay", ui, rectTransform: true);
        Controller.SearchUI = new SceneObject("Search", ui, rectTransform: true);
        Controller.GameUI = new SceneObject("Game", ui, rectTransform: true);
        // Starts hidden, so a test can see it being switched on when the location is found.
        Controller.GameUI.SetActive(false);
        Crosshair = new SceneObject("Crosshair", ui, rectTransform: true).AddComponent<Image>();
        Player.CrosshairUI = Crosshair;

        var templates = new SceneObject("Templates", Root);
        // Keeps the templates from acting in the scene themselves. Spawned enemies are placed
        // under Root instead and are therefore active.
        templates.SetActive(false);
        // Not handed to any enemy here; a test that needs shots assigns it to the template's
        // Projectile.
        Projectile = new SceneObject("Shot", templates) { Tag = ShooterAR_Controller.ProjectileTag };
        Projectile.AddComponent<SphereCollider>().Radius = 0.05f;
        Projectile.GetComponent<Collider>()!.IsTrigger = true;
        Projectile.AddComponent<Rigidbody>().IsKinematic = true;
        Projectile.AddComponent<ShooterAR_Projectile>().ProjectileLerpTime = 1f;
        Ghost = Enemy(templates, "Ghost", isBoss: false);
        Boss = Enemy(templates, "Boss", isBoss: true);
        // The three difficulties share one template, so a change to Ghost affects enemies spawned
        // by any of the three keys.
        Controller.EasyEnemy = Controller.MediumEnemy = Controller.HardEnemy = Ghost;
        Controller.BossEnemy = Boss;
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public SceneObject Camera { get; }

    public Camera MainCamera { get; }

    public ShooterAR_Player Player { get; }

    public SceneObject Root { get; }

    public ShooterAR_Controller Controller { get; }

    public Text Points { get; }

    public Text Streak { get; }

    public Image Crosshair { get; }

    public SceneObject Projectile { get; }

    public SceneObject Ghost { get; }

    public SceneObject Boss { get; }

    /// <summary>
    /// The keys carry the message; each is simply paired with true.
    /// </summary>
    public static DataObject Message(params string[] keys)
    {
        var m = new DataObject();
        foreach (string k in keys)
        {
            m.PutBool(k, true);
        }

        return m;
    }

    /// <summary>
    /// Runs before a rig is built and again on disposal, so neither a leftover instance nor an old
    /// batch reaches the next test.
    /// </summary>
    public static void ResetStatics()
    {
        SmartfoxClient.ResetStatics();
        ARGameProxy.ResetStatics();
        ShooterAR_Controller.instance = null;
        ShooterAR_Player.instance = null;
        ShooterAR_Session.instance = null;
    }

    public void Send(params string[] keys) => Controller.HandleMessage(Message(keys));

    /// <summary>Fixes the spawn location straight ahead and clears the batch.</summary>
    public void Locate(float distance = 3f)
    {
        ShooterAR_Controller.LocationFound(new Vector3(0f, 0f, distance));
        // Fixing the location reports MarkerFound to the host; clearing it leaves the batch to
        // what the test itself causes.
        ClearBatch();
    }

    public static void ClearBatch()
    {
        foreach (string k in SmartfoxClient.ObjectMessageToHost.GetKeys())
        {
            SmartfoxClient.ObjectMessageToHost.RemoveElement(k);
        }
    }

    /// <summary>
    /// Counts each step as 1/60 s, so 0.5 s is about 30 frames. The sum is a float and may run a
    /// frame over, so callers wait somewhat longer than the effect they are after.
    /// </summary>
    public void Seconds(float seconds)
    {
        for (float t = 0f; t < seconds; t += 1f / 60f)
        {
            Host.Step();
        }
    }

    public void Dispose() => ResetStatics();

    /// <summary>
    /// Builds a template with the body on the enemy object and the hit zone on a child, linked both
    /// ways: the zone's TargetEnemy names the enemy, and HitColliders[0] is the zone.
    /// </summary>
    private static SceneObject Enemy(SceneObject parent, string name, bool isBoss)
    {
        var o = new SceneObject(name, parent) { Tag = ShooterAR_Controller.EnemyTag };
        Rigidbody body = o.AddComponent<Rigidbody>();
        // Without gravity the enemy does not fall, so its height changes only through its own
        // movement.
        body.UseGravity = false;
        ShooterAR_Enemy enemy = isBoss ? o.AddComponent<ShooterAR_Boss>() : o.AddComponent<ShooterAR_Ghost>();
        enemy.EnemyRigidbody = body;
        // Two hits finish a ghost, while a boss takes four; tests that need other numbers
        // overwrite this on the template.
        enemy.Health = isBoss ? 4 : 2;
        enemy.DataKey = isBoss ? "Boss" : "GhostEasy";
        enemy.DataPoint = isBoss ? 100 : 10;
        var zone = new SceneObject("Head", o) { Tag = ShooterAR_Controller.TargetTag };
        zone.AddComponent<SphereCollider>().Radius = 0.2f;
        zone.GetComponent<Collider>()!.IsTrigger = true;
        zone.AddComponent<ShooterAR_EnemyCollider>().TargetEnemy = enemy;
        zone.GetComponent<ShooterAR_EnemyCollider>()!.BossCollider = isBoss;
        enemy.HitColliders = [zone.GetComponent<Collider>()!];
        return o;
    }
}
