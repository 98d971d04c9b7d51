/*
 * Steps through a script against a live host by polling, with no blocking and no callbacks.
 * Advance hands the current step to Run, which acts or tests a condition and returns whether the
 * step is over; a false result leaves Position alone, so the next Advance tests the same step
 * again. Wait steps scan the host's growing Batches and Texts lists from marks that Advance moves
 * up after each finished step. Recipients turns a step's target word into phones, using the sender
 * that TrackLastSender last noted.
 */
using Marquee.Components.Net;

namespace Marquee.CinemaHost;

/// <summary>Plays a <see cref="HostScript"/> on a host: each <see cref="Advance"/> runs steps until one must wait.</summary>
public sealed class HostScriptRunner
{
    private readonly ScriptedHost host;
    private readonly HostScript script;
    /// <summary>
    /// Index of the first batch a wait may count. If a step ends with 5 batches recorded, the next
    /// wait starts at index 5, so one batch cannot satisfy two waits in a row.
    /// </summary>
    private int batchMark;
    private int textMark;
    /// <summary>
    /// NaN means the current step has not started timing; zero would not do, as it could be a real
    /// clock value.
    /// </summary>
    private double stepStarted = double.NaN;
    private GameUser? lastSender;

    internal HostScriptRunner(ScriptedHost host, HostScript script)
    {
        this.host = host;
        this.script = script;
    }

    /// <summary>Index of the step waiting or about to run.</summary>
    public int Position { get; private set; }

    public bool IsDone => Position >= script.Steps.Count;

    internal void Advance()
    {
        while (!IsDone)
        {
            // Refreshed before each step, so "sender" means whoever sent last, which need not be
            // the phone that satisfied the preceding wait.
            TrackLastSender();
            HostStep step = script.Steps[Position];
            if (!Run(step))
            {
                return;
            }

            Position++;
            stepStarted = double.NaN;
            // A wait step only counts what arrives after the steps before it.
            batchMark = host.Batches.Count;
            textMark = host.Texts.Count;
        }
    }

    private void TrackLastSender()
    {
        if (host.Batches.Count > 0)
        {
            lastSender = host.Batches[^1].Sender;
        }

        // On equal host times the text wins over the batch.
        if (host.Texts.Count > 0 && (host.Batches.Count == 0 || host.Texts[^1].HostTime >= host.Batches[^1].HostTime))
        {
            lastSender = host.Texts[^1].Sender;
        }
    }

    private bool Run(HostStep step)
    {
        switch (step.Kind)
        {
            case HostStepKind.WaitForPhones:
                return host.PhoneUsers().Count >= step.Count;
            case HostStepKind.WaitSeconds:
                if (double.IsNaN(stepStarted))
                {
                    stepStarted = host.Now;
                }

                return host.Now - stepStarted >= step.Seconds;
            case HostStepKind.WaitForKey:
                for (int i = batchMark; i < host.Batches.Count; i++)
                {
                    ReceivedBatch b = host.Batches[i];
                    // A step without Text accepts any value under the key.
                    if (b.Message.ContainsKey(step.Key!) && (step.Text == null || ValueText(b, step.Key!) == step.Text))
                    {
                        return true;
                    }
                }

                return false;
            case HostStepKind.WaitForText:
                for (int i = textMark; i < host.Texts.Count; i++)
                {
                    if (host.Texts[i].Text == step.Text)
                    {
                        return true;
                    }
                }

                return false;
            case HostStepKind.Send:
                {
                    IReadOnlyList<GameUser>? to = Recipients(step.To);
                    // Empty and null differ here: an empty list means nobody matched and the send
                    // is skipped, while null goes on to address the whole room.
                    if (to is { Count: 0 })
                    {
                        return true;
                    }

                    host.SendObject(step.Message!, to);
                    return true;
                }
            case HostStepKind.Private:
                foreach (GameUser user in Recipients(step.To) ?? host.PhoneUsers())
                {
                    host.SendPrivate(user, step.Text ?? "");
                }

                return true;
            case HostStepKind.RoomIsFull:
                host.SetRoomIsFull(step.Flag);
                return true;
            case HostStepKind.Log:
                host.Output?.Invoke(step.Text ?? "");
                return true;
            default:
                // An unhandled kind counts as done, so it cannot stall the script.
                return true;
        }
    }

    /// <summary>Null for the whole room; otherwise the chosen phones (possibly none).</summary>
    private List<GameUser>? Recipients(string to) => to switch
    {
        "all" => null,
        "players" => [.. host.PhoneUsers().Where(u => u.IsPlayer)],
        "spectators" => [.. host.PhoneUsers().Where(u => u.IsSpectator)],
        "sender" => lastSender == null ? [] : [lastSender],
        _ => [.. host.PhoneUsers().Where(u => u.Name == to)],
    };

    /// <summary>
    /// Gives text that compares the same under any system culture: 1.5 becomes "1.5", and booleans
    /// are lower case, where ToString would give "True".
    /// </summary>
    private static string? ValueText(ReceivedBatch b, string key) => b.Message.Get(key) switch
    {
        null => null,
        bool x => x ? "true" : "false",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        object o => o.ToString(),
    };
}
