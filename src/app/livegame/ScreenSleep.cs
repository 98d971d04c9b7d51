namespace Marquee.App.LiveGame;

/// <summary>The screen's sleep time-out as the device would keep it (a desktop window never sleeps; the value is kept for the game's save and restore).</summary>
public static class ScreenSleep
{
    public const int NeverSleep = -1;

    public const int SystemSetting = -2;

    public static int Timeout { get; set; } = SystemSetting;
}
