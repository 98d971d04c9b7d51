/*
 * Starts the embedded services against a fresh temporary settings store and checks that the device
 * id they leave in MyPrefs is a hyphenated GUID of 36 characters.
 */
using Marquee.App.BackendClient;
using Marquee.Platform.Device;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.BackendClient;

/// <summary>The embedded services register the device under the same id form the app generates.</summary>
public sealed class EmbeddedDeviceIdTests
{
    [Fact]
    public async Task A_fresh_install_gets_a_36_character_device_id_from_the_embedded_services()
    {
        string root = Path.Combine(Path.GetTempPath(), "marquee-embedded-id-" + Guid.NewGuid().ToString("N"));
        Util.ResetServiceSettings();
        MyPrefs.Store = new SettingsStore(Path.Combine(root, "settings.json"));
        try
        {
            await using (await EmbeddedServices.StartAsync(new EmbeddedOptions { DataFolder = Path.Combine(root, "services"), GameServerPort = 0, StartDemoHost = false, Log = _ => { } }))
            {
                string id = MyPrefs.DeviceId!;
                Assert.True(Guid.TryParseExact(id, "D", out _), id);
                Assert.Equal(36, id.Length);
            }
        }
        finally
        {
            // By now the await using block has disposed the services. The settings and
            // MyPrefs.Store are static, so they are cleared here to stop later tests from seeing
            // this folder's store.
            Util.ResetServiceSettings();
            MyPrefs.Store = null!;
            Directory.Delete(root, recursive: true);
        }
    }
}
