namespace Engine.UI;

/// <summary>
/// The project's sorting layers by name, back to front. "Default" always exists; unknown names sort as
/// "Default", the way renderers treat a layer that was deleted.
/// </summary>
public static class SortingLayers
{
    /// <summary>The layer every renderer and canvas starts on.</summary>
    public const string Default = "Default";

    private static string[] names = { Default };

    /// <summary>The layer names, back to front.</summary>
    public static IReadOnlyList<string> Names => names;

    /// <summary>Replaces the layer list; "Default" is added at the front when missing.</summary>
    public static void Define(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        names = Array.IndexOf(layerNames, Default) >= 0 ? (string[])layerNames.Clone() : new[] { Default }.Concat(layerNames).ToArray();
    }

    /// <summary>The drawing rank of a layer (0 for the back one); unknown names rank as "Default".</summary>
    public static int ValueOf(string? layerName)
    {
        var i = layerName is null ? -1 : Array.IndexOf(names, layerName);
        return i >= 0 ? i : Array.IndexOf(names, Default);
    }

    /// <summary>Back to the single "Default" layer.</summary>
    public static void Reset() => names = new[] { Default };
}
