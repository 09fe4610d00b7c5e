namespace MyGame;

/// <summary>The process-wide record of launch facts that the launch states fill and later code reads.</summary>
public class AppInfo
{
    private const int AbroadAgentFirst = 19000000;
    private const uint AbroadAgentCount = 1000000;

    private static AppInfo? g_AppInfo;

    public int userId;
    public string userToken = "";
    public string agentName = "";
    public string agentToken = "";
    public int agentId;
    public string profile = "release";
    public string agentFirstName = "";
    public string language = "en";
    public string httpUrl = "";
    public string cdnUrl = "";
    public string downloadUrl = "";
    public string gameUrl = "";
    public int serverVer;
    public long ts;
    public int zone;

    /// <summary>The single instance, created on first use (main thread only).</summary>
    public static AppInfo Instance => g_AppInfo ??= new AppInfo();

    /// <summary>Clears the login facts; the configuration and server facts stay.</summary>
    public void Reset()
    {
        userId = 0;
        userToken = "";
        agentName = "";
        agentToken = "";
        agentId = 0;
    }

    /// <summary>Whether the test profile is selected (exact, case-sensitive).</summary>
    public bool IsTest() => string.Equals(profile, "test", StringComparison.Ordinal);

    /// <summary>Whether the agent is one of the abroad channels 19000000 to 19999999.</summary>
    public bool IfAbroadAgent() => unchecked((uint)(agentId - AbroadAgentFirst)) < AbroadAgentCount;

    /// <summary>Drops the instance so the next access creates a fresh one (tests).</summary>
    internal static void DropInstance() => g_AppInfo = null;
}
