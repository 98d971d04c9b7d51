using Marquee.Platform;

namespace Marquee.App.Shell;

/// <summary>
/// The scene objects that are text groups: each one's name is a group of the app-text document, and its
/// "Text_" elements take that group's texts. One component of the main scene (the first created is
/// <see cref="instance"/>); main thread.
/// </summary>
public sealed class TextGroupReferences : Component
{
    private static TextGroupReferences? _instance;

    /// <summary>The text-group objects (scene data).</summary>
    public List<SceneObject?> TextGroupGOsList = new();

    /// <summary>Kept with the scene data; not read by the app.</summary>
    public List<string> TextGroupNamesList = new();

    public static TextGroupReferences? instance => LiveInstance.Is(_instance) ? _instance : null;

    protected override void Awake()
    {
        if (instance == null)
        {
            _instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>The text-group list, or none when there is no such component.</summary>
    public static List<SceneObject?>? GetAppTextGroups()
    {
        TextGroupReferences? refs = instance ?? (Engine.HasCurrent ? SceneObject.FindObjectOfType<TextGroupReferences>(true) : null);
        if (instance == null)
        {
            _instance = refs;
        }
        return refs?.TextGroupGOsList;
    }
}
