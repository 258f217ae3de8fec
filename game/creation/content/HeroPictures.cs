using System.Numerics;
using Engine;
using Engine.Graphics;

namespace CreationTool
{
    /// <summary>How a figure of the hero is coloured: one fill per part, an outline colour and the face.</summary>
    internal sealed record HeroLook(Color32 Head, Color32 Body, Color32 Arms, Color32 Hands, Color32 Legs, Color32 Feet, Color32 Line, HeroFace Face)
    {
        /// <summary>Shapes painted over the fills (hair, emblems), in order.</summary>
        public (Shape shape, Color32 colour)[] Extras = Array.Empty<(Shape, Color32)>();
    }

    internal enum HeroFace { None, Smile, Visor }

    /// <summary>
    /// The hero drawing's layout and the pictures drawn on it: the starting hero, its outline and regions,
    /// the mannequin that damage shows, and the template figures. The drawing is cut into six blocks,
    /// one per body section; every pixel of a block is paintable and belongs to that section only.
    /// </summary>
    internal static class HeroPictures
    {
        public const int Size = 512;                 // pixels per side of the hero drawing
        const float LineWidth = 5f;                  // pixels, the figure's outline

        // Section blocks of the drawing, pixels from the bottom left; arms and legs are drawn as the hero's
        // left ones (image left) and mirrored for the right, so the two sides' blocks have one size.
        public static readonly RectInt HeadBlock = new(160, 336, 192, 176);
        public static readonly RectInt BodyBlock = new(192, 192, 128, 144);
        public static readonly RectInt LeftArmBlock = new(96, 192, 96, 144);
        public static readonly RectInt RightArmBlock = new(320, 192, 96, 144);
        public static readonly RectInt LeftLegBlock = new(176, 0, 80, 192);
        public static readonly RectInt RightLegBlock = new(256, 0, 80, 192);

        // Region colours: one per section, so a stroke stays in the section it began in.
        public static readonly Color32 HeadRegion = new(255, 0, 0, 255);
        public static readonly Color32 BodyRegion = new(0, 255, 0, 255);
        public static readonly Color32 LeftArmRegion = new(0, 0, 255, 255);
        public static readonly Color32 RightArmRegion = new(255, 255, 0, 255);
        public static readonly Color32 LeftLegRegion = new(255, 0, 255, 255);
        public static readonly Color32 RightLegRegion = new(0, 255, 255, 255);

        // Joints of the figure, drawing pixels: where the skeleton's bones turn.
        public static readonly Vector2 Neck = new(256, 336);
        public static readonly Vector2 Hip = new(256, 190);
        public static readonly Vector2 LeftShoulder = new(170, 310);
        public static readonly Vector2 LeftHand = new(122, 216);
        public static readonly Vector2 LeftHipJoint = new(218, 166);
        public static readonly Vector2 LeftAnkle = new(214, 50);
        public static readonly Vector2 LeftFoot = new(208, 28);
        public static readonly Vector2 HeadCentre = new(256, 422);
        public static readonly Vector2 HeadTop = new(256, 500);
        public static readonly Vector2 BodyCentre = new(256, 264);

        public static Vector2 Mirror(Vector2 p) => new(Size - p.X, p.Y);

        static Shape HeadShape => Shape.Ellipse(HeadCentre.X, HeadCentre.Y, 88, 80);
        static Shape BodyShape => Shape.Box(196, 194, 316, 330, 26);
        static Shape ArmShape(bool left) => Shape.Capsule(Side(LeftShoulder, left), Side(LeftHand, left) + new Vector2(left ? 4 : -4, 8), 17);
        static Shape HandShape(bool left) => Shape.Circle(Side(LeftHand, left).X, LeftHand.Y, 20);
        static Shape LegShape(bool left) => Shape.Capsule(Side(LeftHipJoint, left), Side(LeftAnkle, left), 21);
        static Shape FootShape(bool left) => Shape.Ellipse(Side(LeftFoot, left).X, LeftFoot.Y, 28, 16);
        static Vector2 Side(Vector2 leftPoint, bool left) => left ? leftPoint : Mirror(leftPoint);

        /// <summary>The parts in painting order (back to front), each with the fill the look gives it.</summary>
        static IEnumerable<(Shape shape, Color32 fill)> Parts(HeroLook look)
        {
            foreach (bool left in new[] { true, false })
            {
                yield return (LegShape(left), look.Legs);
                yield return (FootShape(left), look.Feet);
                yield return (ArmShape(left), look.Arms);
                yield return (HandShape(left), look.Hands);
            }
            yield return (BodyShape, look.Body);
            yield return (HeadShape, look.Head);
        }

        public static readonly HeroLook Starting = new(
            Head: new(247, 212, 176, 255), Body: new(86, 152, 228, 255), Arms: new(86, 152, 228, 255), Hands: new(247, 212, 176, 255),
            Legs: new(62, 74, 128, 255), Feet: new(128, 78, 46, 255), Line: new(40, 34, 44, 255), Face: HeroFace.Smile)
        {
            Extras = new[] { (Shape.Ellipse(256, 470, 86, 38).Intersect(Shape.Ellipse(HeadCentre.X, HeadCentre.Y, 88, 80)), new Color32(112, 72, 42, 255)) },
        };

