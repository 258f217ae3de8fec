/*
 * Reads the back buffer into memory, drops its alpha and encodes the rest as a PNG, creating the
 * target folder if needed.
 */
using Microsoft.Xna.Framework.Graphics;
using StbImageWriteSharp;

namespace Sketchbound.Desktop.Rendering;

/// <summary>Writes what the back buffer holds right now as a PNG (call after drawing, before present).</summary>
public static class BackBufferScreenshot
{
    public static void Write(GraphicsDevice device, string path)
    {
        int w = device.PresentationParameters.BackBufferWidth;
        int h = device.PresentationParameters.BackBufferHeight;
        var pixels = new Microsoft.Xna.Framework.Color[w * h];
        device.GetBackBufferData(pixels);
        // Three bytes per pixel, so pixel 2 fills bytes 6, 7 and 8.
        var rgb = new byte[w * h * 3];
        for (int i = 0; i < pixels.Length; i++)
        {
            rgb[i * 3] = pixels[i].R;
            rgb[i * 3 + 1] = pixels[i].G;
            rgb[i * 3 + 2] = pixels[i].B;
        }
        // The full path gives a bare file name a folder too. An existing file is overwritten.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var stream = File.Create(path);
        new ImageWriter().WritePng(rgb, w, h, ColorComponents.RedGreenBlue, stream);
    }
}
