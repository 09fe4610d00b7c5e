namespace MyGame;

/// <summary>The process-wide record of launch facts; created on first access, main thread only.</summary>
public class AppInfo
{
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

    public static AppInfo Instance => g_AppInfo ??= new AppInfo();

    /// <summary>Forgets the user; the other facts stay.</summary>
    public void Reset()
    {
        userId = 0;
        userToken = "";
        agentName = "";
        agentToken = "";
        agentId = 0;
    }

    public bool IsTest() => profile == "test";

    public bool IfAbroadAgent() => unchecked((uint)(agentId - 19000000)) < 1000000u;
}
