/*
 * A first argument of "load" starts the load test; anything else goes to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;
using Servers.Bench;

if (args.Length > 0 && args[0] == "load")
{
    return await GameServerLoad.RunAsync(args.Skip(1).ToArray());
}

BenchmarkSwitcher.FromAssembly(typeof(GameServerLoad).Assembly).Run(args);
return 0;
