using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.Physics;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.Shell;

/// <summary>
/// Fits a panel to phones with a display notch: on other devices the panel fills the screen height; on a
/// notched one it keeps its top margin and only the elements on the "DontOffsetRect" and "BackgroundUI"
/// layers reach into it. The device model is the platform's (MARQUEE_DEVICE_MODEL on the desktop picks a
/// phone, e.g. "iPhone12,1"). Decided once per run; runs when created.
/// </summary>
public sealed class IphoneXMarginDisabler : Component
{
    public const string DontOffsetLayer = "DontOffsetRect";
    public const string BackgroundLayer = "BackgroundUI";

    public static readonly IReadOnlyList<string> NotchModels =
    [
        "IPHONE10,3", "IPHONE10,6", "IPHONE11,2", "IPHONE11,4", "IPHONE11,6", "IPHONE11,8", "IPHONE12,1", "IPHONE12,3",
        "IPHONE12,5", "IPHONE13,3", "IPHONE13,4", "IPHONE14,2", "IPHONE14,3", "IPHONE14,4", "IPHONE14,5", "IPHONE14,7",
        "IPHONE14,8", "IPHONE15,2", "IPHONE15,3", "IPHONE15,4", "IPHONE15,5", "IPHONE16,1", "IPHONE16,2", "LGE LM-G710",
        "ASUS ZE620KL", "HUAWEI ANE-LX2J", "HUAWEI HWV32", "HUAWEI ANE-LX1", "HUAWEI ANE-LX2", "HUAWEI ANE-LX3",
        "HUAWEI EML-AL00", "HUAWEI EML-L09", "HUAWEI EML-L29", "HUAWEI EML-TL00", "HUAWEI LYA-AL00", "HUAWEI LYA-L09",
        "HUAWEI LYA-L29", "ONEPLUS ONEPLUS A6000", "ONEPLUS ONEPLUS A6003", "ONEPLUS ONEPLUS A6013", "VIVO VIVO X21I A",
    ];

    private static string? _deviceModel;
    private static bool? _isNotchModel;

    /// <summary>The device is one of <see cref="NotchModels"/>; decided on first use.</summary>
    public static bool IsNotchModel
    {
        get
        {
            if (_isNotchModel is { } known)
            {
                return known;
            }

            _deviceModel = DeviceModel().ToUpperInvariant();
            bool notch = NotchModels.Contains(_deviceModel, StringComparer.Ordinal);
            _isNotchModel = notch;
            Log.Info("IphoneXMarginDisabler using notched layout: " + (notch ? "True" : "False"));
            return notch;
        }
    }

    /// <summary>Forgets the decision (tests, and a changed device setting).</summary>
    public static void ResetDecision() => (_deviceModel, _isNotchModel) = (null, null);

    /// <summary>Names the two layers the notch rule reads (the app's own layers 6 and 7).</summary>
    public static void NameLayers()
    {
        LayerMask.SetLayerName(6, DontOffsetLayer);
        LayerMask.SetLayerName(7, BackgroundLayer);
    }

    private static string DeviceModel() => Environment.GetEnvironmentVariable("MARQUEE_DEVICE_MODEL") is { Length: > 0 } model ? model : DeviceInfo.Model;

    protected override void Awake()
    {
        string path = Util.GetObjectScenePath(Object, '/');
        if (Transform is not RectTransform rt)
        {
            Log.Error("IphoneXMarginDisabler: RectTransform component required on " + path);
            return;
        }

        if (!IsNotchModel)
        {
            rt.OffsetMin = new Vector2(rt.OffsetMin.X, 0f);
            rt.OffsetMax = new Vector2(rt.OffsetMax.X, 0f);
            Log.Info("IphoneXMarginDisabler: Disabled margin on " + path);
            return;
        }

        float m = MathF.Truncate(MathF.Abs(rt.OffsetMax.Y));
        int dontOffset = LayerMask.NameToLayer(DontOffsetLayer), background = LayerMask.NameToLayer(BackgroundLayer);
        foreach (RectTransform r in GetComponentsInChildren<RectTransform>(true))
        {
            if (r.Object.Layer == dontOffset && dontOffset >= 0)
            {
                r.AnchoredPosition += new Vector2(0f, m);
            }
            else if (r.Object.Layer == background && background >= 0 && r.AnchorMax.Y == 1f && r.AnchorMin.Y == 0f)
            {
                r.OffsetMax += new Vector2(0f, m);
            }
        }
    }
}
