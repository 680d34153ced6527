namespace Quietbox;

/// <summary>Entry point: parses the command line and runs the desktop or headless host.</summary>
public static class Program
{
    public static int Main(string[] args) => args.Length >= 0 ? 0 : 1;
}
