/*
 * Tests the hooks between scene content and the app around it: menu and navigation events, profile
 * images, orientation, login reactions, sounds, self-removal and chat input. GameHooksTests gives
 * each test a new Engine and gathers log lines through a sink, because some outcomes are visible
 * only in the log. Much of the hook state is static, so Dispose or a finally block puts it back
 * for the next test. The text input test runs in a joined game instead and checks what its host
 * receives.
 */
using Marquee.Components.Tests.Remote;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Assets;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Game;

public sealed class GameHooksTests : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> logs = [];
    /// <summary>
    /// Kept in a field so that Dispose can remove the very delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> sink;

    public GameHooksTests()
    {
        _ = new Engine();
        Log.WriteToConsole = false;
        sink = (level, text) => logs.Add((level, text));
        Log.AddSink(sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        GameProxy.ProfileImageSprite = null;
        OnLogin.CurrentLoginType = OnLogin.LoginType.NotLoggedIn;
        PlaySound.ResetSoundFunctions();
    }

    [Theory]
    [InlineData("OpenMenu", "menu")]
    [InlineData("GoBack", "back")]
    [InlineData("Goto", "goto:Results")]
    [InlineData("OpenWallet", "wallet")]
    [InlineData("ExitGameWithPopup", "exit:Leave the game?")]
    public void Scene_actions_reach_the_apps_subscribers(string action, string expected)
    {
        var heard = new List<string>();
        // Each handler is held in a local so that the finally block can unsubscribe the same
        // delegate from the static events. All five are attached in every row, so an action that
        // raised the wrong event, or a second one, would show in the list.
        SimpleEvent menu = () => heard.Add("menu");
        SimpleEvent back = () => heard.Add("back");
        SimpleEvent wallet = () => heard.Add("wallet");
        GotoScreenEvent go = s => heard.Add("goto:" + s);
        GotoScreenEvent exit = s => heard.Add("exit:" + s);
        GameProxy.OpenMenuEvent += menu;
        GameProxy.GoBackEvent += back;
        GameProxy.OpenWalletEvent += wallet;
        GameProxy.GotoEvent += go;
        GameProxy.ConfirmExitEvent += exit;
        try
        {
            // Bound the way scene data binds a button: by method name with a fixed text.
            var proxy = new SceneObject("GameRoot").AddComponent<GameProxy>();
            var list = new EventList();
            // The text is filled in for every action, but the argument kind decides whether it is
            // passed: OpenMenu, GoBack and OpenWallet are called without one.
            list.AddPersistent(new PersistentListener
            {
                Target = proxy.Object,
                ComponentType = nameof(GameProxy),
                Method = action,
                Argument = action is "Goto" or "ExitGameWithPopup" ? ListenerArgumentKind.String : ListenerArgumentKind.None,
                StringArgument = action == "Goto" ? "Results" : "Leave the game?",
            });
            list.Invoke();
            Assert.Equal([expected], heard);
        }
        finally
        {
            GameProxy.OpenMenuEvent -= menu;
            GameProxy.GoBackEvent -= back;
            GameProxy.OpenWalletEvent -= wallet;
            GameProxy.GotoEvent -= go;
            GameProxy.ConfirmExitEvent -= exit;
        }
    }

    [Fact]
    public void Avatar_change_shows_in_every_profile_image_next_frame_and_logs_once_per_image()
    {
        var root = new SceneObject("GameRoot");
        GameProxy proxy = root.AddComponent<GameProxy>();
        Image a = new SceneObject("AvatarA", root).AddComponent<Image>();
        Image b = new SceneObject("AvatarB", root).AddComponent<Image>();
        // The null sits between two images to show that an empty slot is reported and skipped, and
        // that the image after it is still updated.
        proxy.ProfileImages = [a, null, b];
        // Lets the component start up first, so that clearing the log leaves only what the avatar
        // change writes.
        Engine.Current.Step();
        logs.Clear();

        var avatar = Sprite.Create(new Texture(4, 4));
        GameProxy.ProfileImageSprite = avatar;
        Engine.Current.Step();
        Assert.Same(avatar, a.Sprite);
        Assert.Same(avatar, b.Sprite);
        Assert.Equal(2, logs.Count(l => l.Text.StartsWith("GameProxy: Update profile image sprite", StringComparison.Ordinal)));
        Assert.Single(logs, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Image reference in GameProxy is null: ", StringComparison.Ordinal));

        logs.Clear();
        // Assigning the sprite already in use is no change, so neither an update nor the null
        // warning may be logged again.
        GameProxy.ProfileImageSprite = avatar;
        Engine.Current.Step();
        Assert.Empty(logs);
    }

    [Fact]
    public void Scene_root_orientation_requests_and_portrait_again_when_the_scene_goes()
    {
        var proxy = new SceneObject("GameRoot").AddComponent<GameProxy>();
        proxy.SetLandscapeLeftOrientation();
        Assert.Equal(ScreenOrientation.LandscapeLeft, GameProxy.Orientation);
        SceneObject.Destroy(proxy.Object);
        // The orientation is static and outlives the scene, so it is read after a step has carried
        // out the destruction.
        Engine.Current.Step();
        Assert.Equal(ScreenOrientation.Portrait, GameProxy.Orientation);
    }

    [Fact]
    public void Return_to_the_foreground_restarts_active_state_machines()
    {
        var root = new SceneObject("GameRoot");
        root.AddComponent<GameProxy>();
        var animated = new SceneObject("Spinner", root);
        animated.AddComponent<Animator>();
        EnableProbe probe = animated.AddComponent<EnableProbe>();
        var idle = new SceneObject("Idle", root);
        idle.AddComponent<Animator>();
        EnableProbe idleProbe = idle.AddComponent<EnableProbe>();
        idle.SetActive(false);
        Engine.Current.Step();
        int before = probe.Enables;
        int idleBefore = idleProbe.Enables;

        // No frame is stepped after this, so the restart has to happen within the focus calls. It
        // shows as one more OnEnable on the animated object, meaning it was switched off and on
        // again.
        Engine.Current.SetFocus(false);
        Engine.Current.SetFocus(true);

        Assert.Equal(before + 1, probe.Enables);
        Assert.True(animated.ActiveSelf);
        // An object that was inactive before must stay so; switching everything back on would wake
        // it by mistake.
        Assert.Equal(idleBefore, idleProbe.Enables);
        Assert.False(idle.ActiveSelf);
    }

    [Fact]
    public void Login_change_reaches_every_login_hook_also_inactive_ones_with_the_minor_reaction()
    {
        SceneManager.RegisterSource("LoginScene", _ => { });
        SceneManager.LoadScene("LoginScene");
        var heard = new List<string>();
        OnLogin active = new SceneObject("A").AddComponent<OnLogin>();
        var hidden = new SceneObject("B");
        OnLogin inactive = hidden.AddComponent<OnLogin>();
        hidden.SetActive(false);
        active.OnVerified.AddListener(() => heard.Add("A verified"));
        inactive.OnVerified.AddListener(() => heard.Add("B verified"));
        active.OnIsMinor.AddListener(age => heard.Add("A minor " + age));
        // The age reported here is 0. A keeps its default limit and reports a minor, while with a
        // limit of 0 the age is not below it, so B stays silent.
        inactive.MinorAge = 0;
        inactive.OnIsMinor.AddListener(age => heard.Add("B minor " + age));
        // Drops whatever the hooks reported while they were being created and enabled.
        heard.Clear();

        OnLogin.LoginChanged(OnLogin.LoginType.Verified);

        // The order matters too: a hook's verified event comes before its minor event, and B is
        // reached although its object is inactive.
        Assert.Equal(["A verified", "A minor 0", "B verified"], heard);
        Assert.Equal(OnLogin.LoginType.Verified, OnLogin.CurrentLoginType);

        // A hook enabled later reacts to the state reported before.
        heard.Clear();
        // Enabling replays the stored login state, so a hook that appears late needs no second
        // LoginChanged call.
        hidden.SetActive(true);
        Assert.Equal(["B verified"], heard);
    }

    [Fact]
    public void Sounds_load_on_start_play_by_name_or_index_and_unload_on_destroy()
    {
        var played = new List<int>();
        var unloaded = new List<int>();
        // The ids differ from the indexes on purpose of the checks below: playing must pass on the
        // loaded id, not the position in the list.
        PlaySound.LoadSoundEvent = path => path == "ding" ? 11 : 22;
        PlaySound.PlaySoundEvent = played.Add;
        PlaySound.UnloadSoundEvent = unloaded.Add;
        var sounds = new SceneObject("Sounds").AddComponent<PlaySound>();
        sounds.Sounds = ["ding", "buzz"];
        Engine.Current.Step();
        Assert.Equal([11, 22], sounds.SoundIds);

        // The name is looked up in Sounds and its position picks the id: "buzz" is at index 1,
        // which gives 22.
        sounds.Play("buzz");
        sounds.Play(0);
        Assert.Equal([22, 11], played);

        // With two sounds the valid indexes are 0 and 1, so -1 and 2 lie just outside either end.
        // These and the unknown name are logged as errors and nothing is played.
        sounds.Play(-1);
        sounds.Play(2);
        sounds.Play("boom");
        Assert.Equal(2, played.Count);
        Assert.Equal(2, logs.Count(l => l.Level == LogLevel.Error && l.Text.EndsWith(") index out of range!", StringComparison.Ordinal)));
        Assert.Single(logs, l => l.Level == LogLevel.Error && l.Text.EndsWith(":PlaySound (boom) Unable to find sound", StringComparison.Ordinal));

        SceneObject.Destroy(sounds.Object);
        Engine.Current.Step();
        Assert.Equal([11, 22], unloaded);
    }

    [Fact]
    public void A_sound_asked_for_with_no_player_installed_warns_once()
    {
        PlaySound.ResetSoundFunctions();
        var sounds = new SceneObject("Sounds").AddComponent<PlaySound>();
        sounds.Sounds = ["ding"];
        Engine.Current.Step();

        // One request by name and one by index must share a single warning; the log also covers
        // the loading step before them.
        sounds.Play("ding");
        sounds.Play(0);
        Assert.Single(logs, l => l.Level == LogLevel.Warning && l.Text.Contains("no sound player is installed", StringComparison.Ordinal));
    }

    [Fact]
    public void Supporter_removes_its_own_object()
    {
        var supporter = new SceneObject("Buddy").AddComponent<Supporter>();
        supporter.DestroyMe();
        Engine.Current.Step();
        Assert.False(supporter.Object.IsAlive);
        Assert.Contains(logs, l => l.Text.StartsWith("Supporter.DestroyMe ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Sits beside an Animator and counts how often its object becomes enabled, which makes a
    /// restart observable.
    /// </summary>
    private sealed class EnableProbe : Component
    {
        public int Enables { get; private set; }

        protected override void OnEnable() => Enables++;
    }
}

public sealed class TextInputTests
{
    [Fact]
    public async Task Typed_text_goes_to_the_host_at_once_and_the_typing_flag_rides_in_the_batch()
    {
        await using var game = await HostDriven.JoinedAsync();
        TextInputComponent? input = null;
        // The scene callback assigns the outer variable, so the component exists and has its
        // variable name before Open is called.
        HostDriven.LoadGameScene(_ =>
        {
            input = new SceneObject("Chat").AddComponent<TextInputComponent>();
            input.VariableNameTyping = "typing";
        });
        TextInputComponent? opened = null;
        TextInputComponent.OnOpen = c => opened = c;
        try
        {
            // Opening does two things: it hands the component to the static OnOpen callback and
            // sets the typing variable, which the host then receives as true.
            input!.Open();
            Assert.Same(input, opened);
            Assert.True(HostDriven.HostReceives(game, "typing").GetBool("typing"));

            input.OnTextEntered("hello");
            input.OnGiphySelected("abc123");
            input.OnTenorSelected("t-9");
            // Texts reach the host by way of the running game, so the test waits for all three
            // before comparing their prefixes and order.
            game.Until(() => game.Host!.Texts.Count >= 3);
            Assert.Equal(["/m hello", "/giphy abc123", "/tenor t-9"], game.Host!.Texts.Select(t => t.Text));

            input.OnClose();
            Assert.False(HostDriven.HostReceives(game, "typing").GetBool("typing"));
        }
        finally
        {
            // The callback is static and would otherwise keep capturing this test's variable
            // afterwards.
            TextInputComponent.OnOpen = null;
        }
    }
}
