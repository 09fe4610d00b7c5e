using System.Text;
using Engine.Packages;

namespace Packer.Tests;

public sealed class PackerCommandTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "packer-" + Guid.NewGuid().ToString("N"));

    public PackerCommandTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string Content => Path.Combine(root, "content");

    private string Output => Path.Combine(root, "out");

    private string KeyPath => Path.Combine(root, "keys", "k.pem");

    [Fact]
    public void ABuildWritesASignedVersionItsBundlesAndTheBuiltInList()
    {
        WriteContent("""{"package":"QV","bundles":[{"name":"a","include":["Assets/A/**"],"buildin":true},{"name":"b","include":["Assets/**"],"load":"Memory"}]}""");

        var (code, output, error) = Run("build", "--content", Content, "--output", Output, "--server-ver", "3", "--serial", "9", "--key", KeyPath, "--streaming-assets", Path.Combine(root, "sa"));

        Assert.True(code == 0, error);
        Assert.Contains("100% done", output);
        var folder = Path.Combine(Output, "android", "qv_3");
        using var key = SigningKey.LoadOrCreate(KeyPath);
        Assert.True(PackageSignature.TryVerify(File.ReadAllBytes(Path.Combine(folder, "QV.version")), key, out var body, out _));
        var version = PackageFormat.FromJson<PackageVersionFile>(body)!;
        Assert.Equal(9, version.Serial);
        var manifestFile = File.ReadAllBytes(Path.Combine(folder, version.ManifestFile));
        Assert.Equal(version.ManifestSha256, PackageFormat.Sha256Hex(manifestFile));
        Assert.True(PackageSignature.TryVerify(manifestFile, key, out var manifestBody, out _));
        var manifest = PackageFormat.FromJson<PackageManifest>(manifestBody)!;
        Assert.Equal(new[] { "Assets/A/x.txt" }, manifest.Bundles[0].Assets);
        Assert.Equal(new[] { "Assets/B/y.txt" }, manifest.Bundles[1].Assets);
        foreach (var bundle in manifest.Bundles)
        {
            Assert.Equal(bundle.Sha256 + ".bundle", bundle.File);
            Assert.Equal(bundle.Sha256, PackageFormat.Sha256Hex(File.ReadAllBytes(Path.Combine(folder, bundle.File))));
        }

        // One name per line, no final line feed (it would add the empty name).
        Assert.Equal(manifest.Bundles[0].File, File.ReadAllText(Path.Combine(root, "sa", "hot", "buildin", "BuildinFilesList.bytes")));
        Assert.True(File.Exists(Path.Combine(root, "sa", "hot", "buildin", manifest.Bundles[0].File)));
        Assert.False(File.Exists(Path.Combine(root, "sa", "hot", "buildin", manifest.Bundles[1].File)));
        Assert.True(File.Exists(SigningKey.PublicKeyPath(KeyPath)));
        Assert.DoesNotContain(Directory.GetDirectories(Path.Combine(Output, "android")), d => Path.GetFileName(d).StartsWith('.'));
    }

    [Theory]
    [InlineData("all", 2)]
    [InlineData("rules", 1)]
    public void BuildinAllShipsEveryBundleAndRulesOnlyTheMarkedOnes(string buildin, int shipped)
    {
        WriteContent("""{"package":"QV","bundles":[{"name":"a","include":["Assets/A/**"],"buildin":true},{"name":"b","include":["Assets/**"],"load":"Memory"}]}""");
        var streaming = Path.Combine(root, "sa");

        var (code, _, error) = Run("build", "--content", Content, "--output", Output, "--server-ver", "3", "--serial", "9", "--key", KeyPath, "--streaming-assets", streaming, "--buildin", buildin);

        Assert.True(code == 0, error);
        var folder = Path.Combine(streaming, "hot", "buildin");
        var listed = File.ReadAllText(Path.Combine(folder, "BuildinFilesList.bytes")).Split('\n');
        Assert.Equal(shipped, listed.Length);
        Assert.All(listed, name => Assert.Equal(File.ReadAllBytes(Path.Combine(Output, "android", "qv_3", name)), File.ReadAllBytes(Path.Combine(folder, name))));
    }

    [Fact]
    public void BuildinTakesOnlyAllOrRules()
    {
        WriteContent("""{"package":"QV","bundles":[{"name":"all","include":["**"]}]}""");

        var (code, _, error) = Run("build", "--content", Content, "--output", Output, "--server-ver", "1", "--key", KeyPath, "--buildin", "some");

        Assert.Equal(1, code);
        Assert.Contains("--buildin must be", error);
    }

    [Fact]
    public void RebuildingUnchangedContentGivesTheSameBundleFiles()
    {
        WriteContent("""{"package":"QV","bundles":[{"name":"all","include":["**"]}]}""");
        Assert.Equal(0, Run("build", "--content", Content, "--output", Output, "--server-ver", "1", "--serial", "1", "--key", KeyPath).Code);
        var first = BundleFiles(1);
        Thread.Sleep(20);
        Assert.Equal(0, Run("build", "--content", Content, "--output", Output, "--server-ver", "2", "--serial", "2", "--key", KeyPath).Code);
        Assert.Equal(first, BundleFiles(2));
    }

    [Theory]
    [InlineData(null, "has no package.json")]
    [InlineData("{not json", "package.json is not valid")]
    [InlineData("""{"package":"../x","bundles":[{"name":"a","include":["**"]}]}""", "must name the package")]
    [InlineData("""{"package":"QV","bundles":[]}""", "has no bundles")]
    [InlineData("""{"package":"QV","bundles":[{"name":"a","include":["Assets/A/**"]}]}""", "match no bundle rule, for example Assets/B/y.txt")]
    [InlineData("""{"package":"QV","bundles":[{"name":"a","include":["**"]},{"name":"b","include":["Assets/B/*"]}]}""", "bundle b matches no asset")]
    [InlineData("""{"package":"QV","bundles":[{"name":"a","include":["**"]},{"name":"a","include":["x"]}]}""", "used twice")]
    [InlineData("""{"package":"QV","bundles":[{"name":"a","include":["**"],"load":"Rot13"}]}""", "package.json is not valid")]
    public void ABadContentFolderIsAClearErrorAndAnExistingVersionStaysInPlace(string? rules, string message)
    {
        WriteContent("""{"package":"QV","bundles":[{"name":"all","include":["**"]}]}""");
        Assert.Equal(0, Run("build", "--content", Content, "--output", Output, "--server-ver", "4", "--serial", "1", "--key", KeyPath).Code);
        var before = Snapshot(Path.Combine(Output, "android", "qv_4"));
        if (rules is null)
        {
            File.Delete(Path.Combine(Content, "package.json"));
        }
        else
        {
            File.WriteAllText(Path.Combine(Content, "package.json"), rules);
        }

        var (code, _, error) = Run("build", "--content", Content, "--output", Output, "--server-ver", "4", "--serial", "2", "--key", KeyPath);

        Assert.Equal(1, code);
        Assert.Contains(message, error);
        Assert.Equal(before, Snapshot(Path.Combine(Output, "android", "qv_4")));
        Assert.Single(Directory.GetDirectories(Path.Combine(Output, "android")));
    }

    [Theory]
    [InlineData(new[] { "build", "--output", "o", "--server-ver", "1" }, "--content is required")]
    [InlineData(new[] { "build", "--content", "/no/such/folder", "--output", "o", "--server-ver", "1" }, "does not exist")]
    [InlineData(new[] { "build", "--content", "c", "--output", "o", "--server-ver", "x" }, "must be a whole number")]
    [InlineData(new[] { "publish" }, "unknown command")]
    public void BadCommandLinesAreClearErrors(string[] args, string message)
    {
        var (code, _, error) = Run(args);
        Assert.Equal(1, code);
        Assert.Contains(message, error);
    }

    [Fact]
    public void TheKeyCommandPrintsThePublicKeyOfAKeyMadeOnFirstUseAndTheSameOneAfter()
    {
        var first = Run("key", "--key", KeyPath);
        var second = Run("key", "--key", KeyPath);
        Assert.Equal(0, first.Code);
        Assert.Equal(first.Output, second.Output);
        Assert.NotNull(PackageSignature.ImportPublicKey(first.Output.Trim()));
        Assert.Contains("-----BEGIN PRIVATE KEY-----", File.ReadAllText(KeyPath));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath));
        }
    }

    private void WriteContent(string rules)
    {
        Directory.CreateDirectory(Path.Combine(Content, "Assets", "A"));
        Directory.CreateDirectory(Path.Combine(Content, "Assets", "B"));
        File.WriteAllText(Path.Combine(Content, "Assets", "A", "x.txt"), "x content");
        File.WriteAllText(Path.Combine(Content, "Assets", "B", "y.txt"), "y content");
        File.WriteAllText(Path.Combine(Content, "package.json"), rules);
    }

    private string[] BundleFiles(int serverVer) =>
        Directory.GetFiles(Path.Combine(Output, "android", "qv_" + serverVer), "*.bundle").Select(Path.GetFileName).Order().ToArray()!;

    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), f => PackageFormat.Sha256Hex(File.ReadAllBytes(f)));

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = PackerCommand.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
