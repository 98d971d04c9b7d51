/*
 * Runs the trailer and quiz screens from two sides. The controller calls the static methods, which
 * act on the enabled instance: PlayVideo sets up the player and starts it, then SetQA, SetAnswered
 * and SetResult fill the screens as the quiz moves on. The player's events, hooked up while the
 * component is enabled, show the picture and arm or cancel the buffering deadline that Update
 * checks each frame. The skip button and the trailer's end both go through SkipVideoButton, which
 * stops playback and hands control back to the controller for the first question.
 */
using System.Globalization;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.UI;
using Marquee.Platform.Video;

namespace Marquee.App.Rewards;

/// <summary>
/// The trailer quiz's view: plays the trailer into its display with a time label and progress bar,
/// shows a buffering animation when no frame came for 0.2 s after a drop, fills the question screen,
/// marks answered questions with a sound and sets up the result screen. No quiz logic: its buttons
/// call <see cref="VideoQuizController"/>. Enabled with the quiz's screens; the enabled one is
/// <see cref="activeInstance"/>. Player events arrive on the main thread. Main thread only.
/// </summary>
public class VideoQuizProxy : Component, ILocTextTag
{
    /// <summary>Seconds without a frame after a drop before the buffering animation shows.</summary>
    public const float BufferingDelay = 0.2f;

    public static VideoQuizProxy? activeInstance;

    public string Loc_Answered = "Answered";
    public string Loc_Coins = "You won {0} coins!";
    public string Loc_NoCoins = "No coins this time.";
    public string Loc_Prize = "You won a prize! Find it in your wallet.";
    public VideoPlayer? QuizVideo;
    public RawImage? VideoDisplay;
    public Text? Text_Question;
    /// <summary>
    /// Index 0 holds answer 1. SetQA reads indexes 0 to 2 without a length check, so the array
    /// needs at least three slots; a slot may be null.
    /// </summary>
    public Button?[] AnswerButtons = new Button?[3];
    public Text?[] ResultRows = new Text?[3];
    public Text? Text_VideoSeek;
    public RectTransform? Image_VideoSeek;
    public float ReferenceWidth = ScreenKit.ReferenceWidth;
    public Text? Text_Result;
    public SceneObject? Button_ShareGO;
    public SceneObject? Button_RetryGO;
    public SceneObject? BufferingAnimation;
    public string AudioAnswered = "ok";
    /// <summary>
    /// Real time of the first shown frame. While it is still 0, SkipVideoButton reports 0 seconds
    /// watched.
    /// </summary>
    public float VideoStartTime;

    /// <summary>
    /// Real time at which Update shows the buffering animation; -1 means no drop is waiting.
    /// </summary>
    private float _bufferingAt = -1f;

    /// <summary>Real time from tapping play to the first shown frame of the last trailer, in seconds.</summary>
    public static float LastFirstFrameSeconds { get; private set; }

    /// <summary>Frames the player reported dropped during the last trailer.</summary>
    public static int DroppedFrames { get; private set; }

    private float _playAskedAt;

