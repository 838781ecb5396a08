/*
 * Turns game textures into GPU textures the first time Get sees them and remembers the result in
 * the texture's own handle. Pixels in memory are preferred over an image file, and a shared white
 * texture stands in when neither can be loaded. The list of uploads refers to its source textures
 * weakly, so Sweep can free those whose source was collected, while Dispose frees the rest. The
 * window must be open from construction to Dispose.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>Uploads game textures (generated pixels or image files) on first use, with mipmaps and repeat wrapping.</summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private readonly List<(WeakReference<Platform.Rendering.Texture> Source, Texture2D Gpu)> _all = new();
    private int _sweepCountdown = 300;

    public GpuTextures()
    {
        var img = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        White = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    /// <summary>A 1x1 white texture for materials without one.</summary>
    public Texture2D White { get; }

    public Texture2D Get(Platform.Rendering.Texture? texture)
    {
        if (texture == null) return White;
        // A handle from another GpuTextures is ignored and replaced, since its texture belongs to
        // that owner.
        if (texture.GpuHandle is GpuTextureHandle h && h.Owner == this) return h.Texture;
        var gpu = Load(texture);
        // A failed load stores White here as well, so the texture is not retried and its error is
        // logged once. White stays out of the list because materials share it and Dispose frees it
        // separately.
        texture.GpuHandle = new GpuTextureHandle(this, gpu);
        if (gpu.Id != White.Id) _all.Add((new WeakReference<Platform.Rendering.Texture>(texture), gpu));
        return gpu;
    }

    private Texture2D Load(Platform.Rendering.Texture texture)
    {
        Texture2D gpu;
        // Surplus pixels are ignored; too few make the code fall through to the file.
        if (texture.Pixels != null && texture.Width > 0 && texture.Height > 0 && texture.Pixels.Length >= texture.Width * texture.Height)
        {
            var bytes = MemoryMarshal.AsBytes(texture.Pixels.AsSpan(0, texture.Width * texture.Height));
            // UnloadImage frees this block with the library's allocator, so the pixels are copied
            // into library memory rather than passed as a managed array.
            var data = Raylib.MemAlloc((uint)bytes.Length);
            bytes.CopyTo(new Span<byte>(data, bytes.Length));
            var img = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
        }
        else if (texture.FilePath != null && File.Exists(texture.FilePath))
        {
            gpu = Raylib.LoadTexture(texture.FilePath);
        }
        else
        {
            DebugLog.LogError($"[GpuTextures].Load() texture '{texture.Name}' has no pixels and no readable file; drawn white");
            return White;
        }
        if (gpu.Id == 0)
        {
            DebugLog.LogError($"[GpuTextures].Load() texture '{texture.Name}' could not be loaded; drawn white");
            return White;
        }
        // Gives the game the real size, which for an image file is known once it has loaded.
        texture.Width = gpu.Width;
        texture.Height = gpu.Height;
        // Mipmaps must exist before trilinear filtering can blend between them. The anisotropic
        // call sets a separate parameter, so the trilinear setting stays in force.
        Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        Raylib.SetTextureFilter(gpu, TextureFilter.Anisotropic8X);
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        return gpu;
    }

    /// <summary>Releases textures the game no longer holds. Call once per frame.</summary>
    public void Sweep()
    {
        if (--_sweepCountdown > 0) return;
        _sweepCountdown = 300;
        for (var i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].Source.TryGetTarget(out _)) continue;
            Raylib.UnloadTexture(_all[i].Gpu);
            _all.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var (_, gpu) in _all) Raylib.UnloadTexture(gpu);
        _all.Clear();
        Raylib.UnloadTexture(White);
    }

    private sealed record GpuTextureHandle(GpuTextures Owner, Texture2D Texture);
}
