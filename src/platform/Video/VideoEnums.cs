namespace Marquee.Platform.Video;

public enum VideoSource
{
    /// <summary>Plays <see cref="VideoPlayer.Clip"/>.</summary>
    VideoClip,

    /// <summary>Plays <see cref="VideoPlayer.Url"/> (a file path or an http/https address).</summary>
    Url,
}

public enum VideoRenderMode
{
    /// <summary>Each new frame is drawn into <see cref="VideoPlayer.TargetTexture"/>.</summary>
    RenderTexture,

    /// <summary>The frame is shown by the raw image <see cref="VideoPlayer.TargetRawImage"/> (or the one on the player's object).</summary>
    RawImage,

    /// <summary>Only <see cref="VideoPlayer.Texture"/> is updated; code shows it where it likes.</summary>
    APIOnly,
}

/// <summary>How a frame fills a render texture of another shape.</summary>
public enum VideoAspectRatio
{
    NoScaling,
    FitVertically,
    FitHorizontally,
    FitInside,
    FitOutside,
    Stretch,
}
