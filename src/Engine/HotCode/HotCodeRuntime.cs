using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Runtime.Loader;

namespace Engine.HotCode;

/// <summary>
/// The hot-update run time: supplementary metadata for the assemblies compiled into the app, hot-update assemblies
/// loaded from bytes into a collectible context per launch, and static methods invoked by name.
/// </summary>
/// <remarks>
/// This run time compiles every method just in time, so registered metadata is never needed to run generic code;
/// registration still checks each image and records it, so a package that ships the wrong files is seen at once
/// and its numeric results mean what a device build's would. Main thread only.
/// </remarks>
public static class HotCodeRuntime
{
    private static readonly Dictionary<string, RegisteredMetadata> registered = new(StringComparer.OrdinalIgnoreCase);
    private static HashSet<string>? platformNames;
    private static HotCodeContext? current;
    private static int launches;

    /// <summary>The context of the running launch; null before the first <see cref="BeginLaunch"/>.</summary>
    public static HotCodeContext? CurrentContext => current;

    /// <summary>Names of the assemblies whose supplementary metadata is registered, in no particular order.</summary>
    public static IReadOnlyCollection<string> RegisteredAssemblies => registered.Keys;

    /// <summary>
    /// Checks an assembly image and registers it as supplementary metadata for the ahead-of-time compiled assembly
    /// of the same name; returns the numeric outcome and never throws for bad bytes.
    /// </summary>
    public static MetadataResult LoadMetadataForAOTAssembly(byte[]? image, MetadataMode mode) =>
        RegisterMetadata(image is null ? null : ReadMetadataIdentity(() => new MemoryStream(image, writable: false)), mode);

    /// <summary>
    /// The identity that registration needs, read from the image's metadata alone: a stream that inflates the image
    /// is read only up to the end of the metadata, and nothing of it is kept. Safe on any thread; null for anything
    /// that is not an assembly image. <paramref name="open"/> may be called again for an image laid out out of order.
    /// </summary>
    public static MetadataIdentity? ReadMetadataIdentity(Func<Stream> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        try
        {
            return MetadataIdentityReader.Read(open);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// Registers an identity read by <see cref="ReadMetadataIdentity"/> (null: not an assembly image) as supplementary
    /// metadata, with the same outcomes as <see cref="LoadMetadataForAOTAssembly"/>.
    /// </summary>
    public static MetadataResult RegisterMetadata(MetadataIdentity? identity, MetadataMode mode)
    {
        if (mode is not (MetadataMode.Consistent or MetadataMode.SuperSet))
        {
            return MetadataResult.UnsupportedMode;
        }

        if (identity is null)
        {
            return MetadataResult.NotAssemblyImage;
        }

        var (name, mvid) = identity;
        if (registered.ContainsKey(name.Name!))
        {
            return MetadataResult.AlreadyRegistered;
        }

        if (!IsAotAssembly(name.Name!))
        {
            return MetadataResult.UnknownAotAssembly;
        }

        if (mode == MetadataMode.Consistent && RunningModuleVersion(name) != mvid)
        {
            return MetadataResult.ImageMismatch;
        }

        registered.Add(name.Name!, new RegisteredMetadata(name, mvid, mode));
        return MetadataResult.Ok;
    }

    /// <summary>Whether metadata for the assembly of that simple name is registered.</summary>
    public static bool IsMetadataRegistered(string assemblyName) => registered.ContainsKey(assemblyName);

    /// <summary>
    /// Starts the context of a new launch; the previous one is unloaded once nothing refers to its code any more,
    /// so a restart can load a newer build of an assembly under the same name.
    /// </summary>
    public static HotCodeContext BeginLaunch()
    {
        current?.Unload();
        launches++;
        current = new HotCodeContext("hot-launch-" + launches);
        return current;
    }

    /// <summary>Loads an assembly from its bytes into the current launch's context (started on demand).</summary>
    /// <exception cref="BadImageFormatException">The bytes are not a loadable assembly.</exception>
    /// <exception cref="FileLoadException">An assembly of that name is loaded in this launch already.</exception>
    public static Assembly LoadAssembly(byte[] image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var context = current ?? BeginLaunch();
        using var stream = new MemoryStream(image, writable: false);
        return context.LoadFromStream(stream);
    }

    /// <summary>
    /// Invokes the public or non-public static method <paramref name="methodName"/> of the type
    /// <paramref name="typeName"/> (full name) in <paramref name="assembly"/>; the method's own exceptions pass through.
    /// </summary>
    /// <exception cref="TypeLoadException">The assembly has no such type.</exception>
    /// <exception cref="MissingMethodException">The type has no static method of that name taking these arguments.</exception>
    public static object? InvokeStatic(Assembly assembly, string typeName, string methodName, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(typeName);
        ArgumentNullException.ThrowIfNull(methodName);
        var type = assembly.GetType(typeName, throwOnError: false)
            ?? throw new TypeLoadException("type " + typeName + " not found in " + assembly.GetName().Name);
        args ??= Array.Empty<object?>();
        var method = type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
            .FirstOrDefault(m => m.Name == methodName && m.GetParameters().Length == args.Length && !m.ContainsGenericParameters)
            ?? throw new MissingMethodException(typeName, methodName);
        try
        {
            return method.Invoke(null, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    /// <summary>Forgets every registration and unloads the current context (a new world, or a test).</summary>
    public static void Reset()
    {
        registered.Clear();
        current?.Unload();
        current = null;
    }

    // Compiled ahead of time here means part of the app as shipped: on the trusted list the host starts the
    // process with, or already loaded in the default context.
    private static bool IsAotAssembly(string simpleName)
    {
        if (AssemblyLoadContext.Default.Assemblies.Any(a => string.Equals(a.GetName().Name, simpleName, StringComparison.OrdinalIgnoreCase)))
        {
            return true;
        }

        platformNames ??= ReadTrustedList();
        return platformNames.Contains(simpleName);
    }

    private static HashSet<string> ReadTrustedList()
    {
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        if (AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") is string list)
        {
            foreach (var path in list.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            {
                names.Add(Path.GetFileNameWithoutExtension(path));
            }
        }

        return names;
    }

    private static Guid RunningModuleVersion(AssemblyName name)
    {
        try
        {
            return AssemblyLoadContext.Default.LoadFromAssemblyName(new AssemblyName(name.Name!)).ManifestModule.ModuleVersionId;
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return Guid.Empty;
        }
    }

    private sealed record RegisteredMetadata(AssemblyName Name, Guid Mvid, MetadataMode Mode);
}
