using System.Collections;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.SceneData;
using Marquee.Platform.Animation;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.LiveGame.ARGames;

/// <summary>
/// The AR shooter's player: keeps the hit zones and projectiles its triggers see, locks the crosshair
/// on the nearest one inside a rectangle round the screen centre (a projectile before any enemy), fires
/// at the locked target on a tap (or Space on the desktop) and heats the weapon, which locks for a
/// while at full heat. One per scene; main thread.
/// </summary>
public class ShooterAR_Player : Component
{
    public const float LockInterval = 0.1f;

    public static ShooterAR_Player? instance;

    public Camera? TargetCamera;

    public Vector2 CrosshairLockMin = new(-200f, -200f);

    public Vector2 CrosshairLockMax = new(200f, 200f);

    public Image? CrosshairUI;

    public Animator? CrosshairAnimator;

    public float ReduceHeat = 20f;

    public float FireHeat = 12f;

    public int OnPlayerHitHeatReduction = 20;

    public Image? HeatMeterUI;

    public SceneObject? HeatTextUI;

    public Image? HeatFrameUI;

    public SceneObject? HeatOnHitUI;

    public bool UseOverheatColorOnMeter;

    public bool UseOverheatColorOnFrame;

    public bool UseOverheatColorOnCrosshair;

    public Color LowHeatColorMeter = Color.White;

    public Color HighHeatColorMeter = Color.Red;

    public Color OverHeatColorMeter = Color.Red;

    public Color LowHeatColorFrame = Color.White;

    public Color HighHeatColorFrame = Color.Red;

    public Color OverHeatColorFrame = Color.Red;

    public Color LowHeatColorCrosshair = Color.White;

    public Color HighHeatColorCrosshair = Color.Red;

    public Color OverHeatColorCrosshair = Color.Red;

    /// <summary>Also starts the routines at scene start (scenes that have no other binding of <see cref="ActivatePlayer"/>).</summary>
    public bool ActivateOnStart;

    [SceneIgnore]
    public List<Collider> EnemyTriggerList = new();

    [SceneIgnore]
    public List<Collider> ProjectileTriggerList = new();

    private Vector2 referenceResolution;
    private Transform? target;
    private bool lockFire;
    private float currentHeat;
    private bool _active;

    public Transform? Target => target is { Object.IsAlive: true } ? target : null;

    public bool LockFire => lockFire;

    public float CurrentHeat => currentHeat;

    public bool IsActive => _active;

    /// <summary>Starts the lock and heat-meter routines.</summary>
    public void ActivatePlayer()
    {
        if (_active)
        {
            return;
        }

        _active = true;
        StartRoutine(E_Lock());
        StartRoutine(E_HeatMeter());
    }

    public void AddTarget(Collider other)
    {
        if (other == null)
        {
            return;
        }

        List<Collider>? list = ListFor(other);
        if (list != null && !list.Contains(other))
        {
            list.Add(other);
        }
    }

    public static void RemoveTarget(Collider? other)
    {
        if (instance is not { } self || other == null)
        {
            return;
        }

        self.EnemyTriggerList.Remove(other);
        self.ProjectileTriggerList.Remove(other);
    }

    /// <summary>The scene's way to <see cref="RemoveTarget"/> (a trigger relay calls instance methods).</summary>
    public void DropTarget(Collider other) => RemoveTarget(other);

    /// <summary>A shot at the locked target, as a tap does (also the fire key).</summary>
    public void Fire()
    {
        if (Target is not { } t)
        {
            return;
        }

        if (t.Object.Tag == ShooterAR_Controller.ProjectileTag)
        {
            RemoveTarget(t.Object.GetComponent<Collider>());
            ShooterAR_Controller.ProjectileHit(t.Object, "Projectile");
        }
        else
        {
            t.Object.GetComponent<ShooterAR_EnemyCollider>()?.HitEnemy();
        }

        CrosshairAnimator?.SetTrigger("Fire");
    }

    /// <summary>The lock's choice among the candidate lists (run every <see cref="LockInterval"/> s).</summary>
    public void SelectTarget()
    {
        if (lockFire)
        {
            ShowCrosshair(false);
            target = null;
            return;
        }

        EnemyTriggerList.RemoveAll(c => c == null || !c.IsAlive);
        ProjectileTriggerList.RemoveAll(c => c == null || !c.IsAlive);
        if (Target == null)
        {
            ShowCrosshair(false);
        }

        Collider? candidate = null;
        Vector2 candidateOffset = default;
        Vector3 me = Transform.Position;
        foreach (Collider c in ProjectileTriggerList)
        {
            if (Qualifies(c, out Vector2 o) &&
                (candidate == null || Vector3.Distance(c.Transform.Position, me) < Vector3.Distance(candidate.Transform.Position, me)))
            {
                candidate = c;
                candidateOffset = o;
            }
        }

        foreach (Collider c in EnemyTriggerList)
        {
            if (!Qualifies(c, out Vector2 o))
            {
                continue;
            }

            if (candidate == null ||
                (candidate.Object.Tag != ShooterAR_Controller.ProjectileTag &&
                 Vector3.Distance(c.Transform.Position, me) < Vector3.Distance(candidate.Transform.Position, me)))
            {
                candidate = c;
                candidateOffset = o;
            }
        }

        if (candidate != null)
        {
            target = candidate.Transform;
            if (CrosshairUI != null)
            {
                // Offsets are screen pixels; the canvas may be scaled to the window.
                float scale = CanvasScale(CrosshairUI);
                CrosshairUI.RectTransform.LocalPosition = new Vector3(candidateOffset.X / scale, candidateOffset.Y / scale, 0f);
            }

            ShowCrosshair(true);
        }
        else
        {
            ShowCrosshair(false);
            target = null;
        }
    }

