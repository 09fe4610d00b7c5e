namespace Servers;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("No local server is built yet.");
        return 1;
    }
}
