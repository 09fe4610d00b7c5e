using Engine;

namespace DuzeRuv.DERIZed;

/// <summary>Raised with the typewriter's scene object when the whole text shows.</summary>
[Serializable]
public sealed class UITypewriterEvent : KitEvent<SceneObject>
{
}
