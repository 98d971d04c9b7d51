/*
 * Tests the word filter on an input field in a headless engine, with the word list served over
 * HTTP by local services. InitializeAsync points the list address and cache folder at this test's
 * own, clears the static word list and starts host and services; DisposeAsync restores them.
 * NewField builds a bound field, NewLoadedField also waits for the list, and Check sets a text and
 * returns the accept and reject counts after the quiet time. Until waits in real time for network
 * results, while Wait advances engine time only. The word list is shared by all filters, so tests
 * call ForgetWordList to force a new load.
 */
using System.Net;
using System.Net.Sockets;
using Marquee.App.BackendClient;
using Marquee.App.LiveGame.WordFilter;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Marquee.Services.Http;
using Marquee.Services.WordLists;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.WordFilter;

/// <summary>
/// The filter on a real input field in the headless engine, with its word list from the local services on
/// a free loopback port: the check after a quiet moment, typed-character rules, and the list's download,
/// disk cache and fall-backs.
/// </summary>
public sealed class InputWordFilterTests : IAsyncLifetime
{
    private readonly string _cache = Path.Combine(Path.GetTempPath(), "marquee-words-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled by the sink, possibly from network threads, so each access takes the lock.
    /// </summary>
    private readonly List<(LogLevel Level, string Text)> _logs = new();
    private readonly Action<LogLevel, string> _sink;
    /// <summary>
    /// Chosen once per test, so that services restarted later are found at the same address and the
    /// cache file, named after the address, stays the same.
    /// </summary>
    private readonly int _port = FreePort();
    private HeadlessHost _host = null!;
    private LocalServices? _services;
    /// <summary>
    /// Raised by the listeners added in NewField. Fields in one test share both counters.
    /// </summary>
    private int _accepts;
    private int _rejects;

    public InputWordFilterTests()
    {
        _sink = (level, line) =>
        {
            lock (_logs)
            {
                _logs.Add((level, line));
            }
        };
    }

    private string Address => Util.GetRegionProfanityUrl();

    private string CacheFile => Backend.GetCacheFileName(Address);

    public async Task InitializeAsync()
    {
        Util.ResetServiceSettings();
        // Must be set before a filter loads, since the download address and the cache file name
        // both derive from it.
        Util.ProfanityListBaseOverride = "http://127.0.0.1:" + _port + "/wordlists/";
        Backend.CacheFolder = () => _cache;
        Directory.CreateDirectory(_cache);
        // The list is static; one left by an earlier test would prevent the download these tests
        // observe.
        InputWordFilter.ForgetWordList();
        Log.AddSink(_sink);
        Log.WriteToConsole = false;
        // Empties the shared queue first, so that work left from an earlier test does not run in
        // this host's frames.
        Marquee.Platform.Core.MainThreadQueue.Shared.Drain();
        _host = new HeadlessHost();
        await StartServices();
    }

    public async Task DisposeAsync()
    {
        // Null when the test stopped the services itself and did not restart them.
        if (_services != null)
        {
            await _services.StopAsync();
        }

        Log.RemoveSink(_sink);
        InputWordFilter.ForgetWordList();
        // Back to 512 KiB (524288 bytes), as one test lowers this static limit to 256.
        InputWordFilter.MaxListBytes = 512 * 1024;
        Backend.CacheFolder = () => Marquee.Platform.Device.DataFolders.Temp;
        Util.ResetServiceSettings();
        Directory.Delete(_cache, recursive: true);
    }

    private static int FreePort()
    {
        // Port 0 asks the system for a free port; the number is read once the listener has
        // started, then the listener is stopped so the services can bind to it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task StartServices()
    {
        _services = await LocalServices.StartAsync(new LocalServicesOptions { HttpPort = _port, Log = _ => { }, LogRequests = false });
        // Two words, which is the count expected in the "2 profanities loaded" log line. They
        // belong to the DK market, whose list the filter requests.
        WordListModule.SetWords(_services.Database, Util.Markets[Util.APIRegion.DK].MarketID, ["badword", "zonk"]);
    }

    private async Task StopServices()
    {
        await _services!.StopAsync();
        // Tells DisposeAsync that there is nothing left to stop.
        _services = null;
    }

    private bool Logged(string fragment)
    {
        lock (_logs)
        {
            return _logs.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));
        }
    }

    private int LoggedCount(string fragment)
    {
        lock (_logs)
        {
            return _logs.Count(l => l.Text.Contains(fragment, StringComparison.Ordinal));
        }
    }

