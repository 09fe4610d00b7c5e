namespace Engine.HotCode;

/// <summary>How strictly supplementary metadata must match the ahead-of-time compiled assembly it stands for.</summary>
public enum MetadataMode
{
    /// <summary>The image must be the very build that runs (same module version id).</summary>
    Consistent = 0,

    /// <summary>The image may be a later or larger build of the same assembly, matched by name.</summary>
    SuperSet = 1,
}
