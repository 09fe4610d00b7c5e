using Engine.Rendering;
using Mesh = Engine.Rendering.Mesh;
using Shader = Engine.Rendering.Shader;

namespace Engine.Desktop;

public sealed partial class CameraRenderer
{
    private GpuGeometry? lineGeometry;
    private GpuVertex[] lineVertices = new GpuVertex[64];
    private uint[] lineIndices = new uint[64];

    /// <summary>Lines drawn in the last frame.</summary>
    public int LinesDrawn { get; private set; }

    /// <summary>Draws the renderer's mesh once per material slot (or once with <paramref name="material"/>).</summary>
    private void DrawRenderer(Renderer r, Engine.Rendering.Material? material, Shader? replacement)
    {
        var mesh = r.MeshFor(worldToCamera);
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

        for (var i = 0; i < r.SharedMaterialCount; i++)
        {
            if (r.GetSharedMaterial(i) is { } slot)
            {
                DrawMesh(mesh, model, Effective(r, i, slot, replacement));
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

    private void DrawMesh(Mesh mesh, Matrix4x4 model, Engine.Rendering.Material material)
    {
        var geometry = device.Meshes.Of(mesh);
        var texture = material.MainTexture;
        var scale = material.MainTextureScale;
        var offset = material.MainTextureOffset;
        device.Programs.Apply(material, texture, viewProjection, model, new Vector4(scale.x, scale.y, offset.x, offset.y));
        device.State.Apply(material, RenderState.Pass.Mesh);
        device.State.Scissor(null);
        device.BindTexture(texture);
        geometry.Draw(0, geometry.IndexCount);
        DrawCalls++;
    }

    /// <summary>Each projector's texture over the receivers it falls on, once per receiver, over what they drew.</summary>
    private void DrawProjections(CameraPass pass)
    {
        for (var d = 0; d < pass.Projections.Count; d++)
        {
            var draw = pass.Projections[d];
            var texture = ShaderPrograms.ProjectedTexture(draw.Material);
            if (texture is null)
            {
                continue;
            }

            for (var i = 0; i < draw.Receivers.Count; i++)
            {
                var r = draw.Receivers[i];
                var mesh = r.MeshFor(worldToCamera);
                if (mesh is null || mesh.VertexCount == 0)
                {
                    continue;
                }

                var geometry = device.Meshes.Of(mesh);
                device.Programs.ApplyProjection(draw, viewProjection, r.Transform.LocalToWorldMatrix);
                device.State.Apply(draw.Material, RenderState.Pass.Projection);
                device.State.Scissor(null);
                device.BindTexture(texture);
                geometry.Draw(0, geometry.IndexCount);
                DrawCalls++;
            }
        }
    }

    /// <summary>The pass's lines in one call, depth-tested against what the pass drew.</summary>
    private void DrawLines(IReadOnlyList<DebugLine> lines)
    {
        if (lines.Count == 0)
        {
            return;
        }

        var n = lines.Count * 2;
        if (lineVertices.Length < n)
        {
            lineVertices = new GpuVertex[Math.Max(n, lineVertices.Length * 2)];
            lineIndices = new uint[lineVertices.Length];
        }

        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            Color32 c = l.Color;
            lineVertices[i * 2] = new GpuVertex(l.Start.x, l.Start.y, l.Start.z, c, 0f, 0f);
            lineVertices[(i * 2) + 1] = new GpuVertex(l.End.x, l.End.y, l.End.z, c, 0f, 0f);
            lineIndices[i * 2] = (uint)(i * 2);
            lineIndices[(i * 2) + 1] = (uint)((i * 2) + 1);
        }

        lineGeometry ??= new GpuGeometry(device.Gl, streamed: true);
        lineGeometry.Upload(lineVertices.AsSpan(0, n), lineIndices.AsSpan(0, n));
        device.Programs.ApplyLines(viewProjection);
        device.State.Apply(blitCopy, RenderState.Pass.Lines);
        device.State.Scissor(null);
        lineGeometry.DrawLines(0, n);
        LinesDrawn += lines.Count;
    }

    /// <inheritdoc/>
    public void Blit(Texture source, RenderTexture? destination, Engine.Rendering.Material? material, int pass)
    {
        var m = material ?? blitCopy;
        m.MainTexture = source;
        device.BindTarget(destination);
        // A unit square in a bottom-up frame: texture rows and target rows both start at the bottom.
        var projection = Matrix4x4.Ortho(0f, 1f, 0f, 1f, -1f, 1f);
        device.Programs.Apply(m, source, projection, Matrix4x4.Identity, new Vector4(1f, 1f, 0f, 0f));
        device.State.Apply(m, RenderState.Pass.Blit);
        device.State.Scissor(null);
        device.BindTexture(source);
        device.Quad.Draw(0, device.Quad.IndexCount);
        // Drawing goes on where it was going before the copy.
        Bind(currentTarget, currentViewport);
    }

    /// <inheritdoc/>
    public void ExecuteCommandBuffer(CommandBuffer buffer)
    {
        for (var i = 0; i < buffer.Commands.Count; i++)
        {
            var c = buffer.Commands[i];
            switch (c.Kind)
            {
                case RenderCommandKind.DrawRenderer when c.Renderer is not null && EngineObject.IsAlive(c.Renderer):
                    DrawRenderer(c.Renderer, c.Material ?? c.Renderer.SharedMaterial, null);
                    break;
                case RenderCommandKind.ClearAll:
                    device.State.Clear(c.ClearColor, true);
                    break;
                case RenderCommandKind.ClearColor:
                    device.State.Clear(c.ClearColor, false);
                    break;
                case RenderCommandKind.ClearDepth:
                    device.State.Clear(null, true);
                    break;
                case RenderCommandKind.Blit when c.Source is not null:
                    Blit(c.Source, c.Destination, c.Material, c.ShaderPass);
                    break;
            }
        }
    }
}
