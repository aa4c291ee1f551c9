namespace Snowpack.Desktop;

public static class Program
{
    public static int Main()
    {
        Console.WriteLine("Snowpack: the window is coming soon.");
        return 0;
    }
}
