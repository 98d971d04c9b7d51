using System.Globalization;
using System.Numerics;
using Marquee.MiniGames.Kit;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;

namespace Marquee.MiniGames.Breakout;

/// <summary>Sparks where the ball hit: a copy of the particle template at the contact, facing along the normal, removed once its particles are gone.</summary>
public class BreakoutParticleSpawner : Component
{
    public SceneObject? particlesTemplate;

    /// <summary>x, y: position; z, w: direction.</summary>
    public void Spawn(Vector4 posAndDir)
    {
        if (particlesTemplate == null)
        {
            return;
        }

        SceneObject copy = Objects.Instantiate(particlesTemplate, new Vector3(posAndDir.X, posAndDir.Y, Transform.Position.Z), Quaternion.Identity, Object);
        copy.Transform.Rotation = KitMath.FromToRotation(Vector3.UnitZ, new Vector3(posAndDir.Z, posAndDir.W, 0f));
        float life = copy.GetComponent<ParticleSystem>() is { } ps ? ps.Duration + ps.StartLifetime : 1f;
        SceneObject.Destroy(copy, life);
    }
}

/// <summary>A "+points" label over a broken brick; it rises and is removed after <see cref="lifetime"/> seconds.</summary>
public class BreakoutPoint : Component
{
    public TextLabel? textLabel;
    public float riseSpeed = 1f;
    public float lifetime = 0.8f;

    public void Init(int points)
    {
        if (textLabel != null)
        {
            textLabel.Text = "+" + points.ToString(CultureInfo.InvariantCulture);
        }

        SceneObject.Destroy(Object, lifetime);
    }

    protected override void Update() => Transform.Position += new Vector3(0f, riseSpeed * Time.DeltaTime, 0f);
}

/// <summary>Puts a points label where a brick broke.</summary>
public class PointSpawner : Component
{
    public BreakoutPoint? pointTemplate;

    public void Spawn(Brick brick)
    {
        ArgumentNullException.ThrowIfNull(brick);
        if (pointTemplate != null)
        {
            SceneObject copy = Objects.Instantiate(pointTemplate.Object, brick.Transform.Position, Quaternion.Identity, Object);
            copy.GetComponent<BreakoutPoint>()?.Init(brick.PointsWorth);
        }
    }
}

/// <summary>Plays the brick-hit sound at the pitch its channel carries.</summary>
public class PitchPlayer : Component
{
    public SoundManager? soundManager;
    public Sound? pitchSound;

    public void Play(float pitch)
    {
        if (soundManager != null && pitchSound != null)
        {
            soundManager.PlaySound(pitchSound, pitch, pitchSound.Volume);
        }
    }
}

/// <summary>One icon per life left: adds copies of the icon at the end, removes from the front.</summary>
public class LifeManager : Component
{
    /// <summary>The most icons shown, whatever the lives variable holds.</summary>
    public const int MaxIcons = 50;

    public SceneObject? lifeTemplate;
    public List<SceneObject> livesList = new();
    public IntVariable? lives;

    public void UpdateLives()
    {
        int wanted = Math.Clamp(lives?.Value ?? 0, 0, MaxIcons);
        while (livesList.Count < wanted && lifeTemplate != null)
        {
            SceneObject icon = Objects.Instantiate(lifeTemplate, Object);
            icon.SetActive(true);
            livesList.Add(icon);
        }

        while (livesList.Count > wanted)
        {
            SceneObject.Destroy(livesList[0]);
            livesList.RemoveAt(0);
        }
    }

    protected override void Start() => UpdateLives();
}

/// <summary>Shows the score variable in a text.</summary>
public class ScoreUpdater : Component
{
    public Text? label;
    public IntVariable? score;

    public void UpdateScore()
    {
        if (label != null)
        {
            label.Value = (score?.Value ?? 0).ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void Start() => UpdateScore();
}
