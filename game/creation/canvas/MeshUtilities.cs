using System.Numerics;
using Engine;
using Engine.Graphics;
using Tintara.Tools;
using Tintara.Utils;

namespace Tintara.Utils
{
    /// <summary>
    /// The six-vertex plane every canvas quad and brush swatch is drawn with. A mesh keeps its own arrays,
    /// and refilling one writes into them in place, so reused meshes allocate nothing.
    /// </summary>
    public static class MeshUtil
    {
        const int Corners = 6;   // two triangles, (0, 1, 2) and (3, 4, 5)

        // Corner offsets from the centre, in half sizes, in vertex order.
        static readonly Vector2[] CornerSigns =
        {
            new(-1, -1), new(-1, 1), new(1, -1), new(1, -1), new(1, 1), new(-1, 1),
        };

        static readonly Vector2[] PlaneUv =
        {
            new(0, 0), new(0, 1), new(1, 0), new(1, 0), new(1, 1), new(0, 1),
        };

        public static Mesh CreatePlaneMesh(Vector2 size) => CreatePlaneMesh(size.X, size.Y);

        public static Mesh CreatePlaneMesh(float width, float height)
        {
            var mesh = new Mesh
            {
                Name = "plane",
                Vertices = new Vector3[Corners],
                Uv = (Vector2[])PlaneUv.Clone(),
                Uv2 = new Vector2[Corners],
                Uv4 = new Vector2[Corners],
                Colors32 = new Color32[Corners],
                Triangles = new[] { 0, 1, 2, 3, 4, 5 },
            };
            mesh.MarkDynamic();
            SetRectVertexPositions(mesh.Vertices, width, height);
            SetRectVertexColors(mesh.Colors32, Color.White);
            return mesh;
        }

        public static void ChangeMeshSize(Mesh mesh, float width, float height)
        {
            SetRectVertexPositions(mesh.Vertices, width, height);
            mesh.Vertices = mesh.Vertices;
        }

        public static void ChangeMeshColor(Mesh mesh, Color color)
        {
            SetRectVertexColors(mesh.Colors32, color);
            mesh.Colors32 = mesh.Colors32;
        }

        /// <summary>The swatch's corners, turned about its centre and placed, in canvas coordinates 0..1, as the second uv set.</summary>
        public static void UpdateMeshUV2(Mesh mesh, float swatchWidth, float swatchHeight, Vector2 swatchPosition, float rotation,
            float canvasWidth, float canvasHeight, Vector2 canvasPosition)
        {
            var uv2 = mesh.Uv2;
            float radians = rotation * Mathf.Deg2Rad, cos = MathF.Cos(radians), sin = MathF.Sin(radians);
            float hw = swatchWidth / 2f, hh = swatchHeight / 2f;
            for (int i = 0; i < Corners; i++)
            {
                float x = CornerSigns[i].X * hw, y = CornerSigns[i].Y * hh;
                float wx = swatchPosition.X + x * cos - y * sin, wy = swatchPosition.Y + x * sin + y * cos;
                uv2[i] = new Vector2((wx - canvasPosition.X) / canvasWidth + 0.5f, (wy - canvasPosition.Y) / canvasHeight + 0.5f);
            }
            mesh.Uv2 = uv2;
        }

        /// <summary>One canvas position (the line's first point) in every entry of the fourth uv set.</summary>
        public static void UpdateMeshUV3(Mesh mesh, Vector2 uv)
        {
            Array.Fill(mesh.Uv4, uv);
            mesh.Uv4 = mesh.Uv4;
        }

        public static void SetRectVertexPositions(Vector3[] vertices, float width, float height)
        {
            float hw = width / 2f, hh = height / 2f;
            for (int i = 0; i < Corners; i++) vertices[i] = new Vector3(CornerSigns[i].X * hw, CornerSigns[i].Y * hh, 0f);
        }

        public static void SetRectVertexColors(Color32[] colors, Color color) => Array.Fill(colors, (Color32)color);
    }

    /// <summary>
    /// Copies of the brush materials, one per line configuration, material and region texture, the last
    /// five kept. Region materials learn the item's region and the line's first point at its ends.
    /// </summary>
    public static class MaterialCache
    {
        public const int materialCacheSize = 5;

        // Keyed by the three objects themselves: a number made from their ids could make two brushes share a copy.
        public static Dictionary<(LineConfig, Material, Texture2D), Material> materialCache = new();
        public static Queue<(LineConfig, Material, Texture2D)> materialAddOrder = new();

