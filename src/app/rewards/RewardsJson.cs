/*
 * Turns a rewards response into a list of dictionaries and offers tolerant lookups on them, plus
 * helpers that find scene objects by name and set their text. Unusable values lead to null, false
 * or a fallback instead of an exception, so callers must check the result.
 */
using System.Text.Json;
using Marquee.App.BackendClient;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Rewards;

/// <summary>Reading the rewards answers and filling the rewards screens' named parts.</summary>
internal static class RewardsJson
{
    /// <summary>The answer as a JSON list of objects; null when it is anything else (an empty body is an empty list).</summary>
    public static List<Dictionary<string, object?>>? ParseList(string? body)
    {
        if (string.IsNullOrWhiteSpace(body))
        {
            return new();
        }

        object? tree;
        try
        {
            tree = Backend.DeserializeJSON(body);
        }
        catch (JsonException)
        {
            return null;
        }

        if (tree is not List<object?> list)
        {
            return null;
        }

        var items = new List<Dictionary<string, object?>>(list.Count);
        foreach (object? o in list)
        {
            // One entry that is not an object rejects the whole list, so callers never get a
            // partial one.
            if (o is not Dictionary<string, object?> d)
            {
                return null;
            }

            items.Add(d);
        }

        return items;
    }

    public static bool TryLong(Dictionary<string, object?> d, string key, out long value)
    {
        switch (d.GetValueOrDefault(key))
        {
            case long l:
                value = l;
                return true;
            // Accepts whole numbers that arrive as doubles: 3.0 becomes 3, while 3.5 and NaN fail
            // the floor test. The limit stays below 2^53 (about 9.007e15), where doubles still
            // hold every integer exactly.
            case double f when f == Math.Floor(f) && Math.Abs(f) < 9e15:
                value = (long)f;
                return true;
            default:
                value = 0;
                return false;
        }
    }

    /// <summary>
    /// The fallback covers a missing key, null and any non-string value; an empty string is kept.
    /// </summary>
    public static string Str(Dictionary<string, object?> d, string key, string fallback = "") => d.GetValueOrDefault(key) as string ?? fallback;

    /// <summary>
    /// Only a real JSON true counts; the text "true" or the number 1 gives false.
    /// </summary>
    public static bool Bool(Dictionary<string, object?> d, string key) => d.GetValueOrDefault(key) is true;

    /// <summary>The first object of that name below the root (inactive ones included).</summary>
    public static SceneObject? Child(SceneObject root, string name)
    {
        foreach (SceneObject c in root.Children)
        {
            if (c.Name == name)
            {
                return c;
            }

            // Searches a child's whole subtree before its next sibling, so with duplicate names a
            // deep match can win over a shallower one. The root itself is not tested.
            if (Child(c, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public static void SetText(SceneObject root, string name, string value)
    {
        // Does nothing when the name is missing or the object found has no Text; it does not look
        // for a second object of that name.
        if (Child(root, name)?.GetComponent<Text>() is { } t)
        {
            t.Value = value;
        }
    }
}
