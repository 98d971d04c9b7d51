using System.Globalization;
using Marquee.Components.Net;
using Marquee.GameProtocol;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.SceneData;
using PlatformLog = Marquee.Platform.Log;

namespace Tivora.MobileComponents;

/// <summary>
/// A question with answer options driven by the host: options (texts or picture numbers), correct
/// option numbers, and choose/reset commands arrive as variables; a tap sends the option's number,
/// is checked against the expected correct options and sends the verdict. Options are numbered from 0
/// over the direct children in order, each child's options depth first. Lifecycle: networked scene
/// component; wires its options in Start and again after new options arrive. Main thread only.
/// </summary>
public class ChoicesComponent : ReplicatedComponent
{
    /// <summary>Most options one question may have; a longer host list is cut.</summary>
    public const int MaxOptions = 64;

    public ChoiceComponent? ChoiceTemplate;

    public List<int> CorrectIndices = new();

    public List<Sprite> Sprites = new();

    public List<Texture> Textures = new();

    public bool DeactivateOthersOnChoice;

    public bool ChoicesAreSingleShot = true;

    public bool OrderMatters;

    public float ResetDelay = 0.1f;

    public string ArrayKey = "options";

    public string CorrectIndicesKey = "correctIndices";

    public string ChooseKey = "choose";

    public string ResetKey = "reset";

    public string ChoiceKey = "answer";

    public string SuccessFailKey = "success";

    public EventList onFail = new();

    public EventList onSuccess = new();

    private readonly HashSet<SceneObject> replacedChildren = new();
    private List<ChoiceComponent>? staticChoices;

    /// <summary>The correct option numbers still expected; the question is open while it is not empty.</summary>
    public List<int> CorrectIndicesStack { get; } = new(10);

    protected override void Start()
    {
        base.Start();
        InitChoices();
        RefillStack();
    }

    /// <summary>The options in numbering order.</summary>
    public List<ChoiceComponent> Options()
    {
        var list = new List<ChoiceComponent>();
        foreach (SceneObject child in Object.Children)
        {
            if (replacedChildren.Contains(child) || !child.IsAlive)
            {
                continue;
            }

            list.AddRange(child.GetComponentsInChildren<ChoiceComponent>(includeInactive: true));
        }

        return list;
    }

    /// <summary>Runs from the option buttons: sends the number, checks it and reports whether it was right.</summary>
    public bool ChooseIndex(int choiceIndex)
    {
        Util.PerformHapticFeedback(Util.HapticFeedbackConstants.VIRTUAL_KEY);
        if (!string.IsNullOrEmpty(ChoiceKey))
        {
            Send(ChoiceKey, choiceIndex);
        }

        bool result = false;
        if (CorrectIndicesStack.Count > 0)
        {
            bool accepted = OrderMatters ? CorrectIndicesStack[0] == choiceIndex : CorrectIndicesStack.Contains(choiceIndex);
            if (accepted)
            {
                CorrectIndicesStack.Remove(choiceIndex);
                if (CorrectIndicesStack.Count == 0)
                {
                    Log("onSuccess:\n" + Util.GetEventPersistentListenersInfo(onSuccess));
                    onSuccess.Invoke();
                    if (!string.IsNullOrEmpty(SuccessFailKey))
                    {
                        Send(SuccessFailKey, true);
                    }
                }

                result = true;
            }
            else
            {
                CorrectIndicesStack.Clear();
                Log("onFail:\n" + Util.GetEventPersistentListenersInfo(onFail));
                onFail.Invoke();
                if (!string.IsNullOrEmpty(SuccessFailKey))
                {
                    Send(SuccessFailKey, false);
                }
            }
        }

        if (DeactivateOthersOnChoice && CorrectIndicesStack.Count == 0)
        {
            Object.BroadcastMessage("DeactivateNotChosen");
        }

        return result;
    }

