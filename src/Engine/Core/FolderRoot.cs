namespace Engine;

/// <summary>The folders a <see cref="FolderPickerAttribute"/> can pick below.</summary>
public enum FolderRoot
{
    PersistentData,
    StreamingAssets,
    Resources,
}
