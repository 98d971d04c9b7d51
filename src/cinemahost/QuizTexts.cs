using System.Globalization;

namespace Marquee.CinemaHost;

/// <summary>
/// The words of one quiz in one language: the phone screens' fixed labels (sent to each phone as it joins,
/// keys beginning with "txt") and the host's own sentences. English by default; a quiz file may give its
/// own ("texts" in the JSON), and <see cref="Danish"/> is the demo quiz's Danish set.
/// </summary>
public sealed record QuizTexts
{
    public string Big { get; init; } = "QUIZ";
    public string Sub { get; init; } = "on the big screen";
    public string Hint { get; init; } = "Keep your eyes on the cinema screen.\nAnswer fast for the best score!";
    public string SeatTitle { get; init; } = "Pick your seat";
    public string Row { get; init; } = "Row";
    public string Seat { get; init; } = "Seat";
    public string Save { get; init; } = "Save";
    public string Cheering { get; init; } = "Cheering for you";
    public string Right { get; init; } = "Right!";
    public string Wrong { get; init; } = "Wrong!";
    public string QuizOver { get; init; } = "Quiz over!";
    public string Thanks { get; init; } = "Thanks for playing!\nThe coins are in your account.";
    public string Cheer { get; init; } = "You are cheering for your friend!\nWatch the cinema screen.";
    public string Seconds { get; init; } = "sec";
    public string Home { get; init; } = "Back to the home screen";

    /// <summary>"{0}": number of players.</summary>
    public string OnePlayerReady { get; init; } = "1 player is ready. The quiz starts soon!";
    public string PlayersReady { get; init; } = "{0} players are ready. The quiz starts soon!";

    /// <summary>"{0}": whole seconds left in the lobby.</summary>
    public string StartsIn { get; init; } = "Starts in {0} s";

    /// <summary>"{0}", "{1}": question number and count.</summary>
    public string QuestionOf { get; init; } = "Question {0} of {1}";
    public string AnswerWas { get; init; } = "The answer was: {0}";

    /// <summary>"{0}", "{1}": right answers and questions.</summary>
    public string YouGot { get; init; } = "You got {0} of {1} right!";
    public string ThanksForCheering { get; init; } = "Thanks for cheering!";
    public string OneCoin { get; init; } = "+1 coin";
    public string Coins { get; init; } = "+{0} coins";

    public static QuizTexts Danish { get; } = new()
    {
        Big = "QUIZ",
        Sub = "på det store lærred",
        Hint = "Hold øje med biografskærmen.\nSvar hurtigt for flest point!",
        SeatTitle = "Vælg din plads",
        Row = "Række",
        Seat = "Sæde",
        Save = "Gem",
        Cheering = "Heppere på din side",
        Right = "Rigtigt!",
        Wrong = "Forkert!",
        QuizOver = "Quizzen er slut!",
        Thanks = "Tak fordi du spillede med!\nMønterne er på din konto.",
        Cheer = "Du hepper på din ven!\nHold øje med biografskærmen.",
        Seconds = "sek.",
        Home = "Til forsiden",
        OnePlayerReady = "1 spiller er klar. Quizzen starter snart!",
        PlayersReady = "{0} spillere er klar. Quizzen starter snart!",
        StartsIn = "Starter om {0} sek.",
        QuestionOf = "Spørgsmål {0} af {1}",
        AnswerWas = "Svaret var: {0}",
        YouGot = "Du havde {0} af {1} rigtige!",
        ThanksForCheering = "Tak fordi du heppede!",
        OneCoin = "+1 mønt",
        Coins = "+{0} mønter",
    };

    /// <summary>The fixed labels of the phone screens, under the keys the quiz scene listens for.</summary>
    public IReadOnlyList<(string Key, string Text)> Labels() =>
    [
        ("txtBig", Big), ("txtSub", Sub), ("txtHint", Hint), ("txtSeatTitle", SeatTitle), ("txtRow", Row),
        ("txtSeat", Seat), ("txtSave", Save), ("txtCheering", Cheering), ("txtRight", Right), ("txtWrong", Wrong),
        ("txtQuizOver", QuizOver), ("txtThanks", Thanks), ("txtCheer", Cheer), ("txtSeconds", Seconds), ("txtHome", Home),
    ];

    public string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
