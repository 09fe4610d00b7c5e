namespace Packer;

/// <summary>A build that cannot go on; the message is shown to the user as it stands.</summary>
public sealed class PackerException : Exception
{
    public PackerException(string message)
        : base(message)
    {
    }
}
