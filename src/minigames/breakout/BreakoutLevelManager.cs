using Marquee.Platform;
using Marquee.Platform.SceneData;

namespace Marquee.MiniGames.Breakout;

/// <summary>Loads level templates as its children, one at a time, the next after the last one being the first; loads the first at start.</summary>
public class BreakoutLevelManager : Component
{
    public SceneObject? currentLevel;
    public SceneObject?[] levels = [];
    public int currentLevelIndex;

    public void LoadLevel(int index)
    {
        // Level data may name an index out of range; that loads nothing instead of failing the frame.
        if (index < 0 || index >= levels.Length || levels[index] == null)
        {
            Log.Error($"BreakoutLevelManager: no level {index} (there are {levels.Length})");
            return;
        }

        UnloadCurrentLevel();
        currentLevel = Objects.Instantiate(levels[index]!, Object);
        currentLevelIndex = index;
    }

    public void UnloadCurrentLevel()
    {
        if (currentLevel != null)
        {
            Log.Info("Destroying current level");
            SceneObject.Destroy(currentLevel);
            currentLevel = null;
        }
    }

    public void LoadNextLevel()
    {
        if (levels.Length == 0)
        {
            return;
        }

        LoadLevel((currentLevelIndex + 1) % levels.Length);
    }

    protected override void Start() => LoadLevel(currentLevelIndex);
}
