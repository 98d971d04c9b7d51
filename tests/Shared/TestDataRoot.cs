using System.Runtime.CompilerServices;

namespace Marquee.Tests.Shared;

/// <summary>
/// Keeps a test run out of the user's real data folder: before any test runs, the app's data root (and that
/// of every program a test starts, through the environment) is a fresh temporary folder, removed when the
/// run ends. Tests that need a root of their own set one on top; a reset falls back to this one.
/// </summary>
internal static class TestDataRoot
{
    public static string RunRoot { get; } = Path.Combine(Path.GetTempPath(), "marquee-test-run-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);

    [ModuleInitializer]
    internal static void Install()
    {
        Directory.CreateDirectory(RunRoot);
        Environment.SetEnvironmentVariable("MARQUEE_DATA_ROOT", RunRoot);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(RunRoot, recursive: true);
            }
            catch (IOException)
            {
                // A file still open at exit: the system's temp cleaning takes the rest.
            }
            catch (UnauthorizedAccessException)
            {
            }
        };
    }
}
