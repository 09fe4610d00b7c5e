namespace MyGame;

/// <summary>Calls into the device's native SDK.</summary>
public static class PlatformAPI
{
    /// <summary>Name of the operating system the content server keeps packages for.</summary>
    public static string GetOsType() => "android";
}
