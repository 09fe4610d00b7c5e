/*
 * Passes the arguments on, redrawing progress only on a terminal.
 */
namespace Packer;

public static class Program
{
    public static int Main(string[] args) => PackerCommand.Run(args, Console.Out, Console.Error, redraw: !Console.IsOutputRedirected);
}
