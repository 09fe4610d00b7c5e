using Engine;
using Engine.Rendering;

namespace DuzeRuv.VFXKit;

/// <summary>Slides the offset of a named texture on its renderer's own material copy at a constant speed.</summary>
[AddComponentMenu("DuzeRuv/VFX/Tween/VFXUVScroller")]
public class VFXUVScroller : VFXKitBehaviour
{
    [HideInInspector]
    public int textureType;

    /// <summary>The texture property whose offset moves.</summary>
    public string? textureName;

    /// <summary>Offset change per second.</summary>
    public Vector2 multiplier;

    /// <summary>Start from a random offset on x.</summary>
    public bool bRandomX;

    /// <summary>Start from a random offset on y.</summary>
    public bool bRandomY;

    private Vector2 mUvOffset;
    private Renderer? mRenderer;

    protected override void Start()
    {
        base.Start();
        if (bRandomX)
        {
            mUvOffset.x = RandomSource.Shared.Value;
        }

        if (bRandomY)
        {
            mUvOffset.y = RandomSource.Shared.Value;
        }

        mRenderer = GetComponent<Renderer>();
    }

    protected override void Update()
    {
        mUvOffset += multiplier * Clock.DeltaTime;
        // Without a property name there is nothing to move; the material would only reject the call every frame.
        if (!EngineObject.IsAlive(mRenderer) || string.IsNullOrEmpty(textureName))
        {
            return;
        }

        mRenderer!.Material?.SetTextureOffset(textureName, mUvOffset);
    }
}
