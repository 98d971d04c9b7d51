using Marquee.Platform.Device;

namespace Marquee.Platform.Tests.Device;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Values_of_each_kind_survive_a_save_and_a_new_instance()
    {
        string file = _dir.File("settings.json");
        var store = new SettingsStore(file);
        store.SetInt("i", -7);
        store.SetFloat("f", 0.1f);
        store.SetString("s", "blå \"quoted\"");
        store.Save();

        var again = new SettingsStore(file);
        Assert.Equal(-7, again.GetInt("i"));
        Assert.Equal(0.1f, again.GetFloat("f"));
        Assert.Equal("blå \"quoted\"", again.GetString("s"));
        Assert.False(again.IsDirty);
    }

    [Fact]
    public void Absent_keys_and_keys_of_another_kind_give_the_default()
    {
        var store = new SettingsStore(_dir.File("s.json"));
        store.SetString("text", "x");
        Assert.Equal(42, store.GetInt("missing", 42));
        Assert.Equal(5, store.GetInt("text", 5));
        Assert.Equal(1.5f, store.GetFloat("text", 1.5f));
        Assert.Null(store.GetStringOrNull("missing"));
        Assert.Equal("d", store.GetString("missing", "d"));
        store.SetInt("text", 3);
        Assert.Null(store.GetStringOrNull("text"));
        Assert.Equal(3, store.GetInt("text"));
    }

    [Fact]
    public void Changes_reach_the_disk_only_on_save_and_deletes_persist()
    {
        string file = _dir.File("s.json");
        var store = new SettingsStore(file);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        Assert.True(store.IsDirty);
        Assert.False(new SettingsStore(file).HasKey("a"));
        store.Save();
        store.DeleteKey("a");
        store.Save();
        var again = new SettingsStore(file);
        Assert.False(again.HasKey("a"));
        Assert.True(again.HasKey("b"));
        again.DeleteAll();
        again.Save();
        Assert.Empty(new SettingsStore(file).Keys);
    }

    [Fact]
    public void Save_goes_through_a_temp_file_and_leaves_no_temp_behind()
    {
        string file = _dir.File("s.json");
        var store = new SettingsStore(file);
        store.SetString("k", "v1");
        store.Save();

        // A stale temp from an interrupted earlier save must neither be read nor block the next save.
        File.WriteAllText(file + ".tmp", "{ half a fi");
        store.SetString("k", "v2");
        store.Save();

        Assert.False(File.Exists(file + ".tmp"));
        Assert.Equal("v2", new SettingsStore(file).GetString("k"));
        Assert.Equal(new[] { "s.json", "s.json.bak" }, Directory.GetFiles(_dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_corrupt_file_without_a_good_copy_is_set_aside_reported_and_the_store_starts_empty(string content)
    {
        string file = _dir.File("s.json");
        File.WriteAllText(file, content);
        using var log = new LogCapture();

        var store = new SettingsStore(file);

        Assert.Empty(store.Keys);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be read", StringComparison.Ordinal));
        string aside = Assert.Single(Directory.GetFiles(_dir.Path, "s.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(file));

        store.SetInt("fresh", 1);
        store.Save();
        Assert.Equal(1, new SettingsStore(file).GetInt("fresh"));
    }

    public static TheoryData<string> Corruptions => new()
    {
        "truncated", "garbage", "empty", "NUL bytes", "null entry", "unknown kind", "wrong type", "no kind", "bare number", "directory",
    };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void Any_corruption_brings_the_same_device_id_back_and_later_saves_work(string corruption)
    {
        string file = _dir.File("settings.json");
        var store = new SettingsStore(file);
        store.SetString("DeviceId", "0f8fad5b-d9cb-469f-a165-70867728950e");
        store.SetInt("InvalidGameCodeTries", 2);
        store.Save();
        string good = File.ReadAllText(file);
        string withEntry(string entry) => good.TrimEnd().TrimEnd('}') + ", \"x\": " + entry + "}";
        switch (corruption)
        {
            case "truncated": File.WriteAllText(file, good[..(good.Length / 2)]); break;
            case "garbage": File.WriteAllText(file, "\u0001%%&garbage{{"); break;
            case "empty": File.WriteAllText(file, string.Empty); break;
            case "NUL bytes": File.WriteAllBytes(file, new byte[64]); break;
            case "null entry": File.WriteAllText(file, withEntry("{\"i\": null}")); break;
            case "unknown kind": File.WriteAllText(file, withEntry("{\"q\": 1}")); break;
            case "wrong type": File.WriteAllText(file, withEntry("{\"i\": \"text\"}")); break;
            case "no kind": File.WriteAllText(file, withEntry("{\"x\": 1}")); break;
            case "bare number": File.WriteAllText(file, "42"); break;
            default:
                File.Delete(file);
                Directory.CreateDirectory(file);
                break;
        }

        using var log = new LogCapture();
        var opened = new SettingsStore(file);

        Assert.Equal("0f8fad5b-d9cb-469f-a165-70867728950e", opened.GetStringOrNull("DeviceId"));
        Assert.Equal(2, opened.GetInt("InvalidGameCodeTries"));
        Assert.False(opened.HasKey("x"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
        opened.SetInt("later", 1);
        opened.Save();
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("could not be saved", StringComparison.Ordinal));
        Assert.True(File.Exists(file));
        var again = new SettingsStore(file);
        Assert.Equal(1, again.GetInt("later"));
        Assert.Equal("0f8fad5b-d9cb-469f-a165-70867728950e", again.GetStringOrNull("DeviceId"));
    }

    [Fact]
    public void The_default_store_lives_in_the_persistent_data_folder()
    {
        DataFolders.SetRoot(_dir.Path);
        SettingsStore.ResetDefault();
        try
        {
            SettingsStore.Default.SetInt("x", 9);
            SettingsStore.Default.Save();
            Assert.Equal(Path.Combine(_dir.Path, "data", "settings.json"), SettingsStore.Default.FilePath);
            Assert.True(File.Exists(SettingsStore.Default.FilePath));
            Assert.True(Directory.Exists(DataFolders.Temp));
        }
        finally
        {
            SettingsStore.ResetDefault();
            DataFolders.ResetRoot();
        }
    }
}
