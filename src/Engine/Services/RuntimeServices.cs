namespace TorqueDash.Engine.Services;

/// <summary>The platform services a runtime hands to components. Hosts fill it; tests use the recording ones.</summary>
public sealed class RuntimeServices
{
    public SaveStore SaveStore { get; init; } = new MemorySaveStore();

    public AdService Ads { get; init; } = new RecordingAdService();

    public Analytics Analytics { get; init; } = new RecordingAnalytics();

    public Haptics Haptics { get; init; } = new RecordingHaptics();

    public Device Device { get; init; } = new RecordingDevice();

    public DebugLog DebugLog { get; init; } = new RecordingDebugLog();

    public AudioOutput Audio { get; init; } = new RecordingAudioOutput();
}
