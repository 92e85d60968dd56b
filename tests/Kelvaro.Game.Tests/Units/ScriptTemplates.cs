namespace Kelvaro.Tests.Units;

/// <summary>The unit templates of one kind's script, for the per-template cases of that kind.</summary>
internal static class ScriptTemplates
{
    /// <summary>Every unit template whose root carries the script, by path, in file order.</summary>
    public static TheoryData<string> Of(string script)
    {
        var paths = new TheoryData<string>();
        var root = Path.Combine(BattleFixture.ContentRoot, "Units");
        var marker = "\"" + script + "\": {";
        foreach (var file in Directory.EnumerateFiles(root, "*.json").OrderBy(file => file, StringComparer.Ordinal))
        {
            if (File.ReadAllText(file).Contains(marker, StringComparison.Ordinal))
            {
                paths.Add("Units/" + Path.GetFileNameWithoutExtension(file));
            }
        }
        return paths;
    }
}
