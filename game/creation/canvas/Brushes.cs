using System.Numerics;
using Engine;
using Engine.Graphics;
using Tintara.Tools;
using Tintara.Tools.Filters;
using Tintara.Tools.Filters.ChangePoint;
using Tintara.Tools.Filters.Interpolators;
using Tintara.Tools.Filters.MaterialFilter;
using Tintara.Tools.Filters.PropertyBinders;
using Tintara.Tools.Filter.ChangePoint;

namespace Tintara.Tools
{
    /// <summary>The drawing page's brushes: pens and erasers in three sizes, the fill and the stamp.</summary>
    public sealed class BrushSet
    {
        public Brush pixelBrush, pixelBrushMedium, pixelBrushLarge;
        public Brush pixelEraser, pixelEraserMedium, pixelEraserLarge;
        public Brush fillBrush, stampBrush;
    }

    /// <summary>
    /// The brush assets as chains of filters. Pens and erasers stamp a hard square every pixel along
    /// straight segments; the eraser paints the canvas colour when it is opaque and takes paint away when
    /// it is not; the fill floods the tapped region; the stamp prints the line's picture once.
    /// </summary>
    public static class Brushes
    {
        const int SquareSide = 4;          // pixels of the hard brush texture; swatches scale it, point-filtered
        const float PenSpacing = 1f;       // pixels between stamps along a line
        static readonly Vector2 MinSize = new(1, 1);
        const float SmallSize = 2f, MediumSize = 5f, LargeSize = 10f;   // pixels; the smallest at scale 0 draws MinSize

        public static BrushSet Create()
        {
            var square = HardSquare();
            var penNormal = BrushMaterial("Sprites/Default", square);
            var penRegion = BrushMaterial("Brush/Region Fill", square);
            var eraseNormal = BrushMaterial("Brush/Erase", square);
            var eraseRegion = BrushMaterial("Brush/Erase Region", square);
            return new BrushSet
            {
                pixelBrush = Pen("pixelBrush", SmallSize, penNormal, penRegion),
                pixelBrushMedium = Pen("pixelBrushMedium", MediumSize, penNormal, penRegion),
                pixelBrushLarge = Pen("pixelBrushLarge", LargeSize, penNormal, penRegion),
                pixelEraser = Eraser("pixelEraser", SmallSize, penNormal, penRegion, eraseNormal, eraseRegion),
                pixelEraserMedium = Eraser("pixelEraserMedium", MediumSize, penNormal, penRegion, eraseNormal, eraseRegion),
                pixelEraserLarge = Eraser("pixelEraserLarge", LargeSize, penNormal, penRegion, eraseNormal, eraseRegion),
                fillBrush = Fill(),
                stampBrush = Stamp(),
            };
        }

        static Texture2D HardSquare()
        {
            var t = new Texture2D(SquareSide, SquareSide) { Name = "hard square brush", FilterMode = FilterMode.Point };
            Array.Fill(t.RawPixels, new Color32(255, 255, 255, 255));
            t.Apply();
            return t;
        }

        static Material BrushMaterial(string shader, Texture2D texture) =>
            new(Shader.Find(shader)) { Name = shader, MainTexture = texture };

        static Brush Pen(string name, float size, Material normal, Material region)
        {
            var render = new RenderSwatch { NormalMaterial = normal, RegionMaterial = region };
            return Chain(name, size, Linear(), new BindColorToLineConfig(), new BindScaleToLineConfig(), render);
        }

        static Brush Eraser(string name, float size, Material paintNormal, Material paintRegion, Material eraseNormal, Material eraseRegion)
        {
            var branch = new IsDefaultColorOpaque
            {
                Yes = new RenderSwatch { NormalMaterial = paintNormal, RegionMaterial = paintRegion },
                No = new RenderSwatch { NormalMaterial = eraseNormal, RegionMaterial = eraseRegion },
            };
            var brush = Chain(name, size, Linear(), new BindColorToDefaultCanvasColor(), new BindScaleToLineConfig(), branch);
            brush.Filters.Add(branch.Yes);
            brush.Filters.Add(branch.No);
            return brush;
        }

        /// <summary>Every input point final, then a stamp each spacing along the straight segments.</summary>
        static IFilter[] Linear() => new IFilter[]
        {
            new SetLastBasePointStatus(),
            new LinearInterpolator { Spacing = new SpacingProperty { PropertyType = BrushPropertyType.Fixed, Value = PenSpacing } },
        };

        static Brush Fill() => Chain("fillBrush", 1f,
            new SmartFloodFillFilter { Material = new Material(Shader.Find("Brush/Flood Fill")) { Name = "flood fill" } },
            new RenderSwatchWithPointMaterial(),
            new ClearFloodRegionFilter());

        /// <summary>
        /// One print of the line's picture at its own pixel size where the line begins: the first input is
        /// drawn, later ones are marked drawn so nothing more prints and the lists stay short.
        /// </summary>
        static Brush Stamp() => Chain("stampBrush", 1f,
            new SetLastBasePointStatus { PointStatus = PointStatus.ReadyToApply, PointState = PointState.FirstPoint },
            new SetLastBasePointStatus { PointStatus = PointStatus.CopiedToCanvas, PointState = PointState.MiddlePoints | PointState.LastPoint },
            new CloneLastBasePointToPoints(),
            new SetMaterial { Material = new Material(Shader.Find("Sprites/Default")) { Name = "stamp" }, PointType = PointType.InterpolatedPoint },
            new BindMainTexToLineConfig { PointType = PointType.InterpolatedPoint },
            new BindSizeToSourceTexture { PointType = PointType.InterpolatedPoint },
            new RenderSwatchWithPointMaterial(),
            new SetLastBasePointStatus { PointStatus = PointStatus.CopiedToCanvas, PointState = PointState.FirstPoint },
            new RemoveAppliedPointsExceptLast());

        static Brush Chain(string name, float size, params object[] parts)
        {
            var filters = new List<IFilter>();
            foreach (var part in parts)
            {
                if (part is IFilter[] several) filters.AddRange(several);
                else filters.Add((IFilter)part);
            }
            for (int i = 0; i + 1 < filters.Count; i++) ((FilterWithNextNode)filters[i]).NextFilter = filters[i + 1];
            return new Brush { Name = name, Filters = filters, StartFilter = filters[0], MinSize = MinSize, BaseSize = new Vector2(size, size) };
        }
    }
}
