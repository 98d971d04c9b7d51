using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Marquee.App.Shell;

/// <summary>
/// Makes a scene's own camera the main camera (its <see cref="Camera"/>, else the first camera below it),
/// switching the previous main camera off, and gives the main camera back when destroyed.
/// </summary>
public sealed class SwitchMainCamera : Component
{
    public bool SwitchOnEnable = true;
    public Camera? Camera;
    public Camera? disabledCam;

    protected override void Start()
    {
        if (SwitchOnEnable)
        {
            SetActive(true);
        }
    }

    /// <summary>Runs the switch; the argument changes nothing.</summary>
    public void SetActive(bool active)
    {
        _ = active;
        Camera? chosen = Camera ?? GetComponentInChildren<Camera>(true);
        if (chosen == null)
        {
            Log.Error(Object.Name + ":SwitchMainCamera No camera component found.");
            return;
        }

        if (Camera.Main is { } main && main != chosen)
        {
            disabledCam = main;
            Log.Info("SwitchMainCamera: disabling " + Tivora.MobileComponents.Util.GetObjectScenePath(main.Object, '/'));
            main.Enabled = false;
            main.Object.SetActive(false);
        }

        chosen.Object.SetActive(true);
        chosen.Enabled = true;
        chosen.Object.Tag = Camera.MainCameraTag;
        if (!chosen.Object.ActiveInHierarchy)
        {
            Log.Warning("SwitchMainCamera WARN: Camera " + chosen.Object.Name + " not active in hierarchy after activate.");
        }
    }

    protected override void OnDestroy()
    {
        if (disabledCam is { IsAlive: true } cam)
        {
            Log.Info("SwitchMainCamera: enabling " + cam.Object.Name + " again");
            cam.Object.SetActive(true);
            cam.Enabled = true;
        }
    }
}
