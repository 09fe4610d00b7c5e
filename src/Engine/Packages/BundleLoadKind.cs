namespace Engine.Packages;

/// <summary>How the stored file of a bundle is turned back into its archive.</summary>
public enum BundleLoadKind
{
    /// <summary>The file is the archive.</summary>
    Plain = 0,

    /// <summary>The archive starts after filler bytes; the decryption service gives the offset.</summary>
    FileOffset = 1,

    /// <summary>The decryption service deciphers the whole file into memory.</summary>
    Memory = 2,

    /// <summary>The decryption service opens a deciphering stream over the file.</summary>
    Stream = 3,
}
