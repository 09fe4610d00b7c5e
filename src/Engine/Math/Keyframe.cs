namespace Engine;

/// <summary>One key of a <see cref="Curve"/>: a value at a time with the slopes arriving and leaving.</summary>
[Serializable]
public struct Keyframe : IEquatable<Keyframe>
{
    /// <summary>Time of the key.</summary>
    public float time;

    /// <summary>Value at the key.</summary>
    public float value;

    /// <summary>Slope (value per time) arriving at the key from the left.</summary>
    public float inTangent;

    /// <summary>Slope (value per time) leaving the key to the right; infinite makes the segment a step.</summary>
    public float outTangent;

    /// <summary>A key with flat tangents.</summary>
    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    /// <summary>A key with the given tangents.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    /// <summary>Exact equality of all four fields.</summary>
    public static bool operator ==(Keyframe a, Keyframe b) => a.Equals(b);

    /// <summary>Inequality of any field.</summary>
    public static bool operator !=(Keyframe a, Keyframe b) => !a.Equals(b);

    /// <inheritdoc/>
    public readonly bool Equals(Keyframe other) =>
        time.Equals(other.time) && value.Equals(other.value) && inTangent.Equals(other.inTangent) && outTangent.Equals(other.outTangent);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Keyframe other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(time, value, inTangent, outTangent);

    /// <inheritdoc/>
    public override readonly string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Keyframe({time}, {value}, {inTangent}, {outTangent})");
}
