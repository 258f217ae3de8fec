using Engine.Graphics;

namespace Engine.Cinema;

/// <summary>
/// A video as a sequence of pictures at a frame rate: either stored frames or a function that
/// draws frame n into a pixel buffer (the game's own videos are generated pictures).
/// </summary>
public sealed class VideoClip
{
    readonly IReadOnlyList<Texture2D> frames;
    readonly Action<int, Texture2D> drawFrame;

    public string Name { get; }
    /// <summary>Frames per second.</summary>
    public double FrameRate { get; }
    public int FrameCount { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Seconds.</summary>
    public double Length => FrameRate > 0 ? FrameCount / FrameRate : 0;

    VideoClip(string name, double frameRate, int frameCount, int width, int height, IReadOnlyList<Texture2D> frames, Action<int, Texture2D> drawFrame)
    {
        Name = name ?? "";
        FrameRate = frameRate;
        FrameCount = frameCount;
        Width = width;
        Height = height;
        this.frames = frames;
        this.drawFrame = drawFrame;
    }

    /// <summary>A clip of these pictures, shown one after another (all must share one size).</summary>
    public static VideoClip FromFrames(string name, IReadOnlyList<Texture2D> frames, double frameRate)
    {
        var first = frames != null && frames.Count > 0 ? frames[0] : null;
        return new VideoClip(name, frameRate, frames?.Count ?? 0, first?.Width ?? 0, first?.Height ?? 0, frames, null);
    }

    /// <summary>A clip whose frame n is drawn on demand into the player's texture (its pixels, rows bottom-up).</summary>
    public static VideoClip FromGenerator(string name, int width, int height, int frameCount, double frameRate, Action<int, Texture2D> drawFrame) =>
        new(name, frameRate, frameCount, width, height, null, drawFrame);

    /// <summary>Why the clip cannot play, or null when it can.</summary>
    internal string Problem()
    {
        if (!(FrameRate > 0) || double.IsInfinity(FrameRate)) return $"frame rate {FrameRate} is not a positive number";
        if (FrameCount <= 0) return "it has no frames";
        if (Width <= 0 || Height <= 0) return $"its size {Width}x{Height} is not positive";
        if (frames != null)
        {
            for (int i = 0; i < frames.Count; i++)
            {
                if (frames[i] == null) return $"frame {i} is missing";
                if (frames[i].Width != Width || frames[i].Height != Height)
                    return $"frame {i} is {frames[i].Width}x{frames[i].Height}, the clip is {Width}x{Height}";
            }
        }
        else if (drawFrame == null) return "it has neither frames nor a frame generator";
        return null;
    }

    /// <summary>Puts frame n into the target, which has the clip's size.</summary>
    internal void Draw(int frame, Texture2D target)
    {
        if (frames != null) Array.Copy(frames[frame].RawPixels, target.RawPixels, target.RawPixels.Length);
        else drawFrame(frame, target);
        target.MarkDirty(new RectInt(0, 0, target.Width, target.Height));
    }
}
