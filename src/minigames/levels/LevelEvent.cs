using Marquee.Platform;

namespace Marquee.MiniGames.Levels;

/// <summary>
/// Switches scene content by the chosen level: each entry's events fire when the selected level lies in
/// its range (several may fire). Subscribes before its first frame and fires at once when a level was
/// already chosen; the subscription ends when it is destroyed. Main thread only.
/// </summary>
public class LevelEvent : Component
{
    /// <summary>Events raised for the levels from <see cref="MinLevel"/> to <see cref="MaxLevel"/>, both included.</summary>
    public sealed class LevelSelectedEvent
    {
        public int MinLevel;
        public int MaxLevel;
        public EventList OnSelectedLevel = new();
    }

    public LevelSelectedEvent[] LevelSelectedEvents = [];

    private bool subscribed;

    public void LevelSelected(int level)
    {
        foreach (LevelSelectedEvent e in LevelSelectedEvents)
        {
            if (level >= e.MinLevel && level <= e.MaxLevel)
            {
                e.OnSelectedLevel.Invoke();
            }
        }
    }

    protected override void Start()
    {
        LevelController.OnLevelSelected += LevelSelected;
        subscribed = true;
        if (LevelController.IsLevelSelected)
        {
            LevelSelected(LevelController.SelectedLevel);
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            LevelController.OnLevelSelected -= LevelSelected;
        }
    }
}
