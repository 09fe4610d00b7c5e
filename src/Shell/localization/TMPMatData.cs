using Engine;

namespace MyGame.TMP;

/// <summary>One combination of font and outline/underlay settings: the key of a shared effect material.</summary>
public class TMPMatData
{
    public Color outlineColor;

    public float size;

    /// <summary>The name of the label's font asset; fonts of one name share their materials.</summary>
    public string fontName = "";

    public bool underlayEnable;

    public Color underlayColor;

    public float underlayOffsetX;

    public float underlayOffsetY;

    public float underlayDilate;

    public float underlaySoftness;
}
