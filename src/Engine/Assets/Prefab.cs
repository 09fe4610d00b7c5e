namespace Engine;

/// <summary>
/// A template loaded from a <c>.prefab.json</c> file: the checked description of an object tree, not live
/// objects. Each <see cref="Instantiate"/> builds a new tree from it.
/// </summary>
public sealed class Prefab : AssetObject
{
    /// <summary>The file extension of templates.</summary>
    public const string Extension = ".prefab.json";

    internal Prefab(PrefabPlan plan)
    {
        Plan = plan;
        Name = plan.Objects.Count > 0 ? plan.Objects[0].Name : string.Empty;
    }

    /// <summary>The name of the template's root object.</summary>
    public string RootName => Plan.Objects[0].Name;

    internal PrefabPlan Plan { get; }

    /// <summary>The assets the template's fields name (fonts, sprites, materials), loaded with it; each once.</summary>
    public IReadOnlyList<AssetObject> Assets => Plan.Assets;

    /// <summary>Builds a new live tree (its root named "name(Clone)"), optionally under a parent; creation hooks run over the finished tree.</summary>
    public SceneObject Instantiate(Transform? parent = null, bool worldPositionStays = false)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        return Plan.Build(parent, worldPositionStays, "(Clone)")[0];
    }

    /// <inheritdoc/>
    protected override AssetObject CloneForInstantiate() => new Prefab(Plan);
}
