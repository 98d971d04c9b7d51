using Marquee.Platform.Device;

namespace Marquee.MiniGames.Tests;

/// <summary>A settings store in a temporary folder of its own, the default store while it lives; removed afterwards.</summary>
internal sealed class TempSettingsStore : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "marquee-settings-" + Guid.NewGuid().ToString("N"));

    public TempSettingsStore()
    {
        Directory.CreateDirectory(_folder);
        Store = new SettingsStore(Path.Combine(_folder, "settings.json"));
        SettingsStore.Default = Store;
    }

    public SettingsStore Store { get; }

    public void Dispose()
    {
        SettingsStore.ResetDefault();
        Directory.Delete(_folder, true);
    }
}
