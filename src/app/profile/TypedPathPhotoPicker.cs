using Marquee.Platform.UI;

namespace Marquee.App.Profile;

/// <summary>
/// The desktop's photo picker: the path typed into the avatar screen's photo field (blank: cancelled).
/// Main thread.
/// </summary>
public sealed class TypedPathPhotoPicker : IPhotoPicker
{
    /// <summary>The field holding the path; set by the avatar screen.</summary>
    public InputField? PathField { get; set; }

    public void PickImage(string mimeType, Action<string?> onPicked)
    {
        ArgumentNullException.ThrowIfNull(onPicked);
        string path = PathField?.Text.Trim().Trim('"') ?? string.Empty;
        onPicked(path.Length == 0 ? null : path);
    }
}