    /// <summary>Steps frames until the condition holds; network answers come in real time (at most 10 s).</summary>
    private bool Until(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10))
            {
                return false;
            }

            _host.Step();
            // Gives network threads real time between frames; without it the loop would spin
            // through frames while the answer is still on its way.
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>
    /// Steps until the engine's scaled time has moved on by the given seconds. It does not sleep,
    /// so it suits the check delay but not waiting for a download.
    /// </summary>
    private void Wait(float seconds)
    {
        double end = _host.Engine.ScaledTime + seconds;
        while (_host.Engine.ScaledTime < end)
        {
            _host.Step();
        }
    }

    /// <summary>A field with a filter bound to it, as a scene would have them.</summary>
    private (InputField Field, InputWordFilter Filter) NewField(Action<InputWordFilter>? configure = null)
    {
        var go = new SceneObject("Message", rectTransform: true);
        // Kept inactive while it is put together, so the filter is enabled only after its settings
        // and listeners are in place.
        go.SetActive(false);
        InputField field = go.AddComponent<InputField>();
        InputWordFilter filter = go.AddComponent<InputWordFilter>();
        configure?.Invoke(filter);
        // Forwards changes to the filter by hand, as a scene would. SetTextWithoutNotify bypasses
        // this and starts no check.
        field.OnValueChanged.AddListener(_ => filter.OnChange());
        filter.OnAccept.AddListener(() => _accepts++);
        filter.OnReject.AddListener(() => _rejects++);
        go.SetActive(true);
        _host.Step();
        return (field, filter);
    }

    private (InputField Field, InputWordFilter Filter) NewLoadedField(Action<InputWordFilter>? configure = null)
    {
        (InputField field, InputWordFilter filter) = NewField(configure);
        Assert.True(Until(() => InputWordFilter.IsWordListLoaded));
        // Lets the check that follows loading run out, then clears the counters so that tests
        // count only their own changes.
        Wait(1.1f);
        _accepts = 0;
        _rejects = 0;
        return (field, filter);
    }

    private (int Accepts, int Rejects) Check(InputField field, string text)
    {
        _accepts = 0;
        _rejects = 0;
        // Assigning Text raises the change event and starts the quiet time; 1.1 s is just longer
        // than the one second delay.
        field.Text = text;
        Wait(1.1f);
        return (_accepts, _rejects);
    }

    [Fact]
    public void The_served_list_rejects_its_words_in_any_case_and_addresses_after_a_quiet_second()
    {
        (InputField field, _) = NewLoadedField();
        Assert.True(Logged("WordFilter: 2 profanities loaded."));
        Assert.True(Logged("Downloading profanities for InputWordFilter (cacheExists=False) ..."));

        Assert.Equal((1, 0), Check(field, "great film"));
        Assert.Equal((0, 1), Check(field, "what a BadWord"));
        // "zonk" is listed, but only whole words count, so "zonked" passes.
        Assert.Equal((1, 0), Check(field, "zonked"));
        // Contains no listed word; it is rejected because "my.site.dk" looks like a web address.
        Assert.Equal((0, 1), Check(field, "see my.site.dk now"));
        Assert.Equal((0, 0), Check(field, "z")); // one character never raises either event
    }

    [Fact]
    public void Filters_enabled_together_share_one_download_and_only_the_loading_one_checks_at_once()
    {
        (InputField first, _) = NewField();
        (InputField second, _) = NewField();
        // Set without an event, so a check can only come from the load itself. Both texts are bad,
        // and one reject shows that one filter checked.
        first.SetTextWithoutNotify("badword");
        second.SetTextWithoutNotify("badword");
        Assert.True(Until(() => InputWordFilter.IsWordListLoaded));
        Wait(1.1f);

        Assert.Equal(1, LoggedCount("Downloading profanities"));
        Assert.Equal((0, 1), (_accepts, _rejects)); // the other one judges on its next change
        Assert.Equal((0, 1), Check(second, "badword again"));

        // A filter enabled after the load checks its text at once, without another download.
        (InputField third, _) = NewField(f => f.OnChangeDelay = 0.2f);
        _rejects = 0;
        third.SetTextWithoutNotify("zonk");
        // Switching the object off and on enables the filter again, now with the list loaded. The
        // 0.3 s wait covers its delay of 0.2 s.
        third.Object.SetActive(false);
        third.Object.SetActive(true);
        Wait(0.3f);
        Assert.Equal(1, _rejects);
        Assert.Equal(1, LoggedCount("Downloading profanities"));
    }

    [Fact]
    public void Typing_postpones_the_check_until_the_text_rests()
    {
        (InputField field, _) = NewLoadedField();
        // Changes come every 0.6 s. A delay that did not restart would fire at 1 s, during the
        // second wait; restarting, it fires only after the last text has rested 0.6 + 0.5 = 1.1 s.
        foreach (string t in new[] { "ab", "abc", "abcd", "abcd badword" })
        {
            field.Text = t;
            Wait(0.6f);
            Assert.Equal((0, 0), (_accepts, _rejects));
        }

        Wait(0.5f);
        Assert.Equal((0, 1), (_accepts, _rejects));
    }

    [Fact]
    public void The_character_filter_refuses_typed_emoji_and_strips_pasted_ones_at_the_check()
    {
        (InputField field, _) = NewLoadedField(f => f.RunCharacterFilter = true);
        // InsertText acts like typing and passes each character through the validator. The emoji
        // is dropped and the spaces on both sides stay, hence the double space.
        field.InsertText("Hi \U0001F600 Åse-Ørn's Καλή 123.");
        Assert.Equal("Hi  Åse-Ørn's Καλή 123.", field.Text);

        // A pasted text skips the validator; the check removes what it refuses and then judges the rest.
        _accepts = 0;
        field.SetTextWithoutNotify("ok\U0001F600 bad\u2603word");
        field.Text = field.Text + "!";
        Wait(1.1f);
        Assert.Equal("ok badword", field.Text);
        Assert.Equal((0, 1), (_accepts, _rejects));
        // Longer than the delay, so a second check caused by the write-back would show up here.
        Wait(1.5f);
        Assert.Equal((0, 1), (_accepts, _rejects)); // the write-back does not start a second check
    }

    [Theory]
    [InlineData(true, false, "Abc", "ABC")]
    [InlineData(false, true, "AbC", "abc")]
    [InlineData(true, true, "aBc", "ABC")] // upper case wins
    [InlineData(false, false, "AbC", "AbC")]
    public void Typed_characters_can_be_forced_to_one_case(bool upper, bool lower, string typed, string shown)
    {
        (InputField field, _) = NewField(f =>
        {
            f.ForceUpperCase = upper;
            f.ForceLowerCase = lower;
        });
        field.InsertText(typed);
        Assert.Equal(shown, field.Text);
    }

    [Fact]
    public async Task The_cached_list_serves_without_network_and_a_failed_download_keeps_it()
    {
        // The first load is there to fill the cache file that the later steps fall back on.
        NewLoadedField();
        Assert.True(File.Exists(CacheFile));
        Assert.Equal(Path.Combine(_cache, Util.ComputeMD5Hash(Address)), CacheFile);
        string cached = await File.ReadAllTextAsync(CacheFile);

        // Offline: the next run finds no server and uses the cached list at once.
        await StopServices();
        // Drops the list in memory, so the next filter has to try the server and then the file.
        InputWordFilter.ForgetWordList();
        (InputField offline, _) = NewLoadedField();
        Assert.True(Logged("Failed to download profanities, using cached version from"));
        // With a cached list the filter must not enter the retry loop.
        Assert.Equal(0, LoggedCount("trying again in a second"));
        Assert.Equal((0, 1), Check(offline, "ZONK it"));

        // The server answers with an error: the cache stays as it was and is used.
        await StartServices();
        // Breaks the word list query while the server keeps running, which yields an HTTP 500 and
        // not a refused connection.
        _services!.Database.Execute("DROP TABLE word_list_entries");
        InputWordFilter.ForgetWordList();
        (InputField failed, _) = NewLoadedField();
        Assert.True(Logged("Download profanities failed, http error 500"));
        Assert.Equal((0, 1), Check(failed, "badword"));
        // The error answer must not overwrite the stored list.
        Assert.Equal(cached, await File.ReadAllTextAsync(CacheFile));
    }

    [Fact]
    public void An_oversized_list_is_refused_and_the_cached_list_kept()
    {
        NewLoadedField();
        string cached = File.ReadAllText(CacheFile);

        // Each word has at least 11 letters, so 200 of them come to at least 2200 bytes, well
        // above the limit of 256 set next.
        WordListModule.SetWords(_services!.Database, Util.Markets[Util.APIRegion.DK].MarketID, Enumerable.Range(0, 200).Select(i => "longerword" + i));
        InputWordFilter.MaxListBytes = 256;
        InputWordFilter.ForgetWordList();
        (InputField field, _) = NewLoadedField();

        Assert.True(Logged("word list larger than 256 bytes"));
        Assert.Equal(cached, File.ReadAllText(CacheFile));
        // "zonk" is only in the cached list and "longerword7" only in the refused one, so the two
        // results show which list is in use.
        Assert.Equal((0, 1), Check(field, "zonk"));
        Assert.Equal((1, 0), Check(field, "longerword7"));
    }

    [Fact]
    public async Task Unreachable_and_never_cached_it_accepts_and_retries_each_second_until_served()
    {
        // Stopped before any filter exists, so there is neither a server nor a cache file to load
        // from.
        await StopServices();
        (InputField field, _) = NewField();
        // Two log lines prove that the retry repeats and does not stop after one attempt.
        Assert.True(Until(() => LoggedCount("trying again in a second") >= 2));
        Assert.False(InputWordFilter.IsWordListLoaded);
        Assert.Equal((1, 0), Check(field, "badword")); // no list yet: everything passes

        // The same field recovers by itself: the running retry finds the server on the same port,
        // loads the list and writes the cache.
        await StartServices();
        Assert.True(Until(() => InputWordFilter.IsWordListLoaded));
        Assert.True(File.Exists(CacheFile));
        Assert.Equal((0, 1), Check(field, "badword"));
    }

    /// <summary>
    /// The filter is added without an InputField beside it. The log must name the object by its
    /// full path, "Card/Caption", so that it can be found in a scene.
    /// </summary>
    [Fact]
    public void A_filter_without_input_field_logs_its_path()
    {
        var parent = new SceneObject("Card");
        var go = new SceneObject("Caption", parent);
        go.AddComponent<InputWordFilter>();
        _host.Step();
        Assert.True(Logged("No InputField on InputWordFilter at " + Util.GetObjectScenePath(go, '/')));
        Assert.True(Logged("Card/Caption"));
    }
}
