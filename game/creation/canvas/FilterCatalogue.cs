using System.Numerics;
using Engine;
using Engine.Graphics;
using Tintara.Tools;
using Tintara.Utils;

namespace Tintara.Tools.Filters
{
    /// <summary>A colour channel, as RGB, alpha or HSV.</summary>
    public enum ChangeType { Red = 0, Green = 1, Blue = 2, Alpha = 3, Hue = 4, Saturation = 5, Value = 6 }

    /// <summary>A scale that holds at a velocity (pixels per second).</summary>
    public struct VelocityScaleProp
    {
        public float Scale;
        public float Velocity;
    }

    /// <summary>
    /// A filter that changes every point of its lists that is not drawn yet, newest first. The action is
    /// made once per filter, so running it allocates nothing.
    /// </summary>
    public abstract class PerPointFilter : FilterWithNextNode
    {
        public PointType PointType = PointType.BasePoint | PointType.InterpolatedPoint;

        /// <summary>The line being handled, for the action to read.</summary>
        protected BrushContext Context { get; private set; }

        Action<Point> action;

        public override bool FilterBody(BrushContext context)
        {
            Context = context;
            BeforePoints(context);
            action ??= ChangePoint;
            context.ForEachUncopiedToCanvasPoint(PointType, action);
            Context = null;
            return true;
        }

        /// <summary>Values read once per call, before the points.</summary>
        protected virtual void BeforePoints(BrushContext context) { }

        protected abstract void ChangePoint(Point point);
    }

    /// <summary>The point's scale put into one of its colour channels.</summary>
    public class BindColorToScale : PerPointFilter
    {
        public ChangeType ChangeType = ChangeType.Red;

        protected override void ChangePoint(Point point)
        {
            var c = point.PointColor;
            float s = point.Scale;
            switch (ChangeType)
            {
                case ChangeType.Red: c.R = s; break;
                case ChangeType.Green: c.G = s; break;
                case ChangeType.Blue: c.B = s; break;
                case ChangeType.Alpha: c.Alpha = s; break;
                case ChangeType.Hue: c.H = s; break;
                case ChangeType.Saturation: c.S = s; break;
                case ChangeType.Value: c.V = s; break;
            }
        }
    }

    /// <summary>Moves each point by a random place in a disc around it.</summary>
    public class MoveToRandomOffset : PerPointFilter
    {
        public float Radius = 50f;                 // pixels
        public bool MultiplyToBrushSize;

        protected override void ChangePoint(Point point)
        {
            var v = GameRandom.InsideUnitCircle() * Radius;
            if (MultiplyToBrushSize) v *= Context.LineConfig.Scale;
            point.Offset += v;
        }
    }

    /// <summary>Turns each point along the way the line goes, from the newest drawn point back.</summary>
    public class AlignAlongPath : FilterWithNextNode
    {
        public PointType PointType = PointType.BasePoint | PointType.InterpolatedPoint;
        public float AngleAdd;                     // degrees

        public override bool FilterBody(BrushContext context)
        {
            if ((PointType & PointType.InterpolatedPoint) != 0) Rotate(context.Points);
            if ((PointType & PointType.BasePoint) != 0) Rotate(context.BasePoints);
            return true;
        }

        void Rotate(LinkedList<Point> list)
        {
            var newest = list.Last;
            if (newest == null || newest.Value.Status == PointStatus.CopiedToCanvas) return;
            for (var node = newest.Previous; node != null && node.Value.Status != PointStatus.CopiedToCanvas; node = node.Previous)
            {
                var d = node.Next.Value.Position - node.Value.Position;
                node.Value.Rotation = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg + AngleAdd;
            }
            // The newest point has no newer neighbour: it follows the one before it.
            if (newest.Previous != null) newest.Value.Rotation = newest.Previous.Value.Rotation;
        }
    }

    /// <summary>
    /// Draws the line's points with their own materials: final points into the canvas, previews for one
    /// frame through the screen camera only.
    /// </summary>
    public class RenderSwatchWithPointMaterial : FilterWithNextNode
    {
        public override bool FilterBody(BrushContext context)
        {
            var canvas = context.Canvas;
            var pool = Controllers.MeshPool.Instance;
            if (pool == null) return true;
            var previewCamera = (context.SourceInputHandler as Controllers.ScreenCameraController)?.Camera;
            for (var node = context.Points.Last; node != null; node = node.Previous)
            {
                var p = node.Value;
                if (p.IsBasePoint) continue;
                if (p.Status == PointStatus.ReadyToApply)
                {
                    var mesh = pool.GetMesh(context, p, context.FirstPointUVPosition);
                    Graphics.DrawMesh(mesh, SwatchMatrix.Of(canvas, p), p.Material, canvas.BrushLayerId, canvas.CanvasCameraController.Camera);
                    p.Status = PointStatus.CopiedToCanvas;
                }
                else if (p.Status == PointStatus.Temporary && previewCamera != null)
                {
                    var mesh = pool.GetMesh(context, p, context.FirstPointUVPosition);
                    Graphics.DrawMesh(mesh, SwatchMatrix.Of(canvas, p), p.Material, canvas.TempRenderLayerId, previewCamera);
                }
            }
            return true;
        }
    }

