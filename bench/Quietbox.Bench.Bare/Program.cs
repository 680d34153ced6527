using Raylib_cs;

namespace Quietbox.Bench.Bare;

/// <summary>
/// "hello": prints a line and ends. "window": opens a 540×960 window as the app does, draws one
/// frame and says so. The start-up benchmark times both from launch to that line.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] != "window")
        {
            Console.WriteLine("ready");
            return 0;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.DrawText("bare", 20, 20, 40, Color.White);
        Raylib.EndDrawing();
        Console.WriteLine("ready");
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }
}
