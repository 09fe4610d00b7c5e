namespace Engine;

/// <summary>
/// The JSON format of templates (<c>.prefab.json</c>, one root) and scenes (<c>.scene.json</c>, any number of
/// roots): objects parents first with name, active flag, layer, tag, parent id, the transform and the
/// components by full type name, each with its saved fields by name. References to objects and components
/// of the same file are <c>{"ref": id}</c>, to assets <c>{"asset": "resource/path"}</c>; enums are saved by
/// name, structs and serializable records as objects of their fields, lists and arrays as arrays.
/// Reading checks the whole file before building anything; a field saved under a former name still loads.
/// </summary>
public static class PrefabSerializer
{
    /// <summary>Writes an object tree as template JSON.</summary>
    public static string Write(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return PrefabWriter.Write([root]);
    }

    /// <summary>Writes several root objects (a scene) as JSON.</summary>
    public static string WriteScene(IEnumerable<SceneObject> roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        return PrefabWriter.Write(roots);
    }

    /// <summary>Reads and checks template JSON into a template asset; throws <see cref="PrefabFormatException"/> naming <paramref name="file"/> and the place of a fault.</summary>
    public static Prefab ReadPrefab(string json, string file) => new(PrefabReader.Read(json, file, singleRoot: true));

    /// <summary>Reads template JSON and builds its tree (root keeps its saved name), under <paramref name="parent"/> if given.</summary>
    public static SceneObject Load(string json, string file, Transform? parent = null) =>
        PrefabReader.Read(json, file, singleRoot: true).Build(parent, worldPositionStays: false)[0];

    /// <summary>Reads scene JSON and builds its roots in the active scene; nothing is built if the file has a fault.</summary>
    public static IReadOnlyList<SceneObject> LoadScene(string json, string file) =>
        PrefabReader.Read(json, file, singleRoot: false).Build(null, worldPositionStays: false);
}
