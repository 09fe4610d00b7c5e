using System.Diagnostics.CodeAnalysis;
using Engine;
using Engine.Rendering;

namespace DuzeRuv.VFXKit;

/// <summary>
/// Projected unit shadows: the camera on this object is fitted to the projector's frustum and draws the shadow
/// casters as silhouettes into a texture a fraction of the screen's size, which the projector's material samples.
/// Casters are drawn by the camera itself (its culling mask, optionally through the caster shader) or by a
/// command buffer refilled each frame from the units that are visible and inside the frustum.
/// </summary>
[AddComponentMenu("DuzeRuv/VFX/Shadow/Projector/ProjectorShadow")]
[RequireComponent(typeof(Projector))]
[DisallowMultipleComponent]
[ExecuteInEditMode]
[SuppressMessage("Design", "CA1001", Justification = "A component's resources end with its destroy hook, which disposes the command buffer.")]
public partial class ProjectorShadow : VFXKitBehaviour
{
    /// <summary>Name of the shader looked up when no caster shader is set.</summary>
    public const string CasterShaderName = "Projector/ShadowCaster";

    /// <summary>Texture property of the projector material that receives the shadow texture.</summary>
    public const string ShadowTexProperty = "_ShadowTex";

    /// <summary>Float property of the projector material that fades the shadow.</summary>
    public const string AlphaProperty = "_Alpha";

    /// <summary>Name given to the shadow texture.</summary>
    public const string RenderTextureName = "ProjectorShadowTexture";

    /// <summary>Shader tag by which the camera replaces shaders on the camera path.</summary>
    public const string ReplacementTag = "RenderType";

    [SerializeField]
    [ValueRange(0.1f, 2f)]
    [Tooltip("RenderTexture Size")]
    private float m_fShadowSize = 1f;

    [SerializeField]
    [ValueRange(0f, 1f)]
    private float m_fShadowAlpha = 0.5f;

    [SerializeField]
    private Shader? m_casterShader;

    [SerializeField]
    private Material? m_projectorMaterial;

    [SerializeField]
    private LayerMask m_cullingMask = 0;

    [SerializeField]
    private LayerMask m_ignoreLayers = 0;

    // Set in the editor or by scene data only; it has no property.
    [SerializeField]
    private bool m_bReplaceShader = false;

    [SerializeField]
    private bool m_bUseCommandBuffer;

    private Projector? m_projector;

    private Camera? m_projectorCamera;

    private RenderTexture? m_renderTexture;

    private CommandBuffer? m_commandBuffer;

    private Material? m_commandBufferMaterial;

    /// <summary>Shadow texture size as a fraction of the screen, per axis (0.1 to 2); a write rebuilds the texture.</summary>
    public float shadowSize
    {
        get => m_fShadowSize;
        set
        {
            m_fShadowSize = Mathx.Clamp(value, 0.1f, 2f);
            if (SceneObject.ActiveSelf)
            {
                BuildRenderTexture();
            }
        }
    }

    /// <summary>Shadow opacity (0 to 1); a write reaches the projector material's "_Alpha".</summary>
    public float shadowAlpha
    {
        get => m_fShadowAlpha;
        set
        {
            m_fShadowAlpha = Mathx.Clamp01(value);
            if (SceneObject.ActiveSelf && projectorMaterial is { } material && material.HasProperty(AlphaProperty))
            {
                material.SetFloat(AlphaProperty, m_fShadowAlpha);
            }
        }
    }

    /// <summary>Layers the camera draws as casters on the camera path.</summary>
    public LayerMask cullingMask
    {
        get => m_cullingMask;
        set
        {
            m_cullingMask = value;
            if (SceneObject.ActiveSelf && projectorCamera is { } cam)
            {
                cam.CullingMask = m_cullingMask;
            }
        }
    }

    /// <summary>Layers the projector does not project onto.</summary>
    public LayerMask ignoreLayers
    {
        get => m_ignoreLayers;
        set
        {
            m_ignoreLayers = value;
            if (SceneObject.ActiveSelf && projector is { } p)
            {
                p.IgnoreLayers = m_ignoreLayers;
            }
        }
    }

    /// <summary>Draws the casters through a command buffer instead of the camera's own culling.</summary>
    public bool useCommandBuffer
    {
        get => m_bUseCommandBuffer;
        set
        {
            if (value && m_bUseCommandBuffer)
            {
                return;
            }

            m_bUseCommandBuffer = value;
            if (SceneObject.ActiveSelf)
            {
                SwitchCommandBuffer();
            }
        }
    }

    /// <summary>The material the projector projects; reading it unset logs an error.</summary>
    public Material? projectorMaterial
    {
        get
        {
            if (!EngineObject.IsAlive(m_projectorMaterial))
            {
                Log.Error("Projector's material is null!");
                return null;
            }

            return m_projectorMaterial;
        }
        set
        {
            m_projectorMaterial = value;
            if (SceneObject.ActiveSelf && projector is { } p)
            {
                p.Material = m_projectorMaterial;
            }
        }
    }

    /// <summary>The shader that draws casters as silhouettes; looked up by <see cref="CasterShaderName"/> when unset.</summary>
    public Shader? casterShader
    {
        get
        {
            if (!EngineObject.IsAlive(m_casterShader) && ShaderRegistry.Contains(CasterShaderName))
            {
                m_casterShader = Shader.Find(CasterShaderName);
            }

            return EngineObject.IsAlive(m_casterShader) ? m_casterShader : null;
        }
    }

    /// <summary>The projector on this object.</summary>
    public Projector? projector => EngineObject.IsAlive(m_projector) ? m_projector : m_projector = GetComponent<Projector>();

    /// <summary>The camera on this object.</summary>
    public Camera? projectorCamera => EngineObject.IsAlive(m_projectorCamera) ? m_projectorCamera : m_projectorCamera = GetComponent<Camera>();

    /// <summary>The shadow texture, while there is one.</summary>
    public RenderTexture? renderTexture => EngineObject.IsAlive(m_renderTexture) ? m_renderTexture : null;

    /// <summary>The command buffer of the command-buffer path, once made.</summary>
    public CommandBuffer? commandBuffer => m_commandBuffer;

    /// <summary>
    /// The material the command buffer draws casters with, made from the caster shader on first use; without a
    /// caster shader it logs an error and is null.
    /// </summary>
    public Material? commandBufferMaterial
    {
        get
        {
            if (EngineObject.IsAlive(m_commandBufferMaterial))
            {
                return m_commandBufferMaterial;
            }

            if (casterShader is not { } shader)
            {
                Log.Error("commandBufferMaterial => Caster shader is null!");
                return null;
            }

            m_commandBufferMaterial = new Material(shader) { Name = "ProjectorShadowCaster" };
            return m_commandBufferMaterial;
        }
    }
}
