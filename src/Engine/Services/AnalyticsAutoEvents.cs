namespace Engine.Services;

/// <summary>Events the analytics SDK can record by itself.</summary>
[Flags]
public enum AnalyticsAutoEvents
{
    None = 0,
    AppStart = 1,
    AppEnd = 2,
    SceneLoad = 4,
    SceneUnload = 8,
    AppCrash = 16,
    AppInstall = 32,
}
