/*
 * Turns scene JSON into live objects, checking keys, types and references on the way. Parse yields
 * the root node and Read walks it: CreateObject and ReadObjectFields recurse through the tree,
 * filling _ids, _roots and the _pending queue, which ApplySettings then works through. From there
 * SetMember and ReadValue call one another to convert nodes to the types of the members, looking
 * references up in _ids, _roots or the externals. These collections are not cleared, so an
 * instance serves one Read. Many helpers take the object named in an error from _currentObject,
 * which must be set before they run.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marquee.Platform.SceneData;

/// <summary>
/// Builds objects from a scene document in two passes: first every object and component (so any
/// of them can be referred to), then every setting. The caller holds lifecycle calls back meanwhile,
/// so Awake sees the settings. Any fault stops the read with a <see cref="SceneDataException"/>
/// naming the object and field; objects made so far are destroyed.
/// </summary>
internal sealed class SceneReader
{
    /// <summary>
    /// Limit for the depth argument of ReadValue. A component's own setting starts at 0 and a
    /// nested member or list item adds 1, so depth 32 is still read and 33 fails. It bounds the
    /// recursion on values, not the nesting of "children".
    /// </summary>
    private const int MaxNesting = 32;
    /// <summary>
    /// CheckKeys refuses whatever is not listed, so a new object key must be added here as well as
    /// read in ReadObjectFields.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new() { "name", "id", "active", "tag", "layer", "transform", "components", "children" };
    private static readonly HashSet<string> DocumentKeys = new() { "format", "version", "name", "objects" };
    private static readonly HashSet<string> ListenerKeys = new() { "target", "component", "method", "argument", "value" };

    private readonly IAssetResolver? _assets;
    /// <summary>
    /// Targets of "$n" references by position: "$0" is the first. With null, such a reference
    /// fails.
    /// </summary>
    private readonly IReadOnlyList<object>? _externals;
    private readonly string _source;
    /// <summary>
    /// Filled while objects are created, read while settings are applied. One table serves the
    /// whole document, so an id must be unique across its trees, and case matters.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Work for the second pass. The path is kept with the entry because _currentObject has moved
    /// on by the time the settings are applied.
    /// </summary>
    private readonly List<(Component Component, JsonObject Settings, string Path)> _pending = new();
    /// <summary>
    /// Top-level objects in document order: the result of Read, the starting points of "#" paths
    /// and the list the clean-up goes through after a fault.
    /// </summary>
    private readonly List<SceneObject> _roots = new();
    /// <summary>
    /// Names-only path such as "Menu/Button", kept for error messages. It must follow the object
    /// being worked on, or a fault is reported against the wrong one.
    /// </summary>
    private string _currentObject = string.Empty;

    public SceneReader(IAssetResolver? assets, IReadOnlyList<object>? externals, string source)
    {
        _assets = assets;
        _externals = externals;
        _source = source;
    }

    public static JsonObject Parse(string json, string source)
    {
        try
        {
            // The depth limit counts JSON levels, not objects. A top-level object sits at level 3
            // (document, array, object) and a generation of children adds 2, so this also bounds
            // the recursion of CreateObject for text parsed here.
            var options = new JsonDocumentOptions { MaxDepth = 128, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
            // An array, a bare value or a literal null is well-formed JSON but fails the cast, and
            // so ends in the exception below.
            return JsonNode.Parse(json, documentOptions: options) as JsonObject
                ?? throw new SceneDataException(source, null, null, "the document is not a JSON object");
        }
        catch (JsonException ex)
        {
            throw new SceneDataException(source, null, null, $"malformed JSON: {ex.Message}", ex);
        }
    }

    /// <summary>The first object of the trees that the "/" path of names leads to.</summary>
    public static SceneObject? FindByPath(IReadOnlyList<SceneObject> roots, string path)
    {
        // With "A/B/C" the root named "A" is picked and its Find gets "B/C"; without a slash the
        // root itself is the answer. The first root of that name decides: if its Find comes back
        // with null, later roots of the same name are not tried.
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        string first = slash < 0 ? path : path[..slash];
        foreach (SceneObject root in roots)
        {
            if (root.Name == first)
            {
                return slash < 0 ? root : root.Find(path[(slash + 1)..]);
            }
        }

        return null;
    }

    /// <summary>
    /// Hands out the reader's own _roots list, not a copy. An empty "objects" array gives an empty
    /// list.
    /// </summary>
    public List<SceneObject> Read(JsonObject doc, SceneObject? parent)
    {
        try
        {
            ReadDocument(doc, parent);
            return _roots;
        }
        catch
        {
            // Destroying the top-level objects is enough because the children hang below them. The
            // bare rethrow keeps the first exception and its stack trace, whatever its type.
            foreach (SceneObject root in _roots)
            {
                SceneObject.DestroyImmediate(root);
            }

            throw;
        }
    }

    private void ReadDocument(JsonObject doc, SceneObject? parent)
    {
        // Runs before anything is created, as do the checks down to "objects", so a document
        // refused here leaves nothing to destroy.
        CheckKeys(doc, DocumentKeys, "document");
        // A missing "format" or "version" is accepted, since both read as null. One that is
        // present must match.
        if (doc["format"] is { } format && !(format is JsonValue fv && fv.TryGetValue(out string? f) && f == SceneFormat.Name))
        {
            throw Fail(null, null, $"\"format\" must be \"{SceneFormat.Name}\"");
        }

        if (doc["version"] is { } version && !(version is JsonValue vv && vv.TryGetValue(out int v) && v >= 1 && v <= SceneFormat.Version))
        {
            throw Fail(null, null, $"unsupported \"version\" (this reader reads 1 to {SceneFormat.Version})");
        }

        if (doc["objects"] is not JsonArray objects)
        {
            throw Fail(null, null, "\"objects\" must be an array of objects");
        }

        // This loop must finish before the next one starts: a setting of the first object may
        // refer to the last one, which has to exist and have its id registered by then.
        foreach (JsonNode? node in objects)
        {
            CreateObject(node, parent, null);
        }

        // Entries run in the order they were queued: an object's transform, its components, then
        // its children, depth first. Applying settings must not queue more, because changing a
        // list while it is enumerated throws.
        foreach ((Component component, JsonObject settings, string path) in _pending)
        {
            _currentObject = path;
            ApplySettings(component, settings);
        }
    }

    /// <summary>
    /// Creates one object and, through ReadObjectFields, the tree below it. A null parentPath marks
    /// a top-level entry. The parent cannot tell that, as the caller may have given one for the top
    /// level too.
    /// </summary>
    private SceneObject CreateObject(JsonNode? node, SceneObject? parent, string? parentPath)
    {
        string where = parentPath == null ? "objects" : parentPath + "/children";
        if (node is not JsonObject json)
        {
            throw Fail(parentPath, null, $"each entry of \"{where}\" must be an object");
        }

        // Without a name the entry has no path of its own, so the fault is reported against the
        // parent. An empty text passes as a name.
        if (json["name"] is not JsonValue nv || !nv.TryGetValue(out string? name))
        {
            throw Fail(parentPath, "name", $"an entry of \"{where}\" has no \"name\" text");
        }

        string path = parentPath == null ? name : parentPath + "/" + name;
        // Set before CheckKeys, which reports faults against this path.
        _currentObject = path;
        CheckKeys(json, ObjectKeys, "object");
        var obj = new SceneObject(name, parent);
        // Tests parentPath rather than parent, so objects placed under the caller's parent are
        // listed as well.
        if (parentPath == null)
        {
            // Listed at once, so a failure further down destroys it too.
            _roots.Add(obj);
        }

        ReadObjectFields(obj, json, path);
        return obj;
    }

    private void ReadObjectFields(SceneObject obj, JsonObject json, string path)
    {
        // In this method a key that is absent and one that is null read alike, so "active": null
        // leaves the object as it was constructed.
        if (json["id"] is { } idNode)
        {
            // ResolveReference takes a leading '#' for a path and '$' for an external, so an id
            // starting with either could not be reached.
            if (idNode is not JsonValue iv || !iv.TryGetValue(out string? id) || id.Length == 0 || id[0] is '#' or '$')
            {
                throw Fail(path, "id", "\"id\" must be a text not starting with '#' or '$'");
            }

            if (!_ids.TryAdd(id, obj))
            {
                throw Fail(path, "id", $"id \"{id}\" is used twice");
            }
        }

        if (json["active"] is { } active)
        {
            obj.SetActive(ReadScalar<bool>(active, "active"));
        }

        if (json["tag"] is { } tag)
        {
            obj.Tag = ReadScalar<string>(tag, "tag");
        }

        if (json["layer"] is { } layer)
        {
            // Read as an exact integer: 2.5 fails here rather than being rounded.
            obj.Layer = ReadScalar<int>(layer, "layer");
        }

        if (json["transform"] is { } transformNode)
        {
            if (transformNode is not JsonObject transform)
            {
                throw Fail(path, "transform", "\"transform\" must be an object");
            }

            // Without a "type" the settings go to the transform the object already has. With one,
            // they go to the instance that AddComponent returns, so t must be reassigned before it
            // is queued.
            Transform t = obj.Transform;
            if (transform["type"] is { } typeNode)
            {
                Type type = ResolveType(typeNode, "transform.type");
                if (!typeof(Transform).IsAssignableFrom(type))
                {
                    throw Fail(path, "transform.type", $"{type.FullName} is not a transform type");
                }

                t = (Transform)obj.AddComponent(type);
            }

            _pending.Add((t, transform, path));
        }

        if (json["components"] is { } componentsNode)
        {
            if (componentsNode is not JsonArray components)
            {
                throw Fail(path, "components", "\"components\" must be an array");
            }

            for (int i = 0; i < components.Count; i++)
            {
                string at = $"components[{i}]";
                if (components[i] is not JsonObject c || c["type"] is not { } typeNode)
                {
                    throw Fail(path, at, "each component must be an object with a \"type\"");
                }

                Type type = ResolveType(typeNode, at + ".type");
                // Transforms are refused here so that they come in through the "transform" key
                // alone, where their settings are queued ahead of the components'.
                if (typeof(Transform).IsAssignableFrom(type))
                {
                    throw Fail(path, at + ".type", $"{type.FullName} is a transform: give it as the object's \"transform\"");
                }

                // The component is added now, so that references can find it, but its settings
                // wait. The position in target.Components matters later, as a component reference
                // may pick by index.
                _pending.Add((obj.AddComponent(type), c, path));
            }
        }

        if (json["children"] is { } childrenNode)
        {
            if (childrenNode is not JsonArray children)
            {
                throw Fail(path, "children", "\"children\" must be an array");
            }

            foreach (JsonNode? child in children)
            {
                CreateObject(child, obj, path);
                // The recursive call left the path of the child, or of a deeper descendant, in the
                // field.
                _currentObject = path;
            }
        }
    }

    /// <summary>
    /// Finds the component type through the allow-list. The registry gives its reason (unknown, not
    /// allowed, ambiguous) in an ArgumentException, which is turned into a fault that names the
    /// object and field.
    /// </summary>
    private Type ResolveType(JsonNode node, string field)
    {
        if (node is not JsonValue v || !v.TryGetValue(out string? name))
        {
            throw Fail(_currentObject, field, "the type must be a text");
        }

        try
        {
            return SceneTypeRegistry.ResolveComponent(name);
        }
        catch (ArgumentException ex)
        {
            throw Fail(_currentObject, field, ex.Message);
        }
    }

    private void ApplySettings(Component component, JsonObject settings)
    {
        Type type = component.GetType();
        // Settings are applied in document order, which matters where one setter depends on
        // another.
        foreach ((string key, JsonNode? value) in settings)
        {
            // Already used in the first pass to choose the type; it is not a member to set.
            if (key == "type")
            {
                continue;
            }

            string field = type.Name + "." + key;
            SceneMember member = SceneMember.Find(type, key)
                ?? throw Fail(_currentObject, field, $"{type.FullName} has no setting \"{key}\"");
            SetMember(member, component, value, field, 0);
        }
    }

    /// <summary>
    /// Stores one value in a member of a component or of a nested object. Event lists take a path
    /// of their own: they are filled in place rather than converted by ReadValue and assigned.
    /// </summary>
    private void SetMember(SceneMember member, object owner, JsonNode? node, string field, int depth)
    {
        if (member.IsEventList)
        {
            // An existing list is kept, so whoever already holds it sees the new listeners. A new
            // one is made only if the member is null and can be set.
            var events = (EventListBase?)member.Get(owner);
            if (events == null)
            {
                if (!member.CanSet)
                {
                    throw Fail(_currentObject, field, "the event list is not created");
                }

                events = (EventListBase)Activator.CreateInstance(member.Type)!;
                member.Set(owner, events);
            }

            ReadListeners(events, node, field);
            return;
        }

        // A reference member passes on its present value, so a nested object is filled in place
        // and keeps the members the document leaves out. A value type starts from a new instance
        // instead, so its omitted members do not keep what the owner held.
        object? current = member.Type.IsValueType ? null : member.Get(owner);
        object? value = ReadValue(member.Type, node, current, field, depth);
        try
        {
            // Needed for nested structs in particular: ReadValue filled a boxed copy, which
            // changes nothing in the owner until it is stored.
            member.Set(owner, value);
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            // Reflection wraps what a setter throws in a TargetInvocationException, whose own
            // message is generic, so the inner message is reported.
            throw Fail(_currentObject, field, $"setting it failed: {ex.InnerException.Message}", ex.InnerException);
        }
    }

    /// <summary>
    /// Converts a node to the declared type. The tests run in a fixed order and the first that
    /// accepts the type decides, so references and assets are caught before the general list and
    /// nested-object cases. Only the nested-object case uses current; scalars, lists and references
    /// are made or looked up afresh.
    /// </summary>
    private object? ReadValue(Type declared, JsonNode? node, object? current, string field, int depth)
    {
        if (depth > MaxNesting)
        {
            throw Fail(_currentObject, field, "values nest too deeply");
        }

        Type? underlying = Nullable.GetUnderlyingType(declared);
        if (node == null)
        {
            // Null suits reference types and Nullable: it is accepted for a string or an int?
            // member and refused for an int.
            return declared.IsValueType && underlying == null
                ? throw Fail(_currentObject, field, $"null is not a {declared.Name}")
                : null;
        }

        Type t = underlying ?? declared;
        if (t == typeof(bool))
        {
            return ReadScalar<bool>(node, field);
        }

        if (t == typeof(string))
        {
            return ReadScalar<string>(node, field);
        }

        if (t == typeof(char))
        {
            string s = ReadScalar<string>(node, field);
            return s.Length == 1 ? s[0] : throw Fail(_currentObject, field, "expected one character");
        }

        if (t == typeof(float) || t == typeof(double))
        {
            double d = ReadFloat(node, field);
            // The cast to object keeps the float a float. Without it both branches would become
            // double, and a boxed double cannot be stored in a float member.
            return t == typeof(float) ? (object)(float)d : d;
        }

        if (t.IsPrimitive || t == typeof(decimal))
        {
            // Goes through decimal so that one path serves the integer types. ChangeType rounds
            // halves to even (2.5 becomes 2, 3.5 becomes 4) and throws on overflow, so 300 for a
            // byte fails. Numbers beyond decimal's range fail the test itself.
            if (node is JsonValue nv && nv.GetValueKind() == JsonValueKind.Number && nv.TryGetValue(out decimal m))
            {
                try
                {
                    return Convert.ChangeType(m, t, CultureInfo.InvariantCulture);
                }
                catch (Exception ex) when (ex is OverflowException or InvalidCastException)
                {
                    throw Fail(_currentObject, field, $"{m} does not fit a {t.Name}");
                }
            }

            throw Fail(_currentObject, field, $"expected a number ({t.Name})");
        }

        if (t.IsEnum)
        {
            string s = ReadScalar<string>(node, field);
            // Names are matched with case, and the error lists the valid ones.
            return Enum.TryParse(t, s, ignoreCase: false, out object? e)
                ? e
                : throw Fail(_currentObject, field, $"\"{s}\" is not a {t.Name} (one of {string.Join(", ", Enum.GetNames(t))})");
        }

        if (SceneMember.IsLeafValue(t))
        {
            return ReadLeaf(t, node, field);
        }

        if (typeof(SceneObject).IsAssignableFrom(t))
        {
            return ReadObjectRef(node, field);
        }

        if (typeof(Component).IsAssignableFrom(t))
        {
            object? c = ReadComponentRef(node, field);
            // ReadComponentRef does not know the member's type, so the match is checked here. A
            // null reference passes.
            return c == null || t.IsInstanceOfType(c) ? c : throw Fail(_currentObject, field, $"{c} is not a {t.Name}");
        }

        if (SceneTypeRegistry.IsAssetType(t))
        {
            return ReadAsset(ReadScalar<string>(node, field), t, field);
        }

        if (SceneMember.ListElement(t) is { } element)
        {
            return ReadList(t, element, node, field, depth);
        }

        if (!SceneMember.IsNested(t))
        {
            throw Fail(_currentObject, field, $"values of type {t.Name} cannot be read from scene data");
        }

        if (node is not JsonObject obj)
        {
            throw Fail(_currentObject, field, $"expected an object ({t.Name})");
        }

        // For a struct this is a boxed instance. Passing it on as object lets the members below be
        // set on that one box, which is then returned.
        object instance = current ?? Activator.CreateInstance(t)!;
        foreach ((string key, JsonNode? value) in obj)
        {
            string sub = field + "." + key;
            SceneMember member = SceneMember.Find(t, key) ?? throw Fail(_currentObject, sub, $"{t.Name} has no setting \"{key}\"");
            SetMember(member, instance, value, sub, depth + 1);
        }

        return instance;
    }

    /// <summary>
    /// Builds a List of the element type, known only at run time, and copies it to an array if the
    /// member is one. Items get no current value, so nested objects in a list are new, and the old
    /// list is replaced rather than extended.
    /// </summary>
    private object ReadList(Type t, Type element, JsonNode node, string field, int depth)
    {
        if (node is not JsonArray array)
        {
            throw Fail(_currentObject, field, "expected an array");
        }

        var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        for (int i = 0; i < array.Count; i++)
        {
            items.Add(ReadValue(element, array[i], null, $"{field}[{i}]", depth + 1));
        }

        if (!t.IsArray)
        {
            return items;
        }

        var result = Array.CreateInstance(element, items.Count);
        items.CopyTo(result, 0);
        return result;
    }

    private object ReadLeaf(Type t, JsonNode node, string field)
    {
        // A colour may be text or an array. Text is settled here, and what is not text goes on to
        // the array form, which needs four numbers.
        if (t == typeof(Color) && node is JsonValue hex && hex.TryGetValue(out string? text))
        {
            return Color.TryFromHex(text, out Color c) ? c : throw Fail(_currentObject, field, $"\"{text}\" is not a colour");
        }

        // Two-part and three-part vectors are singled out and everything else takes 4, so a leaf
        // type of another size needs a case here.
        int count = t == typeof(Vector2) ? 2 : t == typeof(Vector3) ? 3 : 4;
        if (node is not JsonArray array || array.Count != count)
        {
            throw Fail(_currentObject, field, $"expected an array of {count} numbers ({t.Name})");
        }

        float[] n = new float[count];
        for (int i = 0; i < count; i++)
        {
            n[i] = (float)ReadFloat(array[i], $"{field}[{i}]");
        }

        // Rect is what remains after the named types. A leaf type added to SceneMember.IsLeafValue
        // needs its own branch, or it would come back as a Rect.
        return t == typeof(Vector2) ? new Vector2(n[0], n[1])
            : t == typeof(Vector3) ? new Vector3(n[0], n[1], n[2])
            : t == typeof(Vector4) ? new Vector4(n[0], n[1], n[2], n[3])
            : t == typeof(Quaternion) ? new Quaternion(n[0], n[1], n[2], n[3])
            : t == typeof(Color) ? new Color(n[0], n[1], n[2], n[3])
            : new Rect(n[0], n[1], n[2], n[3]);
    }

    private double ReadFloat(JsonNode? node, string field)
    {
        if (node is JsonValue v)
        {
            if (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out double d))
            {
                return d;
            }

            // JSON has no number literals for these three values, so they are accepted as text.
            // Other text, even "1.5", is refused.
            if (v.TryGetValue(out string? s) && s is "NaN" or "Infinity" or "-Infinity")
            {
                return double.Parse(s, CultureInfo.InvariantCulture);
            }
        }

        throw Fail(_currentObject, field, "expected a number");
    }

    /// <summary>
    /// Takes the value only if the JSON kind fits T, without converting: the text "true" is not a
    /// bool and 2.5 is not an int. For strings the kind is checked as well, so nothing but a JSON
    /// string passes.
    /// </summary>
    private T ReadScalar<T>(JsonNode node, string field)
    {
        if (node is JsonValue v && v.TryGetValue(out T? value) && value != null
            && (typeof(T) != typeof(string) || v.GetValueKind() == JsonValueKind.String))
        {
            return value;
        }

        string what = typeof(T) == typeof(string) ? "a text" : typeof(T) == typeof(bool) ? "true or false" : $"a {typeof(T).Name}";
        throw Fail(_currentObject, field, $"expected {what}");
    }

    /// <summary>
    /// Null means no object. A "$n" reference may lead to something other than a SceneObject, which
    /// is refused here.
    /// </summary>
    private SceneObject? ReadObjectRef(JsonNode? node, string field)
    {
        if (node == null)
        {
            return null;
        }

        string reference = ReadScalar<string>(node, field);
        object? target = ResolveReference(reference, field);
        return target as SceneObject ?? throw Fail(_currentObject, field, $"\"{reference}\" is not an object");
    }

    /// <summary>
    /// The first character chooses the lookup: "#Menu/Button" walks names from this document's
    /// top-level objects, "$2" takes the third external, and other text is an id. It relies on the
    /// first pass being complete, and a target that is not found is a fault, not null.
    /// </summary>
    private object? ResolveReference(string reference, string field)
    {
        if (reference.StartsWith('#'))
        {
            return FindByPath(_roots, reference[1..]) ?? throw Fail(_currentObject, field, $"no object at \"{reference}\"");
        }

        if (reference.StartsWith('$'))
        {
            // NumberStyles.None admits digits only, so "$-1" or "$ 1" does not parse and i cannot
            // be negative. That is why just the upper bound is checked.
            if (_externals != null && int.TryParse(reference.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int i) && i < _externals.Count)
            {
                return _externals[i];
            }

            throw Fail(_currentObject, field, $"\"{reference}\" refers to nothing in this document");
        }

        return _ids.TryGetValue(reference, out SceneObject? obj) ? obj : throw Fail(_currentObject, field, $"no object with id \"{reference}\"");
    }

    private Component? ReadComponentRef(JsonNode? node, string field)
    {
        if (node == null)
        {
            return null;
        }

        // Text is accepted for externals alone. Other text falls through to the check below and
        // fails there, as it is not an object.
        if (node is JsonValue v && v.TryGetValue(out string? external) && external.StartsWith('$'))
        {
            return ResolveReference(external, field) as Component ?? throw Fail(_currentObject, field, $"\"{external}\" is not a component");
        }

        if (node is not JsonObject json || json["object"] is not { } objectNode || json["type"] is not JsonValue typeNode
            || !typeNode.TryGetValue(out string? typeName))
        {
            throw Fail(_currentObject, field, "a component reference is {\"object\": ..., \"type\": ...}");
        }

        foreach ((string key, _) in json)
        {
            if (key is not ("object" or "type" or "index"))
            {
                throw Fail(_currentObject, field, $"unknown key \"{key}\" in a component reference");
            }
        }

        SceneObject target = ReadObjectRef(objectNode, field + ".object")
            ?? throw Fail(_currentObject, field, "a component reference needs an object");
        // Counts among the components of the named type, from 0, not among all of them.
        int index = json["index"] is { } indexNode ? ReadScalar<int>(indexNode, field + ".index") : 0;
        foreach (Component c in target.Components)
        {
            Type ct = c.GetType();
            // Compares the exact run-time type, so naming a base class does not find a derived
            // one. The count drops only on a type match: for components A, B, A with type A and
            // index 1, the first A lowers it to 0, B leaves it alone and the second A is returned.
            if ((ct.FullName == typeName || ct.Name == typeName) && index-- == 0)
            {
                return c;
            }
        }

        throw Fail(_currentObject, field, $"object \"{target.Name}\" has no {typeName} component{(json["index"] != null ? " at that index" : string.Empty)}");
    }

    /// <summary>
    /// Loads an asset or fails; it does not return null. A member set to null in the document does
    /// not get here, as ReadValue has already returned.
    /// </summary>
    private object ReadAsset(string path, Type type, string field)
    {
        if (_assets == null)
        {
            throw Fail(_currentObject, field, $"asset \"{path}\" cannot be found: no asset source was given");
        }

        object? asset;
        try
        {
            // A SceneDataException from the resolver passes through unwrapped and keeps the place
            // it names. Other exceptions are wrapped with this object and field.
            asset = _assets.Load(path, type);
        }
        catch (Exception ex) when (ex is not SceneDataException)
        {
            throw Fail(_currentObject, field, $"asset \"{path}\" cannot be loaded: {ex.Message}", ex);
        }

        return asset ?? throw Fail(_currentObject, field, $"no {type.Name} asset at \"{path}\"");
    }

    private void ReadListeners(EventListBase events, JsonNode? node, string field)
    {
        if (node is not JsonArray array)
        {
            throw Fail(_currentObject, field, "an event list is an array of listeners");
        }

        // The document's listeners replace those already in the list, such as ones a constructor
        // added, so an empty array leaves none.
        events.Persistent.Clear();
        for (int i = 0; i < array.Count; i++)
        {
            string at = $"{field}[{i}]";
            if (array[i] is not JsonObject json)
            {
                throw Fail(_currentObject, at, "a listener must be an object");
            }

            CheckKeys(json, ListenerKeys, "listener", at);
            var listener = new PersistentListener
            {
                Target = ReadObjectRef(json["target"], at + ".target"),
                ComponentType = json["component"] is { } cn ? ReadScalar<string>(cn, at + ".component") : "SceneObject",
                Method = json["method"] is { } mn ? ReadScalar<string>(mn, at + ".method") : string.Empty,
            };
            // Runs before the listener joins the list, and needs ComponentType and Method to be
            // filled in.
            CheckListenerMethod(listener, at);
            // Without an "argument" the kind stays as PersistentListener sets it, and the switch
            // below acts on that.
            if (json["argument"] is { } argNode)
            {
                string kind = ReadScalar<string>(argNode, at + ".argument");
                listener.Argument = SceneFormat.ParseArgument(kind)
                    ?? throw Fail(_currentObject, at + ".argument", $"\"{kind}\" is not an argument kind (event, none, bool, int, float, string, object)");
            }

            JsonNode? value = json["value"];
            // A missing or null "value" gives false, 0 or null, according to the kind. Kinds
            // without a case do not read "value".
            switch (listener.Argument)
            {
                case ListenerArgumentKind.Bool:
                    listener.BoolArgument = value != null && ReadScalar<bool>(value, at + ".value");
                    break;
                case ListenerArgumentKind.Int:
                    listener.IntArgument = value == null ? 0 : ReadScalar<int>(value, at + ".value");
                    break;
                case ListenerArgumentKind.Float:
                    listener.FloatArgument = value == null ? 0f : (float)ReadFloat(value, at + ".value");
                    break;
                case ListenerArgumentKind.String:
                    listener.StringArgument = value == null ? null : ReadScalar<string>(value, at + ".value");
                    break;
                case ListenerArgumentKind.Object:
                    listener.ObjectArgument = ReadObjectArgument(value, at + ".value");
                    break;
            }

            events.AddPersistent(listener);
        }
    }

    /// <summary>
    /// The shape of the node decides: an object with an "asset" key is an asset path, another
    /// object is a component reference, and text or null is an object reference. The asset is
    /// requested as typeof(object), since no member type narrows it.
    /// </summary>
    private object? ReadObjectArgument(JsonNode? value, string field)
    {
        if (value is JsonObject o && o["asset"] is { } asset)
        {
            return ReadAsset(ReadScalar<string>(asset, field + ".asset"), typeof(object), field);
        }

        return value is JsonObject ? ReadComponentRef(value, field) : ReadObjectRef(value, field);
    }

    /// <summary>
    /// A binding must name an allowed component type and a public method (or a property with a public
    /// setter) it has: a bundle's button must not reach the engine's internals.
    /// </summary>
    private void CheckListenerMethod(PersistentListener l, string field)
    {
        if (l.Method.Length == 0)
        {
            throw Fail(_currentObject, field + ".method", "a listener needs a \"method\"");
        }

        Type type;
        // These names, and an empty one, stand for the object itself, which is not a component and
        // so cannot come from the registry.
        if (l.ComponentType is "SceneObject" or "GameObject" or "")
        {
            type = typeof(SceneObject);
        }
        else
        {
            try
            {
                type = SceneTypeRegistry.ResolveComponent(l.ComponentType);
            }
            catch (ArgumentException ex)
            {
                throw Fail(_currentObject, field + ".component", ex.Message);
            }
        }

        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        // A property may be bound as "Volume" or as "set_Volume"; both look for the property
        // Volume.
        string property = l.Method.StartsWith("set_", StringComparison.Ordinal) ? l.Method[4..] : l.Method;
        MethodInfo[] named = type.GetMethods(flags).Where(m => m.Name == l.Method).ToArray();
        // Refused only if every overload carries the attribute; one without it lets the name
        // through. The Length test is needed because All is true for an empty array.
        if (named.Length > 0 && named.All(m => m.IsDefined(typeof(NotBindableAttribute), true)))
        {
            throw Fail(_currentObject, field + ".method", $"{type.Name}.{l.Method} calls methods by name and cannot be bound");
        }

        // A property whose setter is missing or not public does not count as found.
        bool found = named.Length > 0 || type.GetProperty(property, flags) is { SetMethod.IsPublic: true };
        if (!found)
        {
            throw Fail(_currentObject, field + ".method", $"{type.Name} has no method \"{l.Method}\"");
        }
    }

    /// <summary>
    /// Makes a misspelt key a fault instead of dropping it silently. The field prefix places it:
    /// key "methd" in a listener at "Button.Clicked[0]" is reported as "Button.Clicked[0].methd".
    /// Faults at document level name no object.
    /// </summary>
    private void CheckKeys(JsonObject json, HashSet<string> allowed, string what, string? field = null)
    {
        foreach ((string key, _) in json)
        {
            if (!allowed.Contains(key))
            {
                throw Fail(what == "document" ? null : _currentObject, field == null ? key : field + "." + key, $"unknown key \"{key}\" in a {what}");
            }
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// ?? and ?: expressions and the compiler knows that the path ends there.
    /// </summary>
    private SceneDataException Fail(string? objectPath, string? field, string problem, Exception? inner = null) =>
        new(_source, objectPath, field, problem, inner);
}
