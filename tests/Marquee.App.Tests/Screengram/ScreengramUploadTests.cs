/*
 * Sends requests from the greeting-card client to local services over real HTTP. InitializeAsync
 * starts them on a temporary folder, logs in at the main backend, and hands the token and the card
 * service's address to the client's static settings. The test runs an upload and a template read
 * as routines on a headless host, stepping it until both callbacks have answered.
 */
using System.Text.Json.Nodes;
using Marquee.App.BackendClient;
using Marquee.App.Screengram;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.Rendering;
using Marquee.Services.Http;
using Marquee.Tests.Shared;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.Screengram;

/// <summary>The client against the real local greeting-card service: a multipart upload and the service's records read back.</summary>
public sealed class ScreengramUploadTests : IAsyncLifetime
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "marquee-sgupload-" + Guid.NewGuid().ToString("N"));
    private LocalServices _services = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_root);
        _services = await LocalServices.StartAsync(new LocalServicesOptions { DataFolder = _root, Log = _ => { }, LogRequests = false });
        using var http = new HttpClient { BaseAddress = _services.MainBackendBaseAddress };
        using HttpResponseMessage r = await http.PostAsync("token/login", new StringContent("{\"deviceId\":\"sg-upload\",\"noCreate\":false}", System.Text.Encoding.UTF8, "application/json"));
        ScreengramController.SetAccessToken("Bearer " + JsonNode.Parse(await r.Content.ReadAsStringAsync())!["accessToken"]!.GetValue<string>());
        Util.ScreengramBaseOverride = _services.ScreengramBaseAddress.AbsoluteUri;
        Log.WriteToConsole = false;
    }

    /// <summary>
    /// The client's statics are cleared first; the folder goes last, once the services that use it
    /// have stopped.
    /// </summary>
    public async Task DisposeAsync()
    {
        Util.ResetServiceSettings();
        ScreengramController.accessToken = null;
        await _services.StopAsync();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void A_cover_uploads_as_a_multipart_form_and_the_templates_read_into_their_records()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.RegisterSource("Cards", _ => new SceneObject("Cards").AddComponent<ScreengramController>());
        // Loading the scene creates the controller, whose static instance carries the routines
        // below.
        host.Engine.Scenes.Load("Cards");
        (int Status, string? Body)? upload = null, cards = null;
        var form = new List<KeyValuePair<string, string>> { new("assetType", "Temporary"), new("folder", "Covers") };
        ScreengramController.instance!.StartRoutine(ScreengramController.Post("Asset/Upload", form,
            new MultipartFile("file", "cover.jpg", TestPictures.Detailed(96, 54).EncodeToJpeg(), "image/jpeg"), (s, b) => upload = (s, b)));
        ScreengramController.instance.StartRoutine(ScreengramController.Get("Card", (s, b) => cards = (s, b)));
        // Both requests are under way together and advance as the host steps, while the sleep
        // gives the server real time. After 2000 steps the loop ends without an error of its own,
        // and a missing answer fails when its Value is read.
        for (int i = 0; i < 2000 && (upload == null || cards == null); i++)
        {
            host.Step(0.02f);
            Thread.Sleep(1);
        }

        Assert.Equal(200, upload!.Value.Status);
        // The body is the bare asset ID of 32 lowercase hex digits, with no JSON quotes round it.
        Assert.Matches("^[0-9a-f]{32}$", upload.Value.Body);
        List<ScreengramBackend.Models.Screengram_CardModel> templates = ScreengramBackend.Models.ScreengramJson.Read<List<ScreengramBackend.Models.Screengram_CardModel>>(cards!.Value.Body)!;
        Assert.Equal(3, templates.Count);
        Assert.All(templates, t => Assert.False(string.IsNullOrEmpty(t.BundleID)));
        // LocalizedKeys may be null, and comparing with true counts that as no match.
        Assert.Contains(templates, t => t.LocalizedKeys?.ContainsKey("Photo") == true);
    }
}