        /// <summary>The figure painted with a look, outlined, on a clear drawing.</summary>
        public static Texture2D Figure(HeroLook look, string name)
        {
            var t = ShapePainter.NewPicture(Size, Size, name);
            foreach (var (shape, fill) in Parts(look)) ShapePainter.Fill(t, shape, fill);
            foreach (var (shape, colour) in look.Extras) ShapePainter.Fill(t, shape, colour);
            PaintFace(t, look);
            foreach (var (shape, _) in Parts(look)) ShapePainter.Stroke(t, shape, LineWidth, look.Line);
            t.Apply();
            return t;
        }

        static void PaintFace(Texture2D t, HeroLook look)
        {
            switch (look.Face)
            {
                case HeroFace.Smile:
                    foreach (float x in new[] { 226f, 286f })
                    {
                        ShapePainter.Fill(t, Shape.Ellipse(x, 428, 10, 14), look.Line);
                        ShapePainter.Fill(t, Shape.Circle(x + 3, 433, 4), new Color32(255, 255, 255, 255));
                    }
                    ShapePainter.Fill(t, Shape.Ellipse(256, 402, 30, 20).Ring(6).Intersect(Shape.Box(200, 360, 312, 398)), look.Line);
                    break;
                case HeroFace.Visor:
                    ShapePainter.Fill(t, Shape.Box(196, 410, 316, 436, 8), look.Line);
                    ShapePainter.Fill(t, Shape.Box(252, 360, 260, 404), look.Line);
                    break;
            }
        }

        /// <summary>Only the figure's edges, for the canvas to show over the drawing.</summary>
        public static Texture2D Outline()
        {
            var t = ShapePainter.NewPicture(Size, Size, "Player outline");
            foreach (var (shape, _) in Parts(Starting)) ShapePainter.Stroke(t, shape, 3f, new Color32(60, 60, 70, 255));
            t.Apply();
            return t;
        }

        /// <summary>Every block filled with its section's colour; the rest is not paintable.</summary>
        public static Texture2D Region()
        {
            var t = ShapePainter.NewPicture(Size, Size, "Player region");
            foreach (var (block, colour) in Blocks)
                ShapePainter.FillExact(t, Shape.Box(block.X, block.Y, block.XMax, block.YMax), colour);
            t.Apply();
            return t;
        }

        static (RectInt block, Color32 colour)[] Blocks => new[]
        {
            (HeadBlock, HeadRegion), (BodyBlock, BodyRegion), (LeftArmBlock, LeftArmRegion),
            (RightArmBlock, RightArmRegion), (LeftLegBlock, LeftLegRegion), (RightLegBlock, RightLegRegion),
        };

        /// <summary>The blank wooden figure the hero turns into part by part as damage grows.</summary>
        public static Texture2D Mannequin()
        {
            var wood = HeroFigure.MannequinWood;
            var grain = new Color32(196, 164, 118, 255);
            var look = new HeroLook(wood, wood, wood, wood, wood, wood, new Color32(120, 92, 62, 255), HeroFace.None)
            {
                Extras = new[]
                {
                    (Shape.Circle(LeftShoulder.X, LeftShoulder.Y, 9), grain), (Shape.Circle(Mirror(LeftShoulder).X, LeftShoulder.Y, 9), grain),
                    (Shape.Circle(LeftHipJoint.X, LeftHipJoint.Y, 10), grain), (Shape.Circle(Mirror(LeftHipJoint).X, LeftHipJoint.Y, 10), grain),
                    (Shape.Box(250, 200, 262, 326, 6), grain),
                },
            };
            return Figure(look, "Player mannequin");
        }

        /// <summary>The template figures: a whole picture and the four part pictures the hero's template rows name.</summary>
        public static readonly Dictionary<string, HeroLook> TemplateLooks = new()
        {
            ["Decorations/Template_Knight"] = new(
                Head: new(176, 182, 194, 255), Body: new(150, 158, 172, 255), Arms: new(150, 158, 172, 255), Hands: new(120, 126, 140, 255),
                Legs: new(110, 116, 130, 255), Feet: new(80, 84, 96, 255), Line: new(30, 32, 40, 255), Face: HeroFace.Visor)
            {
                Extras = new[] { (Shape.Box(244, 220, 268, 310, 4).Union(Shape.Box(220, 270, 292, 290, 4)), new Color32(236, 190, 60, 255)) },
            },
            ["Decorations/Template_Adventurer"] = new(
                Head: new(240, 200, 160, 255), Body: new(84, 160, 92, 255), Arms: new(84, 160, 92, 255), Hands: new(240, 200, 160, 255),
                Legs: new(120, 88, 58, 255), Feet: new(70, 50, 36, 255), Line: new(36, 30, 28, 255), Face: HeroFace.Smile)
            {
                Extras = new[]
                {
                    (Shape.Ellipse(256, 476, 96, 22), new Color32(150, 96, 50, 255)),
                    (Shape.Box(200, 300, 312, 318, 8), new Color32(214, 64, 52, 255)),
                },
            },
        };

        /// <summary>The part pictures of the drawing-tool rows that name one body part of the starting hero.</summary>
        public static readonly Dictionary<string, RectInt> StartingPartTemplates = new()
        {
            ["Decorations/Template_Player_Arm"] = LeftArmBlock,
            ["Decorations/Template_Player_Body"] = BodyBlock,
            ["Decorations/Template_Player_Head"] = HeadBlock,
            ["Decorations/Template_Player_Leg"] = LeftLegBlock,
        };

        /// <summary>A whole template's part pictures, by key suffix: each the size of its section's block.</summary>
        public static readonly (string suffix, RectInt block)[] PartBlocks =
        {
            ("_Arms", LeftArmBlock), ("_Body", BodyBlock), ("_Head", HeadBlock), ("_Legs", LeftLegBlock),
        };
    }
}
