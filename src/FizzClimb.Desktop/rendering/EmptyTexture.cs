using Raylib_cs;

namespace FizzClimb.Desktop.rendering;

/// <summary>
/// Textures made empty and filled afterwards, so no picture of their whole size has to sit in memory beside
/// them. (Made with one level: asked for every level at once, drivers keep each level apart until first use
/// and then copy them all, which costs more than making the mipmaps later.)
/// </summary>
internal static unsafe class EmptyTexture
{
    public static Texture2D Make(int width, int height, PixelFormat format)
    {
        return new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, format, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = format,
        };
    }

    /// <summary>A texture holding the picture, with its mipmaps made and smooth filtering.</summary>
    public static Texture2D From(Image image)
    {
        var texture = Make(image.Width, image.Height, image.Format);
        Rlgl.UpdateTexture(texture.Id, 0, 0, image.Width, image.Height, image.Format, image.Data);
        Finish(ref texture);
        return texture;
    }

    public static void Finish(ref Texture2D texture)
    {
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
    }
}
