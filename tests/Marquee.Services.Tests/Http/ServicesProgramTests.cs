using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Marquee.Services.Http;

namespace Marquee.Services.Tests.Http;

/// <summary>The local services run as their own program: start-up failures, signals, the command line.</summary>
public sealed class ServicesProgramTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "marquee-services-program-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT (Ctrl+C)")]
    public async Task A_stop_signal_closes_the_services_cleanly_within_two_seconds(int signal, string name)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using ServicesProcess run = ServicesProcess.Start("--port", "0", "--game-port", "0", "--data", _data);
        string started = await run.WaitForLineAsync("Press Ctrl+C to stop.");
        Assert.Contains("game-server:tcp: 127.0.0.1:", started, StringComparison.Ordinal);
        Assert.Contains("main-backend: http://127.0.0.1:", started, StringComparison.Ordinal);

        var clock = Stopwatch.StartNew();
        Assert.Equal(0, Kill(run.Process.Id, signal));
        Assert.True(await run.WaitForExitAsync(TimeSpan.FromSeconds(5)), name + " did not end the services");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), name + " took " + clock.Elapsed);
        Assert.Equal(0, run.Process.ExitCode);
        Assert.DoesNotContain("Exception", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_port_asked_for_and_taken_ends_with_one_line_and_exit_code_1()
    {
        using Socket holder = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        holder.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        holder.Listen(1);
        int taken = ((IPEndPoint)holder.LocalEndPoint!).Port;

        using ServicesProcess run = ServicesProcess.Start("--port", taken.ToString(System.Globalization.CultureInfo.InvariantCulture), "--game-port", "0", "--data", _data);
        Assert.True(await run.WaitForExitAsync(TimeSpan.FromSeconds(30)));
        Assert.Equal(1, run.Process.ExitCode);
        string error = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains("port " + taken + " is already in use", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new string[0], null, 5080, false)]
    [InlineData(new[] { "--port", "0" }, null, 0, true)]
    [InlineData(new[] { "--port=6001" }, "http://127.0.0.1:7000", 6001, true)]
    [InlineData(new[] { "--urls", "http://localhost:6002" }, null, 6002, true)]
    [InlineData(new[] { "--urls=http://127.0.0.1:6003;http://localhost:6004" }, null, 6003, true)]
    [InlineData(new string[0], "http://[::1]:6005", 6005, true)]
    public void Port_comes_from_port_then_urls_then_the_environment(string[] args, string? env, int port, bool given)
    {
        ServicesCommandLine command = ServicesCommandLine.Parse(args, env);
        Assert.Equal(port, command.HttpPort);
        Assert.Equal(given, command.PortGiven);
    }

    [Theory]
    [InlineData("--port", "http")]
    [InlineData("--port", "70000")]
    [InlineData("--urls", "http://0.0.0.0:5000")]
    [InlineData("--urls", "http://*:5000")]
    [InlineData("--urls", "https://127.0.0.1:5001")]
    [InlineData("--data", null)]
    public void Bad_options_are_refused_with_a_reason(string option, string? value)
    {
        string[] args = value == null ? [option] : [option, value];
        ArgumentException ex = Assert.Throws<ArgumentException>(() => ServicesCommandLine.Parse(args, null));
        Assert.DoesNotContain('\n', ex.Message);
    }

    /// <summary>Sends a signal through the system's kill command; its exit code.</summary>
    private static int Kill(int pid, int signal)
    {
        using Process kill = Process.Start("kill", ["-" + signal.ToString(System.Globalization.CultureInfo.InvariantCulture), pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit(5000);
        return kill.ExitCode;
    }

    /// <summary>The built services program as a child process, its output collected.</summary>
    private sealed class ServicesProcess : IDisposable
    {
        private readonly System.Text.StringBuilder _out = new();
        private readonly System.Text.StringBuilder _err = new();

        private ServicesProcess(Process process)
        {
            Process = process;
        }

        public Process Process { get; }

        public string Output
        {
            get
            {
                lock (_out)
                {
                    return _out.ToString();
                }
            }
        }

        public string Errors
        {
            get
            {
                lock (_err)
                {
                    return _err.ToString();
                }
            }
        }

        public static ServicesProcess Start(params string[] args)
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Marquee.Services.dll"));
            foreach (string a in args)
            {
                info.ArgumentList.Add(a);
            }

            info.Environment.Remove("ASPNETCORE_URLS");
            var run = new ServicesProcess(Process.Start(info)!);
            run.Process.OutputDataReceived += (_, e) => Append(run._out, e.Data);
            run.Process.ErrorDataReceived += (_, e) => Append(run._err, e.Data);
            run.Process.BeginOutputReadLine();
            run.Process.BeginErrorReadLine();
            return run;
        }

        public async Task<string> WaitForLineAsync(string line)
        {
            var deadline = Stopwatch.StartNew();
            while (!Output.Contains(line, StringComparison.Ordinal))
            {
                Assert.False(Process.HasExited, "the services ended: " + Output + Errors);
                Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(30), "no \"" + line + "\" in: " + Output + Errors);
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

        public void Dispose()
        {
            if (!Process.HasExited)
            {
                Process.Kill();
                Process.WaitForExit(5000);
            }

            Process.Dispose();
        }

        private static void Append(System.Text.StringBuilder into, string? line)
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
}
