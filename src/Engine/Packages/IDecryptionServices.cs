namespace Engine.Packages;

/// <summary>Reads the enciphered kinds of bundle file; supplied by the client, which owns the keys.</summary>
public interface IDecryptionServices
{
    /// <summary>Offset in bytes where the archive starts inside the file.</summary>
    ulong LoadFromFileOffset(DecryptFileInfo fileInfo);

    /// <summary>The whole file, deciphered.</summary>
    byte[] LoadFromMemory(DecryptFileInfo fileInfo);

    /// <summary>A readable, seekable stream that deciphers the file; the caller disposes it.</summary>
    Stream LoadFromStream(DecryptFileInfo fileInfo);

    /// <summary>Read size, in bytes, to use on the streams of <see cref="LoadFromStream"/>.</summary>
    uint GetManagedReadBufferSize();
}
