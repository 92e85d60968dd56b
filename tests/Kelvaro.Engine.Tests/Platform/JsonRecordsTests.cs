namespace Kelvaro.Engine.Tests;

public class JsonRecordsTests
{
    public enum Difficulty
    {
        Normal,
        Hard,
        Insane,
    }

    public sealed class Progress
    {
        public int level = 1;
        public float stars = 0.5f;
        public Difficulty difficulty = Difficulty.Normal;
        public List<string> unlocked = new() { "Miner" };

        public string Nickname { get; set; } = "";
    }

    [Fact]
    public void Fields_properties_and_enumeration_names_round_trip()
    {
        var progress = new Progress { level = 7, stars = 2.25f, difficulty = Difficulty.Insane, unlocked = { "Archer" }, Nickname = "K" };

        var json = JsonRecords.ToJson(progress);

        Assert.Contains("\"difficulty\":\"Insane\"", json);
        Assert.True(JsonRecords.TryFromJson<Progress>(json, out var back));
        Assert.Equal(7, back.level);
        Assert.Equal(2.25f, back.stars);
        Assert.Equal(Difficulty.Insane, back.difficulty);
        Assert.Equal(new[] { "Miner", "Archer" }, back.unlocked);
        Assert.Equal("K", back.Nickname);
    }

    [Fact]
    public void A_member_the_text_leaves_out_keeps_its_default()
    {
        Assert.True(JsonRecords.TryFromJson<Progress>("""{ "level": 4, "unknown": true }""", out var back));
        Assert.Equal(4, back.level);
        Assert.Equal(0.5f, back.stars);
        Assert.Equal(Difficulty.Normal, back.difficulty);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("{ \"level\": ")]
    [InlineData("{ \"level\": \"seven\" }")]
    [InlineData("{ \"level\": 99999999999 }")]
    [InlineData("{ \"difficulty\": \"Impossible\" }")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"unlocked\": { \"a\": 1 } }")]
    [InlineData("not json\n")] // the parser's reason quotes the line end: the line shows it as \n
    public void Malformed_text_gives_false_and_a_log_line(string? json)
    {
        TestEngine.Create();

        Assert.False(JsonRecords.TryFromJson<Progress>(json, out var back));

        Assert.Null(back);
        Assert.True(Debug.Contains("JsonRecords: "));
        Assert.All(Debug.Entries, entry => Assert.DoesNotContain('\n', entry.Message));
    }
}
