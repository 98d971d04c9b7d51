using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>
/// The system's own dialog (title, message, one to three buttons), as a phone's alert and rate dialogs
/// show it; on the desktop it is the popup screen "PopupSystemDialog". One component in the main scene,
/// reached through <see cref="Show"/>; a press closes the dialog and answers the pressed button's index.
/// Main thread.
/// </summary>
public sealed class SystemDialog : Component
{
    public const string ScreenName = "PopupSystemDialog";

    public static SystemDialog? instance;

    public Text? Title;

    public Text? Message;

    /// <summary>The buttons in order; those past the dialog's labels are hidden.</summary>
    public List<Button> Buttons = new();

    private Action<int>? _answer;

    /// <summary>The labels of the dialog shown now (tests and diagnostics); empty when none shows.</summary>
    public IReadOnlyList<string> Labels { get; private set; } = [];

    /// <summary>Shows the dialog; without one in the scene it logs and answers nothing.</summary>
    public static void Show(string title, string message, IReadOnlyList<string> buttons, Action<int> answer)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        if (instance is not { IsAlive: true } dialog)
        {
            Log.Warning("SystemDialog: no dialog in the scene for '" + title + "'");
            return;
        }

        dialog.Open(title, message, buttons, answer);
    }

    /// <summary>Presses the button at the index (the buttons' click and tests).</summary>
    public void Press(int index)
    {
        if (_answer is not { } answer || index < 0 || index >= Labels.Count)
        {
            return;
        }

        _answer = null;
        Labels = [];
        CanvasController.HidePopupStatic();
        answer(index);
    }

    private void Open(string title, string message, IReadOnlyList<string> buttons, Action<int> answer)
    {
        _answer = answer;
        Labels = buttons.Take(Buttons.Count).ToArray();
        if (Title != null)
        {
            Title.Value = title;
        }

        if (Message != null)
        {
            Message.Value = message;
        }

        for (int i = 0; i < Buttons.Count; i++)
        {
            Buttons[i].Object.SetActive(i < Labels.Count);
            if (i < Labels.Count && Buttons[i].GetComponentInChildren<Text>(true) is { } label)
            {
                label.Value = Labels[i];
            }
        }

        CanvasController.GotoStatic(ScreenName);
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
