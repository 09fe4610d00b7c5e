using DuzeRuv.Demos;
using Engine.Testing;

namespace Engine.Desktop.Tests;

/// <summary>
/// The 3D demo scenes as a player sees them in the portrait window, after a fixed number of frames of virtual
/// time, compared with the pictures that were looked at and committed.
/// </summary>
public class SceneDemoPictureTests
{
    public static TheoryData<string, int> Demos => new()
    {
        // Mid-shake: the camera is pushed off its place and turned.
        { nameof(VFXCameraShakeDemo), 20 },
        { nameof(MeshBoundsDemo), 45 },
        { nameof(PlanarMirrorDemo), 30 },
        { nameof(ProjectorShadowDemo), 60 },
        { nameof(RectMask3DDemo), 45 },
        { nameof(RenderOrderDemo), 60 },
        // After the burst of the delayed effect (1 s).
        { nameof(SceneUtilitiesDemo), 80 },
        { nameof(ShadowFollowerDemo), 60 },
        { nameof(UnitVisibilityDemo), 30 },
        { nameof(TextureAnimationDemo), 30 },
    };

    [Theory]
    [MemberData(nameof(Demos))]
    public void TheDemoLooksAsItWasSeen(string demo, int frames)
    {
        var scene = (DemoScene)Activator.CreateInstance(typeof(VFXCameraShakeDemo).Assembly.GetType("DuzeRuv.Demos." + demo)!)!;

        var shot = SceneHarness.Render(450, 975, scene.Build, frames);

        ReferenceImage.AssertLooksLike(shot.Image, "demo-" + demo);
    }
}
