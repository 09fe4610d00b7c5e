namespace Engine.Packages;

/// <summary>A package operation that cannot go on; its message becomes the operation's error text.</summary>
public sealed class PackageException : Exception
{
    public PackageException(string message)
        : base(message)
    {
    }
}
