using System.Globalization;
using Raylib_cs;

// Opens a window, draws one frame and closes: what the game's window start is measured against
// (scripts/window-start-load.sh, scripts/startup-bench.sh). Optional WIDTH HEIGHT (default 320 240), so the start-up
// bench opens a window as big as the game's, and "msaa" to ask for the game's 4x multisampling too, which shows what
// that setting costs a start. Exit 0 with the window drawn, 3 when Raylib says no window is ready.
var width = args.Length > 1 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 320;
var height = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 240;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
if (args.Length > 2 && args[2] == "msaa")
{
    Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
}
Raylib.InitWindow(width, height, "bare window");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("bare-window: no window");
    return 3;
}
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.DarkGray);
Raylib.EndDrawing();
Raylib.CloseWindow();
return 0;
