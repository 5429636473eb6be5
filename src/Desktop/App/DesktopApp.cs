using System.Diagnostics;
using System.Text;
using Raylib_cs;
using TorqueDash.Desktop.Audio;
using TorqueDash.Desktop.Cli;
using TorqueDash.Desktop.Couch;
using TorqueDash.Desktop.Input;
using TorqueDash.Desktop.Localisation;
using TorqueDash.Desktop.Menus;
using TorqueDash.Desktop.Rendering;
using TorqueDash.Desktop.Services;
using TorqueDash.Desktop.Settings;
using TorqueDash.Desktop.UI;
using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Settings;

namespace TorqueDash.Desktop.App;

/// <summary>
/// The game in a window. Each <see cref="Frame"/> reads top to bottom:
/// <list type="number">
/// <item>mouse, keys and pads become virtual buttons and the "Horizontal" axis (raylib polled them at the end of the last frame);</item>
/// <item>the real time of the last frame becomes whole game ticks, and the runtime runs as many frames of 1/60 s as fit (0, 1 or more);</item>
/// <item>music follows the sound sources;</item>
/// <item>the scene, the particles and the UI are drawn, and the frame is shown;</item>
/// <item>focus and minimising become the pause hooks.</item>
/// </list>
/// Everything raylib is made in the constructor and released in <see cref="Dispose"/>, on the same thread.
/// </summary>
internal sealed unsafe class DesktopApp : IDisposable
{
    /// <summary>Ticks of one game frame: 1/60 s, the runner's frame.</summary>
    public const int GameFrameTicks = 10;

    private readonly FrameClock clock = new();
    private readonly SuspendWatch suspend = new();
    private readonly ScreenNotice notice;
    private bool shotWanted;
    private bool firstFrameLogged;
    private readonly LogFile? logFile;
    private double gameTicks;
    private readonly StatsOverlay stats = new();
    private readonly SplitViews splitViews = new();
    private readonly AutoScale autoScale = new();
    private readonly DesktopOptions options;
    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;
    private readonly InputMapper input;
    private readonly RaylibAudioOutput? audio;
    private bool audioDeviceOpen;
    private readonly WindowMenus menus;
    private readonly Strings strings;
    private int appliedSettings = -1;
    private bool? paused;
    private bool sceneSwitched;
    private bool quitHooksRan;

    /// <param name="options">What the command line asked for.</param>
    /// <param name="content">The content to run.</param>
    /// <param name="services">Builds the runtime's services from the device, haptics, log and audio output the window provides.</param>
    /// <param name="random">The shared generator; a fresh unseeded one when null.</param>
    /// <param name="settings">The player's settings; defaults when null. The command line's options win over them for this launch.</param>
    /// <param name="logFile">The log file the game's debug lines and the scenes entered go to; none when null.</param>
    public DesktopApp(DesktopOptions options, ContentLibrary content, Func<ServiceParts, RuntimeServices> services, Random? random = null, GameSettings? settings = null, LogFile? logFile = null)
    {
        this.options = options;
        this.logFile = logFile;
        stats.Shown = options.Stats;
        Settings = settings ?? new GameSettings();
        OverrideForThisLaunch(Settings, options);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        HeapTuning.Apply();
        WindowStart.Open(options.Width, options.Height, "TorqueDash");
        if (!Raylib.IsWindowReady())
        {
            throw new DesktopException("could not open a window (is a display available?)");
        }

        SetIcon(content);

        // Esc opens the pause menu in a race and backs out of panels elsewhere, never a way out of the program
        Raylib.SetExitKey(KeyboardKey.Null);

        AudioOutput output = new SilentAudioOutput();
        if (!options.Mute)
        {
            Raylib.InitAudioDevice();
            audioDeviceOpen = Raylib.IsAudioDeviceReady();
            if (audioDeviceOpen)
            {
                audio = new RaylibAudioOutput(content.ClipNames);
                output = audio;
            }
            else
            {
                Console.Error.WriteLine("torquedash: no sound device; playing without sound");
            }
        }

        Log = new GameLog(logFile, options.Verbose);
        Device = new DesktopDevice(options.ApplicationId, options.Offline, Log.Log);
        Runtime = new GameRuntime(content, services(new ServiceParts(Device, new GamepadHaptics(), Log, output)), random);
        scene = new SceneRenderer();
        strings = Strings.Load(StringsFolder(content), line => Console.Error.WriteLine("torquedash: " + line));
        ui = new UiRenderer(UiRenderer.SystemFont(), strings.Codepoints().Concat(PadGlyphs.Characters.Select(c => (int)c)));
        input = new InputMapper(Runtime, Settings) { Withheld = Replayed };
        Couch = new CouchControls(Runtime, input, strings);
        Lobby = new CouchLobbyScreen(Runtime, input, Couch, Settings);
        ui.Layout.Strings = strings;
        ui.Layout.Hints = input.Hint;
        ui.Layout.KeyTexts = new KeyNamingTexts(Settings.Bindings, () => input.PadLastUsed, strings.Translate);
        menus = new WindowMenus(Runtime, Settings, input, strings);
        VersionStamp.Attach(Runtime);
        notice = ScreenNotice.Attach(Runtime);
        ApplySettings();
        Runtime.SceneLoaded += name =>
        {
            logFile?.Write("scene " + name);
            ui.ForgetRemoved();
            sceneSwitched = true;
        };
    }

