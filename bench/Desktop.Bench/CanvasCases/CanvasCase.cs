namespace Desktop.Bench.CanvasCases;

/// <summary>A screen for the canvas benchmark: what it builds, and what changes on it every frame as on a live screen.</summary>
internal abstract class CanvasCase
{
    public abstract string Name { get; }

    /// <summary>Whether draw calls may take entries out of hierarchy order (the engine's default).</summary>
    public virtual bool Reorder => true;

    /// <summary>Builds the screen in a fresh world.</summary>
    public abstract void Build();

    /// <summary>Runs at the start of every frame.</summary>
    public abstract void Animate(int frame);
}
