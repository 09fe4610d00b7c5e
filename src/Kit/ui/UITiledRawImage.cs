using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>A raw image that keeps its texture at one texel per screen pixel by rewriting its uv rectangle on resize.</summary>
[AddComponentMenu("UI/UITiledRawImage")]
[DisallowMultipleComponent]
public class UITiledRawImage : RawImage
{
    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        SetUVRect();
    }

    private void SetUVRect()
    {
        var size = RectTransform.SizeDelta;
        var canvas = Canvas;
        var tex = Texture;
        if (canvas is null || !IsAlive(tex))
        {
            return;
        }

        float w = tex!.Width;
        float h = tex.Height;
        var k = canvas.ScaleFactor;
        var rect = new Rect(0f, 0f, size.x / w * k, size.y / h * k);
        if (rect != UvRect)
        {
            UvRect = rect;
        }
    }
}
