using Raylib_cs;

namespace FizzClimb.Desktop.rendering;

/// <summary>
/// Textures made empty with room for every mipmap level from the start. Filled afterwards, they need no
/// picture of their own size in memory, and making their mipmaps later does not make the driver copy the
/// whole texture into a larger one.
/// </summary>
internal static unsafe class EmptyTexture
{
    public static Texture2D Make(int width, int height, PixelFormat format)
    {
        int levels = 1 + (int)MathF.Floor(MathF.Log2(Math.Max(width, height)));
        return new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, format, levels),
            Width = width,
            Height = height,
            Mipmaps = levels,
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
