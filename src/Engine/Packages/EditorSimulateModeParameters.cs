namespace Engine.Packages;

/// <summary>Development mode: assets come from the packer's simulation output, unsigned and unpacked.</summary>
public sealed class EditorSimulateModeParameters : InitializeParameters
{
    /// <summary>Path of the simulation manifest the packer wrote.</summary>
    public string SimulateManifestFilePath { get; set; } = "";

    internal override PlayMode Mode => PlayMode.EditorSimulateMode;
}
