namespace Engine.Rendering;

/// <summary>
/// What lit materials are lit by in a frame: one directional light (direction the rays travel, and colour
/// times intensity; black when there is none) plus the scene's ambient colour.
/// </summary>
public readonly record struct SceneLighting(Vector3 Direction, Color LightColor, Color Ambient)
{
    /// <summary>
    /// The first enabled directional light on an active object, with the ambient of <see cref="RenderSettings"/>.
    /// Without one, lit materials show the ambient alone.
    /// </summary>
    public static SceneLighting Collect()
    {
        // An index loop: the registry is read through an interface, whose enumerator would be allocated every frame.
        var lights = Light.AllEnabled;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.Type == LightType.Directional && light.IsActiveAndEnabled)
            {
                var c = light.Color * light.Intensity;
                return new SceneLighting(light.Transform.Forward.Normalized, new Color(c.r, c.g, c.b, 1f), RenderSettings.AmbientLight);
            }
        }

        return new SceneLighting(new Vector3(0f, -1f, 0f), new Color(0f, 0f, 0f, 1f), RenderSettings.AmbientLight);
    }
}
