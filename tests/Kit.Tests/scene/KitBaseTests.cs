/*
 * Checks the IsActive rule on three small subclasses, one for each base class in the kit: a
 * component counts as active only when its whole parent chain is active and it is enabled itself.
 */
using DuzeRuv;
using DuzeRuv.DERIZed;
using DuzeRuv.VFXKit;
using Engine;
using Engine.UI;

namespace Kit.Tests.Scene;

public class KitBaseTests
{
    private readonly EngineLoop loop = new();

    private sealed class Plain : DuzeRuvBehaviour
    {
    }

    private sealed class Effect : VFXKitBehaviour
    {
    }

    private sealed class Ui : DERIZedBehaviour
    {
    }

    public static TheoryData<Type> Kinds => new() { typeof(Plain), typeof(Effect), typeof(Ui) };

    /// <summary>
    /// IsActive is declared separately on two unrelated bases, so the call is chosen by type;
    /// another kind of component throws instead of passing unnoticed.
    /// </summary>
    private static bool IsActive(Component c) => c switch
    {
        DuzeRuvBehaviour d => d.IsActive(),
        UIBehaviour u => u.IsActive(),
        _ => throw new InvalidOperationException(),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void IsActiveNeedsAnActiveHierarchyAndAnEnabledComponent(Type kind)
    {
        var parent = new SceneObject("parent");
        var obj = new SceneObject("obj");
        obj.Transform.SetParent(parent.Transform);
        var c = (Behaviour)obj.AddComponent(kind)!;
        loop.Run(2, 0.02f);
        Assert.True(IsActive(c));

        // Switching off the parent leaves the component's own flag true, so testing Enabled alone
        // would give the wrong answer.
        parent.SetActive(false);
        Assert.True(c.Enabled);
        Assert.False(IsActive(c));

        parent.SetActive(true);
        c.Enabled = false;
        Assert.False(IsActive(c));
        (c as DuzeRuvBehaviour)?.SetDirty();
        Assert.IsAssignableFrom(kind == typeof(Ui) ? typeof(UIBehaviour) : typeof(DuzeRuvBehaviour), c);
    }
}
