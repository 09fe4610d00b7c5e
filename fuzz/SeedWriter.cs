/*
 * Fills a corpus folder with starting inputs for fuzzing, built with the program's own encoders
 * and serializers. Write is the entry: it encodes sample records, wraps those encodings and a few
 * other payloads in gzip, then calls WritePackageSeeds and WritePrefabSeeds for the JSON kinds.
 * Each kind goes to its own subfolder, which is created if missing, and a file of the same name is
 * overwritten. The folder must already hold json/envelope.json, which is read here and not made.
 */
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Packages;
using ObjectEncoder = Codec.Encoder;
using WireEncoder = MyGame.Codec.Encoder;

namespace Fuzz;

/// <summary>Writes the binary seeds: object encodings of sample records, and the gzip members the client receives.</summary>
internal static class SeedWriter
{
    public static void Write(string corpusFolder)
    {
        // The records go from sparse to dense: the first sets only what the format demands, the
        // second puts integers at limits such as long.MaxValue and short.MinValue, and the third
        // fills arrays, jagged arrays and a nested child, with empty ones among them.
        var records = new[]
        {
            // The format has no null mark for byte arrays and nested records, so every seed fills them.
            new CodecRecord { bytes = [], inner = new CodecInner() },
            new CodecRecord { text = "hello", i32 = -1, i64 = long.MaxValue, u8 = 255, i16 = short.MinValue, yes = true, bytes = [], inner = new CodecInner() },
            new CodecRecord
            {
                text = "\u00e9\U0001F600",
                bytes = [0, 1, 2, 255],
                ints = [1, 2, 3],
                strings = ["a", "", "bc"],
                inner = new CodecInner { x = 7, s = "in", longs = [1, -1] },
                inners = [new CodecInner(), new CodecInner { x = 1 }],
                grid = [[1, 2], [], [3]],
                flags = [true, false],
                blobs = [[9], []],
                children = [new CodecRecord { text = "child", bytes = [1], inner = new CodecInner(), children = [] }],
            },
        };

        var codec = Directory.CreateDirectory(Path.Combine(corpusFolder, "codec")).FullName;
        var gzip = Directory.CreateDirectory(Path.Combine(corpusFolder, "gzip")).FullName;
        var wire = new WireEncoder();
        for (var i = 0; i < records.Length; i++)
        {
            // One encoding gives two seeds: record0.bin holds the bytes as they are, record0.gz
            // the same bytes compressed.
            var encoded = ObjectEncoder.encoder(records[i]);
            File.WriteAllBytes(Path.Combine(codec, $"record{i}.bin"), encoded);

            // The decoder takes the member without the four-byte protocol version in front of it.
            File.WriteAllBytes(Path.Combine(gzip, $"record{i}.gz"), wire.Encode(encoded)[4..]);
        }

        File.WriteAllBytes(Path.Combine(gzip, "empty.gz"), wire.Encode([])[4..]);
        // Without this file the call throws here, after the record seeds are written but before
        // the package and prefab seeds are.
        var text = File.ReadAllBytes(Path.Combine(corpusFolder, "json", "envelope.json"));
        File.WriteAllBytes(Path.Combine(gzip, "envelope.gz"), wire.Encode(text)[4..]);
        // Each message loses its prefix before the join, so the seed is two gzip members back to
        // back, not one member holding "firstsecond".
        var twoMembers = wire.Encode(Encoding.UTF8.GetBytes("first"))[4..].Concat(wire.Encode(Encoding.UTF8.GetBytes("second"))[4..]).ToArray();
        File.WriteAllBytes(Path.Combine(gzip, "two-members.gz"), twoMembers);

        WritePackageSeeds(corpusFolder);
        WritePrefabSeeds(corpusFolder);
    }

    private static void WritePackageSeeds(string corpusFolder)
    {
        // 64 letters, the length of a SHA-256 digest in hex; hash[..8] below makes the file name
        // ui_main_aaaaaaaa.bundle.
        var hash = new string('a', 64);
        var version = new PackageVersionFile
        {
            Package = "DefaultPackage", Version = "1.0.2", Serial = 3, ManifestFile = "DefaultPackage_1.0.2.manifest",
            ManifestSize = 412, ManifestSha256 = hash,
        };
        // Package, version and serial repeat those of the version file above, so the two seeds
        // describe the same release. One bundle lists assets and the other has an empty list.
        var manifest = new PackageManifest
        {
            Package = "DefaultPackage", Version = "1.0.2", Serial = 3,
            Bundles =
            [
                new ManifestBundle { Name = "ui_main", File = "ui_main_" + hash[..8] + ".bundle", Size = 1024, Sha256 = hash, Assets = ["UI/Main.prefab", "UI/Icon.png"] },
                new ManifestBundle { Name = "audio", File = "audio.bundle", Size = 1, Sha256 = hash, Load = (BundleLoadKind)1, Assets = [] },
            ],
        };
        var versions = Directory.CreateDirectory(Path.Combine(corpusFolder, "version")).FullName;
        var manifests = Directory.CreateDirectory(Path.Combine(corpusFolder, "manifest")).FullName;
        File.WriteAllBytes(Path.Combine(versions, "DefaultPackage.version.json"), JsonSerializer.SerializeToUtf8Bytes(version));
        File.WriteAllBytes(Path.Combine(manifests, "DefaultPackage_1.0.2.manifest.json"), JsonSerializer.SerializeToUtf8Bytes(manifest));
    }

    private static void WritePrefabSeeds(string corpusFolder)
    {
        // The instance is dropped: only the work of its constructor is wanted, before the first
        // SceneObject is created.
        _ = new EngineLoop();
        var folder = Directory.CreateDirectory(Path.Combine(corpusFolder, "prefab")).FullName;
        var root = new SceneObject("Panel");
        var child = new SceneObject("Button", typeof(FuzzWidget));
        child.Transform.SetParent(root.Transform);
        // Set after SetParent, so the value is relative to Panel whatever the parenting did to the
        // position.
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var widget = child.GetComponent<FuzzWidget>()!;
        widget.speed = 1.5f;
        widget.count = 3;
        widget.label = "Play";
        widget.mood = FuzzMood.Sleepy;
        widget.numbers = [1, 2];
        widget.words = ["a", "b"];
        widget.entry = new FuzzEntry { key = "k", value = 4, weights = [0.5f] };
        widget.entries = [new FuzzEntry { key = "e" }];
        // These three references point back into the tree: to the widget itself, to the root above
        // it and to the root's transform.
        widget.other = widget;
        widget.target = root;
        widget.anchor = root.Transform;
        var other = new SceneObject("Label", typeof(FuzzWidget));
        other.Transform.SetParent(root.Transform);
        other.SetActive(false);
        // Only roots are handed over; Button and Label hang under Panel, and Label is inactive.
        // The empty scene below covers a list with no roots.
        File.WriteAllText(Path.Combine(folder, "panel.scene.json"), PrefabSerializer.WriteScene([root, new SceneObject("Second")]));
        File.WriteAllText(Path.Combine(folder, "empty.scene.json"), PrefabSerializer.WriteScene([]));
    }
}
