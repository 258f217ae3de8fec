using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>Something a UI element draws: textured, vertex-coloured triangles in the element's rect space.</summary>
public abstract class Graphic : Component, Engine.Input.IScreenHitTarget
{
    [SerializeField] Color color = Color.White;
    RectTransform rectTransform;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Multiplies the colour while drawing; selectables fade it between their states.</summary>
    internal Color TransitionTint = Color.White;

    /// <summary>Pointers hit this graphic (and stop at it) when set.</summary>
    public bool RaycastTarget = true;

    public RectTransform RectTransform
    {
        get
        {
            // The same object as before answers at once; anything else takes the full comparison.
            if (rectTransform is null || rectTransform.destroyed || !ReferenceEquals(rectTransform.GameObject, GameObject) && rectTransform.GameObject != GameObject)
                rectTransform = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return rectTransform;
        }
    }

    /// <summary>The point falls inside this graphic's rect (gestures watching a UI area ask it).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        RaycastTarget && IsActiveAndEnabled &&
        RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, out var local) &&
        RectTransformUtility.Contains(RectTransform.Rect, local) && IsRaycastLocationValid(local);

    /// <summary>The nearest canvas above.</summary>
    public Canvas Canvas => GameObject.GetComponentInParent<Canvas>();

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>Adds this graphic's triangles to the mesh, in rect space (pivot at the origin, y up).</summary>
    /// <param name="pixelsPerUnit">Screen pixels per rect unit, so text can draw its glyphs sharp.</param>
    internal abstract void PopulateMesh(UIMesh mesh, float pixelsPerUnit);

    /// <summary>
    /// A rectangle of rect space that holds everything PopulateMesh would add, when the graphic can tell
    /// without building its mesh: one wholly off the screen is then not built at all.
    /// </summary>
    internal virtual bool TryGetMeshBounds(out Rect bounds)
    {
        bounds = default;
        return false;
    }

    /// <summary>The rect-space rectangle around the vertices of a mesh this graphic's PopulateMesh has just filled from empty.</summary>
    internal virtual Rect PopulatedBounds(UIMesh mesh) => mesh.VertexBounds();

    /// <summary>Whether a point of the rect (rect space) counts as a hit; the rect test has passed already.</summary>
    internal virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;
}

/// <summary>A vertex of a UI mesh in rect space.</summary>
internal struct UIVertex
{
    public Vector2 Position;
    public Color32 Color;
    public Vector2 UV;

    public UIVertex(Vector2 position, Color32 color, Vector2 uv)
    {
        Position = position;
        Color = color;
        UV = uv;
    }
}

/// <summary>Triangles a graphic adds, grouped into runs that share a texture.</summary>
internal sealed class UIMesh
{
    internal struct Run
    {
        public Texture2D Texture;
        public int IndexStart, IndexCount;
    }

    public readonly List<UIVertex> Vertices = new();
    public readonly List<int> Indices = new();
    public readonly List<Run> Runs = new();

    /// <summary>The rectangle around every vertex.</summary>
    public Rect VertexBounds()
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (ref readonly var v in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Vertices))
        {
            x0 = MathF.Min(x0, v.Position.X); x1 = MathF.Max(x1, v.Position.X);
            y0 = MathF.Min(y0, v.Position.Y); y1 = MathF.Max(y1, v.Position.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
        Runs.Clear();
    }

    /// <summary>A quad from corners bottom left, top left, top right, bottom right with their UVs.</summary>
    public void AddQuad(Texture2D texture, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br,
        Vector2 uvBl, Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Color32 color) =>
        AddQuad(texture, bl, tl, tr, br, uvBl, uvTl, uvTr, uvBr, color, color);

    /// <summary>A quad whose bottom corners take one colour and whose top corners another.</summary>
    public void AddQuad(Texture2D texture, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br,
        Vector2 uvBl, Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Color32 bottom, Color32 top)
    {
        int v = Vertices.Count;
        Vertices.Add(new UIVertex(bl, bottom, uvBl));
        Vertices.Add(new UIVertex(tl, top, uvTl));
        Vertices.Add(new UIVertex(tr, top, uvTr));
        Vertices.Add(new UIVertex(br, bottom, uvBr));
        BeginRun(texture, 6);
        Indices.Add(v); Indices.Add(v + 1); Indices.Add(v + 2);
        Indices.Add(v); Indices.Add(v + 2); Indices.Add(v + 3);
    }

    /// <summary>An axis-aligned quad over a rect, with a UV rect (v up).</summary>
    public void AddRect(Texture2D texture, Rect rect, Rect uv, Color32 color) => AddRect(texture, rect, uv, color, color);

    /// <summary>An axis-aligned quad shaded from its bottom edge's colour to its top edge's.</summary>
    public void AddRect(Texture2D texture, Rect rect, Rect uv, Color32 bottom, Color32 top) =>
        AddQuad(texture, rect.Min, new Vector2(rect.XMin, rect.YMax), rect.Max, new Vector2(rect.XMax, rect.YMin),
            uv.Min, new Vector2(uv.XMin, uv.YMax), uv.Max, new Vector2(uv.XMax, uv.YMin), bottom, top);

    public void AddTriangle(Texture2D texture, UIVertex a, UIVertex b, UIVertex c)
    {
        int v = Vertices.Count;
        Vertices.Add(a);
        Vertices.Add(b);
        Vertices.Add(c);
        BeginRun(texture, 3);
        Indices.Add(v); Indices.Add(v + 1); Indices.Add(v + 2);
    }

    /// <summary>Adds another mesh's triangles after these, as if they had been added here one by one.</summary>
    public void Append(UIMesh other)
    {
        int baseVertex = Vertices.Count;
        Vertices.AddRange(other.Vertices);
        var from = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(other.Indices);
        foreach (var run in other.Runs)
        {
            BeginRun(run.Texture, run.IndexCount);
            int at = Indices.Count;
            System.Runtime.InteropServices.CollectionsMarshal.SetCount(Indices, at + run.IndexCount);
            var into = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Indices).Slice(at);
            var source = from.Slice(run.IndexStart, run.IndexCount);
            for (int i = 0; i < source.Length; i++) into[i] = source[i] + baseVertex;
        }
    }

    /// <summary>Counts the indices about to be added into the run of their texture.</summary>
    void BeginRun(Texture2D texture, int indexCount)
    {
        if (Runs.Count == 0 || Runs[^1].Texture != texture)
            Runs.Add(new Run { Texture = texture, IndexStart = Indices.Count });
        var run = Runs[^1];
        run.IndexCount += indexCount;
        Runs[^1] = run;
    }
}
