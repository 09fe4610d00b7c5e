using Engine.Rendering;

namespace MergeGame.Screens;

/// <summary>The one gray material every locked thing of the game is drawn with, so grayed things still batch together.</summary>
public static class GrayLook
{
    private static Material? material;

    public static Material Material => material ??= Make();

    private static Material Make()
    {
        var m = new Material(ShaderRegistry.Find(ShaderRegistry.UIDefault)!) { Name = "Game gray" };
        m.EnableKeyword("GRAY_ON");
        return m;
    }
}
