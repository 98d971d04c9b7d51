/*
 * Runs the whole app against a local backend to follow texts sent with the login answer onto the
 * screen. The one test puts a text document in the backend's database, starts the app, logs in by
 * device and checks the changed texts. It then removes the document and starts again, so the
 * second run can get those texts only from what the first one cached. InitializeAsync has to run
 * first: it fixes the device locale and creates the LoginApp that the test and DisposeAsync share.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.App.Tests.Login;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.UI;
using Marquee.Services.Login;

namespace Marquee.App.Tests.Texts;

/// <summary>The login answer's app texts on the user's screens, against the local main backend.</summary>
public sealed class AppTextLoginTests : IAsyncLifetime
{
    private LoginApp _app = null!;

    public async Task InitializeAsync()
    {
        // Set before the app starts, because the test expects the language "da" to follow from
        // this locale.
        DeviceInfo.LocaleOverride = CultureInfo.GetCultureInfo("da-DK");
        _app = await LoginApp.StartAsync();
    }

    public async Task DisposeAsync()
    {
        await _app.DisposeAsync();
        DeviceInfo.ResetOverrides();
    }

    /// <summary>
    /// Looks at active, enabled texts only and gives null when none matches, so a hit proves the
    /// text is really on show. The lookups that pass true reach screens that are not open yet.
    /// </summary>
    private static string? Shown(string objectName) =>
        SceneObject.FindObjectsOfType<Text>().FirstOrDefault(t => t.Object.Name == objectName && t.IsActiveAndEnabled)?.Value;

    [Fact]
    public void The_login_answers_texts_show_on_the_next_screen_and_again_from_the_cache_on_the_next_start()
    {
        var texts = new JsonArray(new JsonObject
        {
            ["Market"] = "DK",
            ["LanguageCode"] = "da",
            ["AppTextDictionary"] = new JsonObject
            {
                ["SelectAvatar"] = new JsonObject { ["SelectAvatarTitle"] = new JsonObject { ["TextValue"] = "Vælg, og vind popcorn!" } },
                ["Backend"] = new JsonObject { ["LogOutQ"] = new JsonObject { ["TextValue"] = "Log ud nu?" } },
            },
            ["NativeText"] = new JsonObject { ["Coins"] = new JsonObject { ["One"] = "{0} mønt", ["Other"] = "{0} mønter" } },
        });
        // The config value is a JSON string that holds the array as text, not a nested array.
        LoginAnswerConfig.Set(_app.Services.Database, "DK", "appConfiguration", JsonValue.Create(texts.ToJsonString()));

        _app.StartApp();
        _app.UntilScreen("UnknownDevice");
        Assert.Equal("da", LanguageController.LCID);
        Assert.Equal("da", Backend.instance!.BackendHeaders["Accept-Language"]);
        Assert.Equal("Vælg din avatar", SceneObject.FindObjectsOfType<Text>(true).First(t => t.Object.Name == "Text_SelectAvatarTitle").Value);

        Backend.instance.RegisterWithDeviceLogin();
        _app.UntilScreen("SelectAvatar");
        Assert.Equal("Vælg, og vind popcorn!", Shown("Text_SelectAvatarTitle"));
        Assert.Equal("Log ud nu?", Backend.instance.Loc_LogOutQ);
        // A count of 3 picks the "Other" form, "{0} mønter"; "One" would have given "3 mønt".
        Assert.Equal("3 mønter", AppTextManager.LocalizeString("Coins", "3"));
        Assert.False(string.IsNullOrEmpty(MyPrefs.AppTextCacheTimestamp));

        // The next start shows the cached texts before any answer arrives.
        LoginAnswerConfig.Set(_app.Services.Database, "DK", "appConfiguration", null);
        _app.StartApp();
        // A single frame of 1/30 s, so the title is checked before login has finished.
        _app.Host.Step(1f / 30f);
        Assert.Equal("Vælg, og vind popcorn!", SceneObject.FindObjectsOfType<Text>(true).First(t => t.Object.Name == "Text_SelectAvatarTitle").Value);
        _app.UntilLoggedInOn("ReadyToPlay");
        Assert.Equal("Log ud nu?", Backend.instance!.Loc_LogOutQ);
    }
}
