using System.Collections;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.SceneData;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.LiveGame.ARGames;

/// <summary>
/// An enemy's projectile: once launched it flies in a straight line to where the player was at launch
/// and is gone on arrival (its trigger meets the player's on the way); it also removes itself after
/// <see cref="AutoDestroyTimer"/> s. Main thread.
/// </summary>
public class ShooterAR_Projectile : Component
{
    public float ProjectileLerpTime = 2f;

    public float AutoDestroyTimer = 6f;

    public bool LookAtTarget = true;

    public SceneObject? DeathEffect;

    private Vector3 projectileSpawnPoint;
    private Transform? target;
    private bool _launched;

    public bool Launched => _launched;

    /// <summary>Launches towards the player's position now.</summary>
    public void Activate(Vector3 PlayerPosition)
    {
        projectileSpawnPoint = Transform.Position;
        _launched = true;
        StartRoutine(E_Fly(PlayerPosition));
    }

    public void SpawnDeathEffect()
    {
        if (DeathEffect != null && ShooterAR_Controller.instance is { IsAlive: true } controller)
        {
            Objects.Instantiate(DeathEffect, Transform.Position, Transform.Rotation, controller.Object).SetActive(true);
        }
    }

    protected override void Start()
    {
        target = ShooterAR_Controller.FindTagged(ShooterAR_Controller.PlayerTag)?.Transform;
        SceneObject.Destroy(Object, AutoDestroyTimer);
    }

    protected override void Update()
    {
        if (LookAtTarget && target is { Object.IsAlive: true } t && Vector3.DistanceSquared(t.Position, Transform.Position) > 1e-8f)
        {
            Transform.LookAt(t.Position);
        }
    }

    private IEnumerator E_Fly(Vector3 to)
    {
        float elapsed = 0f;
        float time = Math.Max(ProjectileLerpTime, 1e-4f);
        while (elapsed < time)
        {
            Transform.Position = Vector3.Lerp(projectileSpawnPoint, to, Math.Clamp(elapsed / time, 0f, 1f));
            elapsed += Time.DeltaTime;
            yield return null;
        }

        Transform.Position = to;
        ShooterAR_Player.RemoveTarget(GetComponent<Collider>());
        SceneObject.Destroy(Object);
    }
}

/// <summary>
/// An arrow at the screen's edge pointing at an enemy that is off screen (none for one behind the
/// camera or on screen). It lies on the crosshair's canvas, its origin at the centre, y up. Main thread.
/// </summary>
public class ShooterAR_TargetDirection : Component
{
    public SceneObject? TargetCamera;

    [SceneIgnore]
    public SceneObject? TargetObject;

    public SceneObject? TargetTracker;

    public bool TrackerShown => TargetTracker is { ActiveSelf: true };

    protected override void LateUpdate()
    {
        TargetTracker?.SetActive(false);
        if (TargetCamera == null || TargetObject is not { IsAlive: true } target || Camera.Main is not { } cam)
        {
            return;
        }

        Vector3 v = cam.WorldToViewportPoint(target.Transform.Position);
        if (v.Z < cam.NearClipPlane || (v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f))
        {
            return;
        }

        TargetTracker?.SetActive(true);

        // Viewport y runs down; the arrow's canvas up.
        float theta = MathF.Atan2(v.X - 0.5f, (1f - v.Y) - 0.5f);
        int w = Screen.Width, h = Screen.Height;
        Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 0f, -theta * 57.29578f));
        float scale = ShooterAR_Player.CanvasScale(this);
        Transform.LocalPosition = new Vector3((((MathF.Sin(theta) * 0.5f) + 0.5f) * w - (w / 2)) / scale, (((MathF.Cos(theta) * 0.5f) + 0.5f) * h - (h / 2)) / scale, cam.NearClipPlane + 0.01f);
    }
}

/// <summary>The object placed on the tracked poster: where it appears, the enemies come from.</summary>
public class ShooterAR_Marker : Component
{
    protected override void Start() => ShooterAR_Controller.LocationFound(Transform.Position);
}
