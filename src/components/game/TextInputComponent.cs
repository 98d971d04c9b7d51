namespace Tivora.MobileComponents;

/// <summary>
/// Opens the app's text and GIF keyboard (through <see cref="OnOpen"/>, installed by the app) and
/// sends what the player typed or chose to the host as a text command. While the keyboard is open the
/// bool variable <see cref="VariableNameTyping"/> tells the host that the player is typing.
/// Lifecycle: networked scene component without per-frame work. Main thread only.
/// </summary>
public class TextInputComponent : ReplicatedComponent
{
    public string PlaceholderString = "...";

    public string DefaultString = string.Empty;

    public bool AllowGifSearch = true;

    /// <summary>Command word before a typed text.</summary>
    public string TextMessage = "/m";

    /// <summary>Command word before a GIF id of the first GIF service.</summary>
    public string GiphyMessage = "/giphy";

    /// <summary>Command word before a GIF id of the second GIF service.</summary>
    public string TenorMessage = "/tenor";

    /// <summary>When not empty: bool variable sent to the host while the keyboard is open.</summary>
    public string VariableNameTyping = string.Empty;

    /// <summary>Installed by the app's GIF and text keyboard.</summary>
    public static Action<TextInputComponent>? OnOpen { get; set; }

    public void Open()
    {
        if (!string.IsNullOrEmpty(VariableNameTyping))
        {
            Send(VariableNameTyping, true);
        }

        OnOpen?.Invoke(this);
    }

    /// <summary>Takes the text of a text element as <see cref="DefaultString"/>.</summary>
    public void SetDefaultString(Marquee.Platform.UI.Text source)
    {
        if (source != null)
        {
            DefaultString = source.Value ?? string.Empty;
        }
    }

    /// <summary>Called by the keyboard when it closes.</summary>
    public void OnClose()
    {
        if (!string.IsNullOrEmpty(VariableNameTyping))
        {
            Send(VariableNameTyping, false);
        }
    }

    public void OnTextEntered(string text) => SendHostMessage(TextMessage + " " + text);

    public void OnGiphySelected(string giphyId) => SendHostMessage(GiphyMessage + " " + giphyId);

    public void OnTenorSelected(string tenorId) => SendHostMessage(TenorMessage + " " + tenorId);
}