    /// <summary>The screen offset of a collider from the screen centre (y up, as the crosshair's canvas) and whether it lies strictly inside the lock rectangle.</summary>
    public bool Qualifies(Collider c, out Vector2 offset)
    {
        offset = default;
        Camera? cam = TargetCamera ?? Camera.Main;
        if (cam == null)
        {
            return false;
        }

        Vector3 s = cam.WorldToScreenPoint(c.Transform.Position);

        // Screen points run y-down from the top-left; the crosshair's canvas runs y-up from the centre.
        offset = new Vector2(s.X - (referenceResolution.X / 2f), (referenceResolution.Y / 2f) - s.Y);
        return s.Z > 0f &&
            CrosshairLockMin.X < offset.X && offset.X < CrosshairLockMax.X &&
            CrosshairLockMin.Y < offset.Y && offset.Y < CrosshairLockMax.Y;
    }

    /// <summary>A projectile reached the player: streak gone, the weapon heats, the hit shows.</summary>
    public void OnProjectileHit()
    {
        ShooterAR_Controller.OnPlayerHit();
        currentHeat += OnPlayerHitHeatReduction;
        if (currentHeat >= 100f)
        {
            lockFire = true;
            currentHeat = 100f;
        }

        HeatOnHitUI?.GetComponent<Animator>()?.SetTrigger("Hit");
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        referenceResolution = new Vector2(Screen.Width, Screen.Height);
        if (ActivateOnStart)
        {
            ActivatePlayer();
        }
    }

    protected override void Update()
    {
        referenceResolution = new Vector2(Screen.Width, Screen.Height);
        if (lockFire)
        {
            return;
        }

        if (FirePressed() && Target != null)
        {
            Fire();
            currentHeat += FireHeat;
            if (currentHeat >= 100f)
            {
                lockFire = true;
                currentHeat = 100f;
                return;
            }
        }

        if (currentHeat > 0f)
        {
            currentHeat -= ReduceHeat * Time.DeltaTime;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag == ShooterAR_Controller.ProjectileTag)
        {
            OnProjectileHit();
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private static bool FirePressed()
    {
        if (Input.GetKeyDown(Key.Space))
        {
            return true;
        }

        // A tap: a finger lifted near where it went down, not on the game's buttons (a drag looks round).
        foreach (Touch t in Input.Touches)
        {
            if (t.Phase == TouchPhase.Ended && Vector2.Distance(t.Position, t.PressPosition) <= ARTaps.MaxTapMove &&
                !EventSystem.Current.IsPointerOverUI(t.FingerId))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Pixels per unit of the canvas the element is drawn on.</summary>
    internal static float CanvasScale(Component element) =>
        element.GetComponentInParent<Canvas>(includeInactive: true) is { } c && c.RootCanvas.ScaleFactor > 0f ? c.RootCanvas.ScaleFactor : 1f;

    private List<Collider>? ListFor(Collider c) => c.Object.Tag switch
    {
        ShooterAR_Controller.TargetTag => EnemyTriggerList,
        ShooterAR_Controller.ProjectileTag => ProjectileTriggerList,
        _ => null,
    };

    private void ShowCrosshair(bool on) => CrosshairUI?.Object.SetActive(on);

    private IEnumerator E_Lock()
    {
        while (Object.ActiveInHierarchy)
        {
            if (EnemyTriggerList.Count > 0 || ProjectileTriggerList.Count > 0)
            {
                SelectTarget();
            }
            else
            {
                target = null;
                ShowCrosshair(false);
            }

            yield return new WaitForSeconds(LockInterval);
        }
    }

    private IEnumerator E_HeatMeter()
    {
        while (Object.ActiveInHierarchy)
        {
            if (!lockFire)
            {
                float c = Math.Clamp(currentHeat / 100f, 0f, 1f);
                Tint(c, overheat: false);
                if (HeatMeterUI != null)
                {
                    HeatMeterUI.FillAmount = currentHeat / 100f;
                }

                yield return null;
                continue;
            }

            if (HeatMeterUI != null)
            {
                HeatMeterUI.FillAmount = 1f;
            }

            Tint(1f, overheat: true);
            for (int i = 0; i < 5; i++)
            {
                HeatTextUI?.SetActive(true);
                HeatMeterUI?.Object.SetActive(true);
                yield return new WaitForSeconds(0.25f);
                HeatTextUI?.SetActive(false);
                HeatMeterUI?.Object.SetActive(false);
                yield return new WaitForSeconds(0.25f);
            }

            HeatMeterUI?.Object.SetActive(true);
            HeatTextUI?.SetActive(false);
            lockFire = false;
            if (HeatMeterUI != null)
            {
                HeatMeterUI.FillAmount = currentHeat / 100f;
            }
        }
    }

    private void Tint(float c, bool overheat)
    {
        if (UseOverheatColorOnMeter && HeatMeterUI != null)
        {
            HeatMeterUI.Color = overheat ? OverHeatColorMeter : Color.Lerp(LowHeatColorMeter, HighHeatColorMeter, c);
        }

        if (UseOverheatColorOnFrame && HeatFrameUI != null)
        {
            HeatFrameUI.Color = overheat ? OverHeatColorFrame : Color.Lerp(LowHeatColorFrame, HighHeatColorFrame, c);
        }

        if (UseOverheatColorOnCrosshair && CrosshairUI != null)
        {
            CrosshairUI.Color = overheat ? OverHeatColorCrosshair : Color.Lerp(LowHeatColorCrosshair, HighHeatColorCrosshair, c);
        }
    }
}
