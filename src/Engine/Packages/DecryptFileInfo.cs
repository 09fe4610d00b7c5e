namespace Engine.Packages;

/// <summary>What the decryption service is told about a file it must read.</summary>
public readonly record struct DecryptFileInfo(string BundleName, string FileLoadPath);
