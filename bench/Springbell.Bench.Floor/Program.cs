using Raylib_cs;

// The floor of the start-up benchmark: a bare Raylib-cs program that opens the window the game opens
// (hidden, sized to 85 % of the monitor's height at 640 x 1136, then shown) and presents one black frame.
// It prints "ok" on standard output once that frame is presented, as the game's driver does.
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
Raylib.InitWindow(320, 568, "Springbell");
int m = Raylib.GetCurrentMonitor();
float h = Raylib.GetMonitorHeight(m) * 0.85f, w = h * 640 / 1136;
if (w > Raylib.GetMonitorWidth(m) * 0.9f) { w = Raylib.GetMonitorWidth(m) * 0.9f; h = w * 1136 / 640; }
Raylib.SetWindowSize((int)MathF.Round(w), (int)MathF.Round(h));
Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.EndDrawing();
Console.Out.WriteLine("ok");
Console.Out.Flush();
Console.In.ReadLine();
Raylib.CloseWindow();