    /// <summary>Adds the line's final points to the canvas camera's command buffer; previews are not drawn.</summary>
    public class RenderSwatchCB : FilterWithNextNode
    {
        public override bool FilterBody(BrushContext context)
        {
            var canvas = context.Canvas;
            var pool = Controllers.MeshPool.Instance;
            if (pool == null) return true;
            var buffer = canvas.CanvasCameraController.CommandBuffer;
            for (var node = context.Points.Last; node != null; node = node.Previous)
            {
                var p = node.Value;
                if (p.IsBasePoint || p.Status != PointStatus.ReadyToApply) continue;
                buffer.DrawMesh(pool.GetMesh(context, p, context.FirstPointUVPosition), SwatchMatrix.Of(canvas, p), p.Material);
                p.Status = PointStatus.CopiedToCanvas;
            }
            return true;
        }
    }

    /// <summary>Where a swatch is drawn: the point's place plus its offset, on the brush plane of the canvas, turned by its rotation.</summary>
    internal static class SwatchMatrix
    {
        public static Matrix4x4 Of(Controllers.CanvasController canvas, Point p)
        {
            var at = p.Position + p.Offset;
            var position = new Vector3(at.X, at.Y, canvas.Transform.Position.Z + canvas.BrushOffset);
            return Matrix4x4.CreateRotationZ(p.Rotation * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(position);
        }
    }
}

namespace Tintara.Tools.Filters.PropertyBinders
{
    public class BindColorToLineConfig : PerPointFilter
    {
        protected override void ChangePoint(Point point) => point.PointColor.CopyFrom(Context.LineConfig.Color);
    }

    public class BindColorToDefaultCanvasColor : PerPointFilter
    {
        protected override void ChangePoint(Point point) => point.PointColor.Color = Context.Canvas.DefaultBGColor;
    }

    public class BindScaleToLineConfig : PerPointFilter
    {
        protected override void ChangePoint(Point point) => point.Scale = Context.LineConfig.Scale;
    }

    /// <summary>Faster strokes draw thinner: the scale falls from Min to Max between their velocities.</summary>
    public class BindScaleToVelocity : PerPointFilter
    {
        public VelocityScaleProp Min = new() { Scale = 1f, Velocity = 500f };
        public VelocityScaleProp Max = new() { Scale = 0.1f, Velocity = 10000f };

        protected override void ChangePoint(Point point)
        {
            float s = Between(point.Velocity, Min.Velocity, Max.Velocity, Min.Scale, Max.Scale);
            point.Scale = s * Context.LineConfig.Scale;
        }

        internal static float Between(float velocity, float minVelocity, float maxVelocity, float atMin, float atMax)
        {
            if (velocity <= minVelocity) return atMin;
            if (velocity >= maxVelocity) return atMax;
            return atMin + (atMax - atMin) * (velocity - minVelocity) / (maxVelocity - minVelocity);
        }
    }

    /// <summary>Faster strokes shift the hue further round the circle.</summary>
    public class BindHueOffsetToVelocity : PerPointFilter
    {
        public struct VelocityHueProp
        {
            public float Hue;
            public float Velocity;
        }

        public VelocityHueProp Min = new() { Hue = 0f, Velocity = 500f };
        public VelocityHueProp Max = new() { Hue = 0.1f, Velocity = 1000f };

        protected override void ChangePoint(Point point)
        {
            float offset = BindScaleToVelocity.Between(point.Velocity, Min.Velocity, Max.Velocity, Min.Hue, Max.Hue);
            point.PointColor.H = MathUtil.LoopValue(point.PointColor.H + offset, 0f, 1f);
        }
    }

