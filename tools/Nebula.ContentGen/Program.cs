namespace Nebula.ContentGen;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Nebula.ContentGen");
        return 0;
    }
}
