using System.Collections;
using System.Numerics;
using CreationTool;
using Engine;
using Engine.Graphics;
using Tintara.Canvas;
using Tintara.Tools;
using Tintara.Utils;

namespace Tintara.Controllers
{
    /// <summary>
    /// The drawing canvas: a pixel picture of the item's size in one render texture, which the canvas
    /// camera draws brush meshes into and never clears. One world unit is one canvas pixel and the
    /// object's position is the picture's centre.
    /// </summary>
    public class CanvasController : Component
    {
        const float DefaultSize = 128f;               // pixels, until an item is set
        public const string NoItemMessage = "No creation item loaded.";
        public const string NoSpriteWriterMessage = "Sprite Writer null";

        public float Width { get; private set; } = DefaultSize;
        public float Height { get; private set; } = DefaultSize;
        public float CamMaxZoomInPercent = 500f;      // the screen camera may show a fifth of the fitted view
        public float CamMaxZoomOutPercent = 25f;      // and a quarter more than it
        public CreationItem LoadedCreationItem { get; private set; }
        public Texture2D OutlineTexture;
        public Texture2D RegionTexture;
        public float OutlineLayerOffset = -25f;       // world units of depth, towards the viewer
        public BackLayerController BackLayerController;
        public OutlineLayerController OutlineLayerController;
        public CanvasCameraController CanvasCameraController;
        public float BackLayerOffset = 100f;
        public float BrushOffset = 50f;
        public int BrushLayerId = Layers.BrushNumber;
        public int TempRenderLayerId = Layers.TempRenderNumber;
        public UndoManager UndoManager;
        public int HistorySize = 10;
        public Color DefaultBGColor { get; set; }
        public Vector2 RenderTextureSize { get; private set; }
        public int InputTresholdMargin = 300;         // pixels around the canvas where input still counts
        public Bounds inputBounds;
        public event Action<CreationItem> OnPageChange;
        Texture2D tmpTexture2D;

        public Vector2 Size => new(Width, Height);

        /// <summary>The read-back texture: copies of the canvas land here on request.</summary>
        public Texture2D TmpTexture2D => tmpTexture2D;

        protected override void Awake()
        {
            DefaultBGColor = new Color(0, 0, 0, 0);
            _ = MeshPool.Instance;
            Width = Height = DefaultSize;
            UpdateInputBounds();
            RenderTextureSize = Size;
            SetupTmpTextureSize();
            OutlineTexture = new Texture2D((int)Width, (int)Height) { Name = "blank outline" };
            RegionTexture = new Texture2D((int)Width, (int)Height) { Name = "blank region" };
            BackLayerController ??= CreateLayer<BackLayerController>("BackLayer", BackLayerOffset);
            OutlineLayerController ??= CreateLayer<OutlineLayerController>("Outline", OutlineLayerOffset);
            if (CanvasCameraController == null)
            {
                Log.Error($"The canvas {GameObject.Name} has no canvas camera controller; it cannot draw");
                return;
            }
            if (!CanvasCameraController.Initialized) CanvasCameraController.Init(this);
            if (UndoManager != null) UndoManager.Reinit(RenderTextureSize);
            else UndoManager = new UndoManager(this, HistorySize);
        }

        /// <summary>A child quad on the creation tool's layer, at a depth offset from the canvas, bound to it and built.</summary>
        T CreateLayer<T>(string name, float depth) where T : CanvasLayerController, new()
        {
            var layer = new GameObject(name) { Layer = Layers.CreationToolNumber };
            layer.Transform.SetParent(Transform, false);
            layer.Transform.LocalPosition = new Vector3(0, 0, depth);
            var controller = layer.AddComponent<T>();
            controller.Init(this);
            controller.UpdateMeshSize();
            return controller;
        }

        void UpdateInputBounds()
        {
            float margin = 2 * InputTresholdMargin;
            inputBounds = new Bounds(Transform.Position, new Vector3(Width + margin, Height + margin, 1f));
        }

        /// <summary>The read-back texture at the canvas size: 32-bit colour, point filtering.</summary>
        void SetupTmpTextureSize()
        {
            int w = (int)MathF.Ceiling(RenderTextureSize.X), h = (int)MathF.Ceiling(RenderTextureSize.Y);
            if (tmpTexture2D == null)
            {
                tmpTexture2D = new Texture2D(w, h, TextureFormat.RGBA32) { Name = "canvas read-back", FilterMode = FilterMode.Point };
                return;
            }
            if (tmpTexture2D.Width != w || tmpTexture2D.Height != h) tmpTexture2D.Resize(w, h);
            tmpTexture2D.Apply();
        }

