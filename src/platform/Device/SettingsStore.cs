using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marquee.Platform.Device;

/// <summary>
/// The device's key-value settings store: whole numbers, reals and texts per key, one file on disk.
/// Writes go to memory and reach the disk on <see cref="Save"/> (for the default store also when the process ends; through a temp file and a rename, so a
/// crash mid-write never leaves half a file). A file that cannot be read is set aside under a new name and
/// reported, and the store starts empty instead of failing the app.
/// Meant for the main thread; calls are also safe from other threads (one lock).
/// </summary>
public sealed class SettingsStore
{
    private const string SettingsFileName = "settings.json";
    private static readonly object DefaultGate = new();
    private static SettingsStore? _default;

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private bool _dirty;

    /// <summary>Opens (or starts) the store kept in the given file.</summary>
    public SettingsStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    /// <summary>The store the app uses, in the persistent data folder; created on first use.</summary>
    public static SettingsStore Default
    {
        get
        {
            lock (DefaultGate)
            {
                if (_default == null)
                {
                    _default = new SettingsStore(Path.Combine(DataFolders.Persistent, SettingsFileName));
                    EnsureSavedAtExit();
                }

                return _default;
            }
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (DefaultGate)
            {
                _default = value;
            }
        }
    }

    public string FilePath { get; }

    /// <summary>True when there are changes not yet written by <see cref="Save"/>.</summary>
    public bool IsDirty
    {
        get
        {
            lock (_gate)
            {
                return _dirty;
            }
        }
    }

    private static int _exitHooked;

    /// <summary>Unsaved changes of the default store are written when the process ends normally.</summary>
    private static void EnsureSavedAtExit()
    {
        if (Interlocked.Exchange(ref _exitHooked, 1) == 1)
        {
            return;
        }

        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            SettingsStore? store;
            lock (DefaultGate)
            {
                store = _default;
            }

            if (store is { IsDirty: true })
            {
                store.Save();
            }
        };
    }

    /// <summary>Drops the default instance so the next use opens it afresh (tests that change the data root).</summary>
    public static void ResetDefault()
    {
        lock (DefaultGate)
        {
            _default = null;
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _entries.ContainsKey(key);
        }
    }

    /// <summary>The whole number under key, or the default when the key is absent or holds another kind.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            return _entries.TryGetValue(key, out Entry e) && e.Kind == EntryKind.Int ? e.Int : defaultValue;
        }
    }

    /// <summary>The real under key, or the default when the key is absent or holds another kind.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            return _entries.TryGetValue(key, out Entry e) && e.Kind == EntryKind.Float ? e.Float : defaultValue;
        }
    }

    /// <summary>The text under key, or the default when the key is absent or holds another kind.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            return _entries.TryGetValue(key, out Entry e) && e.Kind == EntryKind.String ? e.Text! : defaultValue;
        }
    }

    /// <summary>Like <see cref="GetString"/> but with no value for an absent key.</summary>
    public string? GetStringOrNull(string key)
    {
        lock (_gate)
        {
            return _entries.TryGetValue(key, out Entry e) && e.Kind == EntryKind.String ? e.Text : null;
        }
    }

    public void SetInt(string key, int value) => Put(key, new Entry(EntryKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Put(key, new Entry(EntryKind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Entry(EntryKind.String, 0, 0f, value));
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_entries.Remove(key))
            {
                _dirty = true;
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_entries.Count > 0)
            {
                _entries.Clear();
                _dirty = true;
            }
        }
    }

    /// <summary>Keys in the order they were first written (diagnostics).</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (_gate)
            {
                return _entries.Keys.ToList();
            }
        }
    }

    /// <summary>
    /// Writes the whole store to its file: first to a temp file beside it, then renamed over the old one,
    /// so a reader always finds either the old or the new content.
    /// </summary>
    public void Save()
    {
        string json;
        lock (_gate)
        {
            json = Serialize();
            _dirty = false;
        }

        string dir = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(dir);
        string tmp = FilePath + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                byte[] bytes = Encoding.UTF8.GetBytes(json);
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }

            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            lock (_gate)
            {
                _dirty = true;
            }

            Log.Error("Settings could not be saved to " + FilePath + ": " + ex.Message);
        }
    }

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _entries[key] = entry;
            _dirty = true;
        }
    }

    private string Serialize()
    {
        var root = new JsonObject();
        foreach (KeyValuePair<string, Entry> kv in _entries)
        {
            root[kv.Key] = kv.Value.Kind switch
            {
                EntryKind.Int => new JsonObject { ["i"] = kv.Value.Int },
                EntryKind.Float => new JsonObject { ["f"] = kv.Value.Float },
                _ => new JsonObject { ["s"] = kv.Value.Text },
            };
        }

        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            string text = File.ReadAllText(FilePath, Encoding.UTF8);
            if (JsonNode.Parse(text) is not JsonObject root)
            {
                throw new FormatException("the settings file does not hold an object");
            }

            foreach (KeyValuePair<string, JsonNode?> kv in root)
            {
                _entries[kv.Key] = ReadEntry(kv.Value);
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            _entries.Clear();
            SetAside(ex);
        }
    }

    private static Entry ReadEntry(JsonNode? node)
    {
        if (node is not JsonObject o || o.Count != 1)
        {
            throw new FormatException("a settings entry must hold exactly one typed value");
        }

        KeyValuePair<string, JsonNode?> only = o.First();
        return only.Key switch
        {
            "i" => new Entry(EntryKind.Int, only.Value!.GetValue<int>(), 0f, null),
            "f" => new Entry(EntryKind.Float, 0, only.Value!.GetValue<float>(), null),
            "s" => new Entry(EntryKind.String, 0, 0f, only.Value!.GetValue<string>()),
            _ => throw new FormatException("unknown settings value kind '" + only.Key + "'"),
        };
    }

    private void SetAside(Exception reason)
    {
        string aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, aside, overwrite: true);
            Log.Error("Settings file " + FilePath + " could not be read (" + reason.Message + "); moved to " + aside + " and started empty.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Settings file " + FilePath + " could not be read (" + reason.Message + ") nor moved aside (" + ex.Message + "); started empty.");
        }
    }

    private enum EntryKind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(EntryKind Kind, int Int, float Float, string? Text);
}
