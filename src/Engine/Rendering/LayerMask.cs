namespace Engine.Rendering;

/// <summary>
/// A set of the 32 object layers as bits (layer n is bit n), with the layer names. The first layers
/// carry their usual names ("Default" 0, "TransparentFX" 1, "Ignore Raycast" 2, "Water" 4, "UI" 5).
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    private static readonly string[] names = new string[32];

    /// <summary>The bits.</summary>
    public int value;

    static LayerMask() => ResetNames();

    public LayerMask(int value) => this.value = value;

    /// <summary>Every layer.</summary>
    public static LayerMask Everything => new(-1);

    /// <summary>No layer.</summary>
    public static LayerMask Nothing => new(0);

    /// <summary>True when layer <paramref name="layer"/> (0..31) is in the set.</summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string layerName)
    {
        // Unnamed layers hold empty names, which must not be found.
        return string.IsNullOrEmpty(layerName) ? -1 : Array.IndexOf(names, layerName);
    }

    /// <summary>The name of layer (0..31), or an empty string.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] : string.Empty;

    /// <summary>The mask of the named layers (unknown names add nothing).</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var i = NameToLayer(n);
            if (i >= 0)
            {
                mask |= 1 << i;
            }
        }

        return mask;
    }

    /// <summary>Names a layer (user layers 8..31; the built-in ones may be renamed too).</summary>
    public static void DefineLayer(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        names[layer] = name ?? string.Empty;
    }

    /// <summary>Back to the built-in names only.</summary>
    public static void ResetNames()
    {
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override readonly int GetHashCode() => value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
}
