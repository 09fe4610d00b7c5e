using Engine.UI;

namespace MyGame.Component;

/// <summary>
/// An invisible graphic for the launcher's screens: it draws nothing, yet pointer hit tests find it over
/// its whole rectangle.
/// </summary>
/// <remarks>The engine builds graphic meshes only through the population step, so emptying it there is all it takes.</remarks>
public class UIEmpty : MaskableGraphic
{
    protected override void OnPopulateMesh(MeshBuilder builder) => builder.Clear();
}
