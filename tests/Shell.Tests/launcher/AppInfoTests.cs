/*
 * Checks the rules AppInfo applies to its own fields: the channel range, the test profile and what
 * a reset clears. AppInfo.Instance is shared by the whole process, so it is dropped before and
 * after each test to keep values from leaking between them.
 */
using MyGame;

namespace Shell.Tests.Launcher;

public sealed class AppInfoTests : IDisposable
{
    public AppInfoTests() => AppInfo.DropInstance();

    public void Dispose() => AppInfo.DropInstance();

    /// <summary>
    /// Both ends belong to the range, so each is paired with its nearest outsider: 18999999 and
    /// 20000000.
    /// </summary>
    [Theory]
    [InlineData(19000000, true)]
    [InlineData(19999999, true)]
    [InlineData(19500000, true)]
    [InlineData(18999999, false)]
    [InlineData(20000000, false)]
    [InlineData(-1, false)]
    [InlineData(int.MinValue, false)]
    [InlineData(0, false)]
    public void AbroadAgentsAreTheChannels19000000To19999999(int agentId, bool abroad)
    {
        AppInfo.Instance.agentId = agentId;

        Assert.Equal(abroad, AppInfo.Instance.IfAbroadAgent());
    }

    /// <summary>
    /// The comparison is exact: neither case nor a trailing space is forgiven.
    /// </summary>
    [Theory]
    [InlineData("test", true)]
    [InlineData("Test", false)]
    [InlineData("test ", false)]
    [InlineData("release", false)]
    public void OnlyTheExactProfileTestIsTheTestProfile(string profile, bool expected)
    {
        AppInfo.Instance.profile = profile;

        Assert.Equal(expected, AppInfo.Instance.IsTest());
    }

    [Fact]
    public void ResetClearsTheLoginFactsAndKeepsTheConfigurationAndServerFacts()
    {
        var info = AppInfo.Instance;
        (info.userId, info.userToken, info.agentName, info.agentToken, info.agentId) = (7, "u", "n", "t", 1001);
        (info.profile, info.httpUrl, info.cdnUrl, info.serverVer, info.ts, info.zone) = ("test", "h", "c", 3, 99L, 2);

        info.Reset();

        // Reset clears the object in place, so references taken earlier stay valid and see the
        // cleared fields.
        Assert.Same(info, AppInfo.Instance);
        Assert.Equal((0, "", "", "", 0), (info.userId, info.userToken, info.agentName, info.agentToken, info.agentId));
        Assert.Equal(("test", "h", "c", 3, 99L, 2), (info.profile, info.httpUrl, info.cdnUrl, info.serverVer, info.ts, info.zone));
    }
}
