/*
 * Pins down small greeting-card rules by calling them directly and comparing the results with
 * fixed values or a second formula. The camera, sorting, title and date tests need no setup. The
 * card scene test builds a canvas with three texts on a headless host and drives the card
 * component through setup and update. The redirect test changes process-wide settings, so it works
 * on a temporary store and puts things back in a finally block.
 */
using Marquee.App.Screengram;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.Screengram;

/// <summary>The greeting cards' small rules: the camera fitter, choice order, title cut, date parameter, the card scene's inputs.</summary>
public sealed class ScreengramRulesTests
{
    [Theory]
    [InlineData(ScreengramScaleFieldOfViewToScreen.PhoneDirection.Horizontal, 90f, 540f, 960f)]
    [InlineData(ScreengramScaleFieldOfViewToScreen.PhoneDirection.Vertical, 90f, 1080f, 1920f)]
    [InlineData(ScreengramScaleFieldOfViewToScreen.PhoneDirection.Vertical, 60f, 1920f, 1080f)]
    public void The_camera_fitter_keeps_the_authored_view_along_the_phones_direction(ScreengramScaleFieldOfViewToScreen.PhoneDirection view, float fov, float w, float h)
    {
        float got = ScreengramScaleFieldOfViewToScreen.Fit(view, fov, w, h, out float halfW, out float halfH);
        // Dividing by 360 rather than 180 turns degrees into radians and halves the angle in one
        // step, so 90 degrees gives tan(45 degrees) = 1.
        float half = MathF.Tan(fov * MathF.PI / 360f);
        // Horizontal, 90 degrees on 540 x 960 gives 2 x atan(960 / 540), about 121.3 degrees;
        // Vertical, 60 degrees on 1920 x 1080 gives 2 x atan(0.577 x 1.778), about 91.5.
        float expected = view == ScreengramScaleFieldOfViewToScreen.PhoneDirection.Horizontal
            ? 2f * MathF.Atan(half * h / w) * 180f / MathF.PI
            : 2f * MathF.Atan(half * w / h) * 180f / MathF.PI;
        Assert.Equal(expected, got, 3);
        // Only the ratio of the two half extents is checked, so their absolute size may change
        // without failing here.
        Assert.Equal(halfW / halfH, w / h, 3);
        if (view == ScreengramScaleFieldOfViewToScreen.PhoneDirection.Horizontal && fov == 90f)
        {
            // Upright phone, horizontal view of 90 degrees: 2 x atan(H / W).
            Assert.Equal(2f * MathF.Atan(h / w) * 180f / MathF.PI, got, 3);
        }
    }

    [Fact]
    public void Choices_with_numbers_sort_by_their_first_number_others_as_text()
    {
        // As plain text, Screen 10 would come before Screen 2, so this list tells number order
        // from text order.
        var screens = new List<string> { "Screen 10", "Screen 2", "Screen 1" };
        screens.Sort(DropdownOptionComparer.Instance);
        Assert.Equal(["Screen 1", "Screen 2", "Screen 10"], screens);
        Assert.True(DropdownOptionComparer.Instance.Compare("2", "10") < 0);
        Assert.True(DropdownOptionComparer.Instance.Compare("Aarhus", "Copenhagen") < 0);
        Assert.True(DropdownOptionComparer.Instance.Compare("Screen 2", "Aarhus") > 0);
    }

    /// <summary>
    /// The cut keeps the first 25 characters, spaces included, and then adds the ellipsis: the
    /// 27-character title becomes 26 characters long. Exactly 25 stays whole, and null becomes
    /// empty text.
    /// </summary>
    [Theory]
    [InlineData("The Extraordinarily Long Fi", "The Extraordinarily Long …")]
    [InlineData("Exactly twenty-five chars", "Exactly twenty-five chars")]
    [InlineData(null, "")]
    public void Film_titles_longer_than_25_characters_are_cut(string? title, string shown) =>
        Assert.Equal(shown, ScreengramReservation.ShortTitle(title));

    /// <summary>
    /// The time of day must vanish without a time zone conversion: local midnight turned into UTC
    /// would fall on 6 March in zones ahead of UTC.
    /// </summary>
    [Fact]
    public void The_day_goes_to_the_service_as_its_midnight_with_literal_T_and_Z() =>
        Assert.Equal("2025-03-07T00:00:00Z", ScreengramReservation.DateText(new DateTime(2025, 3, 7, 15, 30, 0, DateTimeKind.Local)));

