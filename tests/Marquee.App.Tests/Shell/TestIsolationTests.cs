/*
 * Checks that an app harness moves the data folders under the temporary path, deletes its folder
 * on disposal, and that the folders stay away from the user's own data afterwards.
 */
using Marquee.Platform.Device;

namespace Marquee.App.Tests.Shell;

public sealed class TestIsolationTests
{
    [Fact]
    public void The_app_under_test_keeps_its_files_in_its_own_temporary_folder_and_removes_it()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        string root;
        using (var app = new AppHarness())
        {
            // Kept in a local, because the folder is checked after the harness is disposed.
            root = app.DataRoot;
            Assert.Equal(Path.GetFullPath(root), DataFolders.Root);
            Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), DataFolders.Temp, StringComparison.Ordinal);
            // Leaves a file behind, so the removal has to cope with a folder that is not empty.
            File.WriteAllText(Path.Combine(DataFolders.Temp, "probe.txt"), "x");
        }

        Assert.False(Directory.Exists(root));

        // Outside a harness (and after one), the test run's own root stands in for the user's folder.
        Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), DataFolders.Root, StringComparison.Ordinal);
        // An empty home path is ruled out first, since every string starts with the empty string.
        Assert.False(!string.IsNullOrEmpty(home) && DataFolders.Root.StartsWith(home, StringComparison.Ordinal));
    }
}
