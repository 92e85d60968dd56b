using Kelvaro.Cli;
using Kelvaro.Testing;
using Kelvaro.Tests.Screens;

namespace Kelvaro.Tests.Services;

/// <summary>
/// The reward-redemption panel of the gem shop against a scripted service and against a real HTTP server on
/// a loopback port, and the record it keeps. Every line any of these tests logs is scanned for the access
/// token and the addresses typed.
/// </summary>
public sealed class RedemptionTests : IDisposable
{
    private const string Token = "abcdefghijABCDEFGHIJ0123456789abcdefghijABCDEFGHIJ0123456789";

    private static readonly FixedSettings Configured = new(new Dictionary<string, string>
    {
        [BrevantaService.URL_SETTING] = "https://rewards.kelvaro.example/",
        [BrevantaService.TOKEN_SETTING] = Token,
    });

    private readonly List<string> logged = new();

    /// <summary>What no log line may hold: the token, and each address typed as typed and as sent.</summary>
    private readonly List<string> secrets = [Token];

    public RedemptionTests() => Debug.Sink = entry => logged.Add(entry.Message);

    public void Dispose()
    {
        Debug.Sink = null;
        foreach (var secret in secrets)
        {
            Assert.DoesNotContain(logged, line => line.Contains(secret, StringComparison.OrdinalIgnoreCase));
        }
    }

    private static ShopScene OpenGemShop(ScriptedWebService service, Action? record, FixedSettings? settings = null, string? data = null) =>
        ShopScene.Open(() =>
        {
            WebRequests.Handler = service;
            record?.Invoke();
            Shop.shouldOpenGemShop = true;
        }, dataDirectory: data, settings: settings ?? Configured);

    /// <summary>The gem shop with the host's own web handler, on settings that name the service at <paramref name="url"/>.</summary>
    private static ShopScene OpenGemShopOn(string url, Action? record, string? data = null, string timeoutSeconds = "10") =>
        ShopScene.Open(() =>
        {
            WebRequests.Handler = HostWebHandler.Make();
            record?.Invoke();
            Shop.shouldOpenGemShop = true;
        }, dataDirectory: data, settings: new FixedSettings(new Dictionary<string, string>
        {
            [BrevantaService.URL_SETTING] = url,
            [BrevantaService.TOKEN_SETTING] = Token,
            [HttpWebHandler.TIMEOUT_SETTING] = timeoutSeconds,
        }));

    private static void Pending() => ShopData.BrevantaRedeemItem("gem-pack-7", "T-100");

    private void Type(string email)
    {
        if (email.Length > 0)
        {
            secrets.Add(email);
            secrets.Add(BrevantaService.Ascii(email));
        }
        ShopScene.Find<Text>("EmailForm/Email").text = email;
    }

    private void Send(ShopScene shop, string email)
    {
        Type(email);
        ShopScene.Press("RedemptionPanel/EmailForm/SendButton");
        shop.RunFrames(3);
    }

