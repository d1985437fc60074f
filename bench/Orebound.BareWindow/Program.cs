using Raylib_cs;

// Opens a window, draws one frame and closes: what the game's window start is measured against
// (scripts/window-start-load.sh). Exit 0 with the window drawn, 3 when Raylib says no window is ready.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(320, 240, "bare window");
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
