using Engine;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>Sets saved fields the way the editor does (by name, no property), for settings that have no property.</summary>
internal static class DemoFields
{
    public static void Set(Component component, string name, object value)
    {
        var field = SerializedFields.Of(component.GetType()).First(f => f.Name == name);
        field.SetValue(component, value);
        if (component is Graphic g)
        {
            g.SetAllDirty();
        }
        else if (component.GetComponent<Graphic>() is { } owner)
        {
            owner.SetVerticesDirty();
        }
    }
}
