namespace Marquee.App.Profile;

/// <summary>
/// The photo-gallery picker: asks the user for one picture and answers its file path, or none when the
/// user cancelled. The answer comes on the main thread (at once or in a later frame).
/// </summary>
public interface IPhotoPicker
{
    void PickImage(string mimeType, Action<string?> onPicked);
}
