using System.Collections;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Audio;

namespace Marquee.App.Rewards;

/// <summary>
/// The prize wheel: after a second the spin button shows; a spin turns the wheel <see cref="spins"/> full
/// turns plus the drawn rest angle over <see cref="spinTime"/> seconds along <see cref="WheelAnimation"/>,
/// then plays the stop sound and, a second later, shows the screen of <see cref="reward"/>. It asks no
/// server and awards nothing itself. Runs once per scene start. Main thread only.
/// </summary>
public class WheelOfFortuneController : Component
{
    public static WheelOfFortuneController? instance;

    /// <summary>Blend of the spin over normalised time: 1 shows the start angle, 0 the end angle.</summary>
    public AnimationCurve WheelAnimation = new(new Keyframe(0f, 1f, -3f, -3f), new Keyframe(1f, 0f, 0f, 0f));
    public Transform? Wheel;
    public SceneObject? SpinButton;
    public SceneObject? PrizeScreen;
    public SceneObject? CoinScreen;
    public SceneObject? EmptyScreen;
    public float spinTime = 15f;
    public int spins = 5;
    public float endPoint = 180f;
    public string reward = "prize";
    public List<(float Min, float Max)> prizeFields = new();
    public List<(float Min, float Max)> coinFields = new();
    public List<(float Min, float Max)> emptyFields = new();

    /// <summary>Draws the angle source (tests fix it).</summary>
    public Random Random = new();

    public bool IsSpinning { get; private set; }

    /// <summary>The wheel's angle about z in degrees as last set.</summary>
    public float Angle { get; private set; }

    public void ActivateSpin()
    {
        if (IsSpinning)
        {
            return;
        }

        SpinButton?.SetActive(false);
        StartRoutine(E_Spin(), "E_Spin");
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        PrizeScreen?.SetActive(false);
        CoinScreen?.SetActive(false);
        EmptyScreen?.SetActive(false);
        SpinButton?.SetActive(false);
        spinTime = 15f;
        spins = 5;
        endPoint = 180f;
        reward = "prize";
        StartRoutine(E_Prepare(), "E_Prepare");
    }

    private IEnumerator E_Prepare()
    {
        yield return new WaitForSeconds(1f);
        List<(float Min, float Max)>? fields = reward switch
        {
            "prize" => prizeFields,
            "coins" => coinFields,
            "empty" => emptyFields,
            _ => null,
        };
        if (fields is { Count: > 0 })
        {
            (float min, float max) = fields[Random.Next(fields.Count)];
            endPoint = min + ((float)Random.NextDouble() * (max - min));
        }
        else if (fields != null)
        {
            Log.Warning("WheelOfFortune: no segment of kind " + reward + "; the wheel rests at " + endPoint);
        }

        SpinButton?.SetActive(true);
    }

    private IEnumerator E_Spin()
    {
        IsSpinning = true;
        float end = (-360f * spins) - endPoint;
        float elapsed = 0f;
        while (elapsed < spinTime)
        {
            float c = Math.Clamp(WheelAnimation.Evaluate(Math.Clamp(elapsed / spinTime, 0f, 1f)), 0f, 1f);
            SetAngle(end + ((0f - end) * c));
            yield return null;
            elapsed += Time.DeltaTime;
        }

        SetAngle(end);
        GetComponent<AudioSource>()?.Play();
        yield return new WaitForSeconds(1f);
        IsSpinning = false;
        (reward switch
        {
            "prize" => PrizeScreen,
            "coins" => CoinScreen,
            "empty" => EmptyScreen,
            _ => null,
        })?.SetActive(true);
    }

    private void SetAngle(float degrees)
    {
        Angle = degrees;
        if (Wheel != null)
        {
            Wheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        }
    }
}
