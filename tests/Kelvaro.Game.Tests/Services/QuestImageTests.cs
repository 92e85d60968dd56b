using Kelvaro.Testing;

namespace Kelvaro.Tests.Services;

/// <summary>
/// The quest panel's picture download against a scripted service: only a PNG or JPEG from an https link on
/// a host of "quest.image-hosts", within the cap, replaces the icon's sprite and shows the panel.
/// </summary>
public class QuestImageTests
{
    private const string Link = "https://quest.kelvaro.example/quests/7.png?size=large";

    private static readonly Vector2 OldPivot = new(0.2f, 0.8f);

    private sealed class Runner : Behaviour
    {
    }

    public static TheoryData<string, string, byte[], string, string?> Downloads() => new()
    {
        // what is downloaded, the link, the answer's bytes -> the line, the new sprite's size (null: the old one kept)
        { "a PNG", Link, TestImages.Png(256, 128), "Texture downloaded: is the gameobject active? False", "2.56x1.28" },
        { "a JPEG", "https://quest.kelvaro.example:8443/7.jpg", TestImages.Jpeg(300, 200), "Texture downloaded: is the gameobject active? False", "3x2" },
        { "plain http", "http://quest.kelvaro.example/7.png", TestImages.Png(256, 128), "Quest image not downloaded: not an https address (quest.image-hosts)", null },
        { "an unlisted host", "https://elsewhere.example/7.png", TestImages.Png(256, 128), "Quest image not downloaded: host elsewhere.example is not an allowed host (quest.image-hosts)", null },
        { "a port the list does not name", "https://quest.kelvaro.example:9443/7.png", TestImages.Png(256, 128), "Quest image not downloaded: host quest.kelvaro.example on port 9443 is not an allowed host (quest.image-hosts)", null },
        { "a user name", "https://joe@quest.kelvaro.example/7.png", TestImages.Png(256, 128), "Quest image not downloaded: it carries a user name or password (quest.image-hosts)", null },
        { "a page, not a picture", Link, "<html>not found</html>"u8.ToArray(), "Quest image not used: not a PNG or JPEG picture", null },
        { "a GIF", Link, "GIF89a\u0001\u0000\u0001\u0000"u8.ToArray(), "Quest image not used: not a PNG or JPEG picture", null },
        { "a PNG over the cap", Link, TestImages.Png(256, 128, filler: 4096), "Quest image not used: over 4096 bytes", null },
    };

    [Theory]
    [MemberData(nameof(Downloads))]
    public void Only_a_picture_from_an_allowed_https_host_within_the_cap_replaces_the_icon_and_shows_the_panel(string download, string link, byte[] answer, string line, string? size)
    {
        var (quest, service) = QuestPanel(new() { [GooglePlayQuest.IMAGE_HOSTS_SETTING] = "quest.kelvaro.example, quest.kelvaro.example:8443", [GooglePlayQuest.IMAGE_MAX_BYTES_SETTING] = "4096" });
        service.Download = (200, answer, null);
        var old = quest.displayIcon!.sprite;

        Load(quest, link);

        Assert.True(Debug.Contains("Download texture for quest"));
        Assert.True(Debug.Contains(line), download);
        var sprite = Assert.IsType<Sprite>(quest.displayIcon.sprite);
        if (size == null)
        {
            Assert.Same(old, sprite);
            Assert.False(quest.gameObject.activeSelf);
            Assert.Equal(line.StartsWith("Quest image not downloaded", StringComparison.Ordinal) ? 0 : 1, service.Fetched.Count);
            return;
        }
        Assert.Equal(new[] { link }, service.Fetched);
        Assert.Equal((GooglePlayQuest.QUEST_SPRITE_NAME, size, OldPivot), (sprite.name, sprite.width + "x" + sprite.height, sprite.normalizedPivot));
        Assert.True(quest.gameObject.activeSelf);
        // The link is never logged whole: its query could carry anything.
        Assert.DoesNotContain(Debug.Entries, entry => entry.Message.Contains("size=large", StringComparison.Ordinal));
    }

    [Theory]
    // the hosts setting, the answer's status and error -> the line; the icon keeps its sprite
    [InlineData(null, 200, null, "Quest image not downloaded: no host is allowed (quest.image-hosts)")]
    [InlineData("quest.kelvaro.example", 404, null, "Quest image not downloaded: status 404")]
    [InlineData("quest.kelvaro.example", 0, HttpWebHandler.TimeoutError, "Quest image not downloaded: " + HttpWebHandler.TimeoutError)]
    public void Without_an_allowed_host_or_a_download_that_succeeds_the_icon_keeps_its_sprite(string? hosts, long status, string? error, string line)
    {
        var (quest, service) = QuestPanel(hosts == null ? new() : new() { [GooglePlayQuest.IMAGE_HOSTS_SETTING] = hosts });
        service.Download = (status, TestImages.Png(8, 8), error);
        var old = quest.displayIcon!.sprite;

        Load(quest, Link);

        Assert.True(Debug.Contains(line));
        Assert.Same(old, quest.displayIcon.sprite);
        Assert.False(quest.gameObject.activeSelf);
    }

    [Fact]
    public void A_panel_already_shown_is_told_so_and_stays_shown()
    {
        var (quest, service) = QuestPanel(new() { [GooglePlayQuest.IMAGE_HOSTS_SETTING] = "quest.kelvaro.example" });
        service.Download = (200, TestImages.Jpeg(64, 32), null);
        quest.gameObject.SetActive(true);

        Load(quest, Link);

        Assert.True(Debug.Contains("Texture downloaded: is the gameobject active? True"));
        Assert.True(quest.gameObject.activeSelf);
        Assert.Equal("0.64x0.32", ((Sprite)quest.displayIcon!.sprite!).width + "x" + ((Sprite)quest.displayIcon.sprite!).height);
    }

    /// <summary>A started quest panel (inactive, as its start leaves it) whose icon shows an old sprite, on the given settings and a scripted service.</summary>
    private static (GooglePlayQuest Quest, ScriptedWebService Service) QuestPanel(Dictionary<string, string> settings)
    {
        var host = BattleFixture.CreateHost(settings: new FixedSettings(settings));
        var service = new ScriptedWebService();
        WebRequests.Handler = service;
        var quest = new GameObject("QuestPanel").AddComponent<GooglePlayQuest>();
        var icon = new GameObject("Icon").AddComponent<Image>();
        icon.transform.SetParent(quest.transform);
        var old = Sprite.Create("OldIcon", 1f, 1f);
        old.normalizedPivot = OldPivot;
        icon.sprite = old;
        quest.displayIcon = icon;
        host.RunFrames(1);
        Assert.False(quest.gameObject.activeSelf);
        return (quest, service);
    }

    /// <summary>Runs the download on an object of its own, as the panel's is inactive, until it ends.</summary>
    private static void Load(GooglePlayQuest quest, string link)
    {
        var runner = new GameObject("Runner").AddComponent<Runner>();
        runner.StartCoroutine(quest.LoadQuestImage(link));
        EngineHost.Current.RunFrames(3);
    }
}
