using Raylib_cs;

// bare-window FILE.png [PICTURE.png]: open a 1280x720 window, draw one frame (the picture stretched
// over it, when given, so the frame saved is as costly to encode as the game's), save it, close
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "bare");
Texture2D? picture = args.Length > 1 ? Raylib.LoadTexture(args[1]) : null;
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.DarkBlue);
if (picture is { } p)
    Raylib.DrawTexturePro(p, new Rectangle(0, 0, p.Width, p.Height), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), System.Numerics.Vector2.Zero, 0, Color.White);
else Raylib.DrawText("bare", 20, 20, 40, Color.White);
Raylib.EndDrawing();
var img = Raylib.LoadImageFromScreen();
bool ok = Raylib.ExportImage(img, args.Length > 0 ? args[0] : "bare.png");
Raylib.UnloadImage(img);
if (picture is { } t) Raylib.UnloadTexture(t);
Raylib.CloseWindow();
return ok ? 0 : 1;
