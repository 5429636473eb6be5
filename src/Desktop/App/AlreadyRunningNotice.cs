using System.Numerics;
using Raylib_cs;
using TorqueDash.Desktop.Cli;
using TorqueDash.Desktop.Localisation;
using TorqueDash.Engine.Content;

namespace TorqueDash.Desktop.App;

/// <summary>
/// The small window a second launch on the same save file shows instead of the game: one line saying the game
/// is already running, until a key, a click, a pad button, closing it, or ten seconds. The save file is not
/// read, so the language is the command line's or the system's.
/// </summary>
internal static class AlreadyRunningNotice
{
    public const string Text = "TorqueDash is already running";

    private const int Width = 760;
    private const int Height = 180;
    private const int FontSize = 34;
    private const double ShownSeconds = 10;

    public static void Show(DesktopOptions options, ContentLibrary content)
    {
        var strings = Strings.Load(ShippedFiles.StringsFolder(content));
        strings.Language = options.Language ?? SystemLanguage(strings);
        var text = strings.Translate(Text);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        WindowStart.Open(Width, Height, "TorqueDash");
        if (!Raylib.IsWindowReady())
        {
            return;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(30);
        var fontFile = UI.UiRenderer.SystemFont();
        var codepoints = text.EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
        var font = fontFile is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(fontFile, FontSize, codepoints, codepoints.Length);
        var size = Raylib.MeasureTextEx(font, text, FontSize, 1);
        double started = Raylib.GetTime();
        for (long frame = 1; ; frame++)
        {
            bool last = options.Frames is int n && frame >= n;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(24, 28, 36, 255));
            Raylib.DrawTextEx(font, text, new Vector2((Width - size.X) / 2, (Height - size.Y) / 2), FontSize, 1, Color.RayWhite);
            if (last && options.Screenshot is not null)
            {
                Screenshots.Save(options.Screenshot);
            }

            Raylib.EndDrawing();
            if (last || Raylib.WindowShouldClose() || Raylib.GetKeyPressed() != 0 || AnyClick() || Raylib.GetTime() - started > ShownSeconds)
            {
                break;
            }
        }

        if (fontFile is not null)
        {
            Raylib.UnloadFont(font);
        }

        Raylib.CloseWindow();
    }

    private static bool AnyClick() =>
        Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Right) || (Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown));

    // "de_DE.UTF-8" -> "de", when there is a table for it
    private static string SystemLanguage(Strings strings)
    {
        var lang = Environment.GetEnvironmentVariable("LC_ALL") is { Length: > 0 } all ? all : Environment.GetEnvironmentVariable("LANG") ?? "";
        var code = lang.Length >= 2 ? lang[..2] : Strings.English;
        return strings.Languages.Contains(code) ? code : Strings.English;
    }
}
