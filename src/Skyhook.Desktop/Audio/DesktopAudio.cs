using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;

namespace Skyhook.Desktop.Audio;

/// <summary>
/// Where the engine's mix goes in the app: the sound device when there is a window, a WAV file
/// when --audio-out asks for one (windowed or headless), or nowhere. Headless runs never open a
/// device.
/// </summary>
public sealed class DesktopAudio : IDisposable
{
    private readonly AudioMixer mixer;
    private readonly WavWriter? file;
    private readonly AudioDevice? device;

    private DesktopAudio(AudioMixer mixer, WavWriter? file, AudioDevice? device)
    {
        this.mixer = mixer;
        this.file = file;
        this.device = device;
        if (file is not null) mixer.AddSink(file);
        if (device is not null) mixer.AddSink(device);
    }

    /// <exception cref="IOException">The --audio-out file cannot be written.</exception>
    public static DesktopAudio Open(string? audioOutPath, Runtime runtime, bool withDevice)
    {
        var file = audioOutPath is { } path ? new WavWriter(path) : null;
        var device = withDevice ? AudioDevice.TryOpen() : null;
        return new DesktopAudio(runtime.Audio, file, device);
    }

    /// <summary>The game's speed against real time, for the device to stretch the sound to (a file keeps game time).</summary>
    public double Speed
    {
        set { if (device is not null) device.Speed = value; }
    }

    public void Dispose()
    {
        if (device is not null)
        {
            mixer.RemoveSink(device);
            device.Dispose();
        }
        if (file is not null)
        {
            mixer.RemoveSink(file);
            file.Dispose();
        }
    }
}
