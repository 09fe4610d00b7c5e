namespace Engine;

/// <summary>The range a settable field keeps to.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ValueRangeAttribute : Attribute
{
    public ValueRangeAttribute(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float Min { get; }

    public float Max { get; }

    /// <summary>Clamps a value into the range.</summary>
    public float Clamp(float value) => value < Min ? Min : value > Max ? Max : value;
}
