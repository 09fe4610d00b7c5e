namespace Engine.Services;

/// <summary>The behaviour of the routine driver's object; it has no hooks of its own.</summary>
[DisallowMultipleComponent]
public sealed class RoutineHost : Behaviour
{
}
