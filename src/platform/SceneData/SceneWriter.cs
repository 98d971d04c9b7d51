/*
 * Builds a JSON scene document from live object trees. Write makes two passes: Collect first
 * records each object of the given trees, then WriteObject recurses through them and sends
 * component members through WriteValue, which picks a JSON form for each value. References met on
 * the way are resolved against the recorded set, so one to an object not yet written still works.
 * Ids handed out during the second pass are put into the finished nodes at the end. The sets and
 * maps are not cleared between calls, so a second Write on one instance would still count the
 * first call's objects as written.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Marquee.Platform.SceneData;

/// <summary>
/// Turns object trees into a scene document (see docs/scene-format.md). References inside the
/// written trees become "#path" (or an id when the path is ambiguous); references outside them are
/// an error, unless the writer collects them as externals (cloning keeps those pointing where they did).
/// </summary>
internal sealed class SceneWriter
{
    /// <summary>
    /// Deepest level WriteValue accepts: a component member starts at 0 and each list or nested
    /// value adds 1, so 32 passes and 33 throws. This also ends the recursion when plain values
    /// refer back to each other.
    /// </summary>
    private const int MaxNesting = 32;
    private readonly IAssetResolver? _assets;
    /// <summary>
    /// Owned by the caller and only appended to here; a "$" reference is an index into it, so
    /// entries must keep their positions. Null makes an outside reference an error.
    /// </summary>
    private readonly List<object>? _externals;
    private readonly string _source;
    private readonly HashSet<SceneObject> _written = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, JsonObject> _nodes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Filled by ObjectRef only for objects that are referenced and have no usable path; the count
    /// also supplies the next id number.
    /// </summary>
    private readonly Dictionary<SceneObject, string> _ids = new(ReferenceEqualityComparer.Instance);
    private IReadOnlyList<SceneObject> _roots = Array.Empty<SceneObject>();
    /// <summary>
    /// Path of the object being written, kept so that Fail can name it in the exception.
    /// </summary>
    private string _currentObject = string.Empty;

    public SceneWriter(IAssetResolver? assets, List<object>? externals, string source)
    {
        _assets = assets;
        _externals = externals;
        _source = source;
    }

    public JsonObject Write(IReadOnlyList<SceneObject> roots, string? sceneName)
    {
        _roots = roots;
        // Must finish before any node is written, or a reference to a later object would be taken
        // for an external one.
        foreach (SceneObject root in roots)
        {
            Collect(root);
        }

        var doc = new JsonObject { ["format"] = SceneFormat.Name, ["version"] = SceneFormat.Version };
        if (sceneName != null)
        {
            doc["name"] = sceneName;
        }

        var objects = new JsonArray();
        foreach (SceneObject root in roots)
        {
            objects.Add(WriteObject(root, root.Name));
        }

        doc["objects"] = objects;
        // An object can turn out to need an id long after its own node was built, so ids go in
        // only once every tree is done.
        foreach ((SceneObject obj, string id) in _ids)
        {
            // Position 1 is directly after "name", which WriteObject always adds first.
            _nodes[obj].Insert(1, "id", id);
        }

        return doc;
    }

    private void Collect(SceneObject o)
    {
        _written.Add(o);
        foreach (SceneObject child in o.Children)
        {
            Collect(child);
        }
    }

    private JsonObject WriteObject(SceneObject o, string path)
    {
        _currentObject = path;
        var node = new JsonObject { ["name"] = o.Name };
        _nodes[o] = node;
        // Active, tag and layer are written only when they differ from true, "Untagged" and 0.
        if (!o.ActiveSelf)
        {
            node["active"] = false;
        }

        if (o.Tag != "Untagged")
        {
            node["tag"] = o.Tag;
        }

        if (o.Layer != 0)
        {
            node["layer"] = o.Layer;
        }

        Transform t = o.Transform;
        // A plain Transform gets no type name; a derived one does, which also keeps its node from
        // being empty and dropped below.
        JsonObject transform = WriteComponent(t, includeType: t.GetType() != typeof(Transform));
        if (transform.Count > 0 && !IsIdentity(t, transform))
        {
            node["transform"] = transform;
        }

        var components = new JsonArray();
        foreach (Component c in o.Components)
        {
            if (c is not Transform && c.IsAlive)
            {
                _currentObject = path;
                components.Add(WriteComponent(c, includeType: true));
            }
        }

        if (components.Count > 0)
        {
            node["components"] = components;
        }

        if (o.ChildCount > 0)
        {
            var children = new JsonArray();
            foreach (SceneObject child in o.Children)
            {
                children.Add(WriteObject(child, path + "/" + child.Name));
            }

            node["children"] = children;
        }

        return node;
    }

    /// <summary>
    /// The count check keeps the node if a plain Transform exposes anything other than three
    /// members, so extra data is not lost just because position, rotation and scale are at their
    /// defaults.
    /// </summary>
    private static bool IsIdentity(Transform t, JsonObject written) =>
        t.GetType() == typeof(Transform) && t.LocalPosition == Vector3.Zero && t.LocalRotation == Quaternion.Identity
        && t.LocalScale == Vector3.One && written.Count == 3;

    private JsonObject WriteComponent(Component c, bool includeType)
    {
        Type type = c.GetType();
        var node = new JsonObject();
        if (includeType)
        {
            node["type"] = type.FullName;
        }

        foreach (SceneMember m in SceneMember.Of(type))
        {
            node[m.Name] = WriteValue(m.Type, m.Get(c), type.Name + "." + m.Name, 0);
        }

        return node;
    }

    /// <summary>
    /// Dispatches on the runtime value first; whatever the switch leaves is classified by the
    /// declared type with Nullable removed. The field text grows with each level, as in
    /// "Type.Items[2].Name", and serves error messages.
    /// </summary>
    private JsonNode? WriteValue(Type declared, object? value, string field, int depth)
    {
        if (depth > MaxNesting)
        {
            throw Fail(field, "values nest too deeply");
        }

        if (value == null)
        {
            return null;
        }

        Type t = Nullable.GetUnderlyingType(declared) ?? declared;
        switch (value)
        {
            case bool b:
                return b;
            case string s:
                return s;
            case char ch:
                return ch.ToString();
            case float f:
                // JSON has no number for NaN or the infinities, so they become strings such as
                // "NaN"; the same goes for double.
                return float.IsFinite(f) ? JsonValue.Create(f) : f.ToString(CultureInfo.InvariantCulture);
            case double d:
                return double.IsFinite(d) ? JsonValue.Create(d) : d.ToString(CultureInfo.InvariantCulture);
            case Enum e:
                return e.ToString();
            case Vector2 v2:
                return Numbers(v2.X, v2.Y);
            case Vector3 v3:
                return Numbers(v3.X, v3.Y, v3.Z);
            case Vector4 v4:
                return Numbers(v4.X, v4.Y, v4.Z, v4.W);
            case Quaternion q:
                return Numbers(q.X, q.Y, q.Z, q.W);
            case Color c:
                return Numbers(c.R, c.G, c.B, c.A);
            case Rect r:
                return Numbers(r.X, r.Y, r.Width, r.Height);
            case SceneObject o:
                return ObjectRef(o, field);
            case Component comp:
                return ComponentRef(comp, field);
            case EventListBase events:
                return WriteListeners(events, field);
        }

        // Bool, char, float and double have already returned, which leaves integers and decimal;
        // decimal holds the whole range of long and ulong without rounding.
        if (t.IsPrimitive || t == typeof(decimal))
        {
            return JsonValue.Create(Convert.ToDecimal(value, CultureInfo.InvariantCulture));
        }

        // Tested before lists and nested members so that an asset is stored as its path and not
        // expanded into its contents.
        if (SceneTypeRegistry.IsAssetType(t))
        {
            return AssetRef(value, field);
        }

        if (SceneMember.ListElement(t) is { } element)
        {
            var array = new JsonArray();
            int i = 0;
            foreach (object? item in (IEnumerable)value)
            {
                array.Add(WriteValue(element, item, $"{field}[{i++}]", depth + 1));
            }

            return array;
        }

        // Members are taken from the runtime type, so those of a derived value are included, but
        // unlike a component the node gets no type name.
        var nested = new JsonObject();
        foreach (SceneMember m in SceneMember.Of(value.GetType()))
        {
            nested[m.Name] = WriteValue(m.Type, m.Get(value), field + "." + m.Name, depth + 1);
        }

        return nested;
    }

    private static JsonArray Numbers(params float[] values)
    {
        var array = new JsonArray();
        foreach (float v in values)
        {
            array.Add(v);
        }

        return array;
    }

    /// <summary>
    /// Yields one of three strings: "$0" style for an outside object, "#Root/Child" when the path
    /// is unique, else an id. The first object needing an id gets "n1", the next "n2", and later
    /// references to the same object reuse its id.
    /// </summary>
    private JsonNode ObjectRef(SceneObject target, string field)
    {
        if (!_written.Contains(target))
        {
            return External(target, field, target.Name);
        }

        string? path = PathOf(target);
        if (path != null)
        {
            return "#" + path;
        }

        if (!_ids.TryGetValue(target, out string? id))
        {
            id = "n" + (_ids.Count + 1).ToString(CultureInfo.InvariantCulture);
            _ids[target] = id;
        }

        return id;
    }

    private JsonNode ComponentRef(Component c, string field)
    {
        // Checked before the outside test, so a dead component becomes null instead of an error or
        // an external entry. Create returns null for a null string, hence the suppression.
        if (!c.IsAlive)
        {
            return JsonValue.Create((string?)null)!;
        }

        if (!_written.Contains(c.Object))
        {
            return External(c, field, c.ToString());
        }

        var node = new JsonObject { ["object"] = ObjectRef(c.Object, field), ["type"] = c.GetType().FullName };
        // Counts components of exactly the same type ahead of this one: the second of two gets 1.
        // The first would get 0, which is left out.
        int index = 0;
        foreach (Component other in c.Object.Components)
        {
            if (other == c)
            {
                break;
            }

            if (other.GetType() == c.GetType())
            {
                index++;
            }
        }

        if (index > 0)
        {
            node["index"] = index;
        }

        return node;
    }

    private JsonNode External(object target, string field, string what)
    {
        if (_externals == null)
        {
            throw Fail(field, $"refers to \"{what}\", which is outside the objects being written");
        }

        // Compares by identity so that equal but distinct objects keep separate entries, while
        // repeated references to one target share an index.
        int index = _externals.FindIndex(x => ReferenceEquals(x, target));
        if (index < 0)
        {
            index = _externals.Count;
            _externals.Add(target);
        }

        return "$" + index.ToString(CultureInfo.InvariantCulture);
    }

    private JsonNode AssetRef(object asset, string field)
    {
        // A missing resolver and an asset unknown to it both give null here, and so the same
        // error.
        string? path = _assets?.PathOf(asset);
        return path ?? throw Fail(field, $"asset {asset} has no path in the asset resolver");
    }

    private JsonArray WriteListeners(EventListBase events, string field)
    {
        var array = new JsonArray();
        for (int i = 0; i < events.Persistent.Count; i++)
        {
            PersistentListener l = events.Persistent[i];
            string at = $"{field}[{i}]";
            var node = new JsonObject
            {
                ["target"] = l.Target == null ? null : ObjectRef(l.Target, at),
                ["component"] = l.ComponentType,
                ["method"] = l.Method,
            };
            // An absent "argument" stands for EventDefined, which also writes no "value".
            if (l.Argument != ListenerArgumentKind.EventDefined)
            {
                node["argument"] = SceneFormat.ArgumentName(l.Argument);
            }

            switch (l.Argument)
            {
                case ListenerArgumentKind.Bool:
                    node["value"] = l.BoolArgument;
                    break;
                case ListenerArgumentKind.Int:
                    node["value"] = l.IntArgument;
                    break;
                case ListenerArgumentKind.Float:
                    // Goes through WriteValue so that a non-finite float becomes a string here
                    // too.
                    node["value"] = WriteValue(typeof(float), l.FloatArgument, at, 1);
                    break;
                case ListenerArgumentKind.String:
                    node["value"] = l.StringArgument;
                    break;
                case ListenerArgumentKind.Object:
                    // Object references are plain strings, so an asset path is wrapped in an
                    // object with an "asset" key to tell them apart.
                    node["value"] = l.ObjectArgument switch
                    {
                        null => null,
                        SceneObject o => ObjectRef(o, at),
                        Component c => ComponentRef(c, at),
                        object asset => new JsonObject { ["asset"] = AssetRef(asset, at) },
                    };
                    break;
            }

            array.Add(node);
        }

        return array;
    }

    /// <summary>"Root/Child" when that path finds exactly this object again, else null.</summary>
    private string? PathOf(SceneObject target)
    {
        var names = new List<string>();
        SceneObject? o = target;
        // Stops at the first ancestor outside the written set, so paths start at a written root:
        // with only Arm written from Body/Arm/Hand, Hand gives "Arm/Hand".
        while (o != null && _written.Contains(o))
        {
            // Such a name could not be split back out of a joined path, so the caller falls back
            // to an id.
            if (o.Name.Contains('/', StringComparison.Ordinal) || o.Name.Length == 0)
            {
                return null;
            }

            names.Insert(0, o.Name);
            o = o.Parent;
        }

        string path = string.Join("/", names);
        // Looks the path up again, because objects sharing a name can share a path; if the lookup
        // lands on a different one, the path is rejected.
        return SceneReader.FindByPath(_roots, path) == target ? path : null;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in a throw expression
    /// after "??".
    /// </summary>
    private SceneDataException Fail(string field, string problem) => new(_source, _currentObject, field, problem);
}
