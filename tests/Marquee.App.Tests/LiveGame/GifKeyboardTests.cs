/*
 * Drives the lobby's chat keyboard through simulated taps and keys, and checks what arrives at a
 * quiz host running in the same process. Each test starts host and app, enters the room by code
 * and opens the keyboard; every wait steps app and host together, so a command has frames in which
 * to travel. The keyboard keeps its keys, callbacks and open instance in statics, which is why
 * tear-down clears them by hand. A small loopback server plays the failing and the silent GIF
 * service, and a separate class checks the texture layout arithmetic without any app.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Marquee.App.LiveGame;
using Marquee.CinemaHost;
using Marquee.Platform;
using Marquee.Platform.UI;
using Marquee.Platform.Video;

namespace Marquee.App.Tests.LiveGames;

/// <summary>The chat and GIF keyboard of the demo quiz's lobby, against the local GIF services and the quiz host on loopback.</summary>
public sealed class GifKeyboardTests : IAsyncLifetime
{
    /// <summary>
    /// Ten minutes of lobby outlast the waits in these tests, so the quiz does not move on to its
    /// question while the keyboard is in use.
    /// </summary>
    private static readonly QuizDefinition LongLobby = new()
    {
        LobbySeconds = 600,
        QuestionSeconds = 30,
        RevealSeconds = 0.3,
        RestartSeconds = null,
        Questions = [new QuizQuestion("Which film starts with a shark attack on a summer beach?", ["Jaws", "Titanic", "Alien", "Grease"], 0)],
    };

    private LiveGameApp _app = null!;

    public async Task InitializeAsync() => _app = await LiveGameApp.StartAsync();

    public async Task DisposeAsync()
    {
        await _app.DisposeAsync();
        // Only after the app is gone, so that no running frame still works with the cleared keys
        // and callbacks.
        ResetKeyboardStatics();
    }

    private GifKeyboard Keyboard => GifKeyboard.instance!;

    private void EnterLobbyAndOpen() => EnterLobbyAndOpen(_app);

    /// <summary>
    /// Needs an app that has not been started yet, and leaves it in the lobby with the keyboard
    /// open. It is static and internal because the screenshot tests use the same path.
    /// </summary>
    internal static void EnterLobbyAndOpen(LiveGameApp app)
    {
        app.StartHost("1234", new HostRoomOptions { GameType = "Quiz" }, LongLobby);
        app.StartApp();
        app.TypeCode("1234");
        app.UntilShown("Lobby");
        app.Tap("ChatButton");
        Assert.NotNull(GifKeyboard.GifKeyboardInstance);
    }

    /// <summary>
    /// These statics outlive the app, so a key or callback left here would leak into the next test.
    /// </summary>
    internal static void ResetKeyboardStatics()
    {
        GifKeyboard.GiphyApiKey = null;
        GifKeyboard.TenorApiKey = null;
        GifKeyboard.onTextEntered.Clear();
        GifKeyboard.onGiphySelected.Clear();
        GifKeyboard.onTenorSelected.Clear();
        GifKeyboard.onClosed.Clear();
        GifKeyboard.CurrentTextInputComponent = null;
    }

    private void Type(string text)
    {
        Input.Simulator.Type(text);
        _app.Step(2);
    }

    private void PressEnter()
    {
        // Down and up fall in separate frames, so the app sees a press and then a release.
        Input.Simulator.KeyDown(Key.Enter);
        _app.Step();
        Input.Simulator.KeyUp(Key.Enter);
        _app.Step();
    }

    /// <summary>
    /// Inactive children are left out, and a keyboard without a results container counts as having
    /// no tiles.
    /// </summary>
    private static SceneObject[] Tiles() => GifKeyboard.GifResultsContainer?.Children.Where(c => c.ActiveSelf).ToArray() ?? [];

    private bool HostGot(string text) => _app.CinemaHost!.Texts.Any(t => t.Text == text);

    [Fact]
    public void A_typed_text_and_a_picked_gif_reach_the_host_as_commands()
    {
        EnterLobbyAndOpen();
        Assert.False(Keyboard.gifModeActive);
        Type("hello screen");
        PressEnter();
        _app.Until(() => HostGot("/m hello screen"), "the text at the host");
        // Sending the text also closes the keyboard, so the GIF part below has to open it again.
        Assert.Null(GifKeyboard.GifKeyboardInstance);

        // GIF mode: both services answer; each tile plays its clip into its texture and fades in.
        _app.Tap("ChatButton");
        _app.Tap("GifButton");
        Assert.True(Keyboard.gifModeActive);
        Type("popcorn");
        // A tile is named after its service and the clip's id; the same id comes back in the
        // /giphy command further down.
        _app.Until(() => Tiles().Any(t => t.Name == "Giphy popcornBars01") && Tiles().Any(t => t.Name == "Tenor popcornBars01"), "results of both services");
        Assert.True(LiveGameApp.Find("GifResults")!.ActiveInHierarchy);
        SceneObject tile = Tiles().First(t => t.Name == "Giphy popcornBars01");
        RawImage image = tile.GetComponent<RawImage>()!;
        Assert.Equal((640, 360), (image.RenderTexture!.Width, image.RenderTexture.Height));
        _app.Until(() => tile.GetComponent<VideoPlayer>()!.IsPlaying && image.CurrentTint.A >= 0.999f, "the clip playing and faded in", seconds: 15);

        _app.Tap("Giphy popcornBars01");
        _app.Until(() => HostGot("/giphy popcornBars01"), "the GIF id at the host");
        Assert.Null(GifKeyboard.GifKeyboardInstance);
        // The keyboard has taken its pick handler off the static list by now; one left behind
        // would answer a later pick as well.
        Assert.Empty(GifKeyboard.onGiphySelected);
    }

    [Fact]
    public void Searches_start_at_three_characters_and_at_most_once_a_second_with_the_last_text()
    {
        EnterLobbyAndOpen();
        _app.Tap("GifButton");
        // 40 frames of 1/30 s are about 1.3 s of app time, longer than the one-second pause
        // between searches.
        _app.Step(40);
        Type("po");
        _app.Step();
        // Two characters are noted as the last query, but neither service is asked.
        Assert.Equal("po", Keyboard.lastGifQuery);
        Assert.False(Keyboard.queryingGiphy || Keyboard.queryingTenor);

        // 32 frames are about 1.07 s, so the pause since "po" is over and the third character is
        // searched within the frames that Type steps.
        _app.Step(32);
        Type("p");
        Assert.Equal("pop", Keyboard.lastGifQuery);
        float first = Keyboard.lastGifQueryTime;
        _app.Until(() => !Keyboard.queryingGiphy && !Keyboard.queryingTenor, "the first search");
        // Both letters fall inside the pause after "pop". The next cycle takes the text as it then
        // stands, so "popco" is searched and "popc" is skipped.
        Type("c");
        Type("o");
        Assert.Equal("pop", Keyboard.lastGifQuery);
        _app.Until(() => Keyboard.lastGifQuery == "popco", "the second cycle");
        Assert.True(Keyboard.lastGifQueryTime - first > GifKeyboard.QueryInterval);
    }

    [Fact]
    public void A_failing_or_silent_service_shows_nothing_and_leaves_text_mode_usable()
    {
        using var broken = new BrokenHttp();
        EnterLobbyAndOpen();
        // Set before GIF mode is opened and anything is typed, so the first search already goes to
        // the broken server.
        GifKeyboard.GiphyBaseAddress = broken.Address + "fail";
        GifKeyboard.TenorBaseAddress = broken.Address + "silent";
        _app.Tap("GifButton");
        _app.Step(40);
        Type("popcorn");
        _app.Until(() => _app.Logged("Giphy query failed"), "the failed search");
        Assert.Empty(Tiles());
        // The silent service never answers, so its query is still pending while text mode is used
        // below.
        Assert.True(Keyboard.queryingTenor);

        _app.Tap("TextButton");
        Type("still here");
        PressEnter();
        _app.Until(() => HostGot("/m still here"), "the text at the host");
        Assert.Null(GifKeyboard.GifKeyboardInstance);
    }

    /// <summary>
    /// Each row switches off one condition: the first removes the keys but allows GIFs, the second
    /// keeps the keys but forbids GIF search.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Without_keys_or_gif_search_the_keyboard_opens_in_text_mode_without_mode_buttons(bool keysCleared, bool allowGifs)
    {
        // The steps of EnterLobbyAndOpen are repeated here because the keys and the flag must
        // change after the lobby shows and before the keyboard opens.
        _app.StartHost("1234", new HostRoomOptions { GameType = "Quiz" }, LongLobby);
        _app.StartApp();
        _app.TypeCode("1234");
        _app.UntilShown("Lobby");
        if (keysCleared)
        {
            GifKeyboard.GiphyApiKey = null;
            // A blank key has to count as missing, just like null.
            GifKeyboard.TenorApiKey = " ";
        }

        LiveGameApp.Find("ChatButton")!.GetComponent<Tivora.MobileComponents.TextInputComponent>()!.AllowGifSearch = allowGifs;
        _app.Tap("ChatButton");
        Assert.False(Keyboard.gifModeActive);
        Assert.False(GifKeyboard.GifTextMenuInstance!.ActiveSelf);

        // An empty text closes without a command.
        PressEnter();
        Assert.Null(GifKeyboard.GifKeyboardInstance);
        // Ten more frames tick the host too, giving a wrongly sent command time to arrive before
        // its absence is checked.
        _app.Step(10);
        Assert.DoesNotContain(_app.CinemaHost!.Texts, t => t.Text.StartsWith("/m", StringComparison.Ordinal));
    }

    /// <summary>A loopback HTTP peer that answers "…/fail…" with 500 and never answers anything else.</summary>
    private sealed class BrokenHttp : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly List<TcpClient> _held = [];
        private readonly CancellationTokenSource _stop = new();

        public BrokenHttp()
        {
            _listener.Start();
            Address = "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + "/";
            _ = Task.Run(ServeAsync);
        }

        public string Address { get; }

        private async Task ServeAsync()
        {
            try
            {
                while (!_stop.IsCancellationRequested)
                {
                    TcpClient client = await _listener.AcceptTcpClientAsync(_stop.Token);
                    lock (_held)
                    {
                        // Keeps silent connections referenced and open until Dispose; the lock is
                        // needed because Dispose walks the list from another thread.
                        _held.Add(client);
                    }

                    byte[] buffer = new byte[4096];
                    int n = await client.GetStream().ReadAsync(buffer, _stop.Token);
                    if (Encoding.ASCII.GetString(buffer, 0, n).Contains("/fail", StringComparison.Ordinal))
                    {
                        byte[] answer = Encoding.ASCII.GetBytes("HTTP/1.1 500 Internal Server Error\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                        await client.GetStream().WriteAsync(answer, _stop.Token);
                        client.Close();
                    }
                }
            }
            catch (OperationCanceledException)
            {
            }
            catch (ObjectDisposedException)
            {
            }
        }

        public void Dispose()
        {
            // Cancelling first ends a pending accept or read with the exception that ServeAsync
            // swallows; the held sockets are closed after that.
            _stop.Cancel();
            _listener.Stop();
            lock (_held)
            {
                _held.ForEach(c => c.Dispose());
            }

            _stop.Dispose();
        }
    }
}

/// <summary>The render-texture size and picture rectangle of a GIF result.</summary>
public sealed class GifResultLayoutTests
{
    /// <summary>
    /// The short side becomes 360 and the long side follows, up to 1024: 480x270 gives 640x360,
    /// while 4000x100 would need 14400 and is capped. In a wide row the rectangle's width is source
    /// width over texture width, 480 / 640 = 0.75, and its offset (1 - 0.75) / 2 = 0.125. Tall and
    /// square rows do the same with the height, 160 / 360 = 0.4444. A height of zero still yields a
    /// 360x360 texture.
    /// </summary>
    [Theory]
    [InlineData(480, 270, 640, 360, 0.125f, 0f, 0.75f, 1f)]
    [InlineData(270, 480, 360, 640, 0f, 0.125f, 1f, 0.75f)]
    [InlineData(160, 160, 360, 360, 0f, 0.2777778f, 1f, 0.4444444f)]
    [InlineData(4000, 100, 1024, 360, -1.453125f, 0f, 3.90625f, 1f)]
    [InlineData(100, 0, 360, 360, 0.3611111f, 0f, 0.2777778f, 1f)]
    public void Result_textures_keep_the_short_side_at_360_and_centre_the_picture(int w, int h, int tw, int th, float x, float y, float uw, float uh)
    {
        (int width, int height, Rect uv) = GifKeyboard.ResultTextureLayout(w, h);
        Assert.Equal((tw, th), (width, height));
        Assert.Equal(x, uv.X, 4);
        Assert.Equal(y, uv.Y, 4);
        Assert.Equal(uw, uv.Width, 4);
        Assert.Equal(uh, uv.Height, 4);
    }
}
