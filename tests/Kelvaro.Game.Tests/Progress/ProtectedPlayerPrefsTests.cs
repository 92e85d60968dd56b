/*
 * Checks the store that keeps each value twice: plain under its own key, and sealed under a hashed
 * name. A read prefers the sealed copy, but only if it verifies under the host's current secret;
 * otherwise the plain copy serves. The secret comes from the host's settings, so tests change it
 * by starting a new host on the same folder.
 */
namespace Kelvaro.Tests.Progress;

public class ProtectedPlayerPrefsTests
{
    /// <summary>
    /// Also searched for in the saved file and the log, so it must be a text that would not turn up
    /// there by chance.
    /// </summary>
    private const string Secret = "test-secret-4f1c";
    private const string DevelopmentLine = "using the built-in development secret";

    private static FixedSettings WithSecret(string secret) =>
        new(new Dictionary<string, string> { [ProtectedPlayerPrefs.SecretSetting] = secret });

    /// <summary>
    /// The sealed copy as it lies in the preferences, still Base64 and unopened.
    /// </summary>
    private static string Stored(string key) => PlayerPrefs.GetString(ProtectedPlayerPrefs.StoredName(key));

    [Fact]
    public void A_value_is_stored_under_a_hashed_name_as_fresh_ciphertext_and_reads_back()
    {
        BattleFixture.CreateHost(settings: WithSecret(Secret));

        ProtectedPlayerPrefs.SetString("items", "{\"gems\":5}");
        var first = Stored("items");
        ProtectedPlayerPrefs.SetString("items", "{\"gems\":5}");

        // Pinned as a literal because copies already saved are found by this name; a different
        // derivation would no longer reach them.
        Assert.Equal("f6b3d073d8093175d163c2566aff35c708fccfde", ProtectedPlayerPrefs.StoredName("items"));
        // The same text was sealed twice, so equal results would mean that nothing fresh goes into
        // each sealing.
        Assert.NotEqual(first, Stored("items"));
        // The ten characters of JSON fill one 16-byte block of ciphertext. It stands after 16
        // leading bytes and before a 32-byte mac, 64 bytes in all.
        Assert.Equal(16 + 16 + 32, Convert.FromBase64String(first).Length);
        Assert.DoesNotContain("gems", first);
        Assert.Equal("{\"gems\":5}", PlayerPrefs.GetString("items"));
        Assert.True(ProtectedPlayerPrefs.TryGetProtected("items", out var text));
        Assert.Equal("{\"gems\":5}", text);
        Assert.Equal(text, ProtectedPlayerPrefs.GetString("items"));
        Assert.True(Debug.Contains("Pull items from encrypted store"));
        Assert.False(Debug.Contains(DevelopmentLine));
    }

    public static TheoryData<string> Damage => new()
    {
        "flip a ciphertext byte", "flip a mac byte", "cut short", "not base64", "another secret",
        // Anyone can seal a copy with the built-in secret, so with a secret set it opens nothing.
        "the development secret",
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_copy_that_does_not_verify_reads_as_absent_and_the_plain_copy_serves(string damage)
    {
        var data = BattleFixture.NewDataDirectory();
        BattleFixture.CreateHost(dataDirectory: data, settings: damage == "the development secret" ? null : WithSecret(Secret));
        ProtectedPlayerPrefs.SetString("items", "protected");
        // SetString wrote "protected" to both copies. Changing the plain one afterwards lets the
        // text read back tell which copy was served.
        PlayerPrefs.SetString("items", "plain");
        var bytes = Convert.FromBase64String(Stored("items"));
        var name = ProtectedPlayerPrefs.StoredName("items");
        // The two cases about secrets have no branch here: their bytes stay intact, and only the
        // next host's secret differs.
        switch (damage)
        {
            case "flip a ciphertext byte":
                // Byte 20 lies in the ciphertext, which runs from 16 to 31.
                bytes[20] ^= 1;
                PlayerPrefs.SetString(name, Convert.ToBase64String(bytes));
                break;
            case "flip a mac byte":
                bytes[^1] ^= 0x80;
                PlayerPrefs.SetString(name, Convert.ToBase64String(bytes));
                break;
            case "cut short":
                // 40 bytes are fewer than the 48 that the leading bytes and the mac need on their
                // own.
                PlayerPrefs.SetString(name, Convert.ToBase64String(bytes[..40]));
                break;
            case "not base64":
                PlayerPrefs.SetString(name, "%%%");
                break;
        }
        PlayerPrefs.Save();
        BattleFixture.CreateHost(dataDirectory: data, settings: WithSecret(damage == "another secret" ? "a-different-secret" : Secret));

        Assert.False(ProtectedPlayerPrefs.TryGetProtected("items", out _));
        Assert.Equal("plain", ProtectedPlayerPrefs.GetString("items"));
    }

    [Fact]
    public void Without_the_setting_the_development_secret_is_used_and_said_once_and_either_secret_opens_only_its_own_copies()
    {
        var data = BattleFixture.NewDataDirectory();
        BattleFixture.CreateHost(dataDirectory: data);
        ProtectedPlayerPrefs.SetString("items", "one");
        ProtectedPlayerPrefs.SetString("items", "two");
        // Two writes, yet one message: it is said once per host, not once per use.
        Assert.Single(Debug.Entries, entry => entry.Message.Contains(DevelopmentLine));
        Assert.True(ProtectedPlayerPrefs.TryGetProtected("items", out var text));
        Assert.Equal("two", text);

        // Written without the setting, read with it: the plain copy serves until the next write seals it anew.
        BattleFixture.CreateHost(dataDirectory: data, settings: WithSecret(Secret));
        Assert.False(ProtectedPlayerPrefs.TryGetProtected("items", out _));
        Assert.Equal("two", ProtectedPlayerPrefs.GetString("items"));
        // A write seals with the secret of the moment, which is how a copy under the old secret
        // gets replaced.
        ProtectedPlayerPrefs.SetString("items", "three");
        Assert.True(ProtectedPlayerPrefs.TryGetProtected("items", out text));
        Assert.Equal("three", text);
        Assert.False(Debug.Contains(DevelopmentLine));

        // Without the setting that copy reads as absent in turn, and the plain one serves.
        BattleFixture.CreateHost(dataDirectory: data);
        Assert.False(ProtectedPlayerPrefs.TryGetProtected("items", out _));
        Assert.Equal("three", ProtectedPlayerPrefs.GetString("items"));

        // The secret must show up neither in the file nor in the log.
        Assert.DoesNotContain(Secret, File.ReadAllText(Path.Combine(data, PlayerPrefs.FileName)));
        Assert.DoesNotContain(Debug.Entries, entry => entry.Message.Contains(Secret));
    }
}
