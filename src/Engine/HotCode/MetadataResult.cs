namespace Engine.HotCode;

/// <summary>Numeric outcome of registering supplementary metadata; 0 is accepted, every refusal has its own code.</summary>
public enum MetadataResult
{
    Ok = 0,

    /// <summary>The bytes are not a portable-executable image with assembly metadata.</summary>
    NotAssemblyImage = 1,

    /// <summary>No assembly of that name was compiled ahead of time into this process.</summary>
    UnknownAotAssembly = 2,

    /// <summary>Metadata for an assembly of that name is registered already.</summary>
    AlreadyRegistered = 3,

    /// <summary>Consistent mode only: the image is another build than the one that runs.</summary>
    ImageMismatch = 4,

    /// <summary>The mode is none of <see cref="MetadataMode"/>.</summary>
    UnsupportedMode = 5,
}
