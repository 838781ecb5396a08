namespace CrumpleZone.Platform.Audio;

/// <summary>
/// Mixes every playing source into stereo blocks: clips resampled by their pitch (and the time scale, for pausable
/// ones), generated streams asked for their samples, each placed by pan and distance from the listener, gains eased
/// across the block so nothing clicks, then a peak limiter so nothing clips.
/// </summary>
public sealed class AudioMixer
{
    private const float Ceiling = 0.89f; // about -1 dBFS
    private readonly List<AudioSource> _playing = new();
    private float[] _mono = new float[1024];
    private float[] _right = new float[1024];
    private float _limiterGain = 1f;
    private readonly float _release = 1f - MathF.Exp(-1f / (0.25f * AudioFormat.SampleRate));

    public int PlayingCount => _playing.Count;

    /// <summary>Loudest output sample so far (after the limiter), 0..1.</summary>
    public float Peak { get; private set; }

    /// <summary>Loudest sample each bus gave before the master stage, 0..1 (tests read it).</summary>
    public float PeakOf(AudioBus bus) => _busPeak[(int)bus];

    private readonly float[] _busPeak = new float[2];

    internal void Add(AudioSource s)
    {
        if (!_playing.Contains(s)) _playing.Add(s);
    }

    internal void Remove(AudioSource s) => _playing.Remove(s);

    public void Clear()
    {
        _playing.Clear();
        _limiterGain = 1f;
        Peak = 0;
        Array.Clear(_busPeak);
    }

    /// <summary>Mixes the next <paramref name="frames"/> stereo frames into <paramref name="stereo"/> (2 × frames floats).</summary>
    public void Mix(Span<float> stereo, int frames, float timeScale)
    {
        stereo[..(frames * 2)].Clear();
        if (_mono.Length < frames) _mono = new float[frames];
        if (_right.Length < frames) _right = new float[frames];
        var mono = _mono.AsSpan(0, frames);
        var right2 = _right.AsSpan(0, frames);
        var (ear, right) = AudioListener.Pose();
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if (s.IsDestroyed || !s.IsPlaying)
            {
                _playing.RemoveAt(i);
                continue;
            }
            if (!s.IgnoreListenerPause && AudioListener.Pause) continue;
            var rate = s.Pitch * (s.IgnoreListenerPause ? 1f : timeScale);
            var twoChannels = s.Generator == null && s.Clip is { Channels: 2 };
            if (!Render(s, mono, right2, rate)) _playing.RemoveAt(i);
            if (twoChannels)
            {
                // A stereo clip brings its own left and right: only its volume applies.
                var g = s.Mute ? 0f : Math.Max(0, s.Volume);
                AddInto(s, stereo, mono, right2, g, g);
            }
            else
            {
                var (l, r) = s.Mute ? (0f, 0f) : Gains(s, ear, right);
                AddInto(s, stereo, mono, mono, l, r);
            }
        }
        Master(stereo, frames);
    }

    /// <summary>
    /// Fills the block with the source's next samples (a stereo clip's left into <paramref name="mono"/>, its right into
    /// <paramref name="right"/>); answers false when a clip ran out.
    /// </summary>
    private static bool Render(AudioSource s, Span<float> mono, Span<float> right, float rate)
    {
        if (s.Generator != null)
        {
            s.Generator.Generate(mono, rate);
            return true;
        }
        var clip = s.Clip;
        if (clip == null || clip.SampleCount == 0)
        {
            mono.Clear();
            s.Finished();
            return false;
        }
        var data = clip.Samples;
        var ch = clip.Channels;
        var n = clip.SampleCount;
        var pos = s.ReadPosition;
        for (var i = 0; i < mono.Length; i++)
        {
            if (pos >= n - 1)
            {
                if (!s.Loop)
                {
                    mono[i..].Clear();
                    if (ch == 2) right[i..].Clear();
                    s.Finished();
                    return false;
                }
                pos -= n;
                if (pos < 0) pos = 0;
            }
            var k = (int)pos;
            var f = (float)(pos - k);
            var k1 = k + 1 < n ? k + 1 : 0;
            mono[i] = data[k * ch] + (data[k1 * ch] - data[k * ch]) * f;
            if (ch == 2) right[i] = data[k * 2 + 1] + (data[k1 * 2 + 1] - data[k * 2 + 1]) * f;
            pos += rate;
        }
        s.ReadPosition = pos;
        return true;
    }

    private static (float L, float R) Gains(AudioSource s, Vector3 ear, Vector3 right)
    {
        var gain = Math.Max(0, s.Volume);
        var blend = Math.Clamp(s.SpatialBlend, 0, 1);
        if (blend <= 0) return (gain, gain);
        var to = s.Transform.Position - ear;
        var d = to.Length();
        var min = Math.Max(0.01f, s.MinDistance);
        var fall = d <= min ? 1f : min / d;
        if (d > s.MaxDistance) fall *= Math.Max(0, 1 - (d - s.MaxDistance) / Math.Max(1, s.MaxDistance));
        var pan = d > 1e-3f ? Math.Clamp(Vector3.Dot(to / d, right), -1, 1) * 0.8f * blend : 0;
        // Close to the listener the sound fills both ears.
        pan *= Math.Clamp(d / (min * 2), 0, 1);
        var g = gain * (1 - blend + blend * fall);
        return (g * MathF.Sqrt(1 - pan), g * MathF.Sqrt(1 + pan));
    }

    private void AddInto(AudioSource s, Span<float> stereo, ReadOnlySpan<float> left, ReadOnlySpan<float> right, float l, float r)
    {
        var l0 = s.Fresh ? l : s.LastLeft;
        var r0 = s.Fresh ? r : s.LastRight;
        s.Fresh = false;
        s.LastLeft = l;
        s.LastRight = r;
        var n = left.Length;
        var inv = 1f / n;
        var busPeak = _busPeak[(int)s.Bus];
        for (var i = 0; i < n; i++)
        {
            var t = (i + 1) * inv;
            var vl = left[i] * (l0 + (l - l0) * t);
            var vr = right[i] * (r0 + (r - r0) * t);
            stereo[2 * i] += vl;
            stereo[2 * i + 1] += vr;
            var a = MathF.Max(MathF.Abs(vl), MathF.Abs(vr));
            if (a > busPeak) busPeak = a;
        }
        _busPeak[(int)s.Bus] = busPeak;
    }

    private void Master(Span<float> stereo, int frames)
    {
        var master = Math.Max(0, AudioListener.Volume);
        var g = _limiterGain;
        var peak = Peak;
        for (var i = 0; i < frames; i++)
        {
            var l = stereo[2 * i] * master;
            var r = stereo[2 * i + 1] * master;
            var a = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (a * g > Ceiling) g = Ceiling / a;
            else g += (1 - g) * _release;
            l *= g;
            r *= g;
            stereo[2 * i] = l;
            stereo[2 * i + 1] = r;
            var o = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (o > peak) peak = o;
        }
        _limiterGain = g;
        Peak = peak;
    }
}