    [Fact]
    public void A_card_scene_shows_only_the_texts_the_card_holds_and_the_first_input_of_a_key_takes_updates()
    {
        var host = new HeadlessHost();
        UiSystem.Install(host.Engine);
        Canvas canvas = UiFactory.CreateCanvas("Card");
        Marquee.App.Screengram.Screengram card = canvas.Object.AddComponent<Marquee.App.Screengram.Screengram>();
        Text first = UiFactory.CreateText(canvas.Object, "A", "scene", 20);
        Text second = UiFactory.CreateText(canvas.Object, "B", "scene", 20);
        Text other = UiFactory.CreateText(canvas.Object, "C", "scene", 20);
        card.InputTexts.Add(new Marquee.App.Screengram.Screengram.InputText { Key = "Title", Text = first });
        card.InputTexts.Add(new Marquee.App.Screengram.Screengram.InputText { Key = "Title", Text = second });
        card.InputTexts.Add(new Marquee.App.Screengram.Screengram.InputText { Key = "Message", Text = other });

        // Two inputs share the key Title: setup must fill both, while the later update reaches
        // just the first. Message has no entry, so its text is hidden.
        card.SetupInputTexts(new Dictionary<string, string> { ["Title"] = "Hi" });
        Assert.True(first.Object.ActiveSelf && second.Object.ActiveSelf);
        Assert.Equal("Hi", second.Value);
        Assert.False(other.Object.ActiveSelf);

        card.UpdateText("Title", "Hello");
        Assert.Equal("Hello", first.Value);
        Assert.Equal("Hi", second.Value);
    }

    /// <summary>
    /// NO shares the fi host. DK has its own prefix when both flags are off; with staging on it
    /// uses the host without a prefix, as EN does with dev on.
    /// </summary>
    [Theory]
    [InlineData(Tivora.MobileComponents.Util.APIRegion.DK, false, false, "dk.screengram")]
    [InlineData(Tivora.MobileComponents.Util.APIRegion.NO, false, false, "fi.screengram")]
    [InlineData(Tivora.MobileComponents.Util.APIRegion.FI, false, false, "fi.screengram")]
    [InlineData(Tivora.MobileComponents.Util.APIRegion.FI, true, false, "fi.screengram.staging")]
    [InlineData(Tivora.MobileComponents.Util.APIRegion.DK, true, false, "screengram.staging")]
    [InlineData(Tivora.MobileComponents.Util.APIRegion.FI, false, true, "fi.screengram.dev")]
    [InlineData(Tivora.MobileComponents.Util.APIRegion.EN, false, true, "screengram.dev")]
    public void The_payment_pages_continue_base_follows_environment_and_market(Tivora.MobileComponents.Util.APIRegion market, bool staging, bool dev, string host)
    {
        string root = Path.Combine(Path.GetTempPath(), "marquee-sgredirect-" + Guid.NewGuid().ToString("N"));
        Marquee.App.BackendClient.MyPrefs.Store = new Marquee.Platform.Device.SettingsStore(Path.Combine(root, "settings.json"));
        try
        {
            Tivora.MobileComponents.Util.ResetServiceSettings();
            Tivora.MobileComponents.Util.SetMarket(market);
            Marquee.App.BackendClient.MyPrefs.StagingBackend = staging;
            Marquee.App.BackendClient.MyPrefs.DevBackend = dev;
            Assert.Equal("https://" + host + "." + Tivora.MobileComponents.Util.MakerDomain + "/v1/api/", ScreengramConfirmation.RedirectURL);
            // The override replaces scheme, host and the staging or dev choice made above; the
            // /v1/api/ tail is still added.
            Tivora.MobileComponents.Util.ScreengramBaseOverride = "http://127.0.0.1:5000/screengram";
            Assert.Equal("http://127.0.0.1:5000/screengram/v1/api/", ScreengramConfirmation.RedirectURL);
        }
        finally
        {
            Tivora.MobileComponents.Util.ResetServiceSettings();
            Marquee.App.BackendClient.MyPrefs.Store = null!;
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }
}
