namespace Engine;

/// <summary>
/// The string field names a folder below a root folder, stored relative to it with "/" separators. An
/// inspector offers the existing sub-folders and refuses a path that leaves the root.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class FolderPickerAttribute : Attribute
{
    public FolderPickerAttribute(FolderRoot root = FolderRoot.PersistentData) => Root = root;

    /// <summary>The folder the stored path is relative to.</summary>
    public FolderRoot Root { get; }

    /// <summary>The root as a full path on this device.</summary>
    public string RootPath => Root switch
    {
        FolderRoot.StreamingAssets => AppFacts.StreamingAssetsPath,
        FolderRoot.Resources => AppFacts.ResourcesPath,
        _ => AppFacts.PersistentDataPath,
    };
}
