using System.Globalization;
using Marquee.Components.Net;
using Marquee.GameProtocol;

namespace Marquee.CinemaHost;

/// <summary>Where the quiz is.</summary>
public enum QuizPhase
{
    /// <summary>No phone has announced itself yet.</summary>
    WaitingForPlayers,
    Lobby,
    Question,
    Reveal,
    Result,
}

/// <summary>
/// The cinema quiz on the screen side, on top of a <see cref="ScriptedHost"/> (which owns the room, the
/// clock-sync answers and the record of what phones sent). It keeps the phones in the lobby until the
/// first one has announced itself and <see cref="QuizDefinition.LobbySeconds"/> have passed, asks each
/// question with a countdown, scores the first "answer" of each phone against the right option (the
/// phone's own verdict is not trusted), pays "addCredits" for right answers, shows each phone its result
/// and starts again after a pause. Supporters ("supportingId" or the "/support" notice) are shown to the
/// players as "buddy". Lifecycle and threading as the host: <see cref="Tick"/> from one thread.
///
/// Keys to the phones: "goto", "title", "lobbyText", "qnum", "qcount", "question", "options",
/// "correctIndices", "reset", "countdown", "timeFraction", "revealText", "resultText", "scoreText",
/// "addCredits", "buddy"/"buddyBkid", "answersOpen" (false from the reveal on, so a late tap gets no
/// verdict), "questionLabel", "lobbyCountdown", the screens' fixed labels ("txt..." keys of
/// <see cref="QuizTexts.Labels"/>, to each phone as it joins), at the reveal "choose" (the right option)
/// and "colorA".."colorD" (the right option in its colour, the others dimmed), and with seating
/// "SeatSeats"/"SeatInputResponse". From the phones: the join variables, "answer" (option number), "SeatInput".
/// Everything the phones read is in the quiz's language (<see cref="QuizDefinition.Texts"/>).
/// </summary>
public sealed partial class QuizHost : IDisposable
{
    public const string LobbyScreen = "Lobby";
    public const string QuestionScreen = "Question";
    public const string ResultScreen = "Result";

    private readonly Dictionary<int, PlayerScore> _scores = new();
    private readonly Dictionary<int, int> _answers = new();
    private double _phaseStarted;
    private int _shownSecond = -1;
    private int _shownLobbySecond = -1;

    /// <summary>The answers' own colours (RGBA) and the look of an option that is not the right one at the reveal.</summary>
    private static readonly float[][] OptionColors =
    [
        [0.898f, 0.282f, 0.302f, 1f], [0.243f, 0.482f, 0.98f, 1f], [0.961f, 0.647f, 0.141f, 1f], [0.188f, 0.643f, 0.424f, 1f],
    ];

    private static readonly float[] DimmedOption = [0.17f, 0.16f, 0.22f, 1f];

