/*
 * Checks how saved campaigns are read from PlayerPrefs and shown on the menu's slot buttons. A
 * test stores JSON under "campaign" plus the slot index, then lets SlotButtons build and activate
 * the buttons, and reads back texts, previews and flags. The order matters: the host comes first,
 * then the stored text, then the buttons, because the looks are checked straight after activation.
 * The last test goes on to delete one slot and continue another into the map scene.
 */
namespace Kelvaro.Tests.Screens;

public class SaveSlotTests
{
    /// <summary>Three slot buttons under one list, as the campaign menu holds them, each wired to its texts and previews.</summary>
    private static SaveSlot[] SlotButtons()
    {
        var list = new GameObject("SaveSlots");
        var buttons = new SaveSlot[3];
        for (var i = 0; i < buttons.Length; i++)
        {
            // Nothing here sets saveIndex. The name and the position under the list both carry i,
            // and the tests expect the slot to come out with that index.
            var button = new GameObject("SaveSlot" + i);
            // The button stays inactive until every field is wired, so whatever the slot does on
            // activation finds its texts and previews in place.
            button.SetActive(false);
            button.transform.SetParent(list.transform);
            var slot = button.AddComponent<SaveSlot>();
            slot.titleText = Child<Text>(button, "Title");
            slot.currentProgressText = Child<Text>(button, "Progress");
            slot.campaignedFinishedText = Child<Text>(button, "Finished");
            slot.deleteButton = Child<Button>(button, "Delete");
            slot.confirmDeletion = Child<Image>(button, "Confirm").gameObject;
            slot.levelPreviews = Child<Image>(button, "Previews").gameObject;
            // Levels count from 1, and the previews are created active, so the slot itself has to
            // hide the ones that do not match.
            for (var level = 1; level <= CampaignData.NUMBER_OF_LEVELS; level++)
            {
                Child<Image>(slot.levelPreviews, "Level" + level);
            }
            buttons[i] = slot;
            button.SetActive(true);
        }
        return buttons;
    }

    private static T Child<T>(GameObject parent, string name)
        where T : Component
    {
        // The child is parented before its component is added, so the component is created inside
        // the still inactive button.
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform);
        return child.AddComponent<T>();
    }

    /// <summary>
    /// Joins the names of the active previews, so an empty result means none is shown and a second
    /// one left on would appear as "Level3,Level4" and fail the comparison.
    /// </summary>
    private static string PreviewsShown(SaveSlot slot)
    {
        var shown = new List<string>();
        var previews = slot.levelPreviews!.transform;
        for (var i = 0; i < previews.childCount; i++)
        {
            if (previews.GetChild(i).gameObject.activeSelf)
            {
                shown.Add(previews.GetChild(i).name);
            }
        }
        return string.Join(",", shown);
    }

    /// <summary>
    /// Stored text without a level counts as no campaign. Time is cut to whole seconds, so 75.9
    /// becomes 01:15, and difficulties 0, 1 and 2 read as Normal, Hard and Insane. A finished
    /// campaign swaps the title for its own text but can still be continued.
    /// </summary>
    [Theory]
    // slot 1's stored text -> title (null: hidden), progress line, preview shown, a campaign to continue
    [InlineData(null, "New Campaign", "", "", false)]
    [InlineData("{\"difficulty\":1}", "New Campaign", "", "", false)]
    [InlineData("{\"level\":3,\"difficulty\":1,\"time\":75.9}", "Continue Campaign (01:15)", "Level 3 (Hard)", "Level3", true)]
    [InlineData("{\"level\":12,\"difficulty\":2,\"time\":600,\"isCampaignFinished\":true}", null, "Insane (10:00)", "Level12", true)]
    // A level outside 1 to 12 (the map's back key can save 0) or a difficulty outside 0 to 2 reads as level 1 on normal.
    [InlineData("{\"level\":0,\"difficulty\":0}", "Continue Campaign (00:00)", "Level 1 (Normal)", "Level1", true)]
    [InlineData("{\"level\":13,\"difficulty\":5}", "Continue Campaign (00:00)", "Level 1 (Normal)", "Level1", true)]
    public void A_slot_button_shows_its_stored_slot_in_one_of_three_looks(string? stored, string? title, string progress, string preview, bool active)
    {
        BattleFixture.CreateHost();
        if (stored is not null)
        {
            PlayerPrefs.SetString("campaign1", stored);
        }

        // The second button is the one that belongs to the key "campaign1" stored above.
        var slot = SlotButtons()[1];

        Assert.Equal(1, slot.saveIndex);
        Assert.Equal(title is not null, slot.titleText!.gameObject.activeSelf);
        if (title is not null)
        {
            Assert.Equal(title, slot.titleText.text);
        }
        Assert.Equal(title is null, slot.campaignedFinishedText!.gameObject.activeSelf);
        Assert.Equal(title is null ? "Campaign Finished" : "", slot.campaignedFinishedText.text);
        Assert.Equal(progress, slot.currentProgressText!.text);
        Assert.Equal(preview, PreviewsShown(slot));
        Assert.Equal(active, slot.isActiveSaveSlot);
        Assert.Equal(active, slot.deleteButton!.gameObject.activeSelf);
        // The confirmation panel was created active, so the slot must have hidden it.
        Assert.False(slot.confirmDeletion!.activeSelf);
    }

    [Fact]
    public void A_campaign_goes_on_from_the_map_and_a_deleted_one_shows_as_new()
    {
        var host = BattleFixture.CreateHost();
        PlayerPrefs.SetString("campaign2", "{\"level\":4,\"upgradePoints\":3}");
        PlayerPrefs.SetString("campaign1", "{\"level\":6}");
        var slots = SlotButtons();

        // Deleting takes two calls: the first brings up the confirmation, and the key is expected
        // to be gone, with the title back to new, after the second.
        slots[1].DeleteSaveSlot();
        Assert.True(slots[1].confirmDeletion!.activeSelf);
        slots[1].ConfirmDeletion();
        Assert.Equal("New Campaign", slots[1].titleText!.text);
        Assert.False(PlayerPrefs.HasKey("campaign1"));

        slots[2].OnButtonPress();
        // Loading the map takes frames, so the scene is checked after half a second rather than
        // right after the press.
        host.RunSeconds(0.5f);

        // Slot 2 is loaded with its own level and points, untouched by the deletion of slot 1.
        Assert.Equal((2, 4, 3), (CampaignData.saveSlotIndex, CampaignData.level, CampaignData.upgradePoints));
        Assert.Equal("Map", SceneManager.GetActiveScene().name);
    }
}
