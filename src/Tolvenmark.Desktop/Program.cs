namespace Tolvenmark.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Tolvenmark: the window is not built yet.");
        return 0;
    }
}
