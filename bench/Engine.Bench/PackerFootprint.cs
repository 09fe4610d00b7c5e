/*
 * Writes one big random file into a temporary content folder, packs it with PackageBuilder in this
 * same process, and prints the time taken and the peak memory before and after. All files live
 * under one uniquely named root, which is deleted even when the build throws.
 */
using System.Diagnostics;
using Packer;

namespace Engine.Bench;

/// <summary>
/// Peak memory of packing a large content folder: one asset of N MB of incompressible bytes in one enciphered
/// bundle. Run with "dotnet run -c Release --project bench/Engine.Bench -- pack [megabytes]" (default 1024).
/// </summary>
public static class PackerFootprint
{
    public static int Run(string[] args)
    {
        // Text that is not a number throws here, before any folder has been created.
        var megabytes = args.Length > 0 ? int.Parse(args[0]) : 1024;
        var root = Path.Combine(Path.GetTempPath(), "pack-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var content = Path.Combine(root, "content");
            Directory.CreateDirectory(Path.Combine(content, "Assets", "Big"));
            var random = new Random(7);
            // One reused block of 1,048,576 bytes keeps the generator's own memory small, so it
            // adds little to the peak.
            var block = new byte[1 << 20];
            using (var output = File.Create(Path.Combine(content, "Assets", "Big", "big.bin")))
            {
                for (var i = 0; i < megabytes; i++)
                {
                    random.NextBytes(block);
                    output.Write(block);
                }
            }

            File.WriteAllText(Path.Combine(content, PackageRules.FileName), """{"package":"QV","bundles":[{"name":"big","include":["Assets/Big/*"],"load":"Memory"}]}""");
            using var self = Process.GetCurrentProcess();
            self.Refresh();
            // The peak is a high mark for the whole process life and never falls, so the earlier
            // figure shows what was reached before packing.
            var before = self.PeakWorkingSet64;
            var watch = Stopwatch.StartNew();
            var built = PackageBuilder.Build(
                new BuildOptions { ContentFolder = content, OutputRoot = Path.Combine(root, "cdn"), ServerVersion = 1, KeyPath = Path.Combine(root, "k.pem"), Serial = 1 },
                new ProgressDisplay(TextWriter.Null, false));
            var seconds = watch.Elapsed.TotalSeconds;
            // Process caches its figures; without a second refresh the old peak would be printed
            // again.
            self.Refresh();
            Console.WriteLine($"packed {megabytes} MB into {built.Bundles.Sum(b => b.Size) >> 20} MB in {seconds:F1} s");
            Console.WriteLine($"peak resident: {self.PeakWorkingSet64 >> 20} MB (before packing {before >> 20} MB)");
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
