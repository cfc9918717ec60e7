using Mendland.Engine.Rendering;
using Raylib_cs;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// Textures of sprites, rasterised at the size they are shown (rounded up to whole steps of a few
/// pixels, so a tween that grows a picture reuses textures) and kept while they are used. Sprites
/// are immutable, so a texture made for a sprite stays right for as long as the sprite lives.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    private const int Capacity = 256;
    private const int Step = 8;

    private readonly Dictionary<(Sprite Sprite, int Width, int Height), Entry> _textures = [];
    private long _use;

    /// <summary>The texture of <paramref name="sprite"/> for a picture shown at about <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public unsafe Texture2D Get(Sprite sprite, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        int w = SizeFor(width);
        int h = SizeFor(height);
        var key = (sprite, w, h);
        if (_textures.TryGetValue(key, out var entry))
        {
            entry.LastUse = ++_use;
            return entry.Texture;
        }

        if (_textures.Count >= Capacity)
        {
            EvictOldest();
        }

        byte[] pixels = SpriteRasterizer.Rasterize(sprite, w, h);
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _textures[key] = new Entry(texture, ++_use);
        return texture;
    }

    public void Dispose()
    {
        foreach (var entry in _textures.Values)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        _textures.Clear();
    }

    /// <summary>The texture side for a picture side: whole steps, at least one step, at most the rasteriser's limit.</summary>
    internal static int SizeFor(float side)
    {
        if (!(side > 0f) || float.IsNaN(side))
        {
            return Step;
        }

        int size = (int)MathF.Ceiling(side / Step) * Step;
        return Math.Clamp(size, Step, SpriteRasterizer.MaxSide);
    }

    private void EvictOldest()
    {
        (Sprite, int, int) oldest = default;
        long oldestUse = long.MaxValue;
        foreach (var (key, value) in _textures)
        {
            if (value.LastUse < oldestUse)
            {
                oldestUse = value.LastUse;
                oldest = key;
            }
        }

        // Draws already queued may still use the texture: send them first.
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(_textures[oldest].Texture);
        _textures.Remove(oldest);
    }

    private sealed class Entry(Texture2D texture, long lastUse)
    {
        public Texture2D Texture { get; } = texture;

        public long LastUse { get; set; } = lastUse;
    }
}
