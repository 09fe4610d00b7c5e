/*
 * Runs the camera side of the projected shadow: fitting the camera to the projector, owning the
 * shadow texture and feeding the command buffer. Enabling configures the camera, builds the
 * texture and then picks one of two drawing paths. On the camera path the culling mask selects the
 * casters; on the buffer path LateUpdate records them anew each frame. Disabling releases the
 * texture, while destruction also disposes the buffer and its material.
 */
using Engine;
using Engine.Rendering;

namespace DuzeRuv.VFXKit;

public partial class ProjectorShadow
{
    /// <summary>
    /// Overwritten at each refill; keeping it as a field spares an array allocation per frame.
    /// </summary>
    private readonly Plane[] m_frustumPlanes = new Plane[Frustum.PlaneCount];

    protected override void OnEnable()
    {
        var material = projectorMaterial;
        if (projector is { } p)
        {
            p.Material = material;
            p.IgnoreLayers = m_ignoreLayers;
        }

        // This must come before the switch: it sets the camera's culling mask to the caster
        // layers, and the buffer path then sets it to 0. In reverse order the camera would draw
        // those layers itself on top of the buffer's draws.
        SetProjectorCamera();
        SwitchCommandBuffer();
    }

    // The command buffer stays on the camera: it is only replaced at the next switch into its path.
    protected override void OnDisable() => ReleaseRenderTexture();

    protected override void OnDestroy()
    {
        ReleaseRenderTexture();
        if (projectorCamera is { } cam && m_commandBuffer is not null)
        {
            // The buffer is taken off the camera before it is disposed, so the camera is not left
            // holding a disposed buffer.
            cam.RemoveCommandBuffer(CameraEvent.BeforeImageEffectsOpaque, m_commandBuffer);
        }

        m_commandBuffer?.Dispose();
        m_commandBuffer = null;
        if (EngineObject.IsAlive(m_commandBufferMaterial))
        {
            EngineObject.DestroyImmediate(m_commandBufferMaterial);
        }

        m_commandBufferMaterial = null;
    }

    /// <summary>
    /// Late in the frame, so that movement done in Update is already in the bounds and the frustum
    /// that the refill tests.
    /// </summary>
    protected override void LateUpdate()
    {
        if (m_bUseCommandBuffer)
        {
            RefillCommandBuffer();
        }
    }

    private void SetProjectorCamera()
    {
        var cam = projectorCamera;
        var p = projector;
        if (cam is null || p is null)
        {
            Log.Error("SetProjectorCamera => projectorCamera or projector null!");
            return;
        }

        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(1f, 1f, 1f, 0f);
        // The projector's lens values are copied, not linked. A later change to the projector
        // reaches the camera only when this method runs again.
        cam.FarClipPlane = p.FarClipPlane;
        cam.NearClipPlane = p.NearClipPlane;
        cam.Orthographic = p.Orthographic;
        cam.FieldOfView = p.FieldOfView;
        cam.Aspect = p.AspectRatio;
        cam.OrthographicSize = p.OrthographicSize;
        cam.DepthTextureMode = DepthTextureMode.None;
        cam.RenderingPath = RenderingPath.Forward;
        cam.Depth = 0f;
        cam.CullingMask = m_cullingMask;
        BuildRenderTexture();
        ApplyReplacementShader();
    }

    private void BuildRenderTexture()
    {
        // Frees the previous texture first, since the field below is about to be overwritten and
        // would lose the only handle for destroying it.
        ReleaseRenderTexture();

        // A texture needs at least one pixel each way, however small the screen or the fraction.
        var width = Math.Max(1, (int)(m_fShadowSize * AppFacts.ScreenWidth));
        // The fraction applies to each axis and the cast drops the remainder: 0.5 of a height of
        // 1081 gives 540. Halving both axes leaves about a quarter of the pixels.
        var height = Math.Max(1, (int)(m_fShadowSize * AppFacts.ScreenHeight));
        m_renderTexture = new RenderTexture(width, height, 0)
        {
            Name = RenderTextureName,
            AntiAliasing = 1,
            FilterMode = FilterMode.Bilinear,
            WrapMode = TextureWrapMode.Clamp,
        };

        if (projectorCamera is { } cam)
        {
            cam.TargetTexture = m_renderTexture;
        }

        if (projectorMaterial is { } material && material.HasProperty(ShadowTexProperty))
        {
            material.SetTexture(ShadowTexProperty, m_renderTexture);
        }
    }

