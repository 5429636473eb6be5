using TorqueDash.Engine.Audio;
namespace TorqueDash.Engine.Services;

/// <summary>Records ad calls, as "init:gameId:test", "interstitial", "show:placement", "ready:placement", "bannerPosition:...", "banner:placement".</summary>
public sealed class RecordingAdService : AdService
{
    public List<string> Calls { get; } = new();

    /// <summary>Placements that report ready.</summary>
    public HashSet<string> ReadyPlacements { get; } = new(StringComparer.Ordinal);

    public override void Initialize(string gameId, bool testMode) => Calls.Add($"init:{gameId}:{(testMode ? "test" : "live")}");

    public override void ShowInterstitial() => Calls.Add("interstitial");

    public override void Show(string placementId) => Calls.Add("show:" + placementId);

    public override bool IsReady(string placementId)
    {
        Calls.Add("ready:" + placementId);
        return ReadyPlacements.Contains(placementId);
    }

    public override void SetBannerPosition(BannerPosition position) => Calls.Add("bannerPosition:" + position);

    public override void ShowBanner(string placementId) => Calls.Add("banner:" + placementId);
}

public sealed class RecordingAnalytics : Analytics
{
    public int Starts { get; private set; }

    public override void Start() => Starts++;
}

public sealed class RecordingHaptics : Haptics
{
    public List<int> Vibrations { get; } = new();

    public override void Vibrate(int milliseconds) => Vibrations.Add(milliseconds);
}

public sealed class RecordingDevice : Device
{
    public NetworkReachability NetworkState { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public string AppId { get; set; } = "com.torquedash.game";

    public List<string> OpenedUrls { get; } = new();

    public bool QuitRequested { get; private set; }

    public override NetworkReachability Reachability => NetworkState;

    public override string ApplicationId => AppId;

    /// <summary>What <see cref="UrlProblem"/> reports after each <see cref="OpenUrl"/>; null for a URL that opens.</summary>
    public string? UrlFailure { get; set; }

    public override string? UrlProblem => OpenedUrls.Count > 0 ? UrlFailure : null;

    public override bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return UrlFailure is null;
    }

    public override void Quit() => QuitRequested = true;

    /// <summary>What the game last put on the clipboard, or what a test puts there for it to read.</summary>
    public override string? ClipboardText { get; set; }
}

public sealed class RecordingDebugLog : DebugLog
{
    public List<string> Lines { get; } = new();

    public bool Echo { get; set; }

    public override void Log(string line)
    {
        Lines.Add(line);
        if (Echo)
        {
            Console.Error.WriteLine(line);
        }
    }
}

/// <summary>Records one-shot plays as (clip name, volume), and every frame's state of every continuous voice.</summary>
public sealed class RecordingAudioOutput : AudioOutput
{
    public List<(string Clip, float Volume)> Played { get; } = new();

    /// <summary>Whether <see cref="Voices"/> keeps every voice state (off, so long runs and benches store nothing per frame).</summary>
    public bool RecordVoices { get; set; }

    /// <summary>Voice states in the order they were set, while <see cref="RecordVoices"/> is on.</summary>
    public List<(int Id, VoiceKind Kind, string Timbre, VoiceState State)> Voices { get; } = new();

    public override void PlayOneShot(SoundSource source, SoundClip clip, float volume) => Played.Add((clip.Name, volume));

    public override void SetVoice(int id, VoiceKind kind, string timbre, in VoiceState state)
    {
        if (RecordVoices)
        {
            Voices.Add((id, kind, timbre, state));
        }
    }
}
