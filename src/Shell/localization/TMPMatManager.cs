using Engine;
using Engine.Rendering;
using Engine.UI;

namespace MyGame.TMP;

/// <summary>Hands out one shared effect material per distinct font and effect settings, so equal labels share it.</summary>
/// <remarks>Entries are never removed: the cache grows by one material per new combination for the whole process.</remarks>
public class TMPMatManager
{
    // A new world has no materials from the old one; the cache starts again with it.
    private static readonly WorldLocal<TMPMatManager> _Instance = new(static () => new TMPMatManager());

    /// <summary>The materials by their settings.</summary>
    public readonly Dictionary<TMPMatData, Material> outlineMat = new(new TMPMatEqualityComparer());

    /// <summary>The process-wide cache, made on first use.</summary>
    public static TMPMatManager Instance => _Instance.Value;

    /// <summary>The material cached for <paramref name="data"/>, or a new copy of the font's default material stored under it.</summary>
    public Material? GetOutlineMat(TMPMatData data, FontAsset? font)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (outlineMat.TryGetValue(data, out var cached) && EngineObject.IsAlive(cached))
        {
            return cached;
        }

        if (font is null)
        {
            Log.Error("TMPMatManager: no font asset to copy an effect material from, font=" + data.fontName);
            return null;
        }

        var material = FontMaterials.DefaultFor(font).Copy(font.Name + " Effect");
        outlineMat[data] = material;
        return material;
    }
}