    /// <summary>
    /// Clears the references in the material and the camera before destroying the texture, so
    /// neither points at a dead one. It can be called repeatedly: with no texture left, the destroy
    /// step is skipped.
    /// </summary>
    private void ReleaseRenderTexture()
    {
        // Only touch the material when it is set: an unset material would log its error on every release.
        if (EngineObject.IsAlive(m_projectorMaterial) && m_projectorMaterial!.HasProperty(ShadowTexProperty)
            && m_projectorMaterial.GetTexture(ShadowTexProperty) is not null)
        {
            m_projectorMaterial.SetTexture(ShadowTexProperty, null);
        }

        if (projectorCamera is { } cam)
        {
            cam.TargetTexture = null;
        }

        if (EngineObject.IsAlive(m_renderTexture))
        {
            EngineObject.DestroyImmediate(m_renderTexture);
        }

        m_renderTexture = null;
    }

    private void ApplyReplacementShader()
    {
        if (projectorCamera is not { } cam)
        {
            return;
        }

        if (m_bReplaceShader)
        {
            cam.SetReplacementShader(casterShader, ReplacementTag);
        }
        else
        {
            cam.ResetReplacementShader();
        }
    }

    /// <summary>
    /// Puts the camera on the path chosen by m_bUseCommandBuffer.
    /// </summary>
    private void SwitchCommandBuffer()
    {
        if (projectorCamera is not { } cam)
        {
            Log.Error("SwitchCommandBuffer => projectorCamera null!");
            return;
        }

        if (m_bUseCommandBuffer)
        {
            // The camera draws nothing by itself; everything it shows comes from the buffer.
            cam.CullingMask = 0;
            // Takes off every buffer on this camera, whoever added it, so the new one is not
            // attached beside an old one.
            cam.RemoveAllCommandBuffers();
            m_commandBuffer?.Dispose();
            m_commandBuffer = new CommandBuffer { Name = "ProjectorShadow" };
            cam.AddCommandBuffer(CameraEvent.BeforeImageEffectsOpaque, m_commandBuffer);
        }
        else
        {
            cam.CullingMask = m_cullingMask;
            cam.RemoveAllCommandBuffers();
            ApplyReplacementShader();
        }
    }

    private void RefillCommandBuffer()
    {
        if (m_commandBuffer is null || projectorCamera is not { } cam)
        {
            return;
        }

        // Without this, each frame's draws would pile up on those of the frames before.
        m_commandBuffer.Clear();
        cam.CalculateFrustumPlanes(m_frustumPlanes);
        foreach (var unit in UnitManager.listUnitManagers)
        {
            if (!EngineObject.IsAlive(unit) || !EngineObject.IsAlive(unit.SceneObject))
            {
                continue;
            }

            if (!unit.HasCollider() || !unit.HasRenderer())
            {
                continue;
            }

            // The collider's bounds stand for the whole unit in the frustum test. The collider can
            // be used here because units without one were skipped just above.
            if (!Frustum.TestPlanesAABB(m_frustumPlanes, unit.collider!.Bounds) || !unit.HasVisibleRenderer())
            {
                continue;
            }

            foreach (var part in unit.listUnitRenderers)
            {
                // Passing as a unit is not enough; each part is checked again. A unit with two
                // parts, one of them visible, adds one draw.
                if (EngineObject.IsAlive(part) && part!.renderer is { } r && part.isVisible)
                {
                    m_commandBuffer.DrawRenderer(r, commandBufferMaterial, 0, -1);
                }
            }
        }
    }
}
