using DuzeRuv.DERIZed;
using Engine.Rendering;

namespace MergeGame.Screens;

/// <summary>The one gray material every locked thing of the game is drawn with, so grayed things still batch together.</summary>
public static class GrayLook
{
    private static Material? material;

    public static Material Material => material ??= Make();

    /// <summary>
    /// A gray group driven by the game alone: switched off as a component so its own start does not collect
    /// looks that are already gray (a group grayed before its start would otherwise stay gray for good).
    /// </summary>
    public static UIGrayGroup AddTo(Engine.SceneObject obj)
    {
        var group = obj.AddComponent<UIGrayGroup>()!;
        group._gray = Material;
        group.Enabled = false;
        return group;
    }

    /// <summary>Grays or restores the group's subtree; the normal looks are taken just before graying.</summary>
    public static void Set(UIGrayGroup group, bool usable)
    {
        if (!usable && group.interactable)
        {
            group.Collect();
        }

        group.interactable = usable;
    }

    private static Material Make()
    {
        var m = new Material(ShaderRegistry.Find(ShaderRegistry.UIDefault)!) { Name = "Game gray" };
        m.EnableKeyword("GRAY_ON");
        return m;
    }
}