    public override void OnObjectMessage(DataObject dataObj, GameUser sender)
    {
        if (!HostMessage.IsFromHost(sender))
        {
            return;
        }

        if (!string.IsNullOrEmpty(ArrayKey) && dataObj.ContainsKey(ArrayKey))
        {
            ReceiveOptions(dataObj);
        }

        if (!string.IsNullOrEmpty(CorrectIndicesKey) && HostMessage.TryGetInts(dataObj, CorrectIndicesKey, out int[] correct))
        {
            CorrectIndices = new List<int>(correct);
            PlatformLog.Info(string.Format(CultureInfo.InvariantCulture, "Received Correct Indices: {0}", string.Join(",", correct)));
            RefillStack();
            if (DeactivateOthersOnChoice)
            {
                Object.BroadcastMessage("ReactivateNotChosen");
            }
        }

        if (!string.IsNullOrEmpty(ChooseKey) && HostMessage.TryGetInt(dataObj, ChooseKey, out int choose))
        {
            List<ChoiceComponent> options = Options();
            for (int i = 0; i < options.Count; i++)
            {
                if (choose == -1 || choose == i)
                {
                    options[i].ChooseThis();
                }
            }
        }

        if (!string.IsNullOrEmpty(ResetKey) && HostMessage.TryGetInt(dataObj, ResetKey, out int reset))
        {
            List<ChoiceComponent> options = Options();
            float delay = 0f;
            for (int i = 0; i < options.Count; i++)
            {
                if (reset == -1 || reset == i)
                {
                    options[i].Invoke(nameof(ChoiceComponent.ResetChoice), delay);
                }

                delay += ResetDelay;
            }
        }
    }

    /// <summary>Resets every option and wires its button; scheduled by name after new options arrive.</summary>
    private void InitChoices()
    {
        replacedChildren.Clear();
        List<ChoiceComponent> options = Options();
        for (int i = 0; i < options.Count; i++)
        {
            ChoiceComponent option = options[i];
            int number = i;
            option.ResetChoice();
            option.SetSingleShot(ChoicesAreSingleShot);
            option.AddButtonListener(
                () =>
                {
                    PlatformLog.Info(string.Format(CultureInfo.InvariantCulture, "Player chooses {0} index {1} ({2})", Name, number, option.Name));
                    if (ChooseIndex(number))
                    {
                        option.Success();
                    }
                    else
                    {
                        option.Fail();
                    }
                },
                exclusive: true);
        }
    }

    private void RefillStack()
    {
        CorrectIndicesStack.Clear();
        CorrectIndicesStack.AddRange(CorrectIndices);
    }

    private void ReceiveOptions(DataObject data)
    {
        bool pictures = Sprites.Count > 0 || Textures.Count > 0;
        int[] numbers = [];
        string[] texts = [];
        if (pictures ? !HostMessage.TryGetInts(data, ArrayKey, out numbers) : !HostMessage.TryGetStrings(data, ArrayKey, out texts))
        {
            LogError("ChoicesComponent: \"" + ArrayKey + "\" is not a list of " + (pictures ? "numbers" : "texts"));
            return;
        }

        int count = Math.Min(pictures ? numbers.Length : texts.Length, MaxOptions);
        if (ChoiceTemplate != null)
        {
            foreach (SceneObject child in Object.Children)
            {
                replacedChildren.Add(child);
                SceneObject.Destroy(child);
            }
        }

        staticChoices ??= new List<ChoiceComponent>(Object.GetComponentsInChildren<ChoiceComponent>(includeInactive: true));
        for (int i = 0; i < count; i++)
        {
            ChoiceComponent? option;
            if (ChoiceTemplate != null)
            {
                option = Objects.Instantiate(ChoiceTemplate, Object);
                option.Object.SetActive(true);
                option.Object.Name = string.Format(CultureInfo.InvariantCulture, "Choice_{0}", i);
                option.Transform.LocalScale = System.Numerics.Vector3.One;
            }
            else if (i < staticChoices.Count)
            {
                option = staticChoices[i];
            }
            else
            {
                // More texts than fixed options: the rest has nowhere to show.
                break;
            }

            if (!pictures)
            {
                option.SetChoiceText(texts[i]);
            }
            else if (Sprites.Count > 0)
            {
                if (numbers[i] >= 0 && numbers[i] < Sprites.Count)
                {
                    option.SetChoiceSprite(Sprites[numbers[i]]);
                }
            }
            else if (numbers[i] >= 0 && numbers[i] < Textures.Count)
            {
                option.SetChoiceTexture(Textures[numbers[i]]);
            }
        }

        Invoke(nameof(InitChoices), 0f);
    }
}
