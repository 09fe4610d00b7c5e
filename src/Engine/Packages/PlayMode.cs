namespace Engine.Packages;

/// <summary>Where a package's files come from; stored as a 32-bit integer.</summary>
public enum PlayMode
{
    /// <summary>Assets read straight from the packer's simulation output; for development only.</summary>
    EditorSimulateMode = 0,

    /// <summary>Everything ships inside the app; nothing is downloaded.</summary>
    OfflinePlayMode = 1,

    /// <summary>Files are downloaded from a content server and cached; the shipped mode.</summary>
    HostPlayMode = 2,

    /// <summary>Like host mode, without pre-delivered files.</summary>
    WebPlayMode = 3,
}
