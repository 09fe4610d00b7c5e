/*
 * Sorts a command buffer's entries into renderer draws, clears and blits.
 */
namespace Engine.Rendering;

/// <summary>Kinds of <see cref="RenderCommand"/>.</summary>
public enum RenderCommandKind
{
    DrawRenderer = 0,
    ClearNone = 1,
    ClearDepth = 2,
    ClearColor = 3,
    ClearAll = 4,
    Blit = 5,
}
