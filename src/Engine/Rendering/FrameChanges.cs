namespace Engine.Rendering;

/// <summary>
/// Whether anything that can change the picture happened: a graphic, draw order, material, texture,
/// mesh, camera, light or transform edited, an object switched on or off or destroyed, input arrived, the
/// screen resized. A host compares <see cref="Version"/> with the one it last drew and skips drawing and
/// presenting an unchanged picture; the engine itself steps every frame regardless. Code that changes
/// what is drawn by other means (a simulation, a procedural animation) calls <see cref="Mark"/>.
/// </summary>
public static class FrameChanges
{
    /// <summary>Grows whenever something visible may have changed.</summary>
    public static long Version { get; private set; } = 1;

    /// <summary>Says that the next frame may look different.</summary>
    public static void Mark() => Version++;
}
