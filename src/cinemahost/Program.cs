/*
 * Runs a cinema host from the command line until it finishes, fails or is cancelled with Ctrl+C.
 * Run parses the arguments, reads the host credential, then either plays a script itself or hands
 * over to RunQuiz. Both paths load their definition before creating a ScriptedHost, start it, and
 * then tick it in a loop on the calling thread with a short sleep between ticks. The exit code
 * tells the caller how it ended: 0 for a normal end, 1 when the host failed, 2 for an unreadable
 * file and 64 for bad usage.
 */
using System.Globalization;
using Marquee.CinemaHost;

// The cinema-screen host as a console program:
//   dotnet run --project src/cinemahost -- --code 1234 --script file.json [--host 127.0.0.1] [--port 9933] [--zone Marquee]
//   dotnet run --project src/cinemahost -- --code 1234 --quiz [quiz.json] [--host ...] [--port ...] [--zone ...]
// A script runs until it has finished (and --stay was not given) or Ctrl+C; the quiz plays round after
// round until Ctrl+C (the built-in demo quiz when no file is given).
// The host credential: "--credential-file FILE", else the settings MARQUEE_HOST_CREDENTIAL_FILE or
// MARQUEE_HOST_CREDENTIAL, else the one the app's embedded services generated in their data folder.
return HostProgram.Run(args);

/// <summary>Command-line entry of the scripted host.</summary>
internal static class HostProgram
{
    public static int Run(string[] args)
    {
        string? code = null;
        string? scriptPath = null;
        string host = "127.0.0.1";
        int port = 9933;
        string zone = "Marquee";
        bool stay = false;
        bool playQuiz = false;
        string? quizPath = null;
        string? credentialFile = null;
        try
        {
            // Options that take a value consume the next argument with ++i. When the value is
            // missing, as in a trailing "--port", the index runs past the array and the catch
            // below turns that into a usage error, as it does for a port that is not a number or
            // overflows int.
            for (int i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--code": code = args[++i]; break;
                    case "--script": scriptPath = args[++i]; break;
                    case "--host": host = args[++i]; break;
                    case "--port": port = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                    case "--zone": zone = args[++i]; break;
                    case "--stay": stay = true; break;
                    case "--credential-file": credentialFile = args[++i]; break;
                    case "--quiz":
                        playQuiz = true;
                        // The file name is optional, so the next argument is taken only if it does
                        // not look like an option: "--quiz --port 9000" leaves quizPath null and
                        // plays the demo quiz.
                        if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        {
                            quizPath = args[++i];
                        }

                        break;
                    default: return Usage("unknown argument " + args[i]);
                }
            }
        }
        catch (Exception ex) when (ex is IndexOutOfRangeException or FormatException or OverflowException)
        {
            return Usage("bad arguments");
        }

        if (code is not { Length: > 0 })
        {
            return Usage("--code is required");
        }

        if (playQuiz && scriptPath != null)
        {
            return Usage("--quiz and --script exclude each other");
        }

        string? credential;
        try
        {
            credential = HostCredentialSetting.Read(credentialFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Cannot read the host credential file: " + ex.Message);
            return 2;
        }

        // A missing credential only warns and the run goes on; an unreadable credential file has
        // already ended it above.
        if (credential == null)
        {
            Console.Error.WriteLine("No host credential: the game server will refuse this host the host name and the cinema's room");
        }

        if (playQuiz)
        {
            return RunQuiz(code, quizPath, host, port, zone, credential);
        }

        HostScript script;
        try
        {
            script = scriptPath == null ? new HostScript() : HostScript.Load(scriptPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException or InvalidOperationException)
        {
            Console.Error.WriteLine("Cannot read the script: " + ex.Message);
            return 2;
        }

        // Without a script file there is nothing whose end should stop the program, so the host
        // stays up until Ctrl+C or a failure.
        stay |= scriptPath == null;
        using var cancel = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Keeps the runtime from ending the process at once, so the loop can see the
            // cancellation, return 0 and let the using declarations dispose the host.
            e.Cancel = true;
            cancel.Cancel();
        };

        using var sh = new ScriptedHost(code, script.Room) { Output = line => Console.WriteLine("[host " + code + "] " + line), HostCredential = credential };
        sh.Start(host, port, zone);
        sh.Play(script);
        while (!cancel.IsCancellationRequested)
        {
            sh.Tick();
            // Tested before completion, so a host that fails in the same tick as its script ends
            // still exits with 1.
            if (sh.State == HostState.Failed)
            {
                Console.Error.WriteLine("Host stopped: " + sh.Error);
                return 1;
            }

            if (sh.IsReady && sh.Script!.IsDone && !stay)
            {
                Console.WriteLine("[host " + code + "] script finished");
                return 0;
            }

            Thread.Sleep(16);
        }

        return 0;
    }

    private static int RunQuiz(string code, string? quizPath, string address, int port, string zone, string? credential)
    {
        QuizDefinition definition;
        try
        {
            // Quiz files that parse as JSON but break the quiz's own rules, such as one without
            // questions, arrive as FormatException and are reported like an unreadable file.
            definition = quizPath == null ? QuizDefinition.Demo() : QuizDefinition.Load(quizPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine("Cannot read the quiz: " + ex.Message);
            return 2;
        }

        using var cancel = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            cancel.Cancel();
        };

        using var sh = new ScriptedHost(code, new HostRoomOptions { GameType = "Quiz", ResumeScreen = QuizHost.LobbyScreen })
        {
            Output = line => Console.WriteLine("[quiz " + code + "] " + line),
            HostCredential = credential,
        };
        // Created before Start so its event handlers are in place when the first phone message
        // arrives. Being declared after the host, it is disposed first and unsubscribes while the
        // host still exists.
        using var quiz = new QuizHost(sh, definition);
        QuizPhase shown = quiz.Phase;
        sh.Start(address, port, zone);
        while (!cancel.IsCancellationRequested)
        {
            // This also runs the host's own tick, so the loop must not call sh.Tick as well.
            quiz.Tick();
            if (sh.State == HostState.Failed)
            {
                Console.Error.WriteLine("Host stopped: " + sh.Error);
                return 1;
            }

            // Prints a phase only when it differs from the one last seen after a tick. With a
            // lobby time of 0, the first phone can take the quiz through Lobby into Question
            // within one tick, and Lobby is then not printed. Question numbers are shown from 1,
            // so index 0 prints as "Question 1".
            if (quiz.Phase != shown)
            {
                shown = quiz.Phase;
                Console.WriteLine("[quiz " + code + "] " + shown + (shown == QuizPhase.Question ? " " + (quiz.QuestionIndex + 1) : string.Empty));
            }

            Thread.Sleep(15);
        }

        return 0;
    }

    /// <summary>
    /// Returns the exit code as well as printing, so callers can end Run with a single return
    /// statement.
    /// </summary>
    private static int Usage(string why)
    {
        Console.Error.WriteLine(why);
        Console.Error.WriteLine("usage: --code CODE [--script FILE.json | --quiz [QUIZ.json]] [--host ADDRESS] [--port N] [--zone NAME] [--stay] [--credential-file FILE]");
        return 64;
    }
}
