/*
 * Keeps one material reference and writes one named shader property or keyword to it. SetTarget
 * finds the material, first from Start and again whenever the target is changed, and stores it in
 * MaterialInstance. Local callers use the Set overloads or SetKeyword; a host message arrives in
 * OnObjectMessage, which reads the value according to Type and ends in the same writes. Until a
 * search has succeeded, writes have no effect.
 */
using System.Globalization;
using System.Numerics;
using Marquee.Components.Net;
using Marquee.GameProtocol;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Tivora.MobileComponents;

/// <summary>
/// Sets one shader property or keyword of one material found on a target object (its renderer's own
/// instance, else a UI image's material), from scene event lists or from the host's <see cref="Key"/>.
/// Lifecycle: networked scene component; finds its material in Start. Main thread only.
/// </summary>
public class MaterialProperty : ReplicatedComponent
{
    public enum MaterialPropertyType
    {
        Integer = 0,
        Float = 1,
        Vector = 2,
        Color = 3,
        Texture = 4,
        Keyword = 5,
    }

    /// <summary>
    /// Also the switch for host control: while it is empty, OnObjectMessage ignores every message.
    /// </summary>
    public string Key = string.Empty;

    /// <summary>Where the material is searched; none means this object.</summary>
    public SceneObject? TargetObject;

    /// <summary>Which material of a renderer with several to use.</summary>
    public string MaterialName = string.Empty;

    /// <summary>Shader property name, or keyword name for <see cref="MaterialPropertyType.Keyword"/>.</summary>
    public string Property = string.Empty;

    /// <summary>
    /// Decides how a host value is read and which check SetTarget makes. The Set overloads don't
    /// consult it, so a local caller must pick the overload that suits the property.
    /// </summary>
    public MaterialPropertyType Type = MaterialPropertyType.Float;

    [Marquee.Platform.SceneData.SceneIgnore]
    public Material? MaterialInstance { get; private set; }

    protected override void Start()
    {
        base.Start();
        SetTarget(TargetObject ?? Object);
    }

    /// <summary>
    /// A null target keeps the current material. For any other target the checks at the end only
    /// log: a material lacking the property stays in MaterialInstance, and later writes still reach
    /// it.
    /// </summary>
    public void SetTarget(SceneObject target)
    {
        if (target == null)
        {
            return;
        }

        Log("MaterialProperty SetTarget " + Util.GetObjectScenePath(target, '/'));
        TargetObject = target;
        // Cleared before the search, so a failed one can't leave later writes going to the
        // previous target's material.
        MaterialInstance = null;
        // A renderer takes precedence: once one is found, even on an inactive child, UI images are
        // not searched.
        if (target.GetComponentInChildren<RendererComponent>(includeInactive: true) is { } renderer)
        {
            Material?[] materials = renderer.Materials;
            // With a single material or a blank MaterialName there is nothing to choose between,
            // so the name is not compared.
            if (materials.Length < 2 || string.IsNullOrWhiteSpace(MaterialName))
            {
                MaterialInstance = renderer.Material;
            }
            else
            {
                MaterialInstance = Array.Find(materials, m => m != null && m.Name == MaterialName);
                if (MaterialInstance == null)
                {
                    LogError("Material with name=" + MaterialName + " not found on Renderer in " + Util.GetObjectScenePath(renderer.Object, '/'));
                    return;
                }
            }
        }
        else
        {
            MaterialInstance = target.GetComponentInChildren<Image>(includeInactive: true)?.Material
                ?? target.GetComponentInChildren<RawImage>(includeInactive: true)?.Material;
        }

        if (MaterialInstance == null)
        {
            LogError("No material instance found!");
        }
        else if (Type != MaterialPropertyType.Keyword && !MaterialInstance.HasProperty(Property))
        {
            LogError("Material " + MaterialInstance.Name + " has no property named " + Property);
        }
        else if (Type == MaterialPropertyType.Keyword && !MaterialInstance.IsKeywordEnabled(Property))
        {
            LogError("Material " + MaterialInstance.Name + " has no keyword named " + Property);
        }
    }

    /// <summary>
    /// Does its own null and empty-name check instead of going through Apply; host messages of type
    /// Keyword come through here too.
    /// </summary>
    public void SetKeyword(bool v)
    {
        Log("MaterialProperty SetKeyword " + (v ? "enable" : "disable") + " " + Property);
        if (MaterialInstance == null || string.IsNullOrEmpty(Property))
        {
            return;
        }

        if (v)
        {
            MaterialInstance.EnableKeyword(Property);
        }
        else
        {
            MaterialInstance.DisableKeyword(Property);
        }
    }

