using SharpFuzz;

namespace Fuzz;

/// <summary>Runs one reader's harness under AFL++, or replays saved inputs through it.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args is ["--seeds", var corpusFolder])
        {
            SeedWriter.Write(corpusFolder);
            return 0;
        }

        if (args.Length == 0 || !FuzzTargets.TryGet(args[0], out var target))
        {
            Console.Error.WriteLine("usage: Fuzz TARGET [INPUT_FILE... | --assemblies] | Fuzz --seeds CORPUS_FOLDER   targets: " + string.Join(", ", FuzzTargets.Names));
            return 2;
        }

        if (args is [_, "--assemblies"])
        {
            Console.WriteLine(string.Join(' ', target.Assemblies));
            return 0;
        }

        if (args.Length > 1)
        {
            return Replay(target, args[1..]);
        }

        // A separate worker process survives what a managed catch cannot (a stack overflow), and AFL++ then sees
        // the input as a crash instead of losing the fork server.
        Fuzzer.OutOfProcess.Run(stream => target.Run(FuzzInput.Read(stream)));
        return 0;
    }

    private static int Replay(FuzzTarget target, string[] files)
    {
        var failed = 0;
        foreach (var file in files)
        {
            try
            {
                target.Run(FuzzInput.Cap(File.ReadAllBytes(file)));
                Console.WriteLine("ok     " + file);
            }
            catch (Exception e)
            {
                failed++;
                Console.WriteLine("FAILED " + file + ": " + e.GetType().Name + ": " + e.Message);
                Console.WriteLine(e.StackTrace);
            }
        }

        return failed == 0 ? 0 : 1;
    }
}
