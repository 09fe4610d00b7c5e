namespace Engine;

/// <summary>The component's hooks also run while a scene is edited (<see cref="AppFacts.IsPlaying"/> false).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecuteInEditModeAttribute : Attribute
{
}
