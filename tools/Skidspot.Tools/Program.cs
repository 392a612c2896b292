namespace Skidspot.Tools;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("usage: Skidspot.Tools <command>");
        return 0;
    }
}
