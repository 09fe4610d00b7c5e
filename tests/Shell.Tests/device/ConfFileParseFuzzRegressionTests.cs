/*
 * Guards the cost of unescaping doubled brackets: a line of about 64 Ki characters packed with
 * pairs must parse correctly while allocating memory in proportion to its length.
 */
using Common.Util;

namespace Shell.Tests.Device;

public class ConfFileParseFuzzRegressionTests : IDisposable
{
    private readonly LogLines log = new();

    public void Dispose() => log.Dispose();

    [Theory]
    [InlineData("k=", "[[]]", "[]")]
    [InlineData("k=", "[[x]]]", "[x]]")]
    [InlineData("k=a", "[[[[b]]]]", "[[[b]]]")]
    public void ALongLineOfEscapedPairsIsUnescapedInOnePass(string head, string pair, string unescaped)
    {
        // Rebuilding the line at every pair once took about three gigabytes for a 64 KiB line.
        var line = head + string.Concat(Enumerable.Repeat(pair, 64 * 1024 / pair.Length));
        var conf = new ConfFileParse();

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // The line is built beforehand to keep it out of the measurement.
        var before = GC.GetAllocatedBytesForCurrentThread();
        conf.LoadStr(line);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var value = conf.GetString("", head.TrimEnd('=', 'a'), "missing");
        Assert.Equal(head[(head.IndexOf('=') + 1)..] + string.Concat(Enumerable.Repeat(unescaped, 64 * 1024 / pair.Length)), value);
        // For the "[[]]" case the line has 65,538 characters, so the limit is about 2 MB.
        Assert.True(allocated < 32L * line.Length, $"{allocated} bytes allocated for a line of {line.Length} characters");
        Assert.Empty(log.Messages);
    }
}
