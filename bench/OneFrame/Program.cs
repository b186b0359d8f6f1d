using Raylib_cs;

// Opens a 1280x720 window, draws one frame and closes: what any Raylib-cs program pays to show a picture.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "one frame");
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(40, 44, 52, 255));
Raylib.DrawText("one frame", 24, 24, 20, Color.RayWhite);
Raylib.EndDrawing();
Raylib.CloseWindow();
