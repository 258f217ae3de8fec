using System.Numerics;
using Engine;
using Engine.Graphics;
using Tintara.Utils;

namespace Tintara.Tools
{
    /// <summary>Where a stroke point is in its life: placed, shown for one frame, waiting to be drawn for good, drawn.</summary>
    public enum PointStatus
    {
        NotSet = 0,
        PositionSet = 2,
        Temporary = 4,
        ReadyToApply = 8,
        CopiedToCanvas = 16,
        /// <summary>PositionSet, Temporary and ReadyToApply together.</summary>
        NotCopiedToCanvas = 14,
    }

    [Flags]
    public enum PointType { BasePoint = 1, InterpolatedPoint = 2 }

    [Flags]
    public enum PointState { FirstPoint = 1, MiddlePoints = 2, LastPoint = 4 }

    public enum BrushPropertyType { Fixed = 0, Adjustable = 1 }

    /// <summary>A brush setting that is either fixed in the brush or taken from the line configuration.</summary>
    public class BrushFloatProperty
    {
        public BrushPropertyType PropertyType;
        public float Value;
    }

    public class SpacingProperty : BrushFloatProperty
    {
        public float GetSpacingValue(BrushContext context) =>
            PropertyType == BrushPropertyType.Fixed ? Value : context.LineConfig.Spacing;
    }

    /// <summary>
    /// A stroke point's colour, kept both as RGB and as HSV (hue a fraction of the circle). Setting one
    /// side recomputes the other; alpha stands apart.
    /// </summary>
    public class PointColor
    {
        public float _alpha = 1f, _r = 1f, _g = 1f, _b = 1f;
        // A new colour is white in RGB but holds this HSV until one side is set.
        public float _h = 0.5f, _s = 0.97f, _v = 0.97f;

        public static PointColor White
        {
            get
            {
                var c = new PointColor();
                c.UpdateHSVBaseOnRGB();
                return c;
            }
        }

        public Color Color
        {
            get => new(_r, _g, _b, _alpha);
            set
            {
                _alpha = value.A;
                _r = value.R;
                _g = value.G;
                _b = value.B;
                UpdateHSVBaseOnRGB();
            }
        }

        public float Alpha { get => _alpha; set => _alpha = value; }

        public float R { get => _r; set { if (value == _r) return; _r = value; UpdateHSVBaseOnRGB(); } }
        public float G { get => _g; set { if (value == _g) return; _g = value; UpdateHSVBaseOnRGB(); } }
        public float B { get => _b; set { if (value == _b) return; _b = value; UpdateHSVBaseOnRGB(); } }
        public float H { get => _h; set { if (value == _h) return; _h = value; UpdateRGBBaseOnHSV(); } }
        public float S { get => _s; set { if (value == _s) return; _s = value; UpdateRGBBaseOnHSV(); } }
        public float V { get => _v; set { if (value == _v) return; _v = value; UpdateRGBBaseOnHSV(); } }

        public void CopyFrom(PointColor other)
        {
            _alpha = other._alpha;
            _r = other._r;
            _g = other._g;
            _b = other._b;
            _h = other._h;
            _s = other._s;
            _v = other._v;
        }

        public void SetSelfWhite()
        {
            _alpha = _r = _g = _b = 1f;
            _h = _s = 0f;
            _v = 1f;
        }

        public void UpdateHSVBaseOnRGB() => (_h, _s, _v) = ColorUtil.RgbToHsv(_r, _g, _b);

        public void UpdateRGBBaseOnHSV() => (_r, _g, _b) = ColorUtil.HsvToRgb(_h, _s, _v);
    }

    /// <summary>One point of a stroke: an input position (a base point) or a point drawn between them. Pooled.</summary>
    public class Point
    {
        public Vector2 Position;          // world units (canvas pixels)
        public Vector2 Size;              // pixels
        public Vector2 Offset;            // added to Position when drawn
        public float Velocity;            // pixels per second
        public float Rotation;            // degrees
        public float Scale = 1f;
        public float Time;                // seconds since the line began
        public PointStatus Status;
        public Material Material;
        public int basePointId;
        public bool IsBasePoint;
        public readonly PointColor PointColor = new();

        public int BasePointId => IsBasePoint ? basePointId : -1;

        public bool IsFirstBasePointFromInput => IsBasePoint && basePointId == 0;

        public void Reset()
        {
            Position = Size = Offset = Vector2.Zero;
            Velocity = Rotation = Time = 0f;
            Scale = 1f;
            Status = PointStatus.NotSet;
            Material = null;
            basePointId = 0;
            IsBasePoint = false;
            PointColor.SetSelfWhite();
        }

        public void CopyFrom(Point other)
        {
            Position = other.Position;
            CopyAllExceptPosition(other);
        }

        public void CopyAllExceptPosition(Point other)
        {
            Size = other.Size;
            Offset = other.Offset;
            Velocity = other.Velocity;
            Rotation = other.Rotation;
            Scale = other.Scale;
            Time = other.Time;
            Status = other.Status;
            Material = other.Material;
            basePointId = other.basePointId;
            IsBasePoint = other.IsBasePoint;
            PointColor.CopyFrom(other.PointColor);
        }

        public override string ToString() =>
            string.Format("[Point: Pos={0}, Sz={1}, Vlcty={2}, Rot={3}, Scale={4}, Time={5}, Status={6}, basePointId={7}, IsBasePoint={8}, BasePointId={9}, IsFirstBasePointFromInput={10}, Offset={11}]",
                Position, Size, Velocity, Rotation, Scale, Time, Status, basePointId, IsBasePoint, BasePointId, IsFirstBasePointFromInput, Offset);
    }
}
