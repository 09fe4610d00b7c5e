namespace Packer;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("The packer is not built yet.");
        return 1;
    }
}
