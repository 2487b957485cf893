using Raylib_cs;

// bare-window FILE.png: open a 1280x720 window, draw one frame, save it, close
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "bare");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.DarkBlue);
Raylib.DrawText("bare", 20, 20, 40, Color.White);
Raylib.EndDrawing();
var img = Raylib.LoadImageFromScreen();
bool ok = Raylib.ExportImage(img, args.Length > 0 ? args[0] : "bare.png");
Raylib.UnloadImage(img);
Raylib.CloseWindow();
return ok ? 0 : 1;
