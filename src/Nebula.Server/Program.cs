namespace Nebula.Server;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Nebula.Server");
        return 0;
    }
}
