using System.Collections;
using System.Numerics;
using Marquee.MiniGames.SequenceWhackAMole;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Marquee.Platform.UI;

namespace Marquee.MiniGames.Tests.SequenceWhackAMole;

/// <summary>
/// A small sequence whack-a-mole built in code: a spawner with its score text, combo display and health
/// bar, a board of holes, and targets made on demand (without animation, so a despawn ends at once).
/// Start is not bound to a host: <see cref="Start"/> calls the spawner's start itself.
/// </summary>
internal sealed class SeqBoard : IDisposable
{
    public SeqBoard(WhackAMole_Spawner.WhackAMole_Combo[]? combo = null, int columns = 3, int rows = 3)
    {
        World = new TestWorld();
        UiSystem.Install(World.Engine);
        var root = new SceneObject("Game");
        var ui = new SceneObject("Hud", root, rectTransform: true);
        ui.AddComponent<Canvas>();
        Spawner = new SceneObject("Rules", root).AddComponent<WhackAMole_Spawner>();
        Spawner.comboMultiplier = combo ?? [new() { correctHits = 0, multiplier = 1, timeScale = 1f }, new() { correctHits = 5, multiplier = 2, timeScale = 0.9f }, new() { correctHits = 10, multiplier = 3, timeScale = 0.8f }];
        Spawner.scoreLabel = new SceneObject("Score", ui, rectTransform: true).AddComponent<Text>();
        Combo = ui.AddComponent<WhackAMole_ComboUI>();
        Combo.comboLabel = new SceneObject("Combo", ui, rectTransform: true).AddComponent<Text>();
        Combo.progressFillImage = new SceneObject("Progress", ui, rectTransform: true).AddComponent<Image>();
        Combo.progressFillImage.FillAmount = 0f;
        Health = ui.AddComponent<WhackAMole_Health>();
        Health.fillImage = new SceneObject("Health", ui, rectTransform: true).AddComponent<Image>();
        Health.healthGainedFromHit = 0.02f;
        Health.healthLossFromMiss = 0.25f;
        Health.healthLossFromBad = 0.1f;
        Health.onZeroHealth.AddListener(() => ZeroHealth++);
        Health.onZeroHealth.AddListener(Spawner.EndGame);
        Spawner.comboUI = Combo;
        Spawner.healthUI = Health;
        Spawner.holes = new WhackAMole_Column[columns];
        var points = new List<Transform>();
        for (int x = 0; x < columns; x++)
        {
            Spawner.holes[x] = new WhackAMole_Column { holes = new WhackAMole_Hole[rows] };
            for (int y = 0; y < rows; y++)
            {
                var point = new SceneObject($"Hole{x}{y}", Spawner.Object);
                point.Transform.Position = new Vector3(x * 3, y * 3, 0);
                WhackAMole_Hole hole = point.AddComponent<WhackAMole_Hole>();
                hole.XId = x;
                hole.YId = y;
                Spawner.holes[x].holes[y] = hole;
                points.Add(point.Transform);
            }
        }

        Spawner.spawnPoints = [.. points];
        Templates = new SceneObject("Templates", Spawner.Object);
        Template<WhackAMole_GoodHittable>("GoodTarget", 10);
        Template<WhackAMole_BadHittable>("BadTarget", 0);
        Template<WhackAMole_PlusHittable>("PlusTarget", 10);
        Template<WhackAMole_SlowHittable>("SlowTarget", 0).Object.AddComponent<Rigidbody>().UseGravity = false;
        Templates.SetActive(false);
        World.Step();
    }

    public TestWorld World { get; }

    public WhackAMole_Spawner Spawner { get; }

    public WhackAMole_ComboUI Combo { get; }

    public WhackAMole_Health Health { get; }

    public SceneObject Templates { get; }

    public int ZeroHealth { get; private set; }

    /// <summary>What the player sees: the score, the combo label, the progress and health fills.</summary>
    public (string Score, string Combo, float Progress, float Health) Shown =>
        (Spawner.scoreLabel!.Value, Combo.comboLabel!.Value, Combo.progressFillImage!.FillAmount, Health.fillImage!.FillAmount);

    public void Step(int frames = 1) => World.Step(frames);

    /// <summary>Steps for that many game seconds at 60 frames a second (of game time when the scale is 1).</summary>
    public void Seconds(float seconds) => World.Step((int)MathF.Round(seconds * 60f));

    public void Start() => Spawner.StartSpawning();

    /// <summary>A target of that kind put into the hole at (x, y), wired to the spawner as a sequence wires it.</summary>
    public T Put<T>(int x, int y, int score = 10)
        where T : WhackAMole_Hittable
    {
        WhackAMole_Hole hole = Spawner.holes[x].holes[y];
        T t = Loose<T>(hole.Object, score);
        hole.Hitable = t;
        return t;
    }

    /// <summary>A target anywhere, wired to the spawner's hit and miss handlers.</summary>
    public T Loose<T>(SceneObject? parent = null, int score = 10)
        where T : WhackAMole_Hittable
    {
        var o = new SceneObject(typeof(T).Name, parent ?? Spawner.Object);
        o.Transform.LocalPosition = Vector3.Zero;
        var box = new SceneObject("Hitbox", o);
        SphereCollider col = box.AddComponent<SphereCollider>();
        col.IsTrigger = true;
        T t = o.AddComponent<T>();
        t.Score = score;
        t.col = col;
        t.OnHitEvent += Spawner.Hit;
        t.OnMissedEvent += Spawner.Missed;
        return t;
    }

    /// <summary>Runs a routine on the spawner, as it runs a sequence.</summary>
    public void Run(IEnumerator routine) => Spawner.StartRoutine(routine);

    public void Dispose()
    {
        Time.TimeScale = 1f;
        World.Dispose();
    }

    private T Template<T>(string name, int score)
        where T : WhackAMole_Hittable
    {
        var o = new SceneObject(name, Templates);
        var box = new SceneObject("Hitbox", o);
        SphereCollider col = box.AddComponent<SphereCollider>();
        col.IsTrigger = true;
        T t = o.AddComponent<T>();
        t.Score = score;
        t.col = col;
        return t;
    }
}
