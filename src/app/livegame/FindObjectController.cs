using System.Globalization;
using Marquee.App.Shell;
using Tivora.MobileComponents;
using Marquee.Components.Net;
using Marquee.GameProtocol;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.UI;

namespace Marquee.App.LiveGame;

/// <summary>
/// One host-driven find-the-object card: the host sends "FindObject" with the index, count, name and a
/// PNG or JPEG picture; the card shows them and the phone vibrates. Only the host's messages count, the
/// picture's size is bounded and the previous picture is released when a new one arrives. Lifecycle:
/// subscribes in Start, unsubscribes and releases its picture in OnDestroy. Main thread only.
/// </summary>
public class FindObjectController : Component
{
    /// <summary>Largest picture side accepted, in pixels.</summary>
    public const int MaxTextureSide = 2048;

    /// <summary>Largest encoded picture accepted.</summary>
    public const int MaxTextureBytes = 8 * 1024 * 1024;

    public Text? FindObjectIndex;
    public Text? FindObjectCount;
    public Text? FindObjectName;
    public RawImage? FindObjectImage;

    private Texture? _texture;

    /// <summary>The picture shown now (tests read it).</summary>
    public Texture? CurrentTexture => _texture;

    protected override void Start()
    {
        SmartfoxClient.Instance?.OnObjectMessage.AddListener(OnObjectMessage);
    }

    protected override void OnDestroy()
    {
        SmartfoxClient.Instance?.OnObjectMessage.RemoveListener(OnObjectMessage);
        ReleaseTexture();
        base.OnDestroy();
    }

    public void OnObjectMessage(DataObject dataObj, GameUser sender)
    {
        ArgumentNullException.ThrowIfNull(dataObj);
        if (!dataObj.ContainsKey("FindObject") || !GameController.IsHost(sender))
        {
            return;
        }

        if (FindObjectIndex != null && dataObj.GetDataType("FindObjectIndex") == DataType.Int)
        {
            FindObjectIndex.Value = dataObj.GetInt("FindObjectIndex").ToString(CultureInfo.InvariantCulture);
        }

        if (FindObjectCount != null && dataObj.GetDataType("FindObjectCount") == DataType.Int)
        {
            FindObjectCount.Value = dataObj.GetInt("FindObjectCount").ToString(CultureInfo.InvariantCulture);
        }

        if (FindObjectName != null && dataObj.GetDataType("FindObjectName") == DataType.UtfString)
        {
            FindObjectName.Value = dataObj.GetUtfString("FindObjectName") ?? string.Empty;
        }

        ShowPicture(dataObj);
        ShellServices.Vibrate(500);
    }

    private void ShowPicture(DataObject data)
    {
        if (data.GetDataType("FindObjectTextureBytes") != DataType.ByteArray ||
            data.GetDataType("FindObjectTextureWidth") != DataType.Int || data.GetDataType("FindObjectTextureHeight") != DataType.Int)
        {
            return;
        }

        int width = data.GetInt("FindObjectTextureWidth");
        int height = data.GetInt("FindObjectTextureHeight");
        byte[]? bytes = data.GetByteArray("FindObjectTextureBytes");
        if (width is <= 0 or > MaxTextureSide || height is <= 0 or > MaxTextureSide || bytes == null || bytes.Length is 0 or > MaxTextureBytes)
        {
            Log.Warning("FindObject picture refused: size out of bounds");
            return;
        }

        Texture decoded;
        try
        {
            decoded = Texture.Decode(bytes, "FindObject");
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException or InvalidOperationException)
        {
            Log.Warning("FindObject picture could not be read: " + ex.Message);
            return;
        }

        if (decoded.Width > MaxTextureSide || decoded.Height > MaxTextureSide)
        {
            decoded.Dispose();
            Log.Warning("FindObject picture refused: size out of bounds");
            return;
        }

        ReleaseTexture();
        _texture = decoded;
        if (FindObjectImage != null)
        {
            FindObjectImage.Texture = decoded;
        }
    }

    private void ReleaseTexture()
    {
        if (_texture == null)
        {
            return;
        }

        if (FindObjectImage != null && ReferenceEquals(FindObjectImage.Texture, _texture))
        {
            FindObjectImage.Texture = null;
        }

        _texture.Dispose();
        _texture = null;
    }
}
