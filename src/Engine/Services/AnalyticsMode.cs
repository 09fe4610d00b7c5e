namespace Engine.Services;

/// <summary>How the analytics SDK sends: normal batches, or debug (each event at once, logged).</summary>
public enum AnalyticsMode
{
    Normal = 0,
    Debug = 1,
}
