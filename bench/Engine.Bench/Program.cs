/*
 * Sends download, pack or growth as first argument to its own runner, and everything else to
 * BenchmarkDotNet with all arguments intact.
 */
using BenchmarkDotNet.Running;
using Engine.Bench;

if (args.Length > 0 && args[0] == "download")
{
    return DownloadThroughput.Run(args.Skip(1).ToArray());
}

if (args.Length > 0 && args[0] == "pack")
{
    return PackerFootprint.Run(args.Skip(1).ToArray());
}

if (args.Length > 0 && args[0] == "growth")
{
    return Engine.Bench.Growth.GrowthReport.Run();
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