    public class BindSizeToSourceTexture : PerPointFilter
    {
        protected override void ChangePoint(Point point)
        {
            var texture = point.Material?.MainTexture;
            if (texture != null) point.Size = new Vector2(texture.Width, texture.Height);
        }
    }
}

namespace Tintara.Tools.Filters.Randomizers
{
    public class RandomColor : PerPointFilter
    {
        protected override void ChangePoint(Point point) =>
            point.PointColor.Color = new Color(GameRandom.Value, GameRandom.Value, GameRandom.Value, 1f);
    }

    public class RandomHue : PerPointFilter
    {
        protected override void ChangePoint(Point point) => point.PointColor.H = GameRandom.Value;
    }

    public class RandomRotation : PerPointFilter
    {
        public float MinAngle = 0f;                // degrees
        public float MaxAngle = 360f;

        protected override void ChangePoint(Point point) => point.Rotation = GameRandom.Range(MinAngle, MaxAngle);
    }

    public class RandomScale : PerPointFilter
    {
        public float ScaleMax = 1f;
        public float ScaleMin = 0.1f;

        float lineScale;

        protected override void BeforePoints(BrushContext context) => lineScale = context.LineConfig.Scale;

        protected override void ChangePoint(Point point) => point.Scale = GameRandom.Range(ScaleMin, ScaleMax) * lineScale;
    }

    public class JitterScale : PerPointFilter
    {
        public float ScaleMax = 1f;
        public float ScaleMin = 0.1f;

        protected override void ChangePoint(Point point) => point.Scale *= GameRandom.Range(ScaleMin, ScaleMax);
    }

    /// <summary>Sets each point's offset to a random place in a disc, spread evenly over its area.</summary>
    public class JitterPosition : PerPointFilter
    {
        public float Offset = 5f;                  // pixels, the disc's radius

        protected override void ChangePoint(Point point)
        {
            float t = GameRandom.Value * MathF.Tau;
            float u = GameRandom.Value + GameRandom.Value;
            float r = (u > 1f ? 2f - u : u) * Offset;
            point.Offset = new Vector2(r * MathF.Cos(t), r * MathF.Sin(t));
        }
    }

    /// <summary>At a line's first input, one random "_TileTex" offset for every point's material.</summary>
    public class RandomTileTexOffsetOnBegining : PerPointFilter
    {
        Vector2 offset;
        bool begins;

        protected override void BeforePoints(BrushContext context)
        {
            var first = context.BasePoints.First?.Value;
            begins = context.IsFirstPointInLine && first != null && first.IsBasePoint && first.basePointId == 0;
            if (begins) offset = new Vector2(GameRandom.Value * 100f, GameRandom.Value * 100f);
        }

        protected override void ChangePoint(Point point)
        {
            if (begins) point.Material?.SetTextureOffset("_TileTex", offset);
        }
    }

    /// <summary>A random clipping-mask place at the start of a line, drifting slowly while it is drawn.</summary>
    public class RandomClippingMaskOnBegining : FilterWithNextNode
    {
        const float DriftPerSecond = 0.01f;        // of the mask texture, upwards

        public Vector2 baseVector;

        public override bool FilterBody(BrushContext context)
        {
            var first = context.BasePoints.First?.Value;
            if (context.IsFirstPointInLine && first != null && first.basePointId == 0)
                baseVector = new Vector2(GameRandom.Value * 100f, GameRandom.Value * 100f);
            else baseVector.Y += Time.DeltaTime * DriftPerSecond;
            context.ClippingMaskOffset = baseVector;
            return true;
        }
    }
}

namespace Tintara.Tools.Filters.CustomFilters.Logic
{
    /// <summary>The newest drawn (non-base) point gets one material, every other point the other.</summary>
    public class SetDifferentMaterials : FilterWithNextNode
    {
        public Material FirstPointMaterial;
        public Material RemainingPointsMaterial;

        public override bool FilterBody(BrushContext context)
        {
            bool firstFound = false;
            for (var node = context.Points.Last; node != null; node = node.Previous)
            {
                var p = node.Value;
                if (!firstFound && !p.IsBasePoint)
                {
                    p.Material = FirstPointMaterial;
                    firstFound = true;
                }
                else p.Material = RemainingPointsMaterial;
            }
            return true;
        }
    }
}

namespace Tintara.Tools.Filters.MaterialFilter
{
    /// <summary>A texture property of a brush material: Main is "_MainTex", Tile "_TileTex".</summary>
    public enum TextureName { Main = 0, Tile = 1 }

    public class BindMainTexToLineConfig : PerPointFilter
    {
        protected override void ChangePoint(Point point) => point.Material?.SetTexture(Material.MainTextureProperty, Context.LineConfig.Texture);
    }