    /// <summary>The time label of a position: "m:ss / m:ss".</summary>
    public static string SeekLabel(long frame, ulong frameCount, float frameRate)
    {
        if (frameRate <= 0f)
        {
            return string.Empty;
        }

        // A negative frame counts as 0 and the cast drops part seconds: frame 1815 of 3600 at 30
        // frames a second gives 60 and 120, shown as "1:00 / 2:00".
        int elapsed = (int)(Math.Max(0, frame) / frameRate);
        int total = (int)(frameCount / frameRate);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00} / {2}:{3:00}", elapsed / 60, elapsed % 60, total / 60, total % 60);
    }

    /// <summary>The progress bar's width: the played part of the reference width, 0 without a duration.</summary>
    public static float SeekWidth(long frame, ulong frameCount, float frameRate, float referenceWidth) =>
        frameRate <= 0f || frameCount == 0 ? 0f : Math.Max(0, frame) / frameRate * referenceWidth / (frameCount / frameRate);

    public static void PlayVideo(string urlOrFilename)
    {
        if (activeInstance is not { QuizVideo: { } player } v)
        {
            return;
        }

        // Hidden until OnFirstFrame or OnFrame turns it on again, so the display stays out of
        // sight while the trailer loads.
        v.VideoDisplay?.Object.SetActive(false);
        player.SendFrameReadyEvents = true;
        player.SkipOnDrop = true;
        player.WaitForFirstFrame = true;
        player.Source = VideoSource.Url;
        player.Url = urlOrFilename;
        player.RenderMode = VideoRenderMode.RawImage;
        player.TargetRawImage = v.VideoDisplay;
        player.AspectRatio = VideoAspectRatio.FitInside;
        DroppedFrames = 0;
        // Taken before Play, so LastFirstFrameSeconds includes the player's loading time.
        v._playAskedAt = Time.RealtimeSinceStartup;
        player.Play();
        // Shown at once rather than after BufferingDelay, because there is no picture yet; the
        // first frame hides it.
        v.BufferingAnimation?.SetActive(true);
    }

    public static void StopVideo()
    {
        if (activeInstance is { } v)
        {
            if (v.QuizVideo is { IsPlaying: true } playing)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "VideoQuizProxy: stopped at {0:0.0} s with {1} dropped frames", playing.Time, DroppedFrames));
            }

            // Stop runs whether or not the player was playing; only the log line above depends on
            // that. Cancelling the deadline next keeps a late drop from bringing up the animation
            // after the stop.
            v.QuizVideo?.Stop();
            v.CancelBuffering();
            NavigationBar.SetNavigationBarActiveStatic(true);
        }
    }

    public static void SetQA(string q, string a1, string a2, string a3, string questionsPage)
    {
        if (activeInstance is { } v)
        {
            if (v.Text_Question != null)
            {
                v.Text_Question.Value = q;
            }

            string[] answers = [a1, a2, a3];
            for (int i = 0; i < 3; i++)
            {
                if (v.AnswerButtons[i] is { } b)
                {
                    // Undoes what SetAnswered did to the buttons for the previous question: locked
                    // them and lit the chosen one.
                    b.Interactable = true;
                    b.Image!.Color = UiTheme.SurfaceRaised;
                    if (b.GetComponentInChildren<Text>(true) is { } t)
                    {
                        t.Value = answers[i];
                    }
                }
            }
        }

        // Outside the instance check, so the page changes even when no view is enabled to take the
        // texts.
        CanvasController.GotoStatic(questionsPage);
    }

    /// <summary>Marks a question as answered: the chosen button lit, its row stamped, a sound for every question.</summary>
    public static void SetAnswered(int questionNo)
    {
        if (activeInstance is not { } v)
        {
            return;
        }

        // Locks all the buttons, not just the chosen one, until SetQA unlocks them for the next
        // question.
        foreach (Button? b in v.AnswerButtons)
        {
            if (b != null)
            {
                b.Interactable = false;
            }
        }

        // AnswerQuizQuestion adds the choice before calling here, so the last entry belongs to
        // this question. A choice of 2 lights AnswerButtons[1]; 0 stands for no choice and lights
        // none.
        int chosen = VideoQuizController.ChosenAnswers.Count > 0 ? VideoQuizController.ChosenAnswers[^1] : 0;
        if (chosen is >= 1 and <= 3 && v.AnswerButtons[chosen - 1] is { Image: { } img })
        {
            img.Color = UiTheme.Primary;
        }

        // Only questions 1 to 3 have a row; a fourth gets the sound alone.
        if (questionNo is >= 1 and <= 3 && v.ResultRows[questionNo - 1] is { } row)
        {
            row.Value = questionNo.ToString(CultureInfo.InvariantCulture) + ". " + v.Loc_Answered;
            row.Color = UiTheme.TextPrimary;
        }

        AudioCenter.Play(v.AudioAnswered);
    }

    /// <summary>Sets up the result screen for the coins or prize the server gave.</summary>
    public static void SetResult(int coins, int total, VideoQuizController.RewardType rewardType, bool enableFacebookShare)
    {
        if (activeInstance is not { } v || rewardType == VideoQuizController.RewardType.None)
        {
            return;
        }

        if (v.Text_Result != null)
        {
            // The prize is tested first because ReadResult pairs it with 0 coins, which would
            // otherwise read as a loss.
            v.Text_Result.Value = rewardType == VideoQuizController.RewardType.Prize ? v.Loc_Prize
                : coins > 0 ? string.Format(CultureInfo.InvariantCulture, v.Loc_Coins, coins) : v.Loc_NoCoins;
        }

        v.Button_ShareGO?.SetActive(enableFacebookShare && coins != 0);
        // Retry is offered only for a coin result of 0 after at least one question; a prize also
        // carries 0 coins but must not offer it.
        v.Button_RetryGO?.SetActive(rewardType == VideoQuizController.RewardType.Coins && coins == 0 && total > 0);
    }

    public static bool IsVideoQuizProxyGOActive() => activeInstance is { Object.ActiveInHierarchy: true };

    public void SkipVideoButton()
    {
        float watched = VideoStartTime > 0f ? Time.RealtimeSinceStartup - VideoStartTime : 0f;
        // StopVideo works through activeInstance, so it comes before SkipVideo, which can move on
        // to another page.
        StopVideo();
        VideoQuizController.SkipVideo(watched);
    }

    protected override void OnEnable()
    {
        activeInstance = this;
        if (QuizVideo != null)
        {
            QuizVideo.FirstFrameReady += OnFirstFrame;
            QuizVideo.FrameReady += OnFrame;
            QuizVideo.FrameDropped += OnDropped;
            QuizVideo.LoopPointReached += OnEnd;
            QuizVideo.ErrorReceived += OnError;
        }

        if (Text_VideoSeek != null)
        {
            Text_VideoSeek.Value = string.Empty;
        }

        SetBarWidth(0f);
        foreach (Text? row in ResultRows)
        {
            if (row != null)
            {
                row.Value = string.Empty;
            }
        }
    }

    protected override void OnDisable()
    {
        // If another instance was enabled in the meantime, it owns the field and must keep it.
        if (activeInstance == this)
        {
            activeInstance = null;
        }

        if (QuizVideo != null)
        {
            QuizVideo.FirstFrameReady -= OnFirstFrame;
            QuizVideo.FrameReady -= OnFrame;
            QuizVideo.FrameDropped -= OnDropped;
            QuizVideo.LoopPointReached -= OnEnd;
            QuizVideo.ErrorReceived -= OnError;
        }
    }

    protected override void Update()
    {
        // Checked before the early return below, so the animation can appear even while the player
        // is not prepared. Resetting to -1 makes each deadline fire once.
        if (_bufferingAt >= 0f && Time.RealtimeSinceStartup >= _bufferingAt)
        {
            _bufferingAt = -1f;
            Log.Info("Show buffering animation");
            BufferingAnimation?.SetActive(true);
        }

        if (QuizVideo is not { IsPrepared: true } p)
        {
            if (Text_VideoSeek != null)
            {
                Text_VideoSeek.Value = string.Empty;
            }

            SetBarWidth(0f);
            return;
        }

        if (Text_VideoSeek != null)
        {
            Text_VideoSeek.Value = SeekLabel(p.Frame, p.FrameCount, p.FrameRate);
        }

        // Frame 450 of 1800 at 30 frames a second is 15 of 60 seconds, so a reference width of
        // 1000 gives a bar of 250.
        SetBarWidth(SeekWidth(p.Frame, p.FrameCount, p.FrameRate, ReferenceWidth));
    }

    private void SetBarWidth(float width)
    {
        if (Image_VideoSeek != null)
        {
            Image_VideoSeek.SizeDelta = new System.Numerics.Vector2(width, Image_VideoSeek.SizeDelta.Y);
        }
    }

    private void OnFirstFrame(VideoPlayer p)
    {
        VideoDisplay?.Object.SetActive(true);
        CancelBuffering();
        VideoStartTime = Time.RealtimeSinceStartup;
        LastFirstFrameSeconds = VideoStartTime - _playAskedAt;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "VideoQuizProxy: first frame {0:0} ms after play", LastFirstFrameSeconds * 1000f));
    }

    /// <summary>
    /// A frame that arrives before the deadline clears it, so a short drop never shows the
    /// animation.
    /// </summary>
    private void OnFrame(VideoPlayer p, long frame)
    {
        VideoDisplay?.Object.SetActive(true);
        CancelBuffering();
    }

    private void OnDropped(VideoPlayer p)
    {
        DroppedFrames++;
        // Each further drop moves the deadline: drops at 10.0 and 10.1 s with no frame between
        // show the animation at 10.3 s.
        _bufferingAt = Time.RealtimeSinceStartup + BufferingDelay;
    }

    private void OnEnd(VideoPlayer p) => StartRoutine(E_SkipSoon());

    private System.Collections.IEnumerator E_SkipSoon()
    {
        float t = 0f;
        while (t < 0.1f)
        {
            // Unscaled time lets the wait finish even if the game's time scale is 0.
            t += Time.UnscaledDeltaTime;
            yield return null;
        }

        SkipVideoButton();
    }

    /// <summary>
    /// Does not go on to the questions: the failed trailer ends in the network error display, and
    /// the quiz stays where it was.
    /// </summary>
    private void OnError(VideoPlayer p, string message)
    {
        Analytics.LogEvent("VideoPlayerError", "value", message);
        Log.Warning("VideoQuizProxy ErrorReceived: " + message);
        CancelBuffering();
        CanvasController.NetworkErrorStatic();
    }

    private void CancelBuffering()
    {
        _bufferingAt = -1f;
        BufferingAnimation?.SetActive(false);
    }
}