        /// <summary>Draws the item: everything sized to it, the history dropped, the canvas cleared and then its saved picture shown.</summary>
        public void SetActiveCreationItem(CreationItem newCreationItem)
        {
            LoadedCreationItem = newCreationItem;
            var size = newCreationItem.GetSize;
            Width = size.X;
            Height = size.Y;
            UpdateInputBounds();
            RenderTextureSize = Size;
            SetupTmpTextureSize();
            OutlineTexture = newCreationItem.OutlineTexture;
            RegionTexture = newCreationItem.RegionTexture;
            BackLayerController.SetNewSize();
            OutlineLayerController.SetNewSize();
            CanvasCameraController.SetNewSize();
            UndoManager.Reinit(RenderTextureSize);
            CanvasCameraController.ClearRenderTexture(() => LoadFromDiskOrClear());
            OnPageChange?.Invoke(newCreationItem);
        }

        /// <summary>Clears to the item's start image (or the background colour), then hands the picture to the sprite writer.</summary>
        public void ClearCanvas() =>
            CanvasCameraController.ClearRenderTexture(() =>
            {
                if (LoadedCreationItem != null) StartCoroutine(DoWriteToSprite(null));
            });

        public bool Undo() => UndoManager.Undo();

        public bool Redo() => UndoManager.Redo();

        /// <summary>At the end of the frame the canvas goes into the item's picture, which is marked for saving.</summary>
        public void SaveChangesToDisk(Action saveCompleteCallback) => StartCoroutine(SaveToItem(saveCompleteCallback));

        IEnumerator SaveToItem(Action saveCompleteCallback)
        {
            yield return new WaitForEndOfFrame();
            ReadBack();
            var item = LoadedCreationItem;
            if (item == null) Log.Error(NoItemMessage);
            else
            {
                item.SavedTexture ??= new Texture2D(tmpTexture2D.Width, tmpTexture2D.Height) { Name = item.CreationId };
                if (item.SavedTexture.Width != tmpTexture2D.Width || item.SavedTexture.Height != tmpTexture2D.Height)
                    item.SavedTexture.Resize(tmpTexture2D.Width, tmpTexture2D.Height);
                Graphics.CopyTexture(tmpTexture2D, item.SavedTexture);
                item.SavedTexture.Apply();
                item.RequiresSave = true;
            }
            saveCompleteCallback?.Invoke();
        }

        /// <summary>The canvas read back now; the pixels are for the CPU side and are not applied.</summary>
        public Texture2D GetTexture()
        {
            ReadBack();
            return tmpTexture2D;
        }

        void ReadBack()
        {
            var previous = RenderTexture.Active;
            var canvas = BackLayerController.RenderTexture;
            RenderTexture.Active = canvas;
            tmpTexture2D.ReadPixels(new Rect(0, 0, canvas.Width, canvas.Height), 0, 0);
            RenderTexture.Active = previous;
        }

        public void WriteToSprite(Action callback) => StartCoroutine(DoWriteToSprite(callback));

        /// <summary>At the end of the frame the canvas goes to the item's sprite writer.</summary>
        public IEnumerator DoWriteToSprite(Action callback)
        {
            yield return new WaitForEndOfFrame();
            ReadBack();
            var writer = LoadedCreationItem?.spriteWriter;
            // The callback runs either way: a caller waiting on it (the tool's cancel) must not hang.
            if (writer == null) Log.Error(NoSpriteWriterMessage);
            else writer.WriteBaseTexture(tmpTexture2D, writer.WriteOutlines ? LoadedCreationItem.OutlineTexture : null);
            callback?.Invoke();
        }

        /// <summary>Puts the texture on the canvas after the next clear, then writes to the sprite writer. No undo step.</summary>
        public void ResetToStart(Texture2D startingTexture, Action completeCallback)
        {
            if (!CopyIntoReadBack(startingTexture)) return;
            CanvasCameraController.ClearRenderTexture(() =>
            {
                PutOnCanvas(tmpTexture2D);
                StartCoroutine(DoWriteToSprite(completeCallback));
            });
        }

        public void SetTexture(Texture2D newTexture) => ResetToStart(newTexture, null);

