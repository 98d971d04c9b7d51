using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.UI;

namespace Marquee.App.Screengram;

/// <summary>
/// The component every card scene carries: the avatar picture and the scene's text and photo inputs,
/// addressed by key (the first entry of a key wins). The editor fills it from the user's card. Main thread.
/// </summary>
public class Screengram : Component
{
    public Image? AvatarImage;

    /// <summary>The card's length (not read by the app).</summary>
    public float Duration;

    public List<InputText> InputTexts = new();

    public List<InputImage> InputImages = new();

    /// <summary>Hides every text input; shows again, with its text, each one the directory holds.</summary>
    public void SetupInputTexts(IReadOnlyDictionary<string, string>? textDirectory)
    {
        foreach (InputText input in InputTexts)
        {
            if (input.Text == null)
            {
                continue;
            }

            input.Text.Object.SetActive(false);
            if (input.Key != null && textDirectory != null && textDirectory.TryGetValue(input.Key, out string? text))
            {
                input.Text.Value = text ?? string.Empty;
                input.Text.Object.SetActive(true);
            }
        }
    }

    /// <summary>Loads each photo input whose key the directory holds with a value; a blank value keeps the scene's own picture.</summary>
    public void SetupInputImages(IReadOnlyDictionary<string, string>? imageDirectory)
    {
        foreach (InputImage input in InputImages)
        {
            if (input.Image == null || input.Key == null)
            {
                continue;
            }

            if (imageDirectory == null || !imageDirectory.TryGetValue(input.Key, out string? value))
            {
                Log.Error("Screengram.SetInputImages: Image with key=" + input.Key + " not found in imageDirectory");
                continue;
            }

            if (string.IsNullOrWhiteSpace(value))
            {
                continue;
            }

            input.Image.Color = input.Image.Color.WithAlpha(0f);
            input.Image.PreserveAspect = true;
            input.Image.Type = ImageType.Simple;
            ScreengramController.LoadPhoto(value, input.Image);
        }
    }

    public void UpdateText(string key, string text)
    {
        if (InputTexts.FirstOrDefault(t => t.Key == key) is { Text: { } element })
        {
            element.Value = text;
            element.Object.SetActive(true);
        }
    }

    /// <summary>The size of the first photo input of the key, in whole units; 0 x 0 without one.</summary>
    public void GetImageDimensions(string key, out int width, out int height)
    {
        width = height = 0;
        if (InputImages.FirstOrDefault(i => i.Key == key) is { Image: { } image })
        {
            Rect r = image.RectTransform.Rect;
            width = (int)r.Width;
            height = (int)r.Height;
        }
    }

    public void UpdateImage(string key, Sprite sprite)
    {
        if (InputImages.FirstOrDefault(i => i.Key == key) is { Image: { } image })
        {
            image.Sprite = sprite;
            image.PreserveAspect = true;
            image.Type = ImageType.Simple;
            image.Color = image.Color.WithAlpha(1f);
        }
    }

    public sealed class InputText
    {
        public string? Key;

        public Text? Text;
    }

    public sealed class InputImage
    {
        public string? Key;

        public Image? Image;
    }
}