    /// <summary>Sends through the real handler and steps frames until the reply is handled.</summary>
    private void SendAndWait(ShopScene shop, string email)
    {
        Type(email);
        ShopScene.Press("RedemptionPanel/EmailForm/SendButton");
        LoopbackServer.StepUntil(shop.Host, () => Debug.Contains("confirmation_id was not in return json") || Debug.Contains("Sucess!! Transaction complete"));
        shop.RunFrames(1);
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
                // The reply is logged by its status and length only; the address shows masked where it is logged.
                Assert.True(Debug.Contains("Reply: status 200, length " + service.Answer.Body.Length));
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
    // Each of these fails one dot rule only: two dots in a row, a dot at either end of the domain or of the local part.
    [InlineData("joe@example..com", "is not a valid e-mail address")]
    [InlineData("joe@.example.com", "is not a valid e-mail address")]
    [InlineData("joe@example.com.", "is not a valid e-mail address")]
    [InlineData(".joe@example.com", "is not a valid e-mail address")]
    [InlineData("joe.@example.com", "is not a valid e-mail address")]
    public void An_address_that_is_not_one_sends_nothing_and_is_not_stored(string email, string line)
    {
        var service = new ScriptedWebService();
        using var shop = OpenGemShop(service, Pending);

        Send(shop, email);

        Assert.Empty(service.Posted);
        Assert.Equal("", ShopData.brevantaItemToRedeem!.email);
        Assert.Contains(Debug.Entries, entry => entry.Message.Contains(line));
    }

    [Theory]
    [InlineData(null, Token)]
    [InlineData("http://rewards.kelvaro.example", Token)]
    [InlineData("https://user:secret@rewards.kelvaro.example", Token)]
    [InlineData("http://localhost:8080", Token)]
    [InlineData("https://rewards.kelvaro.example/?key=1", Token)]
    [InlineData("https://rewards.kelvaro.example", null)]
    [InlineData("https://rewards.kelvaro.example", "abcdefghijABCDEFGHIJ0123456789abcdefghijABCDEFGHIJ012345678")]
    [InlineData("https://rewards.kelvaro.example", "abcdefghijABCDEFGHIJ0123456789abcdefghijABCDEFGHIJ01234567890")]
    [InlineData("https://rewards.kelvaro.example", "abcdefghijABCDEFGHIJ0123456789abcdefghij-BCDEFGHIJ0123456789")]
    [InlineData("https://rewards.kelvaro.example", "abcdefghijABCDEFGHIJ0123456789abcdefghijÄBCDEFGHIJ0123456789")]
    [InlineData("http://127.0.0.1:9", "not a token")]
    public void Without_an_https_service_address_and_a_well_formed_token_in_the_settings_nothing_is_sent(string? url, string? token)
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
        if (token != null)
        {
            secrets.Add(token);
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
        Type("joe@example.com");
        ShopScene.Press("RedemptionPanel/EmailForm/SendButton");

        ShopData.BrevantaRedeemItem("gem-pack-8", "T-200");
        shop.RunFrames(3);

        Assert.Single(service.Posted);
        Assert.Equal(("gem-pack-8", "", false), (ShopData.brevantaItemToRedeem!.itemId, ShopData.brevantaItemToRedeem.email, ShopData.brevantaItemToRedeem.hasBeenRedeemed));
        Assert.True(Debug.Contains("Reward redemption: confirmed a redemption that is no longer the pending one; nothing marked"));
    }

    [Fact]
    public void A_pending_redemption_sent_to_the_service_on_a_local_server_is_confirmed_and_the_next_shop_visit_no_longer_offers_it()
    {
        var data = BattleFixture.NewDataDirectory();
        try
        {
            // The service echoes the address as JSON may write it, escaped where the log could never mask it.
            using var server = new LoopbackServer(_ => LoopbackServer.Reply.Json(200,
                "{\"email\":\"jane\\u002Bx?@example.com\",\"authtoken\":\"" + Token + "\",\"confirmation_id\":\"C-77\"}"));
            using (var shop = OpenGemShopOn(server.BaseAddress, Pending, data))
            {
                Assert.IsType<HttpWebHandler>(WebRequests.Handler);
                secrets.Add("jane\\u002Bx");
                SendAndWait(shop, "jane+x😀@example.com");

                var request = Assert.Single(server.Received);
                Assert.Equal(("POST", "/reward/add", "application/json"), (request.Method, request.Path, request.Headers["Content-Type"]));
                Assert.Equal("{\"authtoken\":\"" + Token + "\",\"email\":\"jane+x?@example.com\",\"transaction_id\":\"T-100\",\"transaction_platform\":\"android\"}", request.Text);
                Assert.True(ShopData.brevantaItemToRedeem!.hasBeenRedeemed);
                Assert.True(Debug.Contains("Sucess!! Transaction complete - C-77"));
                Assert.True(ShopScene.Find<Text>("RedemptionPanel/ThankYou").gameObject.activeInHierarchy);
            }

            using (OpenGemShopOn(server.BaseAddress, null, data))
            {
                Assert.True(ShopScene.Find<GemShop>("GemShop").gameObject.activeInHierarchy);
                Assert.Null(UiDriver.Find<RectTransform>("RedemptionPanel"));
            }
        }
        finally
        {
            BattleFixture.DeleteDataDirectory(data);
        }
    }

    [Theory]
    // how the service answers -> the line that says why the redemption stays pending
    [InlineData("{}", "Reply: status 200, length 2")]
    [InlineData("", "Reply: status 200, length 0")]
    [InlineData("<html>bad gateway</html>", "Reply: status 200, length 24")]
    [InlineData("[\"confirmation_id\"]", "Reply: status 200, length 19")]
    [InlineData("{\"confirmation_id\":42}", "Reply: status 200, length 22")]
    [InlineData("{\"confirmation_id\":null}", "Reply: status 200, length 24")]
    [InlineData("{\"confirmation_id\":\"\"}", "Reply: status 200, length 22")]
    [InlineData("500", "Reward redemption request failed: status 500")]
    [InlineData("no answer", "Reward redemption request failed: " + HttpWebHandler.TimeoutError)]
    [InlineData("server down", "Reward redemption request failed: " + OfflineWebHandler.OfflineError)]
    public void A_real_service_that_confirms_nothing_leaves_the_redemption_pending_and_the_game_runs_on(string answer, string line)
    {
        using var server = new LoopbackServer(_ => answer switch
        {
            "500" => LoopbackServer.Reply.Json(500, "{\"confirmation_id\":\"C-1\"}"),
            "no answer" => LoopbackServer.Reply.Hang,
            _ => LoopbackServer.Reply.Json(200, answer),
        });
        var url = answer == "server down" ? "http://127.0.0.1:" + LoopbackServer.ClosedPort() : server.BaseAddress;
        using var shop = OpenGemShopOn(url, Pending, timeoutSeconds: answer == "no answer" ? LoopbackServer.HangTimeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) : "10");

        SendAndWait(shop, "joe@example.com");

        Assert.Equal(answer == "server down" ? 0 : 1, server.Received.Count);
        Assert.False(ShopData.brevantaItemToRedeem!.hasBeenRedeemed);
        Assert.True(Debug.Contains(line), line);
        Assert.True(Debug.Contains("confirmation_id was not in return json"));
        shop.RunSeconds(1f);
        Assert.True(ShopScene.Find<RectTransform>("RedemptionPanel/EmailForm").gameObject.activeInHierarchy);
        Assert.Equal("Shop", ShopScene.ActiveScene);
    }
}
