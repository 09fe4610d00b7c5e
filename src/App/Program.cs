namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("The game shell is not assembled yet: the window and launch arrive with later work.");
        return 1;
    }
}
