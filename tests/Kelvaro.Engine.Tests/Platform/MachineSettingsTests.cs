using System.Text;

namespace Kelvaro.Engine.Tests;

public class MachineSettingsTests
{
    /// <summary>
    /// A settings file with bytes that are not UTF-8 (FF FE) in one entry's key or text: that entry is left out
    /// with one warning that names no value, and the others are read.
    /// </summary>
    [Theory]
    [InlineData("{ \"prefs.secret\": \"s3cret\", \"remote.update-scene\": \"Map\" }", "", "s3cret")]
    [InlineData("{ \"prefs.secret\": \"s3cret<FF FE>\", \"remote.update-scene\": \"Map\" }", "holds a text that is not UTF-8 for \"prefs.secret\"", null)]
    [InlineData("{ \"prefs.secret<FF FE>\": \"s3cret\", \"remote.update-scene\": \"Map\" }", "has a key that is not UTF-8 text (\"prefs.secret\\xFF\\xFE\")", null)]
    public void An_entry_that_is_not_text_is_left_out_with_a_warning_and_the_others_are_read(string text, string warning, string? secret)
    {
        var path = Path.Combine(TestEngine.NewDataDirectory(), "settings.json");
        var parts = text.Split("<FF FE>");
        File.WriteAllBytes(path, parts.Length == 1 ? Encoding.UTF8.GetBytes(text) : [.. Encoding.UTF8.GetBytes(parts[0]), 0xFF, 0xFE, .. Encoding.UTF8.GetBytes(parts[1])]);
        Debug.Clear();

        var read = MachineSettings.ReadFile(path);

        Assert.Equal("Map", read["remote.update-scene"]);
        Assert.Equal(secret, read.GetValueOrDefault("prefs.secret"));
        var warnings = Debug.Entries.Where(entry => entry.Level == LogLevel.Warning).Select(entry => entry.Message).ToList();
        if (warning.Length == 0)
        {
            Assert.Empty(warnings);
            return;
        }
        Assert.Contains(warning, Assert.Single(warnings));
        Assert.DoesNotContain("s3cret", warnings[0]);
    }

    /// <summary>A settings file that is no JSON is ignored with one warning that says where it stops and quotes none of it.</summary>
    [Fact]
    public void A_file_that_is_no_json_is_ignored_with_a_warning_naming_where_it_stops_and_no_value()
    {
        var path = Path.Combine(TestEngine.NewDataDirectory(), "settings.json");
        File.WriteAllText(path, "{ \"prefs.secret\": s3cret\n}");
        Debug.Clear();

        var read = MachineSettings.ReadFile(path);

        Assert.Empty(read);
        var warning = Assert.Single(Debug.Entries, entry => entry.Level == LogLevel.Warning).Message;
        Assert.Equal($"Settings: {path} is not readable JSON (line 1, byte 19); ignored", warning);
    }
}
