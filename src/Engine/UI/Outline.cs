namespace Engine.UI;

/// <summary>A shadow in four directions (±x, ±y), which reads as an outline around the graphic.</summary>
[AddComponentMenu("UI/Effects/Outline")]
public class Outline : Shadow
{
    /// <inheritdoc/>
    protected override void AppendCopies(List<UIVertex> mesh, List<UIVertex> into)
    {
        var d = EffectDistance;
        AppendCopy(mesh, into, d.x, d.y);
        AppendCopy(mesh, into, d.x, -d.y);
        AppendCopy(mesh, into, -d.x, d.y);
        AppendCopy(mesh, into, -d.x, -d.y);
    }
}
