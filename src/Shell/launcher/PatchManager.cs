using Engine.Packages;

namespace MyGame;

/// <summary>Play mode and name of the game's resource package.</summary>
public static class PatchManager
{
    /// <summary>Copied from the entry component when it is created.</summary>
    public static PlayMode PlayMode { get; set; }

    /// <summary>Name of the resource package; the package set-up state sets it.</summary>
    public static string PackageName { get; set; } = "";
}
