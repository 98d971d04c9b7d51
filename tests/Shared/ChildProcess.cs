using System.Diagnostics;
using System.Globalization;
using System.Text;
using Xunit;

namespace Marquee.Tests.Shared;

/// <summary>
/// A built program of this repository run as a child process, as a person starts it, with its output
/// collected line by line; killed on dispose when it is still running. Waits are bounded.
/// </summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();

    private ChildProcess(Process process)
    {
        Process = process;
    }

    public Process Process { get; }

    public string Output => Read(_out);

    public string Errors => Read(_err);

    /// <summary>Runs "dotnet DLL args" from the test's output folder with the extra environment values.</summary>
    public static ChildProcess Start(string dllName, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dllName));
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }

        foreach (KeyValuePair<string, string?> kv in environment ?? new Dictionary<string, string?>())
        {
            info.Environment[kv.Key] = kv.Value;
        }

        var run = new ChildProcess(Process.Start(info)!);
        run.Process.OutputDataReceived += (_, e) => Append(run._out, e.Data);
        run.Process.ErrorDataReceived += (_, e) => Append(run._err, e.Data);
        run.Process.BeginOutputReadLine();
        run.Process.BeginErrorReadLine();
        return run;
    }

    /// <summary>Waits until the output holds the text; fails when the program ends or 60 s pass first.</summary>
    public async Task<string> WaitForOutputAsync(string text)
    {
        var clock = Stopwatch.StartNew();
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            Assert.False(Process.HasExited, "the program ended before \"" + text + "\": " + Output + Errors);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "no \"" + text + "\" in: " + Output + Errors);
            await Task.Delay(50);
        }

        return Output;
    }

    public async Task<bool> WaitForExitAsync(TimeSpan limit)
    {
        using var cancel = new CancellationTokenSource(limit);
        try
        {
            await Process.WaitForExitAsync(cancel.Token);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>Sends a signal (15 SIGTERM, 2 SIGINT) through the system's kill command; true when it was sent.</summary>
    public bool Signal(int signal)
    {
        using Process kill = Process.Start("kill", ["-" + signal.ToString(CultureInfo.InvariantCulture), Process.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit(5000);
        return kill.ExitCode == 0;
    }

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            Process.Kill(entireProcessTree: true);
            Process.WaitForExit(5000);
        }

        Process.Dispose();
    }

    private static string Read(StringBuilder from)
    {
        lock (from)
        {
            return from.ToString();
        }
    }

    private static void Append(StringBuilder into, string? line)
    {
        if (line == null)
        {
            return;
        }

        lock (into)
        {
            into.Append(line).Append('\n');
        }
    }
}
