using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Vantor.Level
{
    /// <summary>
    /// The background of a section: a plain backdrop, a tiled picture, a paper frame with its shadow, and
    /// layers that slide against the camera's horizontal movement, each by its own share of it.
    /// </summary>
    public class Parallax : Component
    {
        /// <summary>A moving layer: a speed of 0 stays fixed in the world, a positive speed passes faster than the world, a negative one slower.</summary>
        public struct ParallaxLayer
        {
            public Transform LayerTransform;
            public float LayerSpeed;   // share of the camera's horizontal movement, against it
        }

        const float PaperEdge = 0.15f;                 // world units the paper's inner picture overlaps the frame
        const float LayerSlack = 10f;                  // world units added to a layer's width beyond its reach

        public Camera _Camera;
        public Vector3 _PreviousCamPosition;
        public SpriteRenderer paperBorder;
        public SpriteRenderer paperBorderShadow;
        public Vector2 paperShadowOffset = new(0.15f, -0.15f);
        public SpriteRenderer backgroundTexture;
        public int _BackgroundBufferSize = 100;        // world units added to the picture's width and height
        public SpriteRenderer ColorBackground;
        public ParallaxLayer[] parallaxLayers = Array.Empty<ParallaxLayer>();
        public bool Active;
        public LevelSection _LevelSection;

        // After the camera brain, so the layers move with the view of this frame.
        public override int ExecutionOrder => FrameOrder.Components.CameraBrain + 1;

        public void Initialize(LevelSection levelSection)
        {
            _LevelSection = levelSection;
            var size = levelSection.LevelSize;
            int halfW = size.X / 2, halfH = size.Y / 2;
            _Camera = Camera.Main;
            if (_Camera) _PreviousCamPosition = new Vector3(levelSection.Transform.Position.X + halfW, 0f, _Camera.Transform.Position.Z);
            Active = true;

            if (ColorBackground)
            {
                ColorBackground.Size = new Vector2(size.X, size.Y);
                ColorBackground.Transform.Position = new Vector3(Transform.Position.X + halfW, levelSection.Transform.Position.Y + halfH, 0f);
            }
            foreach (var layer in parallaxLayers)
            {
                if (!layer.LayerTransform) continue;
                var renderer = layer.LayerTransform.GetComponent<SpriteRenderer>();
                if (renderer) renderer.Size = new Vector2(MathF.Abs(layer.LayerSpeed) * 2f * size.X + size.X + LayerSlack, renderer.Size.Y);
                layer.LayerTransform.LocalPosition = new Vector3(halfW, 0f, 0f);
            }
            SetBackgroundSize(new Vector2(size.X, size.Y));
            if (paperBorder)
            {
                paperBorder.Transform.LocalPosition = new Vector3(halfW, halfH, 0f);
                paperBorder.Size = new Vector2(size.X, size.Y);
                var inner = paperBorder.Transform.ChildCount > 0 ? paperBorder.Transform.GetChild(0).GetComponent<SpriteRenderer>() : null;
                if (inner)
                {
                    inner.Transform.LocalPosition = Vector3.Zero;
                    inner.Size = new Vector2(size.X + PaperEdge, size.Y + PaperEdge);
                }
            }
            if (paperBorderShadow)
            {
                paperBorderShadow.Transform.LocalPosition = new Vector3(paperShadowOffset, 0f);
                paperBorderShadow.Size = new Vector2(size.X, size.Y);
            }
        }

        /// <summary>The tiled picture covers the section and a margin around it; the size asked for is not used.</summary>
        public void SetBackgroundSize(Vector2 levelSize)
        {
            if (!backgroundTexture || !_LevelSection) return;
            var size = _LevelSection.LevelSize;
            backgroundTexture.Transform.LocalPosition = new Vector3(size.X / 2, size.Y / 2, 0f);
            backgroundTexture.Size = new Vector2(size.X + _BackgroundBufferSize, size.Y + _BackgroundBufferSize);
        }

        public void ResetParallax()
        {
            if (!_LevelSection) return;
            int halfW = _LevelSection.LevelSize.X / 2;
            if (_Camera) _PreviousCamPosition = new Vector3(_LevelSection.Transform.Position.X + halfW, 0f, _Camera.Transform.Position.Z);
            foreach (var layer in parallaxLayers)
                if (layer.LayerTransform) layer.LayerTransform.LocalPosition = new Vector3(halfW, 0f, 0f);
        }

        protected override void LateUpdate()
        {
            if (!Active || !_Camera) return;
            var cam = _Camera.Transform.Position;
            if (cam == _PreviousCamPosition) return;
            float moved = _PreviousCamPosition.X - cam.X;
            foreach (var layer in parallaxLayers)
            {
                if (!layer.LayerTransform) continue;
                var p = layer.LayerTransform.Position;
                layer.LayerTransform.Position = new Vector3(p.X + moved * layer.LayerSpeed, p.Y, 0f);
            }
            _PreviousCamPosition = cam;
        }
    }
}
