/*
 * Exercises HotCodeRuntime in two areas: registering metadata for shipped assemblies, and loading
 * assemblies from bytes to call their static methods by name. Images come from ImageOf, which
 * reads files of running assemblies or asks GeneratedAssembly for a made-up one. The runtime keeps
 * its registrations and load context in static state, so each test starts with a new EngineLoop
 * and ends with Reset. LoadInLaunch and CountingStream support the tests on context unloading and
 * on how much of an image is read.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.HotCode;

namespace Engine.Tests.HotCode;

public sealed class HotCodeRuntimeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so this constructor call runs
    /// before each one. Building an EngineLoop clears earlier registrations, as a test below shows.
    /// </summary>
    private readonly EngineLoop loop = new();

    public void Dispose() => HotCodeRuntime.Reset();

    /// <summary>
    /// Works for assemblies loaded from a file. One loaded from bytes has an empty Location, and
    /// ReadAllBytes would throw.
    /// </summary>
    private static byte[] FileOf(Assembly assembly) => File.ReadAllBytes(assembly.Location);

    /// <summary>
    /// The mode is an int so that a row can pass 7, which the runtime has to refuse as unsupported.
    /// The two other-build rows use the same kind of image and differ in mode: 0 demands a matching
    /// build and gives ImageMismatch, while 1 accepts it.
    /// </summary>
    public static TheoryData<string, int, MetadataResult> Images => new()
    {
        { "engine", 1, MetadataResult.Ok },
        { "corelib", 1, MetadataResult.Ok },
        { "linq-consistent", 0, MetadataResult.Ok },
        { "empty", 1, MetadataResult.NotAssemblyImage },
        { "text", 1, MetadataResult.NotAssemblyImage },
        { "truncated", 1, MetadataResult.NotAssemblyImage },
        { "unknown-name", 1, MetadataResult.UnknownAotAssembly },
        { "other-build-consistent", 0, MetadataResult.ImageMismatch },
        { "other-build-superset", 1, MetadataResult.Ok },
        { "engine", 7, MetadataResult.UnsupportedMode },
    };

    /// <summary>
    /// Turns a row's name into bytes. The truncated image keeps the first 600 bytes of the engine
    /// file, so it begins like a real program and then breaks off. An unlisted name throws, so a
    /// typing error in a row fails loudly instead of passing a null image.
    /// </summary>
    private static byte[]? ImageOf(string kind) => kind switch
    {
        "engine" => FileOf(typeof(EngineLoop).Assembly),
        "corelib" => FileOf(typeof(object).Assembly),
        "linq-consistent" => FileOf(typeof(Enumerable).Assembly),
        "empty" => Array.Empty<byte>(),
        "text" => "MZ this is not a program"u8.ToArray(),
        "truncated" => FileOf(typeof(EngineLoop).Assembly)[..600],
        "unknown-name" => GeneratedAssembly.Build("NoSuchShippedAssembly", 1),
        // A build of its own under the name of a shipped assembly: another module version id.
        "other-build-consistent" or "other-build-superset" => GeneratedAssembly.Build("System.Linq", 1),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(Images))]
    public void MetadataRegistrationGivesADistinctCodeForEachKindOfImage(string kind, int mode, MetadataResult expected)
    {
        Assert.Equal(expected, HotCodeRuntime.LoadMetadataForAOTAssembly(ImageOf(kind), (MetadataMode)mode));
    }

    public static TheoryData<string> ShippedImages => new() { "engine", "corelib", "linq-consistent" };

    // Through a compressing archive's stream, as a package hands it: forward only, and it is read up to the end of the
    // metadata, never to the end of the image. The identity is the one of the assembly this process runs.
    [Theory]
    [MemberData(nameof(ShippedImages))]
    public void TheIdentityIsStreamedFromTheMetadataAloneAndRegistersLikeTheWholeImage(string kind)
    {
        var image = ImageOf(kind)!;
        using var packed = new MemoryStream();
        // The inner using block ends before packed is read, because disposing the DeflateStream is
        // what writes the final compressed block. leaveOpen keeps packed usable afterwards.
        using (var deflate = new System.IO.Compression.DeflateStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        {
            deflate.Write(image);
        }

        var opened = 0;
        CountingStream? last = null;
        // Each call of the callback counts itself and returns a fresh stream from the first byte,
        // so a reader that needed a second pass would show up as opened being 2.
        var identity = HotCodeRuntime.ReadMetadataIdentity(() =>
        {
            opened++;
            return last = new CountingStream(new System.IO.Compression.DeflateStream(new MemoryStream(packed.ToArray()), System.IO.Compression.CompressionMode.Decompress));
        });

        var running = kind switch { "engine" => typeof(EngineLoop).Assembly, "corelib" => typeof(object).Assembly, _ => typeof(Enumerable).Assembly };
        Assert.NotNull(identity);
        Assert.Equal(running.GetName().Name, identity!.Name.Name);
        // The module version id tells two builds of one assembly apart even when name and version
        // agree.
        Assert.Equal(running.ManifestModule.ModuleVersionId, identity.Mvid);
        Assert.Equal(1, opened);
        // CountingStream sits outside the decompressor, so BytesRead counts unpacked bytes and can
        // be compared with image.Length. The upper limit of Length - 1 fails if the whole image
        // was read.
        Assert.InRange(last!.BytesRead, 1, image.Length - 1);
        Assert.Equal(MetadataResult.Ok, HotCodeRuntime.RegisterMetadata(identity, MetadataMode.Consistent));
        // The identity and the full image lead to the same registration, so the second attempt is
        // refused although it comes by the other route and with another mode.
        Assert.Equal(MetadataResult.AlreadyRegistered, HotCodeRuntime.LoadMetadataForAOTAssembly(image, MetadataMode.SuperSet));
    }

    [Fact]
    public void ASecondRegistrationOfTheSameAssemblyIsRefusedAndTheFirstStays()
    {
        var engine = FileOf(typeof(EngineLoop).Assembly);
        Assert.Equal(MetadataResult.Ok, HotCodeRuntime.LoadMetadataForAOTAssembly(engine, MetadataMode.SuperSet));

        Assert.Equal(MetadataResult.AlreadyRegistered, HotCodeRuntime.LoadMetadataForAOTAssembly(engine, MetadataMode.SuperSet));
        // Changing the mode does not get round the refusal: the assembly counts as registered
        // whichever mode came first.
        Assert.Equal(MetadataResult.AlreadyRegistered, HotCodeRuntime.LoadMetadataForAOTAssembly(engine, MetadataMode.Consistent));
        Assert.True(HotCodeRuntime.IsMetadataRegistered("Engine"));
        Assert.Equal(new[] { "Engine" }, HotCodeRuntime.RegisteredAssemblies);
    }

    [Fact]
    public void ARefusedImageRegistersNothingAndANewWorldForgetsRegistrations()
    {
        // The result is ignored here because the list checked below shows the effect: the unknown
        // name is absent and the engine is present.
        HotCodeRuntime.LoadMetadataForAOTAssembly(GeneratedAssembly.Build("NoSuchShippedAssembly", 1), MetadataMode.SuperSet);
        HotCodeRuntime.LoadMetadataForAOTAssembly(FileOf(typeof(EngineLoop).Assembly), MetadataMode.SuperSet);
        Assert.Equal(new[] { "Engine" }, HotCodeRuntime.RegisteredAssemblies);

        // The constructor call alone is the step under test. It empties the registry, so the
        // engine image registers with Ok again instead of AlreadyRegistered.
        _ = new EngineLoop();

        Assert.Empty(HotCodeRuntime.RegisteredAssemblies);
        Assert.Equal(MetadataResult.Ok, HotCodeRuntime.LoadMetadataForAOTAssembly(FileOf(typeof(EngineLoop).Assembly), MetadataMode.SuperSet));
    }

    [Fact]
    public void AnAssemblyFromBytesRunsItsStaticMethodsByName()
    {
        var assembly = HotCodeRuntime.LoadAssembly(GeneratedAssembly.Build("HotSample", 41));

        // The loaded assembly belongs to the runtime's current context, which is what lets a later
        // launch drop it as a whole.
        Assert.Same(HotCodeRuntime.CurrentContext, System.Runtime.Loader.AssemblyLoadContext.GetLoadContext(assembly));
        Assert.Equal(41, HotCodeRuntime.InvokeStatic(assembly, "HotMain", "Init"));
        // Add is private and takes two ints, so this covers non-public lookup and the passing of
        // arguments: 2 + 3 = 5.
        Assert.Equal(5, HotCodeRuntime.InvokeStatic(assembly, "HotMain", "Add", 2, 3));
    }

    [Fact]
    public void MissingTypesAndMethodsAreNamedAndTheMethodsOwnExceptionPassesThrough()
    {
        var assembly = HotCodeRuntime.LoadAssembly(GeneratedAssembly.Build("HotThrowing", 3, throwing: true));

        Assert.Contains("Nope", Assert.Throws<TypeLoadException>(() => HotCodeRuntime.InvokeStatic(assembly, "Nope", "Init")).Message);
        Assert.Throws<MissingMethodException>(() => HotCodeRuntime.InvokeStatic(assembly, "HotMain", "Start"));
        // Add exists but takes two arguments. Giving it one counts as a missing method, so the
        // match depends on more than the name.
        Assert.Throws<MissingMethodException>(() => HotCodeRuntime.InvokeStatic(assembly, "HotMain", "Add", 1));
        // Reflection normally wraps such an error in TargetInvocationException. Assert.Throws
        // accepts only the exact type, so this fails if the wrapper reaches the caller.
        Assert.Equal("hot code failed 3", Assert.Throws<InvalidOperationException>(() => HotCodeRuntime.InvokeStatic(assembly, "HotMain", "Init")).Message);
    }

    [Fact]
    public void BytesThatAreNoAssemblyDoNotLoad()
    {
        Assert.Throws<BadImageFormatException>(() => HotCodeRuntime.LoadAssembly("not an assembly"u8.ToArray()));
    }

    [Fact]
    public void EachLaunchLoadsItsOwnBuildOfAnAssemblyAndTheOldOneCanBeCollected()
    {
        var first = LoadInLaunch(10, out var firstContext);
        // The first launch is still current and already holds HotRestart, so a different build
        // under that name is refused within the same context.
        Assert.Throws<FileLoadException>(() => HotCodeRuntime.LoadAssembly(GeneratedAssembly.Build("HotRestart", 11)));

        // A new launch brings a new context, where the same name is free again and the build
        // returning 20 can load.
        var second = LoadInLaunch(20, out _);

        Assert.Equal(10, first);
        Assert.Equal(20, second);
        // Unloading a context is cooperative and may need several collections with finalizers run
        // in between. The loop stops as soon as the context is gone and gives up after 20 rounds.
        for (var i = 0; i < 20 && firstContext.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(firstContext.IsAlive, "the first launch's context stayed alive after the second launch began");
    }

    /// <summary>
    /// Must not be inlined: the context and assembly references would then live in the caller's
    /// frame and could keep the context alive during the collections. Only the number and a weak
    /// reference leave this method.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int LoadInLaunch(int answer, out WeakReference context)
    {
        context = new WeakReference(HotCodeRuntime.BeginLaunch());
        var assembly = HotCodeRuntime.LoadAssembly(GeneratedAssembly.Build("HotRestart", answer));
        return (int)HotCodeRuntime.InvokeStatic(assembly, "HotMain", "Init")!;
    }

    /// <summary>
    /// Wraps a stream to count the bytes handed out and to act as forward only. Seek, Length and
    /// Position throw, so code that relies on them fails the test.
    /// </summary>
    private sealed class CountingStream(Stream inner) : Stream
    {
        public long BytesRead { get; private set; }

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        /// <summary>
        /// The base Stream sends its span and single-byte reads through this overload, so they are
        /// counted too. At the end of the stream n is 0 and the count stays put.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            var n = inner.Read(buffer, offset, count);
            BytesRead += n;
            return n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
