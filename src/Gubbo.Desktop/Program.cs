namespace Gubbo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("not built yet");
        return args.Length == 0 ? 0 : 2;
    }
}
