using Engine;
using Engine.Rendering;

namespace DuzeRuv.VFXKit;

/// <summary>
/// Softens a shadow camera's image after it is drawn: one pass down to a quarter of its size, a number of
/// passes at that size and one pass back up, all through the blur material.
/// </summary>
[AddComponentMenu("DuzeRuv/VFX/Shadow/Projector/ProjectorBlur")]
[DisallowMultipleComponent]
[ExecuteInEditMode]
public class ProjectorBlur : VFXKitBehaviour, IRenderImageHandler
{
    /// <summary>Float property of the blur material that sets the sample offset.</summary>
    public const string OffsetProperty = "offset";

    /// <summary>The offset setting is passed to the shader scaled by this (1/128).</summary>
    public const float OffsetScale = 0.0078125f;

    [SerializeField]
    private Material? m_blurMaterial;

    [SerializeField]
    private bool m_bUseBlur;

    [SerializeField]
    [ValueRange(0f, 1f)]
    private float m_fBlurOffset = 0.2f;

    [SerializeField]
    [ValueRange(0f, 50f)]
    private int m_iBlurCount = 5;

    private Camera? m_camera;

    /// <summary>The blur material; its shader reads the float "offset".</summary>
    public Material? blurMaterial { get => EngineObject.IsAlive(m_blurMaterial) ? m_blurMaterial : null; set => m_blurMaterial = value; }

    /// <summary>Blur on or off.</summary>
    public bool useBlur { get => m_bUseBlur; set => m_bUseBlur = value; }

    /// <summary>Sample offset, 0 to 1.</summary>
    public float blurOffset { get => m_fBlurOffset; set => m_fBlurOffset = Mathx.Clamp01(value); }

    /// <summary>Extra passes at quarter size, 0 to 50.</summary>
    public int blurCount { get => m_iBlurCount; set => m_iBlurCount = Math.Clamp(value, 0, 50); }

    /// <summary>Blurs <paramref name="source"/> into <paramref name="destination"/>, or copies it when blurring is off.</summary>
    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!EngineObject.IsAlive(m_camera))
        {
            m_camera = GetComponent<Camera>();
        }

        if (m_camera is null || m_camera.TargetTexture is null)
        {
            return;
        }

        var material = blurMaterial;
        if (material is null || !m_bUseBlur || m_fBlurOffset <= 0f || m_iBlurCount <= 0)
        {
            Graphics.Blit(source, destination);
            return;
        }

        material.SetFloat(OffsetProperty, m_fBlurOffset * OffsetScale);

        // A texture needs at least one pixel each way, however small the source.
        var width = Math.Max(1, source.Width / 4);
        var height = Math.Max(1, source.Height / 4);
        var current = RenderTexture.GetTemporary(width, height, 0);
        Graphics.Blit(source, current, material);
        for (var i = 0; i < m_iBlurCount + 1; i++)
        {
            var next = RenderTexture.GetTemporary(width, height, 0);
            Graphics.Blit(current, next, material);
            RenderTexture.ReleaseTemporary(current);
            current = next;
        }

        Graphics.Blit(current, destination, material);
        RenderTexture.ReleaseTemporary(current);
    }
}
