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
    public void Only_an_https_address_with_no_user_name_on_its_allowed_port_passes_as_the_check_read_it(string from, string text, string? hosts, string? opened)
    {
        var address = from switch
        {
            "link" => WebAddress.Check(text, out _),
            "setting" => WebAddress.CheckSetting(text, out _),
            "service" => WebAddress.CheckService(text, out _),
            _ => WebAddress.CheckOnHosts(text, hosts, out _),
        };

        Assert.Equal(opened, address);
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
