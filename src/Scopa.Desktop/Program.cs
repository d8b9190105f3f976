namespace Scopa.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("scopa: the desktop window is being built");
        return 0;
    }
}
