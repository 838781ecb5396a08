using CrumpleZone.Platform.Audio;

namespace CrumpleZone.Desktop.Audio;

/// <summary>The window run's sound: the card when there is one, else the silent device (which says so once).</summary>
public static class DesktopAudio
{
    public static void Open() => AudioSystem.Device = (IAudioDevice?)RaylibAudioDevice.TryOpen() ?? new NullAudioDevice();

    public static void Close() => AudioSystem.Device = new NullAudioDevice();
}
