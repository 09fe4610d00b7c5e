namespace Engine;

/// <summary>The kinds of resource file, in the order an untyped load tries them.</summary>
internal enum AssetKind
{
    Prefab,
    Font,
    Sprite,
    Texture,
    Text,
}