    public GameRuntime Runtime { get; }

    /// <summary>The 3D renderer (its shadow switch and the last frame's counts).</summary>
    internal SceneRenderer Renderer => scene;

    public DesktopDevice Device { get; }

    public GameLog Log { get; }

    public RaylibAudioOutput? Audio => audio;

    public InputMapper Input => input;

    /// <summary>The couch players' buttons.</summary>
    public CouchControls Couch { get; }

    /// <summary>The couch lobby.</summary>
    public CouchLobbyScreen Lobby { get; }

    public UiRenderer Ui => ui;

    /// <summary>The player's settings; a change applies in the next frame.</summary>
    public GameSettings Settings { get; }

    /// <summary>The pause menu and the settings and controls screens.</summary>
    public WindowMenus Menus => menus;

    /// <summary>Where the app reads whether the window is minimised or lost focus; tests put their own here.</summary>
    internal IWindowState WindowState { get; set; } = new RaylibWindowState();

    /// <summary>Frames run so far.</summary>
    public long FramesShown { get; private set; }

    /// <summary>Whether the last frame put a new picture on the screen (the frame that switches scenes keeps the old one).</summary>
    public bool Presented { get; private set; }

    /// <summary>Whether the window, a quit button or a signal asked the program to end.</summary>
    public bool ShouldClose => Raylib.WindowShouldClose() || Runtime.QuitRequested || Device.QuitRequested;

    /// <summary>Loads the first scene; false (with the reason on standard error) when it does not load.</summary>
    public bool LoadFirstScene(string scene)
    {
        string? failure = null;
        void OnFailed(string message) => failure = message;
        Runtime.SceneLoadFailed += OnFailed;
        bool ok = Runtime.LoadSceneNow(scene);
        Runtime.SceneLoadFailed -= OnFailed;
        if (!ok)
        {
            Console.Error.WriteLine($"torquedash: scene '{scene}' did not load: {failure ?? "see above"}");
        }

        return ok;
    }

