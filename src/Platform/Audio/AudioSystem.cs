namespace CrumpleZone.Platform.Audio;

/// <summary>
/// The run's audio: at the end of every frame the mixer makes as many samples as the frame lasted in real time
/// (exactly <see cref="AudioFormat.SamplesPerHeadlessFrame"/> in headless runs), hands them to the device and, with
/// <c>--audio-out</c>, to the WAV file. Slow motion slows the sounds, not the clock of the mix.
/// </summary>
public static class AudioSystem
{
    private static IAudioDevice _device = new NullAudioDevice();
    private static WavWriter? _writer;
    private static double _owedFrames;
    private static float[] _mix = new float[2048];
    private static short[] _pcm = new short[2048];

    static AudioSystem()
    {
        Engine.ResetHooks += Reset;
        Engine.FrameEnded += EndFrame;
    }

    /// <summary>Makes sure the mix runs at the end of every frame (the engine's reset clears its frame listeners).</summary>
    public static void Connect()
    {
        Engine.FrameEnded -= EndFrame;
        Engine.FrameEnded += EndFrame;
    }

    public static AudioMixer Mixer { get; } = new();

    /// <summary>The sound card (the desktop sets it); without one the mix goes nowhere.</summary>
    public static IAudioDevice Device
    {
        get => _device;
        set
        {
            if (ReferenceEquals(value, _device)) return;
            _device.Dispose();
            _device = value ?? new NullAudioDevice();
        }
    }

    /// <summary>Stereo frames mixed in this run.</summary>
    public static long FramesMixed { get; private set; }

    /// <summary>Loudest sample of the run's mix in dB below full scale (-96 for silence).</summary>
    public static double PeakDb => Mixer.Peak <= 1.6e-5f ? -96 : Math.Round(20 * Math.Log10(Mixer.Peak), 1);

    /// <summary>Starts writing the mix to a WAV file from the next frame on.</summary>
    public static void RecordTo(string path)
    {
        _writer?.Dispose();
        _writer = new WavWriter(path);
    }

    /// <summary>Mixes and sends the frame that just ended.</summary>
    public static void EndFrame()
    {
        int frames;
        if (Engine.Headless)
        {
            frames = AudioFormat.SamplesPerHeadlessFrame;
        }
        else
        {
            _owedFrames += Time.UnscaledDeltaTime * AudioFormat.SampleRate;
            frames = (int)_owedFrames;
            _owedFrames -= frames;
        }
        if (frames <= 0) return;
        if (_mix.Length < frames * 2)
        {
            _mix = new float[frames * 2];
            _pcm = new short[frames * 2];
        }
        Mixer.Mix(_mix, frames, Time.TimeScale);
        for (var i = 0; i < frames * 2; i++) _pcm[i] = (short)Math.Clamp(MathF.Round(_mix[i] * 32767f), -32767, 32767);
        var block = _pcm.AsSpan(0, frames * 2);
        _device.Submit(block);
        _writer?.Write(block);
        FramesMixed += frames;
    }

    /// <summary>Closes the WAV file (its header gets the final sizes).</summary>
    public static void Close()
    {
        _writer?.Dispose();
        _writer = null;
    }

    private static void Reset()
    {
        Close();
        Mixer.Clear();
        Connect();
        FramesMixed = 0;
        _owedFrames = 0;
    }
}
