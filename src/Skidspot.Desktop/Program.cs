namespace Skidspot.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Skidspot");
        return 0;
    }
}