        public static Material GetMaterial(BrushContext context, Material normalMaterial, Material regionMaterial)
        {
            var region = context.Canvas.RegionTexture;
            var parent = normalMaterial;
            if (region != null)
            {
                if (regionMaterial != null) parent = regionMaterial;
                else
                {
                    Log.Error("You didn't specified regionlayer material for this brush");
                    region = null;
                }
            }
            var key = (context.LineConfig, parent, region);
            if (!materialCache.TryGetValue(key, out var material))
            {
                material = new Material(parent);
                materialCache[key] = material;
                materialAddOrder.Enqueue(key);
                if (materialCache.Count > materialCacheSize) materialCache.Remove(materialAddOrder.Dequeue());
            }
            if (region != null && (context.IsFirstPointInLine || context.IsLastPointInLine))
            {
                material.SetTexture("_RegionTex", region);
                material.SetFloat("_OriginX", context.FirstPointUVPosition.X);
                material.SetFloat("_OriginY", context.FirstPointUVPosition.Y);
            }
            if (context.ClippingMaskOffset != Vector2.Zero && material.HasProperty("_ClippingMask"))
                material.SetTextureOffset("_ClippingMask", context.ClippingMaskOffset);
            return material;
        }
    }
}

namespace Tintara.Controllers
{
    /// <summary>
    /// The brush swatch meshes of the scene: handed out for the frame in which they are drawn and taken
    /// back the frame after, so strokes allocate no meshes once the pool has grown to a frame's need.
    /// </summary>
    public class MeshPool : Manager<MeshPool>
    {
        public const int InitPoolSize = 100;
        public const int MeshFrameLifeTime = 1;    // frames a handed-out mesh stays out
        const int MeshesPerFrameCapacity = 150;

        readonly Dictionary<int, List<Mesh>> _fetchedMeshesByFrameId = new();
        readonly Queue<Mesh> _meshPool = new();
        static readonly object _lock = new();
        readonly List<int> _keysToRemove = new();
        readonly Stack<List<Mesh>> spareFrameLists = new();

        static bool applicationIsQuitting => Application.QuitRequested;

        /// <summary>The scene's pool, made when there is none; nothing once the application is quitting.</summary>
        public static new MeshPool Instance
        {
            get
            {
                if (applicationIsQuitting)
                {
                    Log.Warning("[Singleton] MeshPool Instance '' already destroyed on application quit. Won't create again - returning null.");
                    return null;
                }
                lock (_lock)
                {
                    var current = Manager<MeshPool>.Instance;
                    if (current != null) return current;
                    var found = FindObjectsOfType<MeshPool>();
                    found.RemoveAll(p => !p);
                    if (found.Count > 1)
                    {
                        Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                        return found[0];
                    }
                    if (found.Count == 1) return found[0];
                    return new GameObject("MeshPool").AddComponent<MeshPool>();
                }
            }
        }

        public static bool Initialized() => Manager<MeshPool>.Instance != null;

        protected override void OnAwake()
        {
            for (int i = 0; i < InitPoolSize; i++) _meshPool.Enqueue(MeshUtil.CreatePlaneMesh(1f, 1f));
        }

        /// <summary>A plane sized, coloured and placed in canvas coordinates for the point, valid for this frame.</summary>
        public Mesh GetMesh(BrushContext brushLineContext, Point point, Vector2 firstPointUv)
        {
            var brush = brushLineContext.Brush;
            var minSize = brush?.MinSize ?? Vector2.One;
            float width = MathF.Max(minSize.X, point.Size.X * point.Scale);
            float height = MathF.Max(minSize.Y, point.Size.Y * point.Scale);
            Mesh mesh;
            if (_meshPool.Count > 0)
            {
                mesh = _meshPool.Dequeue();
                MeshUtil.ChangeMeshSize(mesh, width, height);
            }
            else mesh = MeshUtil.CreatePlaneMesh(width, height);
            MeshUtil.ChangeMeshColor(mesh, point.PointColor.Color);
            var canvas = brushLineContext.Canvas;
            var canvasPosition = canvas.Transform.Position;
            MeshUtil.UpdateMeshUV2(mesh, width, height, point.Position, point.Rotation, canvas.Width, canvas.Height,
                new Vector2(canvasPosition.X, canvasPosition.Y));
            MeshUtil.UpdateMeshUV3(mesh, firstPointUv);
            FrameList(Time.FrameCount).Add(mesh);
            return mesh;
        }

        List<Mesh> FrameList(int frame)
        {
            if (_fetchedMeshesByFrameId.TryGetValue(frame, out var list)) return list;
            list = spareFrameLists.Count > 0 ? spareFrameLists.Pop() : new List<Mesh>(MeshesPerFrameCapacity);
            _fetchedMeshesByFrameId[frame] = list;
            return list;
        }

        protected override void Update()
        {
            int now = Time.FrameCount;
            _keysToRemove.Clear();
            foreach (var (frame, meshes) in _fetchedMeshesByFrameId)
            {
                if (now - frame < MeshFrameLifeTime) continue;
                foreach (var mesh in meshes) _meshPool.Enqueue(mesh);
                meshes.Clear();
                spareFrameLists.Push(meshes);
                _keysToRemove.Add(frame);
            }
            foreach (var frame in _keysToRemove) _fetchedMeshesByFrameId.Remove(frame);
        }
    }
}
