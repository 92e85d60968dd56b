/*
 * Drives the avatar selection screen through button presses on a hosted tournament scene. Crowns
 * are stored before the scene loads, the screen is opened from the top-right menu, and a tap on an
 * avatar is then checked against the widgets and against TournamentData.avatar. One test taps an
 * avatar that asks for more crowns than are held, the other taps one whose price is met exactly.
 */
namespace Kelvaro.Tests.Screens;

public class AvatarSelectMenuTests
{
    /// <summary>The scene with three crowns won (one normal, two hard), the avatar screen opened from the top-right menu.</summary>
    private static TournamentScene OpenWithCrowns(int normal = 1, int hard = 2)
    {
        // The crowns are stored before the scene loads, so the menu already finds them when it
        // works out which avatars are locked.
        var scene = TournamentScene.Open(() =>
        {
            TournamentData.crownsNormal = normal;
            TournamentData.crownsHard = hard;
            TournamentData.Save();
        }, from: "MainMenu");
        TournamentScene.Press("TopRightMenu/AvatarButton");
        scene.RunFrames(1);
        return scene;
    }

    /// <summary>
    /// Looked up afresh on each access through the menu now in the scene, so it works only after
    /// the scene has been opened.
    /// </summary>
    private static AvatarSelectMenu Screen => TournamentScene.Menu.avatarSelection!.GetComponent<AvatarSelectMenu>()!;

    /// <summary>
    /// Single makes a missing or doubled avatar name fail here rather than in a later assertion.
    /// </summary>
    private static AvatarSelectMenu.AvatarSelect Entry(string name) => Screen.avatars.Single(entry => entry.name == name);

    [Fact]
    public void Tapping_a_locked_avatar_shows_it_and_its_crowns_but_leaves_the_choice_and_turns_the_ok_button_off()
    {
        using var scene = OpenWithCrowns();
        var screen = Screen;
        Assert.True(TournamentScene.Shown(screen.gameObject));
        Assert.True(Entry("Miner").selected!.enabled);
        Assert.True(Entry("Ridizoza").locked!.enabled);
        Assert.True(Entry("Ridizoza").padlock!.activeSelf);
        Assert.False(Entry("Zazarodu").padlock!.activeSelf);

        TournamentScene.Press("Avatars/Ridizoza");

        // Normal and hard crowns count alike towards the price: 1 + 2 = 3 held, of the 4 this
        // avatar asks for.
        Assert.Equal("3/4", screen.requiredCrownsText!.text);
        Assert.True(screen.requiredCrownsText.gameObject.activeSelf);
        Assert.Equal("Ridizoza", screen.profileTitle!.text);
        Assert.Equal("Spearmen stand firmer.", screen.profileDescription!.text);
        Assert.True(screen.largeProfiles!.Find("Ridizoza")!.gameObject.activeSelf);
        Assert.False(screen.largeProfiles.Find("Miner")!.gameObject.activeSelf);
        Assert.False(screen.okButton!.interactable);
        Assert.Equal("Miner", TournamentData.avatar);
        Assert.True(Entry("Miner").selected!.enabled);
        Assert.False(Entry("Ridizoza").selected!.enabled);
    }

    [Fact]
    public void Tapping_an_unlocked_avatar_chooses_and_saves_it_and_the_ok_button_sets_it_again()
    {
        using var scene = OpenWithCrowns(normal: 0, hard: 2);
        var analytics = new RecordingAnalytics();
        // The recorder must be in place before the first press, because that press already reports
        // a selection.
        KelvaroAnalytics.Service = analytics;
        var screen = Screen;

        TournamentScene.Press("Avatars/Zazarodu");

        Assert.Equal("Zazarodu", TournamentData.avatar);
        Assert.True(Entry("Zazarodu").selected!.enabled);
        Assert.False(Entry("Miner").selected!.enabled);
        Assert.True(screen.okButton!.interactable);
        // Exactly the crowns it asks for: unlocked, and the crowns line is hidden.
        Assert.False(screen.requiredCrownsText!.gameObject.activeSelf);
        Assert.Equal("Zazarodu", screen.displayPicture!.profile!.sprite!.name);
        TournamentScene.Press("AvatarSelection/OkButton");
        // Two events: one from the tap on the avatar, one from the OK button setting the same
        // avatar again.
        Assert.Equal(2, analytics.Events.Count(name => name == "Avatar Zazarodu Select"));

        // Only the value in memory is overwritten, with no save. Load must then bring Zazarodu
        // back, which it can do only if the choice had been stored.
        TournamentData.avatar = "Miner";
        TournamentData.Load();
        Assert.Equal("Zazarodu", TournamentData.avatar);
    }
}
