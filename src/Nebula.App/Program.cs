namespace Nebula.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Nebula.App");
        return 0;
    }
}