    /// <summary>Runs one frame and shows it. <paramref name="screenshot"/> is written from this frame's picture when given.</summary>
    public void Frame(string? screenshot = null)
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        var canvas = CanvasTransform.Fit(width, height);
        UIElement.CanvasHeight = canvas.Height;
        input.Update(canvas);
        Couch.Update();
        ToggleFullscreenKeys();
        shotWanted |= input.WentDown(KeyboardKey.F12) || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightThumb);
        if (input.WentDown(KeyboardKey.F3) && !input.PressedShownButton)
        {
            stats.Shown = !stats.Shown;
        }

        // back from a suspend: one ordinary frame's step, and a race waits in the pause menu
        bool resumed = suspend.Resumed();
        if (resumed)
        {
            logFile?.Write($"resumed after {suspend.LastGap:0.0} s away; the pause menu is open in a race");
            menus.Pause();
        }

        // a replay being watched runs slower, faster or not at all, and may jump first
        var viewing = Game.Trial.TrialSession.Of(Runtime) is { Replay: not null } watched ? watched : null;
        gameTicks += clock.Advance(options.FixedFrameSeconds ?? (FramesShown == 0 || resumed ? 1.0 / 60 : Raylib.GetFrameTime())) * (viewing?.Viewer.Speed ?? 1);
        sceneSwitched = false;
        long t0 = Stopwatch.GetTimestamp();
        if (viewing is { Viewer.SeekStep: >= 0 } && !Runtime.Frozen)
        {
            viewing.SeekNow();
        }

        if (Runtime.Frozen)
        {
            // frozen, a frame only takes the input of the menu on top, so every picture runs one
            Runtime.RunFrame(GameFrameTicks);
            menus.AfterGameFrame();
            gameTicks = 0;
        }

        // the game runs in frames of 1/60 s as in the runner, whatever the display's rate, so a run repeats to the step
        while (gameTicks >= GameFrameTicks)
        {
            Runtime.RunFrame(GameFrameTicks);
            menus.AfterGameFrame();
            gameTicks -= GameFrameTicks;
        }

        menus.Update();
        Lobby.Update(Raylib.GetFrameTime());
        if (Settings.Version != appliedSettings)
        {
            ApplySettings();
        }

        if (audio is not null && audio.VoicesHushed != menus.Paused)
        {
            audio.VoicesHushed = menus.Paused;
        }

        audio?.UpdateMusic(Runtime.All<SoundSource>());
        long t1 = Stopwatch.GetTimestamp();

        // A scene switched at the end of this frame has not started yet: no camera, the labels' authored texts.
        // Keep the old picture for this one frame, so a reload goes straight from it to the new scene's own.
        bool switched = sceneSwitched;
        sceneSwitched = false;
        Presented = !switched || screenshot is not null;
        if (!Presented)
        {
            Timings = new FrameTimings(Ms(t0, t1), 0, 0, 0);
            suspend.Waiting();
            Raylib.PollInputEvents();
            FramesShown++;
            TrackPause();
            return;
        }

        Raylib.BeginDrawing();
        scene.Draw(Runtime, width, height, splitViews.Collect(Runtime, width, height));
        WaitForPass();
        long t2 = Stopwatch.GetTimestamp();
        // photo mode shows the picture alone
        if (Game.Trial.TrialSession.Of(Runtime) is not { Viewer.PhotoMode: true, Replay: not null })
        {
            ui.Draw(Runtime, input, canvas, width, height);
            stats.Draw();
        }

        if (screenshot is not null)
        {
            SaveScreenshot(screenshot);
        }
        else if (shotWanted)
        {
            shotWanted = false;
            SaveToPictures();
        }

        WaitForPass();
        long t3 = Stopwatch.GetTimestamp();
        suspend.Waiting();
        Raylib.EndDrawing();
        long t4 = Stopwatch.GetTimestamp();
        Timings = new FrameTimings(Ms(t0, t1), Ms(t1, t2), Ms(t2, t3), Ms(t3, t4));
        // pictures that must repeat (a fixed frame time, a screenshot run) keep the full resolution
        if (Settings.Resolution3D == GameSettings.AutoResolution && options.FixedFrameSeconds is null && options.Screenshot is null)
        {
            autoScale.Add(Raylib.GetFrameTime(), FramePeriod());
            scene.Scale = autoScale.Scale;
        }

        if (!firstFrameLogged)
        {
            // how long a player waits for a picture, from the launch (start-up of the runtime included)
            firstFrameLogged = true;
            logFile?.Write($"first frame {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the launch");
        }

        stats.Add(Raylib.GetFrameTime(), Timings, Runtime.PhysicsMilliseconds, scene.Stats);
        FramesShown++;
        TrackPause();
    }

    // while a run is watched, its own inputs drive and start the race
    private bool Replayed(string button) => button is "drive" or "start" && Game.Trial.TrialSession.Of(Runtime) is { Replay: not null };

    /// <summary>Where the last frame's time went.</summary>
    public FrameTimings Timings { get; private set; }

    /// <summary>
    /// For benches: the GL finishes the 3D and the UI before each is timed. Mesa's software GL otherwise
    /// rasterises most of a frame when it is shown, so the 3D's time would land in the present's.
    /// </summary>
    internal bool WaitEachPass
    {
        get => scene.WaitEachPass;
        set => scene.WaitEachPass = value;
    }

    private void WaitForPass()
    {
        if (WaitEachPass)
        {
            Rlgl.DrawRenderBatchActive();
            GlLibrary.Finish();
        }
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>The frame-rate cap's frame period, seconds; null when uncapped.</summary>
    private double? FramePeriod()
    {
        int rate = Settings.FrameRate == GameSettings.Vsync ? Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()) : Settings.FrameRate;
        return rate > 0 ? 1.0 / rate : null;
    }

    /// <summary>Runs the quit hooks once (progress is saved there).</summary>
    public void RunQuitHooks()
    {
        if (!quitHooksRan)
        {
            quitHooksRan = true;
            Runtime.ApplicationQuit();
        }
    }

    public void Dispose()
    {
        ui.Dispose();
        scene.Dispose();
        input.Dispose();
        audio?.Dispose();
        if (audioDeviceOpen)
        {
            Raylib.CloseAudioDevice();
        }

        Raylib.CloseWindow();
    }

    private void TrackPause()
    {
        bool now = WindowState.LeftAlone;

        // the first frames only tell how the window started; the hooks hear about changes
        if (paused is null)
        {
            paused = now;
            return;
        }

        if (now != paused)
        {
            paused = now;

            // a race left alone waits in the pause menu; the pause hooks save progress as before
            if (now)
            {
                menus.Pause();
            }

            Runtime.ApplicationPause(now);
        }
    }

    // F11 and Alt+Enter switch between the window and fullscreen, as the settings' Display row does
    private void ToggleFullscreenKeys()
    {
        if (input.WentDown(KeyboardKey.F11) || InputMapper.AltHeld() && input.WentDown(KeyboardKey.Enter))
        {
            Settings.Set(SettingKeys.Fullscreen, SettingKey.OnOff(!Settings.Fullscreen));
        }
    }

    /// <summary>Puts the settings into effect: sound, window, drawing, language, palette.</summary>
    private void ApplySettings()
    {
        appliedSettings = Settings.Version;
        Raylib.SetMasterVolume(Settings.MasterVolume / 100f);
        if (audio is not null)
        {
            audio.MusicGain = Settings.MusicVolume / 100f;
            audio.EffectsGain = Settings.EffectsVolume / 100f;
        }

        // borderless fullscreen at the display's own size: the UI is drawn at full resolution in its 16:9 box
        if (Settings.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (Settings.FrameRate == GameSettings.Vsync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(0);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(Settings.FrameRate);
        }

        scene.Shadows = Settings.Shadows;
        if (Settings.Resolution3D != GameSettings.AutoResolution)
        {
            scene.Scale = Settings.Resolution3D / 100f;
        }

        UIElement.UiScale = Settings.UiScale / 100f;
        ui.Layout.TextScale = Settings.TextSize switch { TextSize.Large => 1.2f, TextSize.Largest => 1.4f, _ => 1f };
        strings.Language = Settings.Language;
        UiPalette.ColourBlindSafe = Settings.ColourBlind;
        if (Runtime.Services.Ads is Game.Ads.HouseAdService ads)
        {
            ads.OffersShown = Settings.Offers;
        }
    }

    /// <summary>What the command line says wins over the settings for this launch; nothing of it is saved.</summary>
    private static void OverrideForThisLaunch(GameSettings settings, DesktopOptions options)
    {
        if (options.Fullscreen || options.Windowed)
        {
            settings.Override(SettingKeys.Fullscreen, SettingKey.OnOff(options.Fullscreen));
        }

        if (options.Shadows is bool shadows)
        {
            settings.Override(SettingKeys.Shadows, SettingKey.OnOff(shadows));
        }

        if (options.TargetFps is int fps)
        {
            settings.Override(SettingKeys.FrameRate, SettingKey.Number(fps));
        }

        if (options.Language is string language)
        {
            settings.Override(SettingKeys.Language, language);
        }
    }

    internal static string StringsFolder(ContentLibrary content)
    {
        // test content carries no string tables: the shipped ones serve
        var own = Path.Combine(content.Root, "strings");
        return Directory.Exists(own) ? own : Path.Combine(ContentLibrary.DefaultRoot, "strings");
    }

    public const string ScreenshotSaved = "Screenshot saved";

    /// <summary>F12: a screenshot into the pictures folder, said on screen and, with its path, in the log.</summary>
    private void SaveToPictures()
    {
        var path = Path.Combine(PicturesFolder.Resolve(), $"TorqueDash-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        try
        {
            SaveScreenshot(path);
            Console.Error.WriteLine("torquedash: screenshot saved: " + path);
            notice.Show(ScreenshotSaved);
        }
        catch (Exception e) when (e is DesktopException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("torquedash: no screenshot: " + e.Message);
        }
    }

    /// <summary>The window's icon: the one drawn for the packages (packaging/make_icon.py), shipped with the content.</summary>
    private static void SetIcon(ContentLibrary content)
    {
        var path = Path.Combine(content.Root, IconFile);
        if (!File.Exists(path))
        {
            path = Path.Combine(ContentLibrary.DefaultRoot, IconFile);
            if (!File.Exists(path))
            {
                return;
            }
        }

        var image = Raylib.LoadImage(path);
        if (image.Width > 0)
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
        }

        Raylib.UnloadImage(image);
    }

    private const string IconFile = "icon.png";

    internal static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var bytes = Encoding.UTF8.GetBytes(full + "\0");
        bool ok;
        fixed (byte* p = bytes)
        {
            ok = Raylib.ExportImage(image, (sbyte*)p);
        }

        Raylib.UnloadImage(image);
        if (!ok)
        {
            throw new DesktopException($"could not write the screenshot '{full}'");
        }
    }
}

/// <summary>Milliseconds of one frame: the game (input to end of frame, music), the 3D scene, the UI, and showing it (swap and waiting for the GL).</summary>
internal readonly record struct FrameTimings(double Game, double Scene, double Ui, double Present);

/// <summary>The services only the window can provide, handed to whoever builds the runtime's services.</summary>
internal sealed record ServiceParts(Device Device, Haptics Haptics, DebugLog Log, AudioOutput Audio);

/// <summary>A failure of the window or its files, reported as one line.</summary>
internal sealed class DesktopException(string message) : Exception(message);
