using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Services;

namespace TorqueDash.Desktop.App;

/// <summary>The services only the window can provide, handed to whoever builds the runtime's services.</summary>
internal sealed record ServiceParts(Device Device, Haptics Haptics, DebugLog Log, AudioOutput Audio);
