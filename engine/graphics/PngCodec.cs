/*
 * Converts between encoded picture files and Color32 arrays whose first row is the bottom of the
 * picture. TryDecode checks the size from the header, decodes to four channels and flips the rows;
 * it reports failure through its result and error text. Encode flips the rows back and writes PNG
 * with or without alpha, letting exceptions reach the caller.
 */
using System.Runtime.InteropServices;
using StbImageSharp;
using StbImageWriteSharp;

namespace Engine.Graphics;

/// <summary>Picture bytes to bottom-up RGBA pixels and back (files store their top row first).</summary>
internal static class PngCodec
{
    public static bool TryDecode(byte[] data, out Color32[] pixels, out int width, out int height, out bool hasAlpha, out string error)
    {
        pixels = null;
        width = height = 0;
        hasAlpha = false;
        if (data == null || data.Length == 0)
        {
            error = "no bytes";
            return false;
        }
        try
        {
            using (var probe = new MemoryStream(data, false))
            {
                // Reads only the picture's header information, so an oversized picture is refused
                // before memory for its pixels is taken.
                var info = ImageInfo.FromStream(probe);
                if (info == null)
                {
                    error = "not a picture file";
                    return false;
                }
                if (info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > Texture2D.MaxImageSide || info.Value.Height > Texture2D.MaxImageSide)
                {
                    error = $"picture size {info.Value.Width}x{info.Value.Height} is outside 1..{Texture2D.MaxImageSide}";
                    return false;
                }
            }
            var image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            width = image.Width;
            height = image.Height;
            // The decoder was asked for RGBA whatever the file holds, so the file's own channel
            // layout tells whether alpha was really there.
            hasAlpha = image.SourceComp is StbImageSharp.ColorComponents.RedGreenBlueAlpha or StbImageSharp.ColorComponents.GreyAlpha;
            pixels = new Color32[width * height];
            // Reinterprets the bytes without copying, which relies on Color32 being exactly four
            // bytes in red, green, blue, alpha order.
            var src = MemoryMarshal.Cast<byte, Color32>(image.Data.AsSpan(0, width * height * 4));
            // With height 3, output row 0 takes source row 2, row 1 stays and row 2 takes row 0.
            for (int row = 0; row < height; row++)
                src.Slice((height - 1 - row) * width, width).CopyTo(pixels.AsSpan(row * width, width));
            error = null;
            return true;
        }
        catch (Exception e)
        {
            // Width and height may already be set when a later step throws, so go by the return
            // value and not by them.
            error = e.Message;
            return false;
        }
    }

    public static byte[] Encode(Color32[] pixels, int width, int height, bool withAlpha)
    {
        int channels = withAlpha ? 4 : 3;
        var flipped = new byte[width * height * channels];
        // The array must hold at least width * height pixels, or AsSpan throws; extra ones are
        // ignored.
        var src = MemoryMarshal.Cast<Color32, byte>(pixels.AsSpan(0, width * height));
        for (int row = 0; row < height; row++)
        {
            var from = src.Slice((height - 1 - row) * width * 4, width * 4);
            var to = flipped.AsSpan(row * width * channels, width * channels);
            if (withAlpha) from.CopyTo(to);
            else
                for (int x = 0; x < width; x++)
                {
                    // Source pixels are 4 bytes apart and output pixels 3, so alpha is dropped:
                    // pixel 2 goes from bytes 8..10 to 6..8.
                    to[x * 3] = from[x * 4];
                    to[x * 3 + 1] = from[x * 4 + 1];
                    to[x * 3 + 2] = from[x * 4 + 2];
                }
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(flipped, width, height,
            withAlpha ? StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha : StbImageWriteSharp.ColorComponents.RedGreenBlue, stream);
        return stream.ToArray();
    }
}
