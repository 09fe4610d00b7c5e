using System.Reflection;
using System.Runtime.Loader;

namespace Engine.HotCode;

/// <summary>
/// The collectible load context of one launch's hot-update code. Every dependency resolves in the default context,
/// so the hot code shares the engine, the shell and the kit with the app instead of loading second copies.
/// </summary>
public sealed class HotCodeContext : AssemblyLoadContext
{
    internal HotCodeContext(string name)
        : base(name, isCollectible: true)
    {
    }

    protected override Assembly? Load(AssemblyName assemblyName) => null;
}