    public class BindTileTexToLineConfig : PerPointFilter
    {
        protected override void ChangePoint(Point point) => point.Material?.SetTexture("_TileTex", Context.LineConfig.Texture);
    }

    public class BindPatternTexToLineConfig : PerPointFilter
    {
        protected override void ChangePoint(Point point) => point.Material?.SetTexture("_TileTex", Context.LineConfig.Pattern);
    }

    /// <summary>Scales a material texture so it keeps its own pixel size over the whole canvas.</summary>
    public class SyncTextureRatioWithCanvas : PerPointFilter
    {
        public TextureName TextureNameInShader = TextureName.Main;
        public float HorizontalScale = 1f;
        public float VerticalScale = 1f;

        protected override void ChangePoint(Point point)
        {
            string property = TextureNameInShader == TextureName.Main ? Material.MainTextureProperty : "_TileTex";
            var texture = point.Material?.GetTexture(property);
            if (texture == null) return;
            var canvas = Context.Canvas;
            point.Material.SetTextureScale(property,
                new Vector2(canvas.Width / texture.Width / HorizontalScale, canvas.Height / texture.Height / VerticalScale));
        }
    }

    /// <summary>Gives the line's points a private copy of the brush material, bound to the item's region where it has one.</summary>
    public class SetMaterial : PerPointFilter
    {
        public Material Material;
        Material _material;

        public override bool FilterBody(BrushContext context)
        {
            if (context.IsFirstPointInLine && _material == null && Material != null) _material = new Material(Material);
            if (_material == null)
            {
                Log.Error("Null material.");
                return true;
            }
            if (_material.HasProperty("_RegionTex") && context.IsFirstPointInLine)
            {
                _material.SetTexture("_RegionTex", context.Canvas.LoadedCreationItem?.RegionTexture);
                _material.SetFloat("_OriginX", context.FirstPointUVPosition.X);
                _material.SetFloat("_OriginY", context.FirstPointUVPosition.Y);
            }
            return base.FilterBody(context);
        }

        protected override void ChangePoint(Point point) => point.Material = _material;
    }

    /// <summary>At a line's first input, the item's start image becomes the "_TileTex" of the first points' materials.</summary>
    public class BindTileTexToStartImage : FilterWithNextNode
    {
        public override bool FilterBody(BrushContext context)
        {
            if (!context.IsFirstPointInLine) return true;
            var startImage = context.Canvas.LoadedCreationItem?.StartImageTexture;
            if (startImage == null) return true;
            Bind(context.BasePoints.First?.Value.Material, startImage);
            Bind(context.Points.First?.Value.Material, startImage);
            return true;
        }

        static void Bind(Material material, Texture2D startImage)
        {
            if (material == null) return;
            material.SetTexture("_TileTex", startImage);
            material.SetTextureOffset("_TileTex", Vector2.Zero);
            material.SetTextureScale("_TileTex", Vector2.One);
        }
    }

    /// <summary>A branch: the Yes chain on an opaque canvas background, the No chain otherwise.</summary>
    public class IsDefaultColorOpaque : IFilter
    {
        public IFilter Yes;
        public IFilter No;

        public override void Apply(BrushContext context) => (context.Canvas.DefaultBGColor.A == 1f ? Yes : No)?.Apply(context);
    }

    /// <summary>
    /// Draws the line's points with the brush's materials (the region material where the canvas has a
    /// region): final points into the canvas, previews for one frame for every camera.
    /// </summary>
    public class RenderSwatch : FilterWithNextNode
    {
        public Material NormalMaterial;
        public Material RegionMaterial;

        public override bool FilterBody(BrushContext context)
        {
            var canvas = context.Canvas;
            var pool = Controllers.MeshPool.Instance;
            if (pool == null) return true;
            for (var node = context.Points.Last; node != null; node = node.Previous)
            {
                var p = node.Value;
                if (p.Status != PointStatus.ReadyToApply && p.Status != PointStatus.Temporary) continue;
                var mesh = pool.GetMesh(context, p, context.FirstPointUVPosition);
                var material = MaterialCache.GetMaterial(context, NormalMaterial, RegionMaterial);
                if (p.Status == PointStatus.ReadyToApply)
                {
                    Graphics.DrawMesh(mesh, SwatchMatrix.Of(canvas, p), material, canvas.BrushLayerId, canvas.CanvasCameraController.Camera);
                    p.Status = PointStatus.CopiedToCanvas;
                }
                else Graphics.DrawMesh(mesh, SwatchMatrix.Of(canvas, p), material, canvas.TempRenderLayerId);
            }
            return true;
        }
    }
}
