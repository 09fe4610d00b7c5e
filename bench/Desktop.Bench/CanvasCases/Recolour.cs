using Engine;
using Engine.UI;

namespace Desktop.Bench.CanvasCases;

internal static class Recolour
{
    /// <summary>Gives one graphic in ten a new tint, a different tenth each frame; each visit brings a tint unlike the last.</summary>
    public static void EveryTenth<T>(List<T> graphics, int frame) where T : Graphic
    {
        var tint = new Color(0.6f + ((frame / 10 % 5) * 0.1f), 1f, 1f, 1f);
        for (var i = frame % 10; i < graphics.Count; i += 10)
        {
            graphics[i].Color = tint;
        }
    }
}
