namespace Engine.UI;

public abstract partial class Graphic
{
    private static readonly List<Graphic> fading = new();

    private Color tint = Color.White;
    private Color fadeFrom;
    private Color fadeTo;
    private float fadeDuration;
    private float fadeElapsed;
    private bool fadeIgnoresTimeScale;
    private bool isFading;

    /// <summary>
    /// A colour multiplied into the finished mesh on top of <see cref="Color"/>, for transitions that must
    /// not overwrite the colour the graphic was given (controls tint their target graphic with it).
    /// </summary>
    public Color CanvasTint
    {
        get => tint;
        set
        {
            StopFade();
            SetTint(value);
        }
    }

    /// <summary>Fades <see cref="CanvasTint"/> to <paramref name="target"/> over <paramref name="duration"/> seconds; 0 jumps.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha)
        {
            target.a = tint.a;
        }

        if (duration <= 0f || !IsActive())
        {
            CanvasTint = target;
            return;
        }

        fadeFrom = tint;
        fadeTo = target;
        fadeDuration = duration;
        fadeElapsed = 0f;
        fadeIgnoresTimeScale = ignoreTimeScale;
        if (!isFading)
        {
            isFading = true;
            fading.Add(this);
        }
    }

    /// <summary>Fades the alpha of <see cref="CanvasTint"/> alone.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var target = tint;
        target.a = alpha;
        CrossFadeColor(target, duration, ignoreTimeScale, useAlpha: true);
    }

    private void SetTint(Color value)
    {
        if (tint == value)
        {
            return;
        }

        tint = value;
        SetVerticesDirty();
    }

    private void StopFade()
    {
        if (isFading)
        {
            isFading = false;
            fading.Remove(this);
        }
    }

    internal static void ResetFades() => fading.Clear();

    /// <summary>Moves every running fade on by this frame's step; the canvas update calls it before layout.</summary>
    internal static void AdvanceFades()
    {
        for (var i = fading.Count - 1; i >= 0; i--)
        {
            var g = fading[i];
            if (g.IsDestroyed)
            {
                fading.RemoveAt(i);
                continue;
            }

            g.fadeElapsed += g.fadeIgnoresTimeScale ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
            var t = Mathx.Clamp01(g.fadeElapsed / g.fadeDuration);
            g.SetTint(Color.Lerp(g.fadeFrom, g.fadeTo, t));
            if (t >= 1f)
            {
                g.isFading = false;
                fading.RemoveAt(i);
            }
        }
    }

    private void ApplyTint(MeshBuilder builder)
    {
        if (tint == Color.White)
        {
            return;
        }

        Color32 t = tint;
        var count = builder.VertexCount;
        for (var i = 0; i < count; i++)
        {
            var v = builder.GetVertex(i);
            v.color = new Color32(
                (byte)(v.color.r * t.r / 255),
                (byte)(v.color.g * t.g / 255),
                (byte)(v.color.b * t.b / 255),
                (byte)(v.color.a * t.a / 255));
            builder.SetVertex(v, i);
        }
    }
}
