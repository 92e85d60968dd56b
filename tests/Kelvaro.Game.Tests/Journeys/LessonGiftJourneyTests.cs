namespace Kelvaro.Tests.Journeys;

/// <summary>
/// The ambush lesson's free miner rush belongs to the lesson that spends it: however often a run ends inside
/// the lesson, killed or closed, the next run finds the inventory the player had.
/// </summary>
public class LessonGiftJourneyTests
{
    /// <param name="closed">
    /// The run is closed as the menu command closes at the end of its input, with a last save of every
    /// preference; otherwise it is killed, with nothing saved but what the game saved itself.
    /// </param>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Runs_ended_in_the_ambush_lesson_leave_the_inventory_as_it_was(bool closed)
    {
        // A player at Level2 with a miner rush of their own beside a chest.
        var data = DetourJourneyTests.SlotAt(2);
        ShopData.GiveItem(AmbushLevel.LESSON_ITEM, 1);
        PlayerPrefs.Save();
        var before = StoredInventory();
        using var journey = new Journey(seed: 2, dataDirectory: data, autopilot: false);

        for (var run = 1; run <= 3; run++)
        {
            journey.Press("Play", "SaveSlot0", "Flag", "StartButton");
            Assert.Equal(nameof(AmbushLevel.LetsGatherSomeResources), ((AmbushLevel)Level.instance!).StateName);
            // The lesson gives its rush beside the player's own, and the item panel counts both.
            Assert.Equal(2, ShopData.GetNumberOfItemInInventory(AmbushLevel.LESSON_ITEM));
            if (closed)
            {
                PlayerPrefs.Save();
            }
            journey.Restart();
            Assert.True(before == StoredInventory(), $"after run {run} ended in the lesson the inventory went from {before} to {StoredInventory()}");
        }

        // A run that leaves the lesson from its pause screen takes the rush back as the level ends.
        journey.Press("Play", "SaveSlot0", "Flag", "StartButton", "key:Escape", "MainMenuButton");
        Assert.Equal(1, ShopData.GetNumberOfItemInInventory(AmbushLevel.LESSON_ITEM));
        Assert.Equal(before, StoredInventory());
    }

    /// <summary>The shop record's inventory as a new host reads it from the disk, one "NAME count" a line.</summary>
    private static string StoredInventory()
    {
        Assert.True(ShopData.TryReadStored(out _, out var inventory), "no shop record on disk");
        return string.Join("\n", inventory.Select(entry => entry.Key + " " + entry.Value));
    }
}
