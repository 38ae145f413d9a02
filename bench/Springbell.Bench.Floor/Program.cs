using Raylib_cs;

// The floor of the start-up benchmark: a bare Raylib-cs program that opens the window the game opens
// (hidden, sized to 85 % of the monitor's height at 640 x 1136, then shown) and presents as many black
// frames as the game needs to show its title (the first argument, 1 by default), paced at 60 a second as
// the game's are. It prints "ok N" on standard output once the last of them is presented, as the game's
// driver answers "ready", then waits for the end of its input.
int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 1;
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
Raylib.InitWindow(320, 568, "Springbell");
int m = Raylib.GetCurrentMonitor();
float h = Raylib.GetMonitorHeight(m) * 0.85f, w = h * 640 / 1136;
if (w > Raylib.GetMonitorWidth(m) * 0.9f) { w = Raylib.GetMonitorWidth(m) * 0.9f; h = w * 1136 / 640; }
Raylib.SetWindowSize((int)MathF.Round(w), (int)MathF.Round(h));
Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
Raylib.SetTargetFPS(60);
for (int i = 0; i < frames; i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.EndDrawing();
}
Console.Out.WriteLine("ok " + frames);
Console.Out.Flush();
Console.In.ReadLine();
Raylib.CloseWindow();
