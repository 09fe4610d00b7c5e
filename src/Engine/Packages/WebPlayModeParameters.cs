namespace Engine.Packages;

/// <summary>Web mode: like host mode, without pre-delivered files.</summary>
public sealed class WebPlayModeParameters : InitializeParameters
{
    public IBuildinQueryServices? BuildinQueryServices { get; set; }

    public IRemoteServices? RemoteServices { get; set; }

    internal override PlayMode Mode => PlayMode.WebPlayMode;
}
