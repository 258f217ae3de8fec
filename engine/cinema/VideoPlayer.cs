using Engine.Graphics;

namespace Engine.Cinema;

public enum VideoTimeUpdateMode
{
    /// <summary>Scaled frame time.</summary>
    GameTime,
    /// <summary>Unscaled frame time: a video in a menu keeps playing while the game is paused.</summary>
    UnscaledGameTime,
}

/// <summary>
/// Plays a VideoClip into a texture. A clip that cannot play is logged and reported through
/// ErrorReceived, and the player then reports that it is not playing, so nothing waits on it forever.
/// </summary>
public sealed class VideoPlayer : Component
{
    public VideoClip Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            Stop();
            clip = value;
            IsPrepared = false;
        }
    }

    public bool IsLooping;
    /// <summary>Video seconds per frame second.</summary>
    public float PlaybackSpeed = 1f;
    public VideoTimeUpdateMode TimeUpdateMode = VideoTimeUpdateMode.UnscaledGameTime;
    /// <summary>The texture to draw into; one of the clip's size is made when null. It is resized to the clip.</summary>
    public Texture2D TargetTexture;

    public event Action<VideoPlayer> PrepareCompleted;
    public event Action<VideoPlayer> Started;
    /// <summary>The end was reached (also each time a looping video starts over).</summary>
    public event Action<VideoPlayer> LoopPointReached;
    public event Action<VideoPlayer, string> ErrorReceived;

    VideoClip clip;
    Texture2D ownTexture;
    int shownFrame = -1;

    public bool IsPrepared { get; private set; }
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    /// <summary>The picture being shown; null until prepared.</summary>
    public Texture2D Texture { get; private set; }

    public double Length => clip?.Length ?? 0;
    public int FrameCount => clip?.FrameCount ?? 0;
    public double FrameRate => clip?.FrameRate ?? 0;

    double time;

    /// <summary>Seconds of video. Setting it seeks (and shows that frame when prepared).</summary>
    public double Time
    {
        get => time;
        set
        {
            time = Math.Clamp(value, 0, Length);
            if (IsPrepared) ShowFrameAtTime();
        }
    }

    /// <summary>The frame at the current time.</summary>
    public int Frame
    {
        get => FrameAt(time);
        set => Time = clip == null || clip.FrameRate <= 0 ? 0 : Math.Clamp(value, 0, Math.Max(0, FrameCount - 1)) / clip.FrameRate;
    }

    /// <summary>Checks the clip and shows its first picture; true when it can play.</summary>
    public bool Prepare()
    {
        if (IsPrepared) return true;
        if (clip == null) return Fail("it has no clip");
        var problem = clip.Problem();
        if (problem != null) return Fail($"clip \"{clip.Name}\" cannot play: {problem}");
        Texture = TargetTexture ?? (ownTexture != null && ownTexture.Width == clip.Width && ownTexture.Height == clip.Height
            ? ownTexture : ownTexture = new Texture2D(clip.Width, clip.Height) { Name = clip.Name });
        if (Texture.Width != clip.Width || Texture.Height != clip.Height) Texture.Resize(clip.Width, clip.Height);
        IsPrepared = true;
        shownFrame = -1;
        if (!ShowFrameAtTime()) return false;
        PrepareCompleted?.Invoke(this);
        return IsPrepared;
    }

    public void Play()
    {
        if (IsPlaying && !IsPaused) return;
        if (!Prepare()) return;
        bool resumed = IsPaused;
        // A video that ran to its end plays again from the start.
        if (!resumed && time >= Length)
        {
            time = 0;
            if (!ShowFrameAtTime()) return;
        }
        IsPlaying = true;
        IsPaused = false;
        World.System<VideoSystem>().Players.Add(this);
        if (!resumed) Started?.Invoke(this);
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPaused = true;
    }

    /// <summary>Stops and goes back to the start; the texture keeps the last picture.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        time = 0;
        World.System<VideoSystem>().Players.Remove(this);
    }

    internal void Advance()
    {
        if (!IsPlaying || IsPaused || !IsActiveAndEnabled) return;
        float delta = TimeUpdateMode == VideoTimeUpdateMode.GameTime ? Engine.Time.DeltaTime : Engine.Time.UnscaledDeltaTime;
        time += delta * PlaybackSpeed;
        double length = Length;
        if (time >= length)
        {
            if (IsLooping && length > 0)
            {
                time %= length;
                if (!ShowFrameAtTime()) return;
                LoopPointReached?.Invoke(this);
                return;
            }
            time = length;
            ShowFrameAtTime();
            IsPlaying = false;
            World.System<VideoSystem>().Players.Remove(this);
            LoopPointReached?.Invoke(this);
            return;
        }
        ShowFrameAtTime();
    }

    int FrameAt(double t) => clip == null || clip.FrameRate <= 0 ? 0 : Math.Clamp((int)Math.Floor(t * clip.FrameRate + 1e-9), 0, Math.Max(0, clip.FrameCount - 1));

    bool ShowFrameAtTime()
    {
        int frame = FrameAt(time);
        if (frame == shownFrame) return true;
        try { clip.Draw(frame, Texture); }
        catch (Exception e) { return Fail($"clip \"{clip.Name}\" failed drawing frame {frame}: {e.Message}"); }
        shownFrame = frame;
        return true;
    }

    bool Fail(string problem)
    {
        var message = $"Video player on {Name}: {problem}";
        Log.Error(message);
        IsPrepared = false;
        Stop();
        ErrorReceived?.Invoke(this, message);
        return false;
    }

    protected internal override void OnDestroy() => Stop();
}

/// <summary>Moves every playing video once per frame.</summary>
public sealed class VideoSystem : IUpdateSystem
{
    internal readonly StepRegistry<VideoPlayer> Players = new();

    public int Order => FrameOrder.Update.Videos;

    public void SystemUpdate() => Players.StepAll(Step, "Video player");

    static void Step(VideoPlayer p)
    {
        if (p) p.Advance();
    }
}
