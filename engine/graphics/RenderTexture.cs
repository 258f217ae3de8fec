namespace Engine.Graphics;

/// <summary>
/// A texture that cameras and blits draw into on the CPU. Point filtering, no depth buffer; every write
/// publishes its region at once, so the GPU mirror shows it the same frame.
/// </summary>
public sealed class RenderTexture : Texture2D
{
    public RenderTexture(int width, int height, int depth = 0) : base(width, height, TextureFormat.RGBA32)
    {
        FilterMode = FilterMode.Point;
        IsCreated = true;
    }

    /// <summary>The target of ReadPixels and clears; null means the screen.</summary>
    public static RenderTexture Active
    {
        get => World.System<RenderTargetState>().Active;
        set => World.System<RenderTargetState>().Active = value;
    }

    public bool IsCreated { get; private set; }

    public bool Create() => IsCreated = true;

    /// <summary>Lets go of the target; it stops being active and draws into it are skipped until Create.</summary>
    public void Release()
    {
        IsCreated = false;
        if (Active == this) Active = null;
    }

    /// <summary>Fills the whole target with one colour.</summary>
    public void Clear(Color color)
    {
        Array.Fill(RawPixels, (Color32)color);
        MarkDirty(new RectInt(0, 0, Width, Height));
    }

    /// <summary>Says the old contents no longer matter; the CPU target keeps them until drawn over.</summary>
    public void DiscardContents() { }

    protected override void RecordWrite(RectInt region) => MarkDirty(region);

    public override void Apply() => MarkDirty(new RectInt(0, 0, Width, Height));
}

/// <summary>Per-world render target state.</summary>
internal sealed class RenderTargetState : IWorldSystem
{
    public RenderTexture Active;
}
