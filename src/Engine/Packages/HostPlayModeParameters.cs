namespace Engine.Packages;

/// <summary>Host mode: versions and files from a content server, cached on the device.</summary>
public sealed class HostPlayModeParameters : InitializeParameters
{
    public IBuildinQueryServices? BuildinQueryServices { get; set; }

    public IDeliveryQueryServices? DeliveryQueryServices { get; set; }

    public IRemoteServices? RemoteServices { get; set; }

    internal override PlayMode Mode => PlayMode.HostPlayMode;
}
