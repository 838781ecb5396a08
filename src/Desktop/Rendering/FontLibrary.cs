/*
 * Finds a regular and a bold font file at construction, then serves text drawing and measuring
 * from glyph atlases built on demand. Draw and Measure both go through Get, which rounds the size
 * up to a bucket and loads that atlas through Load the first time it is asked for. Both use the
 * same atlas choice, zero letter spacing and line height, so measured widths agree with what is
 * drawn. Loading an atlas creates a texture, so the window must be open by then and still open at
 * Dispose.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// The UI's TrueType fonts (regular and bold) with Latin and Cyrillic letters. Each size bucket gets its
/// own glyph atlas, so text stays sharp at any size; text is drawn from the nearest bucket at or above
/// the asked size. Without a usable font file the library's built-in font is used.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>Height of one text line relative to the font size (the same as the headless measure).</summary>
    public const float LineHeight = 1.2f;
    /// <summary>
    /// Larger text is scaled up from this atlas: a size of 200 is still drawn from the 160 bucket.
    /// </summary>
    private const int MaxBucket = 160;

    private static readonly string[] RegularCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\DejaVuSans.ttf",
    };

    private static readonly string[] BoldCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/local/share/fonts/DejaVuSans-Bold.ttf",
        "/Library/Fonts/DejaVuSans-Bold.ttf",
        "C:\\Windows\\Fonts\\DejaVuSans-Bold.ttf",
    };

    /// <summary>
    /// Indexed by the numeric value of FontStyle. Null means the built-in font is used for that
    /// style, either because no file was found or because Load failed and cleared the entry.
    /// </summary>
    private readonly string?[] _files = new string?[2];
    /// <summary>
    /// Holds the built-in font too when a style has no usable file, possibly under several keys,
    /// which is why Dispose compares texture ids before unloading.
    /// </summary>
    private readonly Dictionary<(FontStyle Style, int Bucket), Font> _fonts = new();
    private readonly int[] _codepoints = BuildCodepoints();
    /// <summary>
    /// Keyed by the exact size rather than the bucket, because two sizes sharing an atlas still
    /// give different widths.
    /// </summary>
    private readonly Dictionary<(string Text, float Size, FontStyle Style), Vector2> _measureCache = new();

    public FontLibrary()
    {
        _files[(int)FontStyle.Regular] = FindFont(RegularCandidates, "DejaVu Sans");
        // Without a bold file, bold text takes the regular file, so it is readable but not
        // heavier.
        _files[(int)FontStyle.Bold] = FindFont(BoldCandidates, "DejaVu Sans:bold") ?? _files[(int)FontStyle.Regular];
        if (_files[0] == null)
            DebugLog.LogError("[FontLibrary].FontLibrary() no DejaVu Sans font found (install fonts-dejavu-core); using the built-in font, which has no Cyrillic letters");
        else
            DebugLog.Log($"[FontLibrary].FontLibrary() fonts: {_files[0]}, {_files[1]}");
    }

    public string? RegularFile => _files[0];

    /// <summary>The atlas to draw a text of this size with.</summary>
    public Font Get(FontStyle style, float size)
    {
        // For example, 18.5 is rounded up to 19 and then to bucket 20, so the glyphs are scaled
        // slightly down rather than up.
        var bucket = Bucket(size);
        if (_fonts.TryGetValue((style, bucket), out var font)) return font;
        font = Load(style, bucket);
        _fonts[(style, bucket)] = font;
        return font;
    }

    public void Draw(string text, Vector2 position, float size, Raylib_cs.Color color, FontStyle style)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        var font = Get(style, size);
        // At size 20 each line box is 24 pixels high and the glyphs start 2 pixels below its top.
        // The running y stays unrounded and is rounded per line at the draw call, so rounding
        // errors don't add up over many lines.
        var lineStep = size * LineHeight;
        // Glyphs are centred in the line box (which is taller than the font size).
        var y = position.Y + size * (LineHeight - 1f) * 0.5f;
        var x = MathF.Round(position.X);
        if (text.IndexOf('\n') < 0)
        {
            Raylib.DrawTextEx(font, text, new Vector2(x, MathF.Round(y)), size, 0, color);
            return;
        }
        foreach (var line in text.Split('\n'))
        {
            // An empty line draws nothing but still moves y down, which keeps blank lines visible
            // and matches Measure.
            if (line.Length > 0) Raylib.DrawTextEx(font, line, new Vector2(x, MathF.Round(y)), size, 0, color);
            y += lineStep;
        }
    }

    public Vector2 Measure(string text, float size, FontStyle style)
    {
        if (size <= 0) return Vector2.Zero;
        // Empty or null text still takes the height of one line, so a layout doesn't collapse
        // while a field is blank.
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size * LineHeight);
        var key = (text, size, style);
        if (_measureCache.TryGetValue(key, out var cached)) return cached;
        var font = Get(style, size);
        var width = 0f;
        var lines = 0;
        foreach (var line in text.Split('\n'))
        {
            lines++;
            // The widest line sets the width; empty lines add to the height alone.
            if (line.Length > 0) width = MathF.Max(width, Raylib.MeasureTextEx(font, line, size, 0).X);
        }
        var result = new Vector2(width, lines * size * LineHeight);
        // The whole cache is dropped once it passes 8192 entries, so text that keeps changing
        // can't grow it without limit. Later calls simply measure again.
        if (_measureCache.Count > 8192) _measureCache.Clear();
        _measureCache[key] = result;
        return result;
    }

    /// <summary>
    /// Steps widen with size to limit the number of atlases: 2 up to 32, 4 up to 64, 8 up to 128,
    /// then 16. So 33 gives 36, 65 gives 72, 129 gives 144, and 161 would give 176 but is capped at
    /// 160.
    /// </summary>
    internal static int Bucket(float size)
    {
        var s = (int)MathF.Ceiling(size);
        if (s <= 8) return 8;
        if (s <= 32) return (s + 1) / 2 * 2;
        if (s <= 64) return (s + 3) / 4 * 4;
        if (s <= 128) return (s + 7) / 8 * 8;
        return Math.Min(MaxBucket, (s + 15) / 16 * 16);
    }

    private Font Load(FontStyle style, int bucket)
    {
        var file = _files[(int)style];
        if (file != null)
        {
            var font = Raylib.LoadFontEx(file, bucket, _codepoints, _codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return font;
            }
            DebugLog.LogError($"[FontLibrary].Load() could not load '{file}' at {bucket}px; using the built-in font");
            // Clearing the entry stops further buckets of this style from retrying the file and
            // logging again. Atlases loaded earlier stay in use.
            _files[(int)style] = null;
        }
        return Raylib.GetFontDefault();
    }

    private static string? FindFont(string[] candidates, string pattern)
    {
        foreach (var c in candidates)
        {
            if (File.Exists(c)) return c;
        }
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) return null;
            // fc-match names its closest match even when the wanted family is missing, so this may
            // be a different font. The path is accepted if the file exists and has a TrueType or
            // OpenType extension.
            if (output.Length > 0 && File.Exists(output)
                && (output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                return output;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            // No fontconfig on this machine.
        }
        return null;
    }

    /// <summary>Basic Latin, Latin-1, Latin Extended-A, Cyrillic, and the punctuation and symbols the UI uses.</summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (var c = 0xA0; c <= 0x17F; c++) list.Add(c);
        for (var c = 0x400; c <= 0x45F; c++) list.Add(c);
        list.AddRange(new[] { 0x490, 0x491, 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2030, 0x2039, 0x203A, 0x20AC, 0x20BD, 0x2116, 0x2122 });
        for (var c = 0x2190; c <= 0x2193; c++) list.Add(c);
        list.AddRange(new[] { 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x25C0, 0x25B2, 0x25BC, 0x221E, 0x2212, 0x00D7 });
        // Some symbols repeat a range above, such as 0xD7, which lies within 0xA0 to 0x17F; each
        // code point should be in the atlas once.
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        // The built-in font belongs to the library, which frees it itself when the window closes,
        // so it must not be unloaded here.
        var defaultId = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _fonts.Values)
        {
            if (f.Texture.Id != defaultId) Raylib.UnloadFont(f);
        }
        _fonts.Clear();
    }
}
