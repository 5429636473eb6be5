using System.Diagnostics;
using Raylib_cs;
using TorqueDash.Desktop.Cli;
using TorqueDash.Desktop.Audio;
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
internal sealed class DesktopApp : IDisposable
{
    private bool firstFrameLogged;
    private readonly LogFile? logFile;
    private readonly StatsOverlay stats = new();
    private readonly SplitViews splitViews = new();
    private readonly DesktopOptions options;
    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;
    private readonly InputMapper input;
    private readonly AudioDevice audio;
    private readonly WindowMenus menus;
    private readonly Screenshots shots;
    private readonly SettingsApplier applier;
    private readonly PauseWatch pauses;
    private readonly GameFrames frames;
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
        LaunchOverrides.Apply(Settings, options);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        HeapTuning.Apply();
        WindowStart.Open(options.Width, options.Height, "TorqueDash");
        if (!Raylib.IsWindowReady())
        {
            throw new DesktopException("could not open a window (is a display available?)");
        }

        WindowIcon.Set(content);

        // Esc opens the pause menu in a race and backs out of panels elsewhere, never a way out of the program
        Raylib.SetExitKey(KeyboardKey.Null);

        audio = new AudioDevice(options.Mute, content.ClipNames);
        Log = new GameLog(logFile, options.Verbose);
        Device = new DesktopDevice(options.ApplicationId, options.Offline, Log.Log);
        Runtime = new GameRuntime(content, services(new ServiceParts(Device, new GamepadHaptics(), Log, audio.Output)), random);
        scene = new SceneRenderer();
        var strings = Strings.Load(ShippedFiles.StringsFolder(content), line => Console.Error.WriteLine("torquedash: " + line));
        ui = new UiRenderer(UiRenderer.SystemFont(), strings.Codepoints().Concat(PadGlyphs.Characters.Select(c => (int)c)));
        input = new InputMapper(Runtime, Settings) { Withheld = Replayed };
        Couch = new CouchControls(Runtime, input, strings);
        Lobby = new CouchLobbyScreen(Runtime, input, Couch, Settings);
        ui.Layout.Strings = strings;
        ui.Layout.Hints = input.Hint;
        ui.Layout.KeyTexts = new KeyNamingTexts(Settings.Bindings, () => input.PadLastUsed, strings.Translate);
        menus = new WindowMenus(Runtime, Settings, input, strings);
        VersionStamp.Attach(Runtime);
        shots = new Screenshots(ScreenNotice.Attach(Runtime));
        pauses = new PauseWatch(Runtime, menus, logFile);
        frames = new GameFrames(Runtime, menus);
        applier = new SettingsApplier(Settings, Runtime, scene, ui, strings, audio.Player);
        applier.Apply();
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

    public RaylibAudioOutput? Audio => audio.Player;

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
    internal IWindowState WindowState
    {
        get => pauses.WindowState;
        set => pauses.WindowState = value;
    }

    /// <summary>Frames run so far.</summary>
    public long FramesShown { get; private set; }

    /// <summary>Whether the last frame put a new picture on the screen (the frame that switches scenes keeps the old one).</summary>
    public bool Presented { get; private set; }

    /// <summary>Whether the window, a quit button or a signal asked the program to end.</summary>
    public bool ShouldClose => Raylib.WindowShouldClose() || Runtime.QuitRequested || Device.QuitRequested;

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
        FullscreenKeys.Check(input, Settings);
        if (input.WentDown(KeyboardKey.F12) || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightThumb))
        {
            shots.Want();
        }

        if (input.WentDown(KeyboardKey.F3) && !input.PressedShownButton)
        {
            stats.Shown = !stats.Shown;
        }

        // back from a suspend: one ordinary frame's step, and a race waits in the pause menu
        bool resumed = pauses.Resumed();
        sceneSwitched = false;
        long t0 = Stopwatch.GetTimestamp();
        frames.Run(options.FixedFrameSeconds ?? (FramesShown == 0 || resumed ? 1.0 / 60 : Raylib.GetFrameTime()));
        menus.Update();
        Lobby.Update(Raylib.GetFrameTime());
        applier.ApplyChanged();
        if (Audio is { } player && player.VoicesHushed != menus.Paused)
        {
            player.VoicesHushed = menus.Paused;
        }

        Audio?.UpdateMusic(Runtime.All<SoundSource>());
        long t1 = Stopwatch.GetTimestamp();

        // A scene switched at the end of this frame has not started yet: no camera, the labels' authored texts.
        // Keep the old picture for this one frame, so a reload goes straight from it to the new scene's own.
        bool switched = sceneSwitched;
        sceneSwitched = false;
        Presented = !switched || screenshot is not null;
        if (!Presented)
        {
            Timings = new FrameTimings(FrameTimings.Ms(t0, t1), 0, 0, 0);
            pauses.Waiting();
            Raylib.PollInputEvents();
            FramesShown++;
            pauses.Track();
            return;
        }

        Raylib.BeginDrawing();
        scene.Draw(Runtime, width, height, splitViews.Collect(Runtime, width, height));
        WaitForPass();
        long t2 = Stopwatch.GetTimestamp();
        // photo mode shows the picture alone
        if (!PhotoModeView.HidesUi(Runtime, menus.Overlay.IsOpen))
        {
            ui.Draw(Runtime, input, canvas, width, height);
            stats.Draw();
        }

        shots.Take(screenshot);
        WaitForPass();
        long t3 = Stopwatch.GetTimestamp();
        pauses.Waiting();
        Raylib.EndDrawing();
        long t4 = Stopwatch.GetTimestamp();
        Timings = new FrameTimings(FrameTimings.Ms(t0, t1), FrameTimings.Ms(t1, t2), FrameTimings.Ms(t2, t3), FrameTimings.Ms(t3, t4));
        // pictures that must repeat (a fixed frame time, a screenshot run) keep the full resolution
        if (options.FixedFrameSeconds is null && options.Screenshot is null)
        {
            applier.FollowFrameTime(Raylib.GetFrameTime());
        }

        if (!firstFrameLogged)
        {
            // how long a player waits for a picture, from the launch (start-up of the runtime included)
            firstFrameLogged = true;
            logFile?.Write($"first frame {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the launch");
        }

        stats.Add(Raylib.GetFrameTime(), Timings, Runtime.PhysicsMilliseconds, scene.Stats);
        FramesShown++;
        pauses.Track();
    }

    // while a run is watched, its own inputs drive and start the race
    private bool Replayed(string button) => button is "drive" or "start" && Game.Trial.TrialSession.Of(Runtime) is { Replay: not null };

    private void WaitForPass()
    {
        if (WaitEachPass)
        {
            Rlgl.DrawRenderBatchActive();
            GlLibrary.Finish();
        }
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
        audio.Dispose();
        Raylib.CloseWindow();
    }
}
