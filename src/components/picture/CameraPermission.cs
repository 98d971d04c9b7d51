using Marquee.Platform.Device;

namespace Tivora.MobileComponents;

/// <summary>
/// The camera permission as the code scanner asks for it: whether it is granted, and a request answered
/// through one of three callbacks (granted, denied, denied for good), each given the permission's name.
/// </summary>
public interface ICameraPermission
{
    bool IsGranted();

    void Request(Action<string> granted, Action<string> denied, Action<string> deniedForGood);
}

/// <summary>
/// The desktop's camera permission: the answer kept in the settings store under "CameraPermission"
/// ("allow", the default; "deny"; "never" for denied without asking again). Main thread only.
/// </summary>
public sealed class DesktopCameraPermission : ICameraPermission
{
    public const string Name = "android.permission.CAMERA";

    public const string SettingKey = "CameraPermission";

    private readonly Func<SettingsStore> settings;

    public DesktopCameraPermission(Func<SettingsStore>? settings = null) => this.settings = settings ?? (() => Util.Settings());

    private string Answer => settings().GetString(SettingKey, "allow");

    public bool IsGranted() => Answer == "allow";

    public void Request(Action<string> granted, Action<string> denied, Action<string> deniedForGood)
    {
        switch (Answer)
        {
            case "allow":
                granted(Name);
                break;
            case "never":
                deniedForGood(Name);
                break;
            default:
                denied(Name);
                break;
        }
    }
}
