namespace CrumpleZone.Platform.Audio;

/// <summary>
/// No sound card (headless runs, machines without one): the mix is made all the same and dropped. Says so once in
/// the log, when the first block arrives.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private bool _told;

    public string Name => "none";

    public void Submit(ReadOnlySpan<short> stereo)
    {
        if (_told) return;
        _told = true;
        DebugLog.Log("[AudioSystem].Submit() no sound device: the game plays silently");
    }

    public void Dispose()
    {
    }
}
