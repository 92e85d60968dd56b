/*
 * Buys and claims through the shop's publisher panels and checks what reaches the wallet. The
 * SDK's answers are scripted, so a video result or a purchase arrives only when the test has
 * arranged it, and its effect shows after frames have run. PressOnly runs no frame, which lets two
 * presses fall into the same moment to prove that a reward or group is not doubled. The day-pack
 * test moves the fixed clock itself.
 */
using Kelvaro.Tests.Screens.MainMenu;

namespace Kelvaro.Tests.Screens.Publisher;

/// <summary>
/// The shop's publisher panels with a scripted SDK: the card panel (a card for a video, five for money)
/// and the multi-day pack panel, bought and claimed through their buttons (the clock starts on day 73).
/// </summary>
public class ShopPublisherPanelTests
{
    /// <summary>
    /// A text that cannot be found reads as "(hidden)", so a missing label fails a comparison with
    /// a readable value.
    /// </summary>
    private static string Shown(string path)
    {
        var text = UiDriver.Find<Text>(path);
        return text ? text!.text : "(hidden)";
    }

    /// <summary>
    /// Everything is set before the shop scene loads: the video support is scripted before it is
    /// asked for, and the static switch makes the shop open on its card panel.
    /// </summary>
    private static MenuVisits CardPanel(bool video = true) => MenuVisits.Start(() =>
    {
        // The menus ask for the video support on the way to the shop.
        QvScript.VideoSupportType = video ? 1 : 0;
        QvCallback.GetQvSupporttype();
        QvScript.Sdk.PurchasesSucceed = true;
        Shop.shouldOpenCardShop = true;
    }, scene: "Shop");

    [Fact]
    public void A_card_for_a_video_opens_one_group_at_a_time_grants_one_card_and_counts_the_video()
    {
        var menus = CardPanel();
        QvScript.ShowAdvOpens(BuyCard.VIDEO_SHOWID, 4);
        var panel = UiDriver.Find<BuyCard>("CardShop")!;

        menus.PressOnly("Card2");
        menus.PressOnly("FreeButton");
        // The second press comes while group 4 is still held, so it opens no further group.
        menus.PressOnly("FreeButton");
        menus.Host.RunFrames(1);

        Assert.Equal(new[] { "ShowAdv(51, 1, 1, 5, \"f3|1|1|可获1张免费卡,同时加成看,看,看挑战|0\", 2, 2, 1)" },
            QvCallback.CallsOf("ShowAdv").FindAll(call => call.IntAt(0) == 51).ConvertAll(call => call.ToString()));
        // Card2 is counted from one here: it becomes card index 3, which is also the number in the
        // offer "f3".
        Assert.Equal((3, 4, 22), (panel.Cardidx, panel.curgroupserialid, CampaignData.ConsumeType));
        QvScript.GroupResult(4, 1, "f3");
        // The result is handled while frames run. The card is granted, the video counted and the
        // group released together.
        menus.Host.RunFrames(2);

        Assert.Equal((1, 1, -1), (CampaignData.LotteryCard.Value, CampaignData.videonum.Value, panel.curgroupserialid));
        Assert.False(QvCallback.QvdataMap.ContainsKey(4));
        Assert.Equal("1", Shown("Card2/Owned"));
        Assert.Equal(new[] { false, false, true, false, false }, new[] { "Card0", "Card1", "Card2", "Card3", "Card4" }.Select(card => UiDriver.Find<Image>(card + "/Selected") != null));
    }

    [Fact]
    public void Five_cards_for_money_arrive_once_through_the_purchase_callback()
    {
        var menus = CardPanel(video: false);
        Assert.Null(UiDriver.Find<Button>("FreeButton"));

        menus.PressOnly("Card4");
        menus.PressOnly("MoneyButton");
        // More than one frame is run so that a grant repeated on later frames would show up as
        // more than five cards.
        menus.Host.RunFrames(3);

        Assert.Equal("ShowPurchase(12, \"35\", -1, \"\")", QvCallback.CallsOf("ShowPurchase").Single().ToString());
        Assert.Equal((5, 1), (CampaignData.HeroCard.Value, CampaignData.billtype.Value));
        Assert.Contains("\"herocard\":5", PlayerPrefs.GetString(CampaignData.globalkey));
    }

    [Fact]
    public void The_video_challenge_tip_turns_red_once_a_stage_reward_waits()
    {
        var menus = CardPanel();
        var tip = UiDriver.Find<Text>("CardShop/ActionTip")!;
        Assert.Equal((BuyCard.WATCH_MORE_TIP, new Color(17f / 255f, 236f / 255f, 97f / 255f)), (tip.text, tip.color));

        // Two videos are enough for the first stage, and the tip changes on the next frame without
        // the panel being opened again.
        CampaignData.videonum = 2;
        menus.Host.RunFrames(1);

        Assert.Equal((BuyCard.REWARD_WAITS_TIP, Color.red), (tip.text, tip.color));
    }

    [Fact]
    public void A_day_pack_bought_on_its_panel_is_claimed_there_on_the_next_days_until_its_three_days_are_given()
    {
        var menus = MenuVisits.Start(() => QvScript.Sdk.PurchasesSucceed = true, scene: "Shop");
        var clock = (FixedClock)Clock.Current;
        menus.PressOnly("DayOffTab");
        menus.Host.RunFrames(1);
        Assert.Equal(new[] { "28元", "58元", "98元", "198元" }, new[] { "23", "24", "25", "26" }.Select(pack => Shown("Pack" + pack + "/Label")));

        menus.PressOnly("Pack23");
        menus.Host.RunFrames(2);
        // The first press bought the pack and paid its first 1000 gems. This one falls on the same
        // day and must pay nothing.
        menus.PressOnly("Pack23");
        menus.Host.RunFrames(2);
        Assert.Equal((1000, "今日已领"), (ShopData.gems.Value, Shown("Pack23/Label")));

        var labels = new List<string>();
        for (var day = 1; day <= 3; day++)
        {
            clock.Advance(TimeSpan.FromDays(1));
            menus.Host.RunFrames(1);
            labels.Add(Shown("Pack23/Label"));
            menus.PressOnly("Pack23");
            menus.Host.RunFrames(1);
        }

        // The third day finds the pack's claims used: it is on sale again and the press starts a purchase.
        Assert.Equal(new[] { "领取", "领取", "28元" }, labels);
        Assert.Equal(2, QvCallback.CallsOf("ShowPurchase").Count);
        // The purchase started by the last press of the loop needs this further frame to be
        // granted.
        menus.Host.RunFrames(1);
        // Days one and two bring the gems from 1000 to 3000, and the new purchase on day three
        // makes 4000. The claim count starts over at 1.
        Assert.Equal((4000, 1, "今日已领"), (ShopData.gems.Value, CampaignData.off3num.Value, Shown("Pack23/Label")));
    }
}
