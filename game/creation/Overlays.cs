/*
 * Lays two planes the size of the canvas over it: a tiled pixel grid and a faint template picture.
 * Init comes first on either controller, since it stores the canvas and builds the mesh and
 * material that the other methods change. Both start unseen, the grid through a disabled renderer
 * and the template through a clear colour.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Tintara.Controllers;
using Tintara.Utils;

namespace CreationTool
{
    /// <summary>A pixel grid over the canvas, one tile per canvas pixel (or per level pixels), masked by the paintable regions.</summary>
    public class GridOverlayController : Component
    {
        public const string GridTexturePath = "CreationTool/gridTexture";

        public CanvasController canvas;
        public MeshRenderer meshRenderer;
        public Material material;

        public void Init(CanvasController canvas)
        {
            this.canvas = canvas;
            UpdateMeshSize();
        }

        /// <summary>
        /// Reuses the mesh components but builds a new material, so a tiling set by SetGridLevel
        /// goes back to one tile per canvas pixel. The renderer ends disabled, so a grid that was
        /// showing needs SetActive(true) again.
        /// </summary>
        public void UpdateMeshSize()
        {
            var filter = GOUtil.CreateComponentIfNoExists<MeshFilter>(GameObject);
            filter.Mesh = MeshUtil.CreatePlaneMesh(canvas.Width, canvas.Height);
            meshRenderer = GOUtil.CreateComponentIfNoExists<MeshRenderer>(GameObject);
            material = new Material(Shader.Find("Vesk/Unlit/Masked Transparent")) { Name = "grid overlay" };
            material.SetTexture("_MainTex", Resources.Load<Texture2D>(GridTexturePath));
            material.SetTextureScale("_MainTex", new Vector2(canvas.Width, canvas.Height));
            material.Color = Color.White;
            material.SetTexture("_MaskTex", canvas.RegionTexture);
            meshRenderer.Material = material;
            meshRenderer.Enabled = false;
        }

        public void SetActive(bool isActive) => meshRenderer.Enabled = isActive;

        public void SetNewSize()
        {
            MeshUtil.ChangeMeshSize(GetComponent<MeshFilter>().Mesh, canvas.Width, canvas.Height);
            UpdateMeshSize();
        }

        /// <summary>
        /// A level is the tile's side in canvas pixels: on a canvas 64 wide, level 4 gives 64 / 4 =
        /// 16 tiles across. Zero or less falls back to 64 tiles, which also avoids dividing by
        /// zero.
        /// </summary>
        public void SetGridLevel(int level) =>
            material.SetTextureScale("_MainTex", level > 0 ? new Vector2(canvas.Width / level, canvas.Height / level) : new Vector2(canvas.Width, canvas.Height));
    }

    /// <summary>A template shown faintly over the canvas to draw after.</summary>
    public class TemplateOverlayController : Component
    {
        const float ShownAlpha = 0.25f;

        public CanvasController canvas;
        public Material material;

        /// <summary>
        /// Null before Init has made the material.
        /// </summary>
        public Texture2D Texture => material?.MainTexture;

        public void Init(CanvasController canvas)
        {
            this.canvas = canvas;
            UpdateMeshSize();
        }

        public void UpdateMeshSize()
        {
            GOUtil.CreateComponentIfNoExists<MeshFilter>(GameObject).Mesh = MeshUtil.CreatePlaneMesh(canvas.Width, canvas.Height);
            material = new Material(Shader.Find("Vesk/Unlit/Texture Transparent")) { Name = "template overlay", Color = Color.Clear };
            GOUtil.CreateComponentIfNoExists<MeshRenderer>(GameObject).Material = material;
        }

        public void SetNewTexture(Texture2D newTexture)
        {
            material.MainTexture = newTexture;
            material.Color = new Color(1, 1, 1, ShownAlpha);
        }

        /// <summary>
        /// Hides by colour alone; the picture stays on the material, so Texture still returns it.
        /// </summary>
        public void DisableOverlay() => material.Color = Color.Clear;

        /// <summary>
        /// Resizes the existing mesh and leaves the material alone, so a template being shown keeps
        /// its picture and alpha.
        /// </summary>
        public void SetNewSize() => MeshUtil.ChangeMeshSize(GetComponent<MeshFilter>().Mesh, canvas.Width, canvas.Height);
    }
}
