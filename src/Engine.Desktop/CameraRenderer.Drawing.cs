using Engine.Rendering;
using Raylib_cs;
using Mesh = Engine.Rendering.Mesh;
using Shader = Engine.Rendering.Shader;

namespace Engine.Desktop;

public sealed partial class CameraRenderer
{
    /// <summary>Draws the renderer's mesh once per material slot (or once with <paramref name="material"/>).</summary>
    private void DrawRenderer(Renderer r, Engine.Rendering.Material? material, Shader? replacement)
    {
        var mesh = r.DrawnMesh;
        if (mesh is null || mesh.VertexCount == 0)
        {
            return;
        }

        var model = r.Transform.LocalToWorldMatrix;
        if (material is not null)
        {
            DrawMesh(mesh, model, Effective(r, -1, material, replacement));
            return;
        }

        var slots = r.SharedMaterials;
        for (var i = 0; i < slots.Length; i++)
        {
            if (EngineObject.IsAlive(slots[i]))
            {
                DrawMesh(mesh, model, Effective(r, i, slots[i]!, replacement));
            }
        }
    }

    /// <summary>
    /// The material a draw sees: the slot's own, or a scratch copy with the renderer's property block and
    /// the camera's replacement shader applied, rebuilt only when one of them changed.
    /// </summary>
    private Engine.Rendering.Material Effective(Renderer r, int slot, Engine.Rendering.Material material, Shader? replacement)
    {
        if (!r.HasPropertyBlock && replacement is null)
        {
            return material;
        }

        var key = (r.InstanceId, slot);
        var source = (material.InstanceId, material.Version, r.PropertyBlockVersion, replacement?.InstanceId ?? 0);
        if (!scratch.TryGetValue(key, out var s))
        {
            s = new Scratch { Material = new Engine.Rendering.Material(replacement ?? material.Shader) };
            scratch[key] = s;
        }
        else if (s.Source == source)
        {
            return s.Material;
        }

        s.Material.Shader = replacement ?? material.Shader;
        s.Material.CopyPropertiesFromMaterial(material);
        r.ApplyPropertyBlock(s.Material);
        s.Source = source;
        return s.Material;
    }

    private void DrawMesh(Mesh mesh, Engine.Matrix4x4 model, Engine.Rendering.Material material)
    {
        Rlgl.DrawRenderBatchActive();
        var texture = material.MainTexture ?? white;
        var textureId = textures.IdOf(texture);
        programs.Apply(material, texture);
        GlState.ApplyMaterial(material);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Front faces wind clockwise in the engine's left-handed space, and so on screen; GL calls
        // counter-clockwise the front, so its front is what gets culled.
        Rlgl.SetCullFace(CullFront);
        var scale = material.MainTextureScale;
        var offset = material.MainTextureOffset;
        var vertices = mesh.VertexSpan;
        var uv = mesh.UvSpan;
        var colors = mesh.ColorSpan;
        var indices = mesh.TriangleSpan;
        Rlgl.Begin(Triangles);
        Rlgl.SetTexture(textureId);
        for (var k = 0; k + 2 < indices.Length; k += 3)
        {
            for (var j = 0; j < 3; j++)
            {
                var i = indices[k + j];
                if (i >= vertices.Length)
                {
                    i = 0;
                }

                var c = i < colors.Length ? colors[i] : new Color32(255, 255, 255, 255);
                var t = i < uv.Length ? uv[i] : Vector2.Zero;
                var p = model.MultiplyPoint3x4(vertices[i]);
                Rlgl.Color4ub(c.r, c.g, c.b, c.a);
                Rlgl.TexCoord2f(t.x * scale.x + offset.x, t.y * scale.y + offset.y);
                Rlgl.Vertex3f(p.x, p.y, p.z);
            }
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        DrawCalls++;
    }

    /// <inheritdoc/>
    public void Blit(Texture source, RenderTexture? destination, Engine.Rendering.Material? material, int pass)
    {
        var m = material ?? blitCopy;
        m.MainTexture = source;
        Bind(destination);
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        if (destination is null)
        {
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }

        // A unit square in a bottom-up frame: texture rows and target rows both start at the bottom.
        Rlgl.SetMatrixProjection(ToRaylib(Engine.Matrix4x4.Ortho(0f, 1f, 0f, 1f, -1f, 1f)));
        Rlgl.SetMatrixModelView(System.Numerics.Matrix4x4.Identity);
        var textureId = textures.IdOf(source);
        programs.Apply(m, source);
        GlState.ApplyMaterial(m);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(Triangles);
        Rlgl.SetTexture(textureId);
        Corner(0f, 0f);
        Corner(1f, 0f);
        Corner(1f, 1f);
        Corner(1f, 1f);
        Corner(0f, 1f);
        Corner(0f, 0f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        GlState.Reset();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
        Unbind(destination);
    }

    private static void Corner(float x, float y)
    {
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(x, y);
        Rlgl.Vertex3f(x, y, 0f);
    }

    /// <inheritdoc/>
    public void ExecuteCommandBuffer(CommandBuffer buffer)
    {
        foreach (var c in buffer.Commands)
        {
            switch (c.Kind)
            {
                case RenderCommandKind.DrawRenderer when c.Renderer is not null && EngineObject.IsAlive(c.Renderer):
                    DrawRenderer(c.Renderer, c.Material ?? c.Renderer.SharedMaterial, null);
                    break;
                case RenderCommandKind.ClearAll:
                    GlState.Clear(c.ClearColor, true);
                    break;
                case RenderCommandKind.ClearColor:
                    GlState.Clear(c.ClearColor, false);
                    break;
                case RenderCommandKind.ClearDepth:
                    GlState.Clear(null, true);
                    break;
                case RenderCommandKind.Blit when c.Source is not null:
                    Blit(c.Source, c.Destination, c.Material, c.ShaderPass);
                    break;
            }
        }
    }
}
