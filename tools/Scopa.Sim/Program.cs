namespace Scopa.Sim;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: scopa-sim matches|replay …");
        return 2;
    }
}
