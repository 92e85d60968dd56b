namespace Kelvaro.Tests.Screens;

public class WelcomeGiftTests
{
    private const string OkButton = "WelcomePopup/Window/OkButton";

    private static WelcomeToTheShopMessage Popup() => EngineObject.FindObjectOfType<WelcomeToTheShopMessage>(true)!;

    [Fact]
    public void The_gift_comes_only_from_OK_once_and_the_popup_never_shows_again_after_a_restart()
    {
        var data = BattleFixture.NewDataDirectory();
        using (var scene = ShopScene.Open(dataDirectory: data))
        {
            var popup = Popup();
            scene.RunSeconds(10f);
            Assert.True(popup.gameObject.activeSelf);
            Assert.Equal(0, (int)ShopData.gems);

            ShopScene.Press(OkButton);
            Assert.Equal(WelcomeToTheShopMessage.GIFT_GEMS, (int)ShopData.gems);
            Assert.False(UiDriver.Press(OkButton));
            Assert.Equal(1, popup.popin!.TriggerCount("Popin"));

            // The state clock adds a frame's time per physics step: 0.5 s of it pass in 0.6 s.
            scene.RunSeconds(0.55f);
            Assert.False(popup.hereAreSomeGemsMessage!.gameObject.activeSelf);
            scene.RunSeconds(0.1f);
            Assert.True(popup.hereAreSomeGemsMessage.gameObject.activeSelf);
            Assert.False(popup.message!.gameObject.activeSelf);
            scene.RunSeconds(4.7f);
            Assert.True(popup.gameObject.activeSelf);
            scene.RunSeconds(0.2f);
            Assert.False(popup.gameObject.activeSelf);
        }

        using (ShopScene.Open(dataDirectory: data))
        {
            Assert.False(Popup().gameObject.activeSelf);
            Assert.Equal(WelcomeToTheShopMessage.GIFT_GEMS, (int)ShopData.gems);
        }
        Directory.Delete(data, true);
    }

    [Fact]
    public void A_fly_in_that_throws_after_the_grant_still_leaves_the_gift_taken_for_good()
    {
        var data = BattleFixture.NewDataDirectory();
        using (var scene = ShopScene.Open(dataDirectory: data))
        {
            var sink = Debug.Sink;
            Debug.Sink = entry =>
            {
                if (entry.Message.StartsWith("Goal animation time", StringComparison.Ordinal))
                {
                    throw new InvalidOperationException("the fly-in failed");
                }
            };
            try
            {
                var popup = Popup();
                popup.GiveGems();
            }
            catch (InvalidOperationException)
            {
            }
            finally
            {
                Debug.Sink = sink;
            }
            Assert.False(UiDriver.Press(OkButton));
            Popup().GiveGems();
            Assert.Equal(WelcomeToTheShopMessage.GIFT_GEMS, (int)ShopData.gems);
        }

        using (ShopScene.Open(dataDirectory: data))
        {
            Assert.Equal(1, PlayerPrefs.GetInt(WelcomeToTheShopMessage.SEEN_KEY));
            Assert.False(Popup().gameObject.activeSelf);
            Assert.Equal(WelcomeToTheShopMessage.GIFT_GEMS, (int)ShopData.gems);
        }
        Directory.Delete(data, true);
    }
}