        /// <summary>The item's picture in memory on the canvas (true), or a cleared canvas (false). Reads no file.</summary>
        public bool LoadFromDiskOrClear()
        {
            var item = LoadedCreationItem;
            if (item == null)
            {
                Log.Error(NoItemMessage);
                return false;
            }
            if (item.SavedTexture != null)
            {
                SetupTmpTextureSize();
                if (CopyIntoReadBack(item.SavedTexture))
                {
                    PutOnCanvas(item.SavedTexture);
                    return true;
                }
            }
            ClearCanvas();
            return false;
        }

        bool CopyIntoReadBack(Texture2D source)
        {
            if (source == null || source.Width != tmpTexture2D.Width || source.Height != tmpTexture2D.Height)
            {
                Log.Error($"The picture {source?.Name} ({source?.Width}x{source?.Height}) does not fit the canvas of {tmpTexture2D.Width}x{tmpTexture2D.Height}");
                return false;
            }
            Graphics.CopyTexture(source, tmpTexture2D);
            tmpTexture2D.Apply();
            return true;
        }

        void PutOnCanvas(Texture2D picture)
        {
            var target = CanvasCameraController.Camera.TargetTexture;
            target.DiscardContents();
            Graphics.Blit(picture, target, new Material(Shader.Find("Unlit/Transparent")));
        }

        /// <summary>True inside the input area: the canvas plus the margin, one unit deep around the canvas's depth.</summary>
        public bool isCoordWithinRect(Vector3 position) => inputBounds.Contains(position);

        public string SaveDirectory
        {
            get
            {
                var folder = Path.Combine(Application.PersistentDataPath, AndroidSaveFileReaderWriter.DrawingsFolder);
                Directory.CreateDirectory(folder);
                return folder;
            }
        }

        public string SaveFilePath => Path.Combine(SaveDirectory, LoadedCreationItem?.CreationId + ".png");
    }

    /// <summary>A quad of the canvas's size in front of or behind it, drawn by the screen camera.</summary>
    public abstract class CanvasLayerController : Component
    {
        public CanvasController canvas;
        protected MeshFilter meshFilter;

        public void Init(CanvasController canvas) => this.canvas = canvas;

        /// <summary>Gives the object its plane of the canvas's size and a renderer with the material.</summary>
        protected void BuildQuad(Material material)
        {
            meshFilter = GOUtil.CreateComponentIfNoExists<MeshFilter>(GameObject);
            var renderer = GOUtil.CreateComponentIfNoExists<MeshRenderer>(GameObject);
            meshFilter.Mesh = MeshUtil.CreatePlaneMesh(canvas.Width, canvas.Height);
            renderer.Material = material;
        }

        public abstract void UpdateMeshSize();
        public abstract void SetNewSize();
    }

    /// <summary>The quad that shows the canvas render texture, which it owns.</summary>
    public class BackLayerController : CanvasLayerController
    {
        public RenderTexture RenderTexture { get; private set; }
        Material material;

        public override void UpdateMeshSize()
        {
            // An opaque background needs no blending with what lies behind the canvas.
            material = new Material(Shader.Find(canvas.DefaultBGColor.A == 1f ? "Unlit/Texture" : "Unlit/Transparent")) { Name = "canvas" };
            RenderTexture = TextureUtil.SetupRenderTextureOnMaterial(material, canvas.RenderTextureSize.X, canvas.RenderTextureSize.Y);
            RenderTexture.Name = "canvas";
            BuildQuad(material);
        }

        public override void SetNewSize()
        {
            var camera = canvas.CanvasCameraController.Camera;
            camera.TargetTexture = null;
            RenderTexture = TextureUtil.UpdateRenderTextureSize(RenderTexture, canvas.RenderTextureSize.X, canvas.RenderTextureSize.Y);
            RenderTexture.Name = "canvas";
            material.MainTexture = RenderTexture;
            camera.TargetTexture = RenderTexture;
            MeshUtil.ChangeMeshSize(meshFilter.Mesh, canvas.RenderTextureSize.X, canvas.RenderTextureSize.Y);
        }
    }

    /// <summary>The quad in front of the canvas that shows the item's outline picture.</summary>
    public class OutlineLayerController : CanvasLayerController
    {
        public Material material;

        public override void UpdateMeshSize()
        {
            material = new Material(Shader.Find("Unlit/Transparent")) { Name = "outline", MainTexture = canvas.OutlineTexture };
            BuildQuad(material);
        }

