using Raylib_cs;

namespace PocketPutt.Platform.Hosting;

/// <summary>
/// A plain window that says the game could not start and why, until it is closed or a key is
/// pressed. In smoke runs it stays up for the set number of frames and closes by itself. Returns
/// false when no window can open (no display): the caller has already written to the terminal.
/// </summary>
public static class ErrorScreen
{
    public static bool Show(string title, IReadOnlyList<string> lines, int? frames = null)
    {
        if (!DisplayProbe.CanOpenWindow(out _))
        {
            return false;
        }

        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(720, 420, "PocketPutt");
            if (!Raylib.IsWindowReady())
            {
                return false;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }

        Raylib.SetTargetFPS(30);
        var shown = 0;
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(250, 244, 236, 255));
            Raylib.DrawText(title, 32, 32, 30, new Color(190, 40, 50, 255));
            var y = 90;
            foreach (var line in lines)
            {
                foreach (var part in Wrap(line, 56))
                {
                    Raylib.DrawText(part, 32, y, 20, new Color(40, 56, 72, 255));
                    y += 28;
                }

                y += 10;
            }

            Raylib.DrawText("Press any key or close this window.", 32, Raylib.GetScreenHeight() - 48, 18, new Color(112, 126, 140, 255));
            Raylib.EndDrawing();
            shown++;
            if ((frames is int limit && shown >= limit) || (shown > 5 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))))
            {
                break;
            }
        }

        Raylib.CloseWindow();
        return true;
    }

    private static IEnumerable<string> Wrap(string text, int width)
    {
        var line = string.Empty;
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                yield return line;
                line = word;
            }
            else
            {
                line = line.Length == 0 ? word : line + " " + word;
            }
        }

        if (line.Length > 0)
        {
            yield return line;
        }
    }
}
