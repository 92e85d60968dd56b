namespace Kelvaro.Tests.Services;

/// <summary>The one check of every address the game opens, and what it opens: the address as the check read it.</summary>
public class WebAddressTests
{
    [Theory]
    // where the address comes from (a link of the content or the remote settings; a setting that is itself the
    // address; a setting that names a service's base, plain http allowed to a loopback IP for tests; a link only
    // the allowed hosts may serve), the text, the allowed hosts, what is opened (null: nothing)
    [InlineData("link", "https://kelvaro.example/page?x=1", null, "https://kelvaro.example/page?x=1")]
    [InlineData("link", "  https://KELVARO.example/a b  ", null, "https://kelvaro.example/a%20b")]
    [InlineData("link", "https://kelvaro.example:443/", null, "https://kelvaro.example/")]
    [InlineData("link", "https://kelvaro.example:8443/", null, null)]
    [InlineData("link", "http://kelvaro.example/page", null, null)]
    [InlineData("link", "https://player:secret@kelvaro.example/", null, null)]
    [InlineData("link", "https://@kelvaro.example/", null, null)]
    [InlineData("link", "javascript:alert(1)", null, null)]
    [InlineData("link", "file:///etc/passwd", null, null)]
    [InlineData("link", "/etc/passwd", null, null)]
    [InlineData("link", "kelvaro.example/page", null, null)]
    [InlineData("link", "", null, null)]
    [InlineData("setting", "https://kelvaro.example:8443/privacy", null, "https://kelvaro.example:8443/privacy")]
    [InlineData("setting", "https://admin@kelvaro.example/privacy", null, null)]
    [InlineData("setting", "http://kelvaro.example/privacy", null, null)]
    [InlineData("service", "https://rewards.kelvaro.example:8443/api/", null, "https://rewards.kelvaro.example:8443/api/")]
    [InlineData("service", "http://127.0.0.1:5000", null, "http://127.0.0.1:5000/")]
    [InlineData("service", "http://[::1]:5000/", null, "http://[::1]:5000/")]
    [InlineData("service", "http://localhost:5000/", null, null)]
    [InlineData("service", "http://rewards.kelvaro.example/", null, null)]
    [InlineData("service", "https://rewards.kelvaro.example/?token=1", null, null)]
    [InlineData("service", "https://rewards.kelvaro.example/#top", null, null)]
    [InlineData("service", "http://joe@127.0.0.1:5000/", null, null)]
    [InlineData("hosts", "https://shop.example/gear", "other.example, SHOP.example", "https://shop.example/gear")]
    [InlineData("hosts", "https://shop.example:8443/gear", "shop.example", null)]
    [InlineData("hosts", "https://shop.example:8443/gear", "shop.example:8443", "https://shop.example:8443/gear")]
    [InlineData("hosts", "https://shop.example/gear", "shop.example:8443", null)]
    [InlineData("hosts", "https://shop.example.evil.example/", "shop.example", null)]
    [InlineData("hosts", "https://buyer@shop.example/", "shop.example", null)]
    [InlineData("hosts", "https://shop.example/gear", "user@shop.example, shop.example/path", null)]
    [InlineData("hosts", "https://shop.example/gear", null, null)]
    [InlineData("hosts", "https://other.example/gear", "shop.example", null)]
    [InlineData("hosts", "https://evilshop.example/gear", "shop.example", null)]
    [InlineData("hosts", "https://shop.example:99999/gear", "shop.example", null)]
    [InlineData("hosts", "https://shop exa mple/gear", "shop.example", null)]
    [InlineData("hosts", "https:///gear", "shop.example", null)]
    [InlineData("hosts", "https://shop.example/gear?LENGTH:512", "shop.example", "https://shop.example/gear?LENGTH:512")]
    [InlineData("hosts", "https://shop.example/gear?LENGTH:513", "shop.example", null)]
    [InlineData("hosts", "https://shop.example/LENGTH:500 x x x x x x", "shop.example", null)]
    [InlineData("link", "https://kelvaro.example/LENGTH:513", null, null)]
    // the sibling-game links, under the hosts the setting "promo.hosts" allows
    [InlineData("promo", "https://play.google.com/store/apps/details?id=com.kelvaro.torvalen", "play.google.com", "https://play.google.com/store/apps/details?id=com.kelvaro.torvalen")]
    [InlineData("promo", "https://play.google.com/store/apps/details?id=com.kelvaro.torvalen", null, null)]
    [InlineData("promo", "https://testflight.apple.com/join/torvalen", "play.google.com", null)]
    [InlineData("promo", "http://play.google.com/store/apps/details?id=com.kelvaro.torvalen", "play.google.com", null)]
    [InlineData("promo", "https://play.google.com:8443/store", "play.google.com", null)]
    [InlineData("promo", "https://me@play.google.com/store", "play.google.com", null)]
    [InlineData("promo", "https://play.google.com.evil.example/store", "play.google.com", null)]
    public void Only_an_https_address_with_no_user_name_on_its_allowed_port_passes_as_the_check_read_it(string from, string text, string? hosts, string? opened)
    {
        text = Lengthened(text);
        opened = opened is null ? null : Lengthened(opened);
        if (from == "promo")
        {
            BattleFixture.CreateHost(settings: RemoteTuningTests.PromotionHosts(hosts ?? ""));
        }

        var address = from switch
        {
            "link" => WebAddress.Check(text, out _),
            "setting" => WebAddress.CheckSetting(text, out _),
            "service" => WebAddress.CheckService(text, out _),
            "promo" => PopupAd.StorePage(text, out _),
            _ => WebAddress.CheckOnHosts(text, hosts, out _),
        };

        Assert.Equal(opened, address);
    }

    /// <summary>"LENGTH:n" in a row's text stands for as many letters as make the text before it n characters long.</summary>
    private static string Lengthened(string text)
    {
        var at = text.IndexOf("LENGTH:", StringComparison.Ordinal);
        if (at < 0)
        {
            return text;
        }
        var digits = text[(at + "LENGTH:".Length)..].TakeWhile(char.IsAsciiDigit).Count();
        var length = int.Parse(text.AsSpan(at + "LENGTH:".Length, digits), System.Globalization.CultureInfo.InvariantCulture);
        return text[..at] + new string('a', length - at) + text[(at + "LENGTH:".Length + digits)..];
    }

    [Fact]
    public void A_link_button_opens_the_checked_address_and_refuses_the_rest_with_a_line()
    {
        BattleFixture.CreateHost();
        var log = new List<string>();
        Debug.Sink = entry => log.Add(entry.Message);
        try
        {
            var link = new GameObject("Link").AddComponent<OpenUrl>();

            link.OpenURL("https://kelvaro.example/a b");
            link.OpenURL("http://kelvaro.example/");

            Assert.Equal(new[] { "https://kelvaro.example/a%20b" }, Application.OpenedUrls);
            Assert.Contains("Open link refused: not an https address", log);
        }
        finally
        {
            Debug.Sink = null;
        }
    }
}
