using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>Kept for older scenes: it only warns and then makes its button interactable or its object active.</summary>
public sealed class DisableOnKidLogin : Component
{
    public bool ButtonInteractable;
    public bool ReverseAction;

    protected override void OnEnable()
    {
        Log.Warning("DisableOnKidLogin: Deprecated, you should differentiate between minors and adults with age (OnLogin) instead");
        if (ButtonInteractable && GetComponent<Button>() is { } button)
        {
            button.Interactable = true;
        }
        else
        {
            Object.SetActive(true);
        }
    }
}
