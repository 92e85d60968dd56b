using Kelvaro.Tests.Screens;

namespace Kelvaro.Tests.Services;

/// <summary>The reward-redemption panel of the gem shop against a scripted service, and the record it keeps.</summary>
public class RedemptionTests
{
    private const string Token = "abcdefghijABCDEFGHIJ0123456789abcdefghijABCDEFGHIJ0123456789";

    private static readonly FixedSettings Configured = new(new Dictionary<string, string>
    {
        [BrevantaService.URL_SETTING] = "https://rewards.kelvaro.example/",
        [BrevantaService.TOKEN_SETTING] = Token,
    });

    private static ShopScene OpenGemShop(ScriptedWebService service, Action? record, FixedSettings? settings = null, string? data = null) =>
        ShopScene.Open(() =>
        {
            WebRequests.Handler = service;
            record?.Invoke();
            Shop.shouldOpenGemShop = true;
        }, dataDirectory: data, settings: settings ?? Configured);

    private static void Pending() => ShopData.BrevantaRedeemItem("gem-pack-7", "T-100");

    private static void Send(ShopScene shop, string email)
    {
        ShopScene.Find<Text>("EmailForm/Email").text = email;
        ShopScene.Press("RedemptionPanel/EmailForm/SendButton");
        shop.RunFrames(3);
    }

    [Fact]
    public void A_confirmed_send_marks_the_pending_redemption_redeemed_and_a_restart_no_longer_offers_it()
    {
        var data = BattleFixture.NewDataDirectory();
        try
        {
            var service = new ScriptedWebService { Answer = (200, "{\"status\":\"ok\",\"email\":\"zoë@example.com\",\"token\":\"" + Token + "\",\"confirmation_id\":\"C-9\"}", null) };
            using (var shop = OpenGemShop(service, Pending, data: data))
            {
                Assert.True(ShopScene.Find<RectTransform>("RedemptionPanel/EmailForm"));
                Send(shop, "zoë@example.com");

                var (url, body, headers) = Assert.Single(service.Posted);
                Assert.Equal("https://rewards.kelvaro.example/reward/add", url);
                Assert.Equal("{\"authtoken\":\"" + Token + "\",\"email\":\"zo?@example.com\",\"transaction_id\":\"T-100\",\"transaction_platform\":\"android\"}", body);
                Assert.Equal("application/json", headers!["Content-Type"]);
                Assert.True(ShopData.brevantaItemToRedeem!.hasBeenRedeemed);
                Assert.True(Debug.Contains("Sucess!! Transaction complete - C-9"));
                Assert.True(ShopScene.Find<Text>("RedemptionPanel/ThankYou").gameObject.activeInHierarchy);
                // Neither the address nor the token reach the log; the echoed address shows masked.
                Assert.DoesNotContain(Debug.Entries, entry => entry.Message.Contains("zoë@example.com") || entry.Message.Contains(Token));
                Assert.True(Debug.Contains("z***@e***.com"));
            }

            using (var later = OpenGemShop(service, null, data: data))
            {
                Assert.Null(UiDriver.Find<RectTransform>("RedemptionPanel"));
                Assert.Equal(("zoë@example.com", "gem-pack-7", true), (ShopData.brevantaItemToRedeem!.email, ShopData.brevantaItemToRedeem.itemId, ShopData.brevantaItemToRedeem.hasBeenRedeemed));
                // Every shop save still writes the redeemed record back.
                PlayerPrefs.DeleteKey(ShopData.RedemptionKey);
                ShopData.Save();
                Assert.Contains("\"hasBeenRedeemed\":true", PlayerPrefs.GetString(ShopData.RedemptionKey));
            }
        }
        finally
        {
            BattleFixture.DeleteDataDirectory(data);
        }
    }

