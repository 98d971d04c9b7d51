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
        Assert.Equal(new[] { "s.json" }, Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"k\": {\"x\": 1}}")]
    [InlineData("{\"k\": {\"i\": \"text\"}}")]
    [InlineData("")]
    public void A_corrupt_file_is_set_aside_reported_and_the_store_starts_empty(string content)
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
