/*
 * Checks the lifetime of temporary folders: hosts built without settings get distinct folders
 * under the system temp path, and a folder goes with its contents on dispose.
 */
namespace SpireCrowd.Platform.Tests.Storage;

public class TempFolderTests
{
    [Fact]
    public void Hosts_given_no_settings_each_play_in_a_folder_of_their_own_that_goes_with_them()
    {
        string first, second;
        using (var a = new HeadlessHost())
        using (var b = new HeadlessHost())
        {
            // The paths are copied out because they are checked again after both hosts have been
            // disposed.
            first = a.Settings.DataFolder;
            second = b.Settings.DataFolder;
            Assert.NotEqual(first, second);
            Assert.StartsWith(Path.GetTempPath(), first);
            Assert.True(File.Exists(Path.Combine(first, "engine.log")), "the host's log is not in its folder");
        }
        Assert.False(Directory.Exists(first));
        Assert.False(Directory.Exists(second));
    }

    [Fact]
    public void A_folder_is_made_empty_under_its_purpose_and_removed_with_all_it_holds()
    {
        var folder = new TempFolder("sample");
        Assert.Contains("spirecrowd-sample-", Path.GetFileName(folder.Path));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder.Path));

        Directory.CreateDirectory(folder.File("deep/er"));
        File.WriteAllText(folder.File("deep/er/file.txt"), "x");
        folder.Dispose();
        // A second dispose finds the folder already gone and must not throw, or the test fails
        // here.
        folder.Dispose();

        Assert.False(Directory.Exists(folder.Path));
    }
}
