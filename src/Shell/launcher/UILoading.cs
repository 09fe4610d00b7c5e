using Engine;
using Engine.UI;

namespace MyGame;

/// <summary>The loading screen component: the parts of the screen that its template wires up.</summary>
/// <remarks>The caption animation, progress display and patch download join this component with the loading work.</remarks>
public class UILoading : Behaviour
{
    public SceneObject? progress;
    public RectTransform? progressValue;
    public float maxProgressWidth;
    public RichText? tips;
    public RichText? progressText;
    public RichText? version;
    public RichText? uid;
}