    public void Set(Color v)
    {
        Log("MaterialProperty Set Color {0}={1}", Property, v);
        Apply(m => m.SetColor(Property, v));
    }

    public void Set(float v)
    {
        Log("MaterialProperty Set float {0}={1}", Property, v);
        Apply(m => m.SetFloat(Property, v));
    }

    public void Set(int v)
    {
        Log("MaterialProperty Set integer {0}={1}", Property, v);
        Apply(m => m.SetInteger(Property, v));
    }

    public void Set(Vector4 v)
    {
        Log("MaterialProperty Set Vector4 {0}={1}", Property, v);
        Apply(m => m.SetVector(Property, v));
    }

    public void Set(Vector3 v)
    {
        Log("MaterialProperty Set Vector3 {0}={1}", Property, v);
        // Missing components are filled with zero: (1, 2, 3) is written as (1, 2, 3, 0).
        Apply(m => m.SetVector(Property, new Vector4(v, 0f)));
    }

    public void Set(Vector2 v)
    {
        Log("MaterialProperty Set Vector2 {0}={1}", Property, v);
        Apply(m => m.SetVector(Property, new Vector4(v, 0f, 0f)));
    }

    public void Set(Texture v)
    {
        Log("MaterialProperty Set Texture " + Property + "=" + v?.Name);
        Apply(m => m.SetTexture(Property, v));
    }

    public override void OnObjectMessage(DataObject dataObj, GameUser sender)
    {
        if (string.IsNullOrEmpty(Key) || !dataObj.ContainsKey(Key) || !HostMessage.IsFromHost(sender))
        {
            return;
        }

        switch (Type)
        {
            // Each case matches only if its conversion succeeds, so a value of the wrong kind
            // falls to default and the material keeps what it had.
            case MaterialPropertyType.Integer when HostMessage.TryGetInt(dataObj, Key, out int i):
                Log("MaterialProperty received {0}={1}", Property, i);
                Apply(m => m.SetInteger(Property, i));
                break;
            // NaN and infinity are refused here, before they can reach the shader.
            case MaterialPropertyType.Float when HostMessage.TryGetFloat(dataObj, Key, out float f) && float.IsFinite(f):
                Log("MaterialProperty received {0}={1}", Property, f);
                Apply(m => m.SetFloat(Property, f));
                break;
            case MaterialPropertyType.Vector when HostMessage.TryGetFloats(dataObj, Key, out float[] v) && AllFinite(v):
                Log("MaterialProperty received " + Property + "=(vector)");
                if (v.Length is >= 2 and <= 4)
                {
                    // Two to four numbers are accepted and missing ones become 0: [5, 6] gives (5,
                    // 6, 0, 0). Other lengths are logged but not applied.
                    Apply(m => m.SetVector(Property, new Vector4(v[0], v[1], v.Length > 2 ? v[2] : 0f, v.Length > 3 ? v[3] : 0f)));
                }

                break;
            case MaterialPropertyType.Color when HostMessage.TryGetFloats(dataObj, Key, out float[] c) && AllFinite(c):
                Log("MaterialProperty received " + Property + "=(color)");
                if (c.Length >= 3)
                {
                    // Three numbers give an opaque colour, as alpha defaults to 1; numbers after
                    // the fourth are ignored.
                    Apply(m => m.SetColor(Property, new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f)));
                }

                break;
            case MaterialPropertyType.Keyword when HostMessage.TryGetBool(dataObj, Key, out bool on):
                Log("MaterialProperty received " + (on ? "enable" : "disable") + " keyword " + Property);
                SetKeyword(on);
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// True for an empty array as well, so callers must check the length before indexing.
    /// </summary>
    private static bool AllFinite(float[] values) => Array.TrueForAll(values, float.IsFinite);

    /// <summary>
    /// Common guard of the Set overloads and the numeric host cases. Callers log before it runs, so
    /// a log line doesn't prove that the material was changed.
    /// </summary>
    private void Apply(Action<Material> set)
    {
        if (MaterialInstance != null && !string.IsNullOrEmpty(Property))
        {
            set(MaterialInstance);
        }
    }
}
