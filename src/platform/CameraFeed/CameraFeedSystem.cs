namespace Marquee.Platform.CameraFeed;

/// <summary>
/// Hands the playing camera feeds their newest frame at the start of every frame (EarlyUpdate), so
/// components see it in Update. Installed on an engine by the first feed that plays. Main thread only.
/// </summary>
internal sealed class CameraFeedSystem : IFrameSystem
{
    private readonly List<WebCamTexture> _feeds = new();
    private readonly Engine _engine;

    private CameraFeedSystem(Engine engine) => _engine = engine;

    public static CameraFeedSystem Install(Engine engine)
    {
        if (engine.GetSystem<CameraFeedSystem>() is { } existing)
        {
            return existing;
        }

        var system = new CameraFeedSystem(engine);
        engine.AddSystem(system);
        return system;
    }

    public void Add(WebCamTexture feed)
    {
        if (!_feeds.Contains(feed))
        {
            _feeds.Add(feed);
        }
    }

    public void Remove(WebCamTexture feed) => _feeds.Remove(feed);

    public void Run(FrameStage stage)
    {
        if (stage != FrameStage.EarlyUpdate)
        {
            return;
        }

        for (int i = _feeds.Count - 1; i >= 0; i--)
        {
            _feeds[i].Poll(_engine.FrameCount);
        }
    }
}
