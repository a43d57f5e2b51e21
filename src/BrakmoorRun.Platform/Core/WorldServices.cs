namespace BrakmoorRun.Platform;

/// <summary>
/// The replaceable services a world runs against: the input device, the preference store, the data
/// folder, the system and the wished-for display mode. Tests and the headless host swap in their own.
/// </summary>
public sealed class WorldServices
{
    public TouchInput Input { get; init; } = new TouchInput(new NullInputDevice());
    public IPreferenceStore Preferences { get; init; } = new MemoryPreferenceStore();
    public DataFolder Data { get; init; } = DataFolder.Temporary();
    public ISystemServices System { get; init; } = new DefaultSystemServices();
    public IHttpTransport Http { get; init; } = new HttpTransport();
    public IAudioOutput? AudioOutput { get; init; }
    public DisplayMode Display { get; init; } = new();
}
