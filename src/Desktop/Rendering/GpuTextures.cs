/*
 * Hands out raylib textures for engine textures, keeping each on the GPU until Dispose. Get finds
 * the entry by reference and compares versions; on a miss or a stale version, Flip writes the
 * pixels into one shared buffer, which is uploaded from there. White is made on first request and
 * held outside the dictionary, so Count leaves it out and Dispose unloads it separately.
 */
using Raylib_cs;
using EngineTexture = TapRally.Engine.Rendering.Texture2D;
using RTexture = Raylib_cs.Texture2D;

namespace TapRally.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's textures, uploaded once and again when the texture's version
/// changes (in place when the size is the same). Engine rows run bottom up; they go up top down.
/// Freed once, before the window closes.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch for Flip, grown when a larger texture comes and never shrunk; its contents last only
    /// until the next Flip.
    /// </summary>
    private byte[] _flipped = [];
    private bool _disposed;
    private RTexture _white;

    /// <summary>A 1 × 1 white texture for untextured draws.</summary>
    public RTexture White
    {
        get
        {
            // GL never hands out texture id 0, so 0 means not made yet.
            if (_white.Id == 0)
            {
                var pixel = stackalloc byte[] { 255, 255, 255, 255 };
                _white = new RTexture { Id = Rlgl.LoadTexture(pixel, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }

            return _white;
        }
    }

    public int Count => _entries.Count;

    public RTexture Get(EngineTexture texture)
    {
        if (_entries.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            return entry.Texture;
        }

        var pixels = Flip(texture);
        fixed (byte* p = pixels)
        {
            // A non-null entry here has an old version: its GL id is kept, and with it the filter
            // and wrap set at first upload.
            if (entry is not null)
            {
                Raylib.UpdateTexture(entry.Texture, p);
                entry.Version = texture.Version;
                return entry.Texture;
            }

            var id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            var uploaded = new RTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(uploaded, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(uploaded, TextureWrap.Clamp);
            _entries[texture] = new Entry { Texture = uploaded, Version = texture.Version };
            return uploaded;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var entry in _entries.Values)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        _entries.Clear();
        if (_white.Id != 0)
        {
            Raylib.UnloadTexture(_white);
        }
    }

    private byte[] Flip(EngineTexture texture)
    {
        var row = texture.Width * 4;
        // A longer buffer is fine: the upload reads only width × height × 4 bytes from its start.
        if (_flipped.Length < texture.Pixels.Length)
        {
            _flipped = new byte[texture.Pixels.Length];
        }

        for (var y = 0; y < texture.Height; y++)
        {
            // At width 2 and height 3 a row is 8 bytes: row 0 goes to offset 16, row 1 to 8, row 2
            // to 0.
            Buffer.BlockCopy(texture.Pixels, y * row, _flipped, (texture.Height - 1 - y) * row, row);
        }

        return _flipped;
    }

    private sealed class Entry
    {
        public RTexture Texture { get; init; }

        public int Version { get; set; }
    }
}
