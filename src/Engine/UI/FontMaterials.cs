using Engine.Rendering;

namespace Engine.UI;

/// <summary>The material each font asset is drawn with by default, made once and kept on the font.</summary>
public static class FontMaterials
{
    /// <summary>The font's default material: its shader by name, its atlas as the main texture.</summary>
    public static Material DefaultFor(FontAsset font)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (font.DefaultMaterial is Material m && EngineObject.IsAlive(m))
        {
            return m;
        }

        var shader = ShaderRegistry.Find(font.ShaderName)
            ?? ShaderRegistry.Find(font.IsDistanceField ? FontAsset.DistanceFieldShader : FontAsset.BitmapShader)!;
        var material = new Material(shader) { Name = font.Name + " Material" };
        material.MainTexture = font.Atlas;
        if (font.IsDistanceField)
        {
            material.SetFloat("_TextureWidth", font.Atlas.Width);
            material.SetFloat("_TextureHeight", font.Atlas.Height);
            material.SetFloat("_GradientScale", font.Padding + 1);
        }

        font.DefaultMaterial = material;
        return material;
    }
}