    public QuizHost(ScriptedHost host, QuizDefinition quiz)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(quiz);
        Host = host;
        Quiz = quiz;
        host.BatchReceived += OnBatch;
        host.TextReceived += OnText;
        host.PhoneLeft += OnPhoneLeft;
        ReserveCinemaSeats();
    }

    public ScriptedHost Host { get; }

    public QuizDefinition Quiz { get; }

    public QuizPhase Phase { get; private set; }

    /// <summary>The question being asked or last asked (0-based); -1 before the first.</summary>
    public int QuestionIndex { get; private set; } = -1;

    /// <summary>Rounds played since the host started (a round ends on the result screen).</summary>
    public int RoundsCompleted { get; private set; }

    public IReadOnlyDictionary<int, PlayerScore> Scores => _scores;

    /// <summary>A phone (user id) got coins for a right answer.</summary>
    public event Action<int, int>? CoinsAwarded;

    public QuizQuestion? CurrentQuestion => QuestionIndex >= 0 && QuestionIndex < Quiz.Questions.Count ? Quiz.Questions[QuestionIndex] : null;

    /// <summary>Runs the host's tick, then moves the quiz on by the clock.</summary>
    public void Tick()
    {
        Host.Tick();
        if (!Host.IsReady)
        {
            return;
        }

        double now = Host.Now;
        switch (Phase)
        {
            case QuizPhase.Lobby when now - _phaseStarted >= Quiz.LobbySeconds:
                Ask(0);
                break;
            case QuizPhase.Lobby:
                LobbyTick(now);
                break;
            case QuizPhase.Question:
                QuestionTick(now);
                break;
            case QuizPhase.Reveal when now - _phaseStarted >= Quiz.RevealSeconds:
                if (QuestionIndex + 1 < Quiz.Questions.Count)
                {
                    Ask(QuestionIndex + 1);
                }
                else
                {
                    ShowResults();
                }

                break;
            case QuizPhase.Result when Quiz.RestartSeconds is { } pause && now - _phaseStarted >= pause:
                Restart();
                break;
        }
    }

    public void Dispose()
    {
        Host.BatchReceived -= OnBatch;
        Host.TextReceived -= OnText;
        Host.PhoneLeft -= OnPhoneLeft;
    }

    /// <summary>The seconds left before the first question, once a second, so the lobby shows them.</summary>
    private void LobbyTick(double now)
    {
        int second = (int)Math.Ceiling(Quiz.LobbySeconds - (now - _phaseStarted));
        if (second != _shownLobbySecond && second > 0)
        {
            _shownLobbySecond = second;
            Host.Broadcast(new DataObject().PutUtfString("lobbyCountdown", Quiz.Texts.Format(Quiz.Texts.StartsIn, second)));
        }
    }

    private void OnBatch(ReceivedBatch batch)
    {
        GameUser sender = batch.Sender;
        DataObject m = batch.Message;
        if (m.ContainsKey("name"))
        {
            Announce(sender, m);
        }

        if (m.ContainsKey("answer") && Phase == QuizPhase.Question && !_answers.ContainsKey(sender.Id) &&
            m.GetDataType("answer") == DataType.Int && sender.IsPlayer)
        {
            _answers[sender.Id] = m.GetInt("answer");
        }

        if (m.ContainsKey(SeatInputKey))
        {
            OnSeatInput(sender, m);
        }
    }

    /// <summary>"/support {player} {supporter id} 0 {supporter name}" from a supporter turned away from a full room.</summary>
    private void OnText(ReceivedText text)
    {
        string[] parts = text.Text.Split(' ', 5);
        if (parts.Length >= 5 && parts[0] == "/support" && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int bkid))
        {
            ShowBuddy(parts[4], bkid);
        }
    }

    /// <summary>A phone's join variables arrived: welcome it into whatever is going on.</summary>
    private void Announce(GameUser phone, DataObject join)
    {
        string name = join.GetDataType("name") == DataType.UtfString ? join.GetUtfString("name") ?? phone.Name : phone.Name;
        if (phone.IsPlayer)
        {
            _scores.TryAdd(phone.Id, new PlayerScore(name));
        }

        if (join.ContainsKey("supportingId") && join.GetDataType("bkid") == DataType.Int)
        {
            ShowBuddy(name, join.GetInt("bkid"));
        }

        SendLabels(phone);
        OfferSeats(phone);

        switch (Phase)
        {
            case QuizPhase.WaitingForPlayers:
                Phase = QuizPhase.Lobby;
                _phaseStarted = Host.Now;
                _shownLobbySecond = -1;
                SendLobby(null);
                break;
            case QuizPhase.Lobby:
                SendLobby(null);
                break;
            case QuizPhase.Question:
            case QuizPhase.Reveal:
                Host.SendObject(new DataObject().PutUtfString("goto", QuestionScreen), [phone]);
                Host.SendObject(QuestionMessage(CurrentQuestion!), [phone]);
                break;
            case QuizPhase.Result:
                SendResult(phone);
                Host.SendObject(new DataObject().PutUtfString("goto", ResultScreen), [phone]);
                break;
        }
    }

    private void SendLabels(GameUser phone)
    {
        var labels = new DataObject();
        foreach ((string key, string text) in Quiz.Texts.Labels())
        {
            labels.PutUtfString(key, text);
        }

        Host.SendObject(labels, [phone]);
    }

    private void SendLobby(IReadOnlyList<GameUser>? to)
    {
        int players = Host.PhoneUsers().Count(u => u.IsPlayer);
        QuizTexts t = Quiz.Texts;
        string text = players == 1 ? t.OnePlayerReady : t.Format(t.PlayersReady, players);
        Host.SendObject(new DataObject().PutUtfString("title", Quiz.Title).PutUtfString("lobbyText", text), to);
    }

    private void Ask(int index)
    {
        QuestionIndex = index;
        Phase = QuizPhase.Question;
        _phaseStarted = Host.Now;
        _shownSecond = -1;
        _answers.Clear();

        // The screen first, so its components are showing when the question fills them.
        Host.Broadcast(new DataObject().PutUtfString("goto", QuestionScreen));
        Host.Broadcast(QuestionMessage(Quiz.Questions[index]));
    }

    private DataObject QuestionMessage(QuizQuestion q)
    {
        DataObject m = new DataObject()
            .PutInt("qnum", QuestionIndex + 1)
            .PutInt("qcount", Quiz.Questions.Count)
            .PutUtfString("questionLabel", Quiz.Texts.Format(Quiz.Texts.QuestionOf, QuestionIndex + 1, Quiz.Questions.Count))
            .PutUtfString("question", q.Text)
            .PutUtfStringArray("options", [.. q.Options])
            .PutIntArray("correctIndices", [q.Correct])
            .PutInt("reset", -1)
            .PutBool("answersOpen", Phase == QuizPhase.Question)
            .PutUtfString("revealText", string.Empty);
        for (int i = 0; i < OptionColors.Length; i++)
        {
            m.PutFloatArray(OptionColorKey(i), OptionColors[i]);
        }

        return m;
    }

    private static string OptionColorKey(int option) => "color" + (char)('A' + option);

    private void QuestionTick(double now)
    {
        double left = Quiz.QuestionSeconds - (now - _phaseStarted);
        int players = Host.PhoneUsers().Count(u => u.IsPlayer);
        if (left <= 0 || (players > 0 && _answers.Count >= players))
        {
            Reveal();
            return;
        }

        int second = (int)Math.Ceiling(left);
        if (second != _shownSecond)
        {
            _shownSecond = second;
            Host.Broadcast(new DataObject()
                .PutUtfString("countdown", second.ToString(CultureInfo.InvariantCulture))
                .PutFloat("timeFraction", (float)(left / Quiz.QuestionSeconds)));
        }
    }

    private void Reveal()
    {
        Phase = QuizPhase.Reveal;
        _phaseStarted = Host.Now;
        QuizQuestion q = CurrentQuestion!;
        foreach (GameUser phone in Host.PhoneUsers().Where(u => u.IsPlayer))
        {
            bool right = _answers.TryGetValue(phone.Id, out int a) && a == q.Correct;
            PlayerScore score = _scores.TryGetValue(phone.Id, out PlayerScore? s) ? s : _scores[phone.Id] = new PlayerScore(phone.Name);
            score.Answered += _answers.ContainsKey(phone.Id) ? 1 : 0;
            if (right)
            {
                score.Right++;
                score.Coins += Quiz.CoinsPerRightAnswer;
                Host.SendObject(new DataObject().PutInt("addCredits", Quiz.CoinsPerRightAnswer), [phone]);
                CoinsAwarded?.Invoke(phone.Id, Quiz.CoinsPerRightAnswer);
            }
        }

        Host.Broadcast(new DataObject()
            .PutUtfString("countdown", "0")
            .PutFloat("timeFraction", 0f)
            .PutBool("answersOpen", false)
            .PutUtfString("revealText", Quiz.Texts.Format(Quiz.Texts.AnswerWas, q.Options[q.Correct])));

        // The right option stands out in its own colour with the pick marker; every other one, a wrong pick too, is dimmed.
        var look = new DataObject().PutInt("choose", q.Correct);
        for (int i = 0; i < q.Options.Count && i < OptionColors.Length; i++)
        {
            look.PutFloatArray(OptionColorKey(i), i == q.Correct ? OptionColors[i] : DimmedOption);
        }

        Host.Broadcast(look);
    }

    private void ShowResults()
    {
        Phase = QuizPhase.Result;
        _phaseStarted = Host.Now;
        RoundsCompleted++;
        foreach (GameUser phone in Host.PhoneUsers())
        {
            SendResult(phone);
        }

        Host.Broadcast(new DataObject().PutUtfString("goto", ResultScreen));
    }

    private void SendResult(GameUser phone)
    {
        int total = Quiz.Questions.Count;
        string result;
        string coins;
        if (_scores.TryGetValue(phone.Id, out PlayerScore? s) && phone.IsPlayer)
        {
            result = Quiz.Texts.Format(Quiz.Texts.YouGot, s.Right, total);
            coins = s.Coins == 1 ? Quiz.Texts.OneCoin : Quiz.Texts.Format(Quiz.Texts.Coins, s.Coins);
        }
        else
        {
            result = Quiz.Texts.ThanksForCheering;
            coins = string.Empty;
        }

        Host.SendObject(new DataObject().PutUtfString("resultText", result).PutUtfString("scoreText", coins), [phone]);
    }

    private void Restart()
    {
        foreach (PlayerScore s in _scores.Values)
        {
            s.Right = 0;
            s.Answered = 0;
            s.Coins = 0;
        }

        QuestionIndex = -1;
        Phase = QuizPhase.Lobby;
        _phaseStarted = Host.Now;
        _shownLobbySecond = -1;
        Host.Broadcast(new DataObject().PutUtfString("goto", LobbyScreen));
        SendLobby(null);
    }

    private void ShowBuddy(string name, int bkid)
    {
        // A supporter without a name would only show an empty "Cheering for you".
        if (string.IsNullOrWhiteSpace(name))
        {
            return;
        }

        List<GameUser> players = [.. Host.PhoneUsers().Where(u => u.IsPlayer)];
        if (players.Count > 0)
        {
            Host.Buddy(name, bkid, null, players);
        }
    }
}

/// <summary>One player's tally in the current round.</summary>
public sealed class PlayerScore
{
    public PlayerScore(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public int Right { get; set; }

    public int Answered { get; set; }

    public int Coins { get; set; }
}
