using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marquee.Platform.Device;

/// <summary>
/// The device's key-value settings store: whole numbers, reals and texts per key, one file on disk.
/// Writes go to memory and reach the disk on <see cref="Save"/> (for the default store also when the process ends; through a temp file and a rename, so a
/// crash mid-write never leaves half a file). Every save also keeps a last good copy beside the file
/// (<see cref="BackupPath"/>). A file that cannot be read at all (or a folder in its place) is set aside
/// under a new name and reported, and the store falls back to the last good copy, starting empty only
/// when there is none; an unreadable entry is skipped and reported, the others kept. No file content
/// makes opening the store fail.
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

    /// <summary>The last good copy, written with every save and read when the file itself is unreadable.</summary>
    public string BackupPath => FilePath + ".bak";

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
        try
        {
            Directory.CreateDirectory(dir);
            byte[] bytes = Encoding.UTF8.GetBytes(json);
            WriteAtomically(FilePath, bytes);
            WriteAtomically(BackupPath, bytes);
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

    private static void WriteAtomically(string path, byte[] bytes)
    {
        string tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(flushToDisk: true);
        }

        File.Move(tmp, path, overwrite: true);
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
        if (TryLoad(FilePath, isBackup: false))
        {
            return;
        }

        if (TryLoad(BackupPath, isBackup: true))
        {
            // Written back with the next save; until then the last good copy stays as it is.
            _dirty = true;
            Log.Warning("Settings restored from the last good copy " + BackupPath);
        }
    }

    /// <summary>Reads the entries of one file; false (and nothing kept) when it is missing or unreadable as a whole.</summary>
    private bool TryLoad(string path, bool isBackup)
    {
        if (Directory.Exists(path))
        {
            SetAside(path, new IOException("a folder stands where the settings file belongs"), isBackup);
            return false;
        }

        if (!File.Exists(path))
        {
            return false;
        }

        JsonObject root;
        try
        {
            string text = File.ReadAllText(path, Encoding.UTF8);
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true }) as JsonObject
                ?? throw new FormatException("the settings file does not hold an object");

            // Reading every entry here turns a duplicate key or other structural fault into a whole-file failure.
            _ = root.Count;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            SetAside(path, ex, isBackup);
            return false;
        }

        foreach (KeyValuePair<string, JsonNode?> kv in root)
        {
            if (TryReadEntry(kv.Value, out Entry entry, out string why))
            {
                _entries[kv.Key] = entry;
            }
            else
            {
                Log.Error("Settings entry '" + kv.Key + "' in " + path + " skipped: " + why);
            }
        }

        return true;
    }

    private static bool TryReadEntry(JsonNode? node, out Entry entry, out string why)
    {
        entry = default;
        why = "a settings entry must hold exactly one typed value";
        if (node is not JsonObject o || o.Count != 1)
        {
            return false;
        }

        KeyValuePair<string, JsonNode?> only = o.First();
        if (only.Value is not JsonValue value)
        {
            why = "the value of kind '" + only.Key + "' is missing or not a plain value";
            return false;
        }

        switch (only.Key)
        {
            case "i" when value.TryGetValue(out int i):
                entry = new Entry(EntryKind.Int, i, 0f, null);
                return true;
            case "f" when value.TryGetValue(out float f):
                entry = new Entry(EntryKind.Float, 0, f, null);
                return true;
            case "s" when value.TryGetValue(out string? text) && text != null:
                entry = new Entry(EntryKind.String, 0, 0f, text);
                return true;
            case "i" or "f" or "s":
                why = "the value of kind '" + only.Key + "' has the wrong type";
                return false;
            default:
                why = "unknown settings value kind '" + only.Key + "'";
                return false;
        }
    }

    private static void SetAside(string path, Exception reason, bool isBackup)
    {
        string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        string what = isBackup ? "Last good settings copy " : "Settings file ";
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside, overwrite: true);
            }

            Log.Error(what + path + " could not be read (" + reason.Message + "); moved to " + aside + ".");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(what + path + " could not be read (" + reason.Message + ") nor moved aside (" + ex.Message + ").");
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
