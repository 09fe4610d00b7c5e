using Engine;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.VFXKit;

/// <summary>
/// The material side shared by the shader property components: writing one property to a renderer (as a
/// property block or on its shared material) or to a graphic's material, and binding the graphic's copy.
/// </summary>
internal sealed class ShaderPropertyTarget
{
    private readonly MaterialPropertyBlock block = new();

    /// <summary>Whether writes go to the shared material: always in the editor, else when asked.</summary>
    public static bool WritesShared(bool useShared) => !AppFacts.IsPlaying || useShared;

    /// <summary>The cached component of the owner's object, looked up again once the cached one is gone.</summary>
    public static T? Find<T>(ref T? cached, Component owner)
        where T : Component =>
        EngineObject.IsAlive(cached) ? cached : cached = owner.GetComponent<T>();

    /// <summary>The graphic's own material, taken the first time there is a graphic.</summary>
    public static Material? SharedOnce(ref Material? shared, ref Graphic? graphic, Component owner)
    {
        if (!EngineObject.IsAlive(shared) && Find(ref graphic, owner) is { } g)
        {
            shared = g.Material;
        }

        return shared;
    }

    /// <summary>The owner's copy of the graphic's material, made the first time there is a graphic.</summary>
    public static Material? CopyOnce(ref Material? copy, ref Material? shared, ref Graphic? graphic, Component owner)
    {
        if (!EngineObject.IsAlive(copy) && Find(ref graphic, owner) is { } g)
        {
            copy = MakeCopy(SharedOnce(ref shared, ref graphic, owner) ?? g.Material, owner);
        }

        return copy;
    }

    /// <summary>Gives the graphic its own material back when it still shows the copy, then releases the copy.</summary>
    public static void ReleaseCopy(Material? copy, Graphic? graphic, Material? shared)
    {
        if (EngineObject.IsAlive(copy))
        {
            if (EngineObject.IsAlive(graphic) && graphic!.Material == copy && EngineObject.IsAlive(shared))
            {
                graphic.Material = shared!;
            }

            copy!.Release();
        }
    }

    /// <summary>The per-object copy of a graphic's material, named after the material it was made from.</summary>
    public static Material MakeCopy(Material shared, EngineObject owner)
    {
        var copy = shared.CreateInstance(owner);
        copy.Name = shared.Name + "(Instance)";
        return copy;
    }

    /// <summary>Removes the per-object block in shared mode, or gives the graphic the material of the mode.</summary>
    public static void Bind(Renderer? renderer, Graphic? graphic, bool shared, Material? graphicShared, Material? graphicCopy)
    {
        if (renderer is not null)
        {
            if (shared)
            {
                renderer.SetPropertyBlock(null);
            }
        }
        else if (graphic is not null)
        {
            var material = shared ? graphicShared : graphicCopy;
            if (material is not null)
            {
                graphic.Material = material;
            }
        }
    }

    /// <summary>
    /// Writes one property of the given kind (the shared numbering of both property-type enumerations: 1 int,
    /// 2 and 3 float, 4 colour, 5 vector): a fresh block holding only it while the renderer writes per object,
    /// else the renderer's shared material; without a renderer, <paramref name="graphicMaterial"/>.
    /// </summary>
    public void Write(Renderer? renderer, Material? graphicMaterial, bool shared, string? name, int kind, Vector4 value)
    {
        // A missing name would key the property tables with null; nothing sensible can be written.
        if (string.IsNullOrEmpty(name))
        {
            return;
        }

        if (renderer is not null)
        {
            if (!shared)
            {
                block.Clear();
                switch (kind)
                {
                    case 1: block.SetInt(name, (int)value.x); break;
                    case 2: case 3: block.SetFloat(name, value.x); break;
                    case 4: block.SetColor(name, value); break;
                    case 5: block.SetVector(name, value); break;
                    default: return;
                }

                renderer.SetPropertyBlock(block);
            }
            else if (renderer.SharedMaterial is { } material)
            {
                Set(material, name, kind, value);
            }
        }
        else if (graphicMaterial is not null)
        {
            Set(graphicMaterial, name, kind, value);
        }
    }

    private static void Set(Material material, string name, int kind, Vector4 value)
    {
        switch (kind)
        {
            case 1: material.SetInt(name, (int)value.x); break;
            case 2: case 3: material.SetFloat(name, value.x); break;
            case 4: material.SetColor(name, value); break;
            case 5: material.SetVector(name, value); break;
        }
    }
}
