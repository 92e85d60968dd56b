/*
 * Checks the roster tab: which unit kind it selects at the start, which kinds it shows as locked,
 * and how hero cards pay for a trial. Each test sets the campaign level before the hub opens,
 * since the starting selection follows from it, then reads the state of ArmyHub.Roster.
 */
namespace Kelvaro.Tests.Screens;

public class ArmyMemberTests
{
    /// <summary>
    /// At level 12 no kind is locked, so the selection falls back to kind 0, the try button hides
    /// and there is no card price to check.
    /// </summary>
    [Theory]
    // campaign level reached -> the kind selected at start, its "try" button, the cards it needs
    [InlineData(6, 4, true, "4")]
    [InlineData(2, 3, true, "2")]
    [InlineData(1, 2, true, "1")]
    [InlineData(12, 0, false, null)]
    public void The_roster_starts_on_the_first_locked_kind(int level, int selected, bool tryShown, string? need)
    {
        ArmyHub.Open(() =>
        {
            ArmyHub.Slot(0, level: level);
            CampaignData.HeroCard = 3;
        });
        var roster = ArmyHub.Roster;

        Assert.Equal(selected, roster.ChoicedIdx);
        Assert.Equal(Enumerable.Range(0, 6).Select(i => i == selected), roster.ChoicedImg.Select(mark => mark.activeSelf));
        Assert.Equal(tryShown, roster.TryBtn!.activeSelf);
        Assert.Equal(ArmyMember.DescriptionOf(selected), roster.heroinfo!.text);
        if (need is not null)
        {
            Assert.Equal("3", roster.OwneredHeroCard!.text);
            Assert.Equal(need, roster.NeedHeroCard!.text);
        }
        for (var kind = 2; kind <= 5; kind++)
        {
            // Kinds before the selected one are open, and a selection of 0 means that all are. At
            // level 6 the selection is 4, so kinds 2 and 3 are open while 4 and 5 are locked.
            var open = kind < selected || selected == 0;
            Assert.Equal(!open, roster.LockedImg[kind].activeSelf);
            Assert.Equal(open, roster.UnLockedImg[kind].activeSelf);
        }
    }

    [Theory]
    // hero cards -> the giant opens for the coming battle
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void Trying_the_giant_pays_its_cards_and_opens_it_on_the_same_frame(int cards, bool opens)
    {
        var host = ArmyHub.Open(() =>
        {
            ArmyHub.Slot(0, level: 8);
            CampaignData.HeroCard = cards;
        });
        var roster = ArmyHub.Roster;
        ArmyHub.Press("Entries/Entry5");
        Assert.Equal("巨人  无敌般的存在 第9关后解锁", roster.heroinfo!.text);

        ArmyHub.Press("ArmyMenu/TryButton");
        host.RunFrames(1);

        Assert.Equal(opens, CampaignData.CanUseGiant());
        // The trial costs six cards: 6 drop to 0, while 5 are too few and none are taken.
        Assert.Equal(opens ? 0 : cards, (int)CampaignData.HeroCard);
        Assert.Equal(!opens, roster.TryBtn!.activeSelf);
        Assert.Equal(!opens, roster.LockedImg[5].activeSelf);
    }

    [Fact]
    public void Selecting_an_index_outside_the_marks_changes_only_the_selection()
    {
        ArmyHub.Open(() => ArmyHub.Slot(0, level: 3));
        var roster = ArmyHub.Roster;
        var info = roster.heroinfo!.text;

        // Index 9 lies past the six marks. Every mark is switched off, but the text and the try
        // button stay as the starting kind left them.
        roster.Choiced(9);

        Assert.Equal(9, roster.ChoicedIdx);
        Assert.All(roster.ChoicedImg, mark => Assert.False(mark.activeSelf));
        Assert.Equal(info, roster.heroinfo.text);
        Assert.True(roster.TryBtn!.activeSelf);
    }
}
