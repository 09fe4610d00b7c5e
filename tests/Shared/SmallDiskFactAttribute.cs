namespace Engine.Testing;

/// <summary>A test that fills a real small disk; skipped, with the reason, where none can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        Skip = SmallDisk.SkipReason!;
    }
}
