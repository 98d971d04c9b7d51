using System.Collections;
using System.Globalization;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;
using Tivora.MobileComponents.GC;

namespace Marquee.MiniGames.PopcornFlipper;

/// <summary>
/// The popcorn flipper: after the game-centre start, walls with a gap stream in from the right, each a
/// little faster and sooner than the last until the interval falls below 2 s; every gap passed scores a
/// point; touching a wall ends the game once with the score. Lifecycle: Awake makes it
/// <see cref="instance"/>; Start hooks the start event. Main thread only.
/// </summary>
public class PopcornFlipperController : Component
{
    public static PopcornFlipperController? instance;

    public SceneObject? Player;
    public SceneObject? WallTemplate;
    public SceneObject? WallContainer;
    public SceneObject? WallSpawnPoint;
    public float WallSpeed;
    public float WaitTime;
    public float DiffucultyPercentage;
    public SceneObject? GameUI;
    public Text? ScoreText;
    public float originalWallSpeed;
    public float orignialWaitTime;
    public int score;

    private Routine? _spawnWalls;
    private bool _ended;

    public static void EndGame()
    {
        if (instance is not { IsAlive: true } c || c._ended)
        {
            return;
        }

        c._ended = true;
        c.GameUI?.SetActive(false);
        c.StopRoutine(c._spawnWalls);
        c._spawnWalls = null;
        GC_GameManager.EndGame(c.score);
    }

    public static void GainPoint()
    {
        if (instance is not { IsAlive: true } c || c._ended)
        {
            return;
        }

        c.score++;
        c.ShowScore();
    }

    public static float GetSpeed() => instance?.WallSpeed ?? 0f;

    public void StartGame()
    {
        GameUI?.SetActive(true);
        Player?.GetComponent<PopcornFlipperPlayer>()?.Setup();
        _spawnWalls = StartRoutine(SpawnWalls());
    }

    /// <summary>One wall step of the difficulty: faster walls, a shorter wait, until the wait is below 2 s.</summary>
    public void StepDifficulty()
    {
        if (WaitTime >= 2f)
        {
            WallSpeed += originalWallSpeed / 100f * DiffucultyPercentage;
            WaitTime -= DiffucultyPercentage * orignialWaitTime / 100f;
        }
    }

    public IEnumerator SpawnWalls()
    {
        while (true)
        {
            if (WallTemplate != null && WallSpawnPoint != null)
            {
                Objects.Instantiate(WallTemplate, WallSpawnPoint.Transform.Position, Quaternion.Identity, WallContainer);
            }

            StepDifficulty();

            // A wait of 0 or less (scene data) would spawn a wall every frame; one frame is the least.
            yield return WaitTime > 0f ? new WaitForSeconds(WaitTime) : null;
        }
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        GameUI?.SetActive(false);
        GC_GameManager.GetOnStartGame()?.AddListener(StartGame);
        originalWallSpeed = WallSpeed;
        orignialWaitTime = WaitTime;
        ShowScore();
    }

    protected override void OnDestroy()
    {
        GC_GameManager.GetOnStartGame()?.RemoveListener(StartGame);
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private void ShowScore()
    {
        if (ScoreText != null)
        {
            ScoreText.Value = score.ToString(CultureInfo.InvariantCulture);
        }
    }
}
