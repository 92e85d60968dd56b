namespace Kelvaro.Engine.Tests;

public class PlayerPrefsSaveHoldTests
{
    [Fact]
    public void Saves_inside_nested_holds_reach_the_disk_once_when_the_outermost_hold_ends()
    {
        var folder = TestEngine.NewDataDirectory();
        var files = new FaultyPreferenceFiles();
        TestEngine.Create(dataDirectory: folder, preferenceFiles: files);

        using (PlayerPrefs.HoldSaves())
        {
            PlayerPrefs.SetInt("gems", 50);
            PlayerPrefs.Save();
            using (PlayerPrefs.HoldSaves())
            {
                PlayerPrefs.SetInt("claimedDay", 73);
                PlayerPrefs.Save();
            }
            // The inner hold's end is not the action's end.
            Assert.True(PlayerPrefs.IsHoldingSaves);
            Assert.Equal(0, files.Writes);
            Assert.False(File.Exists(Path.Combine(folder, PlayerPrefs.FileName)));
        }

        Assert.False(PlayerPrefs.IsHoldingSaves);
        Assert.Equal(1, files.Writes);
        TestEngine.Create(dataDirectory: folder);
        Assert.Equal(50, PlayerPrefs.GetInt("gems"));
        Assert.Equal(73, PlayerPrefs.GetInt("claimedDay"));

        // A hold with no save inside writes nothing at its end; a save after it writes at once.
        files = new FaultyPreferenceFiles();
        TestEngine.Create(dataDirectory: folder, preferenceFiles: files);
        using (PlayerPrefs.HoldSaves())
        {
            PlayerPrefs.SetInt("unsaved", 1);
        }
        Assert.Equal(0, files.Writes);
        PlayerPrefs.Save();
        Assert.Equal(1, files.Writes);
    }

    [Fact]
    public void An_action_that_throws_still_writes_what_it_saved_when_its_hold_ends()
    {
        var folder = TestEngine.NewDataDirectory();
        TestEngine.Create(dataDirectory: folder);

        Assert.Throws<InvalidOperationException>(SaveThenFail);

        Assert.False(PlayerPrefs.IsHoldingSaves);
        TestEngine.Create(dataDirectory: folder);
        Assert.Equal(4, PlayerPrefs.GetInt("level"));

        static void SaveThenFail()
        {
            using var hold = PlayerPrefs.HoldSaves();
            PlayerPrefs.SetInt("level", 4);
            PlayerPrefs.Save();
            throw new InvalidOperationException("a fault half-way through the action");
        }
    }

    [Fact]
    public void A_new_host_drops_the_holds_of_the_run_before_and_an_old_hold_releases_none_of_the_new_runs()
    {
        var folder = TestEngine.NewDataDirectory();
        TestEngine.Create(dataDirectory: folder);
        var leftOpen = PlayerPrefs.HoldSaves();
        PlayerPrefs.SetInt("lost", 1);
        PlayerPrefs.Save();

        var files = new FaultyPreferenceFiles();
        TestEngine.Create(dataDirectory: folder, preferenceFiles: files);
        Assert.False(PlayerPrefs.IsHoldingSaves);
        Assert.False(PlayerPrefs.HasKey("lost"));
        using (PlayerPrefs.HoldSaves())
        {
            leftOpen.Dispose();
            Assert.True(PlayerPrefs.IsHoldingSaves);
            PlayerPrefs.SetInt("kept", 1);
            PlayerPrefs.Save();
            Assert.Equal(0, files.Writes);
        }

        Assert.Equal(1, files.Writes);
    }
}
