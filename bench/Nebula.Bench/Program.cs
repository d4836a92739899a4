namespace Nebula.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Nebula.Bench");
        return 0;
    }
}
