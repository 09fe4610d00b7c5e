namespace MyGame;

/// <summary>The desktop counterpart of the native bridge; this build has none, and the facade does not use it.</summary>
public class PlatformAPI_WIN32
{
}
