namespace Engine;

/// <summary>An engine object that lives outside any scene (textures, materials, text assets).</summary>
public abstract class AssetObject : EngineObject
{
    internal override void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        OnAssetDestroyed();
        MarkDestroyed();
    }

    private protected override EngineObject CloneAsset() => CloneForInstantiate();

    /// <summary>Copies the asset for instantiation; assets that can be copied override it.</summary>
    protected virtual AssetObject CloneForInstantiate() =>
        throw new NotSupportedException($"{GetType().Name} cannot be instantiated.");

    /// <summary>Releases what the asset holds; called once when it is destroyed.</summary>
    protected virtual void OnAssetDestroyed()
    {
    }
}