    [Theory]
    [InlineData(200, "{}", null, "confirmation_id was not in return json")]
    [InlineData(200, "", null, "confirmation_id was not in return json")]
    [InlineData(200, "<html>bad gateway</html>", null, "confirmation_id was not in return json")]
    [InlineData(200, "[\"confirmation_id\"]", null, "confirmation_id was not in return json")]
    [InlineData(200, "{\"confirmation_id\":42}", null, "confirmation_id was not in return json")]
    [InlineData(500, "{\"confirmation_id\":\"C-1\"}", null, "Reward redemption request failed: status 500")]
    [InlineData(0, "", "Cannot connect to destination host", "Reward redemption request failed: Cannot connect to destination host")]
    public void A_reply_without_a_confirmation_leaves_the_redemption_pending_for_another_send(long status, string reply, string? error, string line)
    {
        var service = new ScriptedWebService { Answer = (status, reply, error) };
        using var shop = OpenGemShop(service, Pending);

        Send(shop, "joe@example.com");

        Assert.Single(service.Posted);
        Assert.False(ShopData.brevantaItemToRedeem!.hasBeenRedeemed);
        Assert.True(Debug.Contains(line));
        Assert.True(Debug.Contains("confirmation_id was not in return json"));
        Assert.True(ShopScene.Find<RectTransform>("RedemptionPanel/EmailForm").gameObject.activeInHierarchy);

        // The player sends again; this time the service confirms.
        service.Answer = (200, "{\"confirmation_id\":\"C-2\"}", null);
        ShopScene.Press("RedemptionPanel/EmailForm/SendButton");
        shop.RunFrames(3);
        Assert.Equal(2, service.Posted.Count);
        Assert.True(ShopData.brevantaItemToRedeem.hasBeenRedeemed);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("not-an-address", "Reward redemption: *** is not a valid e-mail address")]
    [InlineData("joe@@example.com", "is not a valid e-mail address")]
    [InlineData("joe@example.com\",\"authtoken\":\"x", "is not a valid e-mail address")]
    [InlineData("joe @example.com", "is not a valid e-mail address")]
    [InlineData("joe@localhost", "is not a valid e-mail address")]
    public void An_address_that_is_not_one_sends_nothing_and_is_not_stored(string email, string line)
    {
        var service = new ScriptedWebService();
        using var shop = OpenGemShop(service, Pending);

        Send(shop, email);

        Assert.Empty(service.Posted);
        Assert.Equal("", ShopData.brevantaItemToRedeem!.email);
        Assert.Contains(Debug.Entries, entry => entry.Message.Contains(line));
        if (email.Length > 0)
        {
            Assert.DoesNotContain(Debug.Entries, entry => entry.Message.Contains(email));
        }
    }

    [Theory]
    [InlineData(null, Token)]
    [InlineData("http://rewards.kelvaro.example", Token)]
    [InlineData("https://user:secret@rewards.kelvaro.example", Token)]
    [InlineData("https://rewards.kelvaro.example", null)]
    public void Without_an_https_service_address_and_a_token_in_the_settings_nothing_is_sent(string? url, string? token)
    {
        var values = new Dictionary<string, string>();
        if (url != null)
        {
            values[BrevantaService.URL_SETTING] = url;
        }
        if (token != null)
        {
            values[BrevantaService.TOKEN_SETTING] = token;
        }
        var service = new ScriptedWebService();
        using var shop = OpenGemShop(service, Pending, new FixedSettings(values));

        Send(shop, "joe@example.com");

        Assert.Empty(service.Posted);
        Assert.True(Debug.Contains("Reward redemption: no service address (https) or access token is set; nothing sent"));
        Assert.Equal("joe@example.com", ShopData.brevantaItemToRedeem!.email);
        Assert.False(ShopData.brevantaItemToRedeem.hasBeenRedeemed);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{\"email\":\"\",\"transactionId\":\"T\",\"itemId\":\"I\",\"hasBeenRedeemed\":true}")]
    [InlineData("{not a record")]
    public void With_nothing_pending_the_panel_hides_itself_as_the_gem_shop_opens(string? stored)
    {
        using var shop = OpenGemShop(new ScriptedWebService(), () =>
        {
            if (stored != null)
            {
                PlayerPrefs.SetString(ShopData.RedemptionKey, stored);
            }
        });

        Assert.True(ShopScene.Find<GemShop>("GemShop").gameObject.activeInHierarchy);
        Assert.Null(UiDriver.Find<RectTransform>("RedemptionPanel"));
        // A stored text that does not read is kept as it is, and a copy of it aside from what a new redemption writes.
        Assert.Equal(stored ?? "", PlayerPrefs.GetString(ShopData.RedemptionKey, ""));
        Assert.Equal(stored == "{not a record" ? stored : "", PlayerPrefs.GetString(ShopData.RedemptionKey + ".unreadable", ""));
    }

    [Fact]
    public void A_new_redemption_starts_over_and_a_confirmation_of_the_old_one_marks_nothing()
    {
        var service = new ScriptedWebService();
        using var shop = OpenGemShop(service, Pending);
        ShopScene.Find<Text>("EmailForm/Email").text = "joe@example.com";
        ShopScene.Press("RedemptionPanel/EmailForm/SendButton");

        ShopData.BrevantaRedeemItem("gem-pack-8", "T-200");
        shop.RunFrames(3);

        Assert.Single(service.Posted);
        Assert.Equal(("gem-pack-8", "", false), (ShopData.brevantaItemToRedeem!.itemId, ShopData.brevantaItemToRedeem.email, ShopData.brevantaItemToRedeem.hasBeenRedeemed));
        Assert.True(Debug.Contains("Reward redemption: confirmed a redemption that is no longer the pending one; nothing marked"));
    }
}
