using Kelvaro.Cli;

namespace Kelvaro.Tests.Host;

/// <summary>Which lines of the process's mapping list the host marks for huge pages: private mappings with no file behind them.</summary>
public class HugeHeapPagesTests
{
    [Theory]
    // a line of /proc/self/maps -> the range it gives, "" for none
    [InlineData("7f5f4b000000-7f5f4f334000 rw-p 00000000 00:00 0", "7f5f4b000000 70467584")]
    [InlineData("7f5f4f334000-7f6b0688a000 ---p 00000000 00:00 0", "7f5f4f334000 50320465920")]
    // a file's mapping, a shared one, a named one and a line that is not a mapping give none
    [InlineData("558b7ae71000-558b7b535000 r-xp 00013000 fe:00 5521414                    /work/kelvaro", "")]
    [InlineData("7f5f4b000000-7f5f4f334000 rw-s 00000000 00:01 1024", "")]
    [InlineData("7ffd1c9e4000-7ffd1ca05000 rw-p 00000000 00:00 0                          [stack]", "")]
    [InlineData("7f5f4f334000-7f5f4f334000 rw-p 00000000 00:00 0", "")]
    [InlineData("not a mapping at all", "")]
    [InlineData("", "")]
    public void Only_private_mappings_without_a_file_are_marked(string line, string expected)
    {
        var range = HugeHeapPages.AnonymousRange(line);

        Assert.Equal(expected, range is var (start, length) ? $"{start:x} {length}" : "");
    }
}
