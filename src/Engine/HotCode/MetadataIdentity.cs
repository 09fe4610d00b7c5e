using System.Reflection;

namespace Engine.HotCode;

/// <summary>What registering supplementary metadata takes from an image: its assembly's name and its module version id.</summary>
public sealed record MetadataIdentity(AssemblyName Name, Guid Mvid);
