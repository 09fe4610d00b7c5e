namespace Engine;

/// <summary>An editor leaves a gap of <see cref="Height"/> units above the field.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class SpaceAttribute : Attribute
{
    public SpaceAttribute()
        : this(8f)
    {
    }

    public SpaceAttribute(float height) => Height = height;

    public float Height { get; }
}
