namespace Engine.Packages;

/// <summary>Offline mode: the built-in version of the package only.</summary>
public sealed class OfflinePlayModeParameters : InitializeParameters
{
    internal override PlayMode Mode => PlayMode.OfflinePlayMode;
}
