using Engine.Rendering;
using Mesh = Engine.Rendering.Mesh;
using Shader = Engine.Rendering.Shader;

namespace Engine.Desktop;

public sealed partial class CameraRenderer
{
    /// <summary>Most objects one instanced draw takes.</summary>
    private const int MaxInstances = 1024;

    private GpuGeometry? lineGeometry;
    private GpuInstance[] instances = new GpuInstance[64];
    private uint instanceBuffer;
    private nuint instanceCapacity;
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

    /// <summary>
    /// How many renderers from <paramref name="first"/> on can go out as one instanced draw: plain mesh renderers of
    /// one opaque surface material each, without property blocks, drawing the same mesh with materials that differ
    /// in colour at most. 1 when the first cannot.
    /// </summary>
    private static int InstanceRun(IReadOnlyList<Renderer> renderers, int first)
    {
        if (!Instanceable(renderers[first], out var mesh, out var material))
        {
            return 1;
        }

        var n = 1;
        while (first + n < renderers.Count && n < MaxInstances
            && Instanceable(renderers[first + n], out var otherMesh, out var other)
            && otherMesh == mesh && DrawAlike(material, other))
        {
            n++;
        }

        return n;
    }

    private static bool Instanceable(Renderer r, out Mesh? mesh, out Engine.Rendering.Material material)
    {
        mesh = null;
        material = null!;
        if (r.GetType() != typeof(MeshRenderer) || r.HasPropertyBlock || r.SharedMaterialCount != 1 || r.GetSharedMaterial(0) is not { } m)
        {
            return false;
        }

        material = m;
        mesh = r.DrawnMesh;
        return mesh is { VertexCount: > 0 } && m.RenderQueue < RenderPlan.OpaqueQueueLimit && ShaderPrograms.DrawsAsSurface(m);
    }

    /// <summary>True when two materials draw the same way but for their colour.</summary>
    private static bool DrawAlike(Engine.Rendering.Material a, Engine.Rendering.Material b)
    {
        if (a == b)
        {
            return true;
        }

        return a.Shader == b.Shader && a.MainTexture == b.MainTexture
            && a.MainTextureScale == b.MainTextureScale && a.MainTextureOffset == b.MainTextureOffset
            && DrawSettings.Of(a) == DrawSettings.Of(b) && StencilState.Of(a) == StencilState.Of(b)
            && a.GetFloat("_Specular") == b.GetFloat("_Specular") && a.GetFloat("_Shininess") == b.GetFloat("_Shininess")
            && a.GetVector("_MaskRect") == b.GetVector("_MaskRect") && a.GetInt("_ColorMask") == b.GetInt("_ColorMask");
    }

    /// <summary>
    /// <paramref name="count"/> renderers from <paramref name="first"/> on (see <see cref="InstanceRun"/>) in one draw:
    /// their placements and colours go to the GPU as instance data, the first one's material sets the rest.
    /// </summary>
    private unsafe void DrawInstanced(IReadOnlyList<Renderer> renderers, int first, int count)
    {
        if (instances.Length < count)
        {
            instances = new GpuInstance[Math.Max(count, instances.Length * 2)];
        }

        for (var k = 0; k < count; k++)
        {
            var r = renderers[first + k];
            instances[k] = new GpuInstance(r.Transform.LocalToWorldMatrix, ShaderPrograms.SurfaceColor(r.GetSharedMaterial(0)!));
        }

        var gl = device.Gl;
        if (instanceBuffer == 0)
        {
            instanceBuffer = gl.GenBuffer();
        }

        gl.BindBuffer(Silk.NET.OpenGL.GLEnum.ArrayBuffer, instanceBuffer);
        var bytes = (nuint)(count * GpuInstance.Size);
        // Fresh storage every time: the driver need not wait for the last draw that read the buffer.
        instanceCapacity = Math.Max(instanceCapacity, bytes);
        gl.BufferData(Silk.NET.OpenGL.GLEnum.ArrayBuffer, instanceCapacity, null, Silk.NET.OpenGL.GLEnum.StreamDraw);
        fixed (GpuInstance* p = instances)
        {
            gl.BufferSubData(Silk.NET.OpenGL.GLEnum.ArrayBuffer, 0, bytes, p);
        }

        var head = renderers[first];
        var material = head.GetSharedMaterial(0)!;
        var geometry = device.Meshes.Of(head.DrawnMesh!);
        var scale = material.MainTextureScale;
        var offset = material.MainTextureOffset;
        device.Programs.ApplyInstanced(material, viewProjection, new Vector4(scale.x, scale.y, offset.x, offset.y));
        device.State.Apply(material, RenderState.Pass.Mesh);
        device.State.Scissor(null);
        device.BindTexture(material.MainTexture);
        geometry.DrawInstanced(instanceBuffer, count);
        DrawCalls++;
        InstancedObjects += count;
    }

    /// <summary>Objects drawn through instanced draws in the last frame.</summary>
    public int InstancedObjects { get; private set; }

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
