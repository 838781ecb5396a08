namespace CrumpleZone.Platform.Audio;

/// <summary>Makes sure the mix runs with the frame loop and, with <c>--audio-out</c>, opens its WAV file at boot.</summary>
public static class AudioBoot
{
    [BootStep(40)]
    internal static void Connect(GameOptions options)
    {
        AudioSystem.Connect();
        if (options.AudioOutPath == null) return;
        try
        {
            AudioSystem.RecordTo(options.AudioOutPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new StartupException($"Cannot write the audio file '{options.AudioOutPath}': {ex.Message}");
        }
    }

    [ShutdownStep]
    internal static void Disconnect() => AudioSystem.Close();
}
