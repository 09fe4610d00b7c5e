namespace Fuzz;

/// <summary>An enumeration saved by name in templates.</summary>
public enum FuzzMood
{
    Calm,
    Angry,
    Sleepy = 7,
}
