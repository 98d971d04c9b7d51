using Marquee.Platform.Device;

namespace Marquee.Platform.Tests.Device;

public sealed class DeviceServicesTests
{
    [Theory]
    [InlineData("https://example.org/help", true)]
    [InlineData("http://127.0.0.1:5000/pay?id=1", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("relative/path", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_addresses_are_opened(string? url, bool opened)
    {
        var handed = new List<Uri>();
        UrlOpener.Handler = handed.Add;
        using var log = new LogCapture();
        try
        {
            Assert.Equal(opened, UrlOpener.Open(url));
            Assert.Equal(opened ? 1 : 0, handed.Count);
            Assert.Equal(!opened, log.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.StartsWith("Refused to open", StringComparison.Ordinal)));
        }
        finally
        {
            UrlOpener.Handler = null;
        }
    }

    [Fact]
    public void The_clipboard_keeps_text_in_process_or_in_its_backend()
    {
        SystemClipboard.Backend = null;
        SystemClipboard.Text = "ABC123";
        Assert.Equal("ABC123", SystemClipboard.Text);

        var fake = new FakeClipboard();
        SystemClipboard.Backend = fake;
        try
        {
            SystemClipboard.Text = "desk";
            Assert.Equal("desk", fake.Value);
            Assert.Equal("desk", SystemClipboard.Text);
        }
        finally
        {
            SystemClipboard.Backend = null;
            SystemClipboard.Text = string.Empty;
        }
    }

    [Fact]
    public void Device_values_can_be_overridden_for_tests()
    {
        try
        {
            DeviceInfo.ModelOverride = "Phone 1";
            DeviceInfo.ReachabilityOverride = NetworkReachability.NotReachable;
            DeviceInfo.LocaleOverride = new System.Globalization.CultureInfo("da-DK");
            Assert.Equal("Phone 1", DeviceInfo.Model);
            Assert.False(DeviceInfo.IsOnWifi);
            Assert.Equal("da", DeviceInfo.LanguageCode);
        }
        finally
        {
            DeviceInfo.ResetOverrides();
        }

        Assert.StartsWith("Desktop ", DeviceInfo.Model, StringComparison.Ordinal);
    }

    [Fact]
    public void The_log_file_gets_every_line_until_disposed()
    {
        using var dir = new TempDir();
        string path = dir.File("logs/app.log");
        using (LogFile.Attach(path))
        {
            Log.Warning("first line");
            Log.Error("second line");
        }

        Log.Info("after dispose");
        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("WARNING first line", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("ERROR second line", lines[1], StringComparison.Ordinal);
    }

    private sealed class FakeClipboard : IClipboardBackend
    {
        public string Value { get; private set; } = string.Empty;

        public void SetText(string text) => Value = text;

        public string GetText() => Value;
    }
}