        public override void SetNewSize()
        {
            MeshUtil.ChangeMeshSize(meshFilter.Mesh, canvas.Width, canvas.Height);
            material.MainTexture = canvas.OutlineTexture;
        }
    }

    /// <summary>
    /// The canvas camera: it draws the brush layer into the canvas render texture without clearing it,
    /// and carries out the one pending clear request after each of its renders.
    /// </summary>
    public class CanvasCameraController : Component
    {
        public const string CommandBufferName = "tintara canvas";

        public Camera Camera { get; private set; }
        public bool Initialized;
        public CanvasController canvasCtrl;
        CommandBuffer commandBuffer;
        public bool clearCanvasBGTexture;
        Action onClearDone;

        public CommandBuffer CommandBuffer => commandBuffer;

        public void Init(CanvasController canvas)
        {
            Camera = GetComponent<Camera>() ?? GameObject.AddComponent<Camera>();
            commandBuffer = new CommandBuffer { Name = CommandBufferName };
            Camera.AddCommandBuffer(CameraEvent.AfterEverything, commandBuffer);
            Camera.ClearFlags = CameraClearFlags.SolidColor;
            Camera.BackgroundColor = Color.Black;
            Camera.OrthographicSize = canvas.Height / 2f;
            Camera.Aspect = canvas.Width / canvas.Height;
            Camera.ClearFlags = CameraClearFlags.Nothing;   // strokes accumulate
            Camera.CullingMask = 1 << canvas.BrushLayerId;  // brush meshes only, never the layer quads
            canvasCtrl = canvas;
            Camera.TargetTexture = canvas.BackLayerController.RenderTexture;
            Camera.Rendered += AfterRender;
            Initialized = true;
        }

        protected override void OnDestroy()
        {
            if (Camera != null) Camera.Rendered -= AfterRender;
        }

        public void SetNewSize()
        {
            Camera.TargetTexture = canvasCtrl.BackLayerController.RenderTexture;
            Camera.OrthographicSize = canvasCtrl.Height / 2f;
            Camera.Aspect = canvasCtrl.Width / canvasCtrl.Height;
        }

        /// <summary>Asks for a clear after the next render; a later request before it replaces this one's callback.</summary>
        public void ClearRenderTexture(Action onClearDone)
        {
            clearCanvasBGTexture = true;
            this.onClearDone = onClearDone;
        }

        /// <summary>
        /// After each render: the pending clear lands after the frame's strokes, and the command buffer is
        /// emptied so its draws are neither piled up nor drawn again (an undone stroke stays undone).
        /// </summary>
        void AfterRender(Camera camera)
        {
            if (clearCanvasBGTexture)
            {
                clearCanvasBGTexture = false;
                ClearCanvasBGTexture();
            }
            commandBuffer.Clear();
        }

        public void ClearCanvasBGTexture()
        {
            var previous = RenderTexture.Active;
            var target = Camera.TargetTexture;
            RenderTexture.Active = target;
            var startImage = canvasCtrl.LoadedCreationItem?.StartImageTexture;
            if (startImage == null)
            {
                target.DiscardContents();
                target.Clear(canvasCtrl.DefaultBGColor);
            }
            else Graphics.Blit(startImage, target);
            RenderTexture.Active = previous;
            var callback = onClearDone;
            onClearDone = null;
            callback?.Invoke();
        }
    }

    /// <summary>Draws a line that follows its own scene object while enabled.</summary>
    public class DrawingObjectController : Component
    {
        const int StartupFrames = 20;   // frames of the run during which it does nothing

        public int LineId;
        public LineConfig LineConfig;
        public ScreenCameraController ScreenCameraController;
        public bool _previousStatus;
        public bool IsEnabled = true;

        public void SetStatus(bool status) => IsEnabled = status;

        protected override void Update()
        {
            if (Time.FrameCount < StartupFrames) return;
            var position = new Vector2(Transform.Position.X, Transform.Position.Y);
            if (IsEnabled && _previousStatus) ScreenCameraController.ContinueLine(LineId, position, true);
            else if (IsEnabled) ScreenCameraController.BeginLine(LineConfig, LineId, position, false);
            else if (_previousStatus) ScreenCameraController.EndLine(LineId, position);
            _previousStatus = IsEnabled;
        }
    }
}
