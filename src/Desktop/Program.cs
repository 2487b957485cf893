namespace Portcullis.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("portcullis: the window backend is not built yet");
        return args.Length == 0 ? 1 : 1;
    }
}
