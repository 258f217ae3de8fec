using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace CreationTool
{
    /// <summary>
    /// The creation tool's designer data, made in code: the hero drawing and the story items with their
    /// pictures and writers, the template pictures the catalogue's template rows name, the manager of
    /// the persistent scene and the hero preview rig.
    /// </summary>
    public static class CreationContent
    {
        public const string ManagerObjectName = "Creation Tool Manager";
        public const int PreviewLayer = 7;                              // an unnamed layer: only the preview camera draws it
        public const int PreviewTextureSize = 512;                      // pixels per side of the preview picture (and of outfit icons)
        public static readonly Vector3 PreviewRigPosition = new(-1000f, 0f, 0f);   // far from any scene's content
        const float PreviewOrthographicSize = 3.3f;                     // world units: the hero with a hat and feet stickers
        static readonly Color PreviewBackground = new(0.93f, 0.9f, 0.82f);

        /// <summary>Whole-picture templates of the story items, by the key their template row names.</summary>
        static readonly Dictionary<string, string> StoryTemplates = new() { ["Decorations/Template_Lantern"] = "Lantern" };

        /// <summary>A fresh hero drawing item with its pictures and writer.</summary>
        public static CreationItem MakeHeroItem()
        {
            var region = HeroPictures.Region();
            return new CreationItem
            {
                Name = "Player Creation",
                CreationId = DataManager.PlayerCreationItemId,
                IsPlayerCreation = true,
                originalTexture = HeroPictures.Figure(HeroPictures.Starting, "Player original"),
                outlineTexture = HeroPictures.Outline(),
                regionTexture = region,
                spriteWriter = HeroFigure.MakeWriter(region),
            };
        }

        /// <summary>A fresh story item (one of the save's creation item rows) with its pictures and writer.</summary>
        public static CreationItem MakeStoryItem(string creationId)
        {
            var texture = ShapePainter.NewPicture(StoryItemPictures.Size, StoryItemPictures.Size, creationId + " sprite");
            texture.FilterMode = FilterMode.Bilinear;
            texture.Apply();
            return new CreationItem
            {
                Name = creationId + " Creation",
                CreationId = creationId,
                originalTexture = StoryItemPictures.Original(creationId),
                outlineTexture = StoryItemPictures.Outline(creationId),
                regionTexture = StoryItemPictures.Region(creationId),
                spriteWriter = new BasicSpriteWriter { SpriteTexture = texture, SpriteIcon = Sprite.Create(texture) },
            };
        }

        public static IEnumerable<string> StoryItemIds => StoryItemPictures.Ids;

        /// <summary>Registers the template pictures under the keys the catalogue's template rows load.</summary>
        public static void RegisterPictures()
        {
            foreach (var (key, look) in HeroPictures.TemplateLooks)
            {
                var figure = new Lazy<Texture2D>(() => HeroPictures.Figure(look, key));
                AssetLoader.Register(key, () => Sprite.Create(figure.Value));
                foreach (var (suffix, block) in HeroPictures.PartBlocks)
                    AssetLoader.Register(key + suffix, () => Sprite.Create(ShapePainter.Cut(figure.Value, block, key + suffix)));
            }
            var starting = new Lazy<Texture2D>(() => HeroPictures.Figure(HeroPictures.Starting, "Player template parts"));
            foreach (var (key, block) in HeroPictures.StartingPartTemplates)
                AssetLoader.Register(key, () => Sprite.Create(ShapePainter.Cut(starting.Value, block, key)));
            foreach (var (key, item) in StoryTemplates)
                AssetLoader.Register(key, () => Sprite.Create(StoryItemPictures.Painted(item)));
        }

        /// <summary>The manager of the persistent scene with the hero, the story items and the creation tool's backdrop.</summary>
        public static CreationToolManager BuildManager()
        {
            var go = new GameObject(ManagerObjectName);
            var manager = go.AddComponent<CreationToolManager>();
            manager.PlayerDefaultCreationItem = MakeHeroItem();
            manager.StoryCreationItems = StoryItemIds.Select(MakeStoryItem).ToList();
            manager.CreationBackgroundCanvas = BuildBackground(go.Transform);
            return manager;
        }

        /// <summary>
        /// The camera canvas behind the creation tool, hidden until the tool shows it. It holds no picture:
        /// the engine draws a camera canvas over its camera's view, so paper here would hide the drawing;
        /// the tool's screen camera clears its view to paper instead.
        /// </summary>
        static Canvas BuildBackground(Transform parent)
        {
            var go = new GameObject("Creation Background");
            go.Transform.SetParent(parent, false);
            go.AddComponent<RectTransform>();
            var canvas = go.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            canvas.SortingOrder = -100;
            go.AddComponent<CanvasScaler>();
            go.SetActive(false);
            return canvas;
        }

        /// <summary>
        /// The hero preview: the hero's figure on a layer of its own, seen by a camera that renders it into
        /// a 512 x 512 picture, far from any scene's content.
        /// </summary>
        public static PreviewCameraRig BuildPreviewRig(CharacterSpriteWriter writer)
        {
            var go = new GameObject("Preview Rig");
            go.Transform.Position = PreviewRigPosition;
            var rig = go.AddComponent<PreviewCameraRig>();
            rig.PreviewTexture = new RenderTexture(PreviewTextureSize, PreviewTextureSize) { Name = "Hero preview", FilterMode = FilterMode.Bilinear };

            var cameraObject = new GameObject("Preview Camera");
            cameraObject.Transform.SetParent(go.Transform, false);
            var skeletonMiddle = HeroPictures.Size / 2f / HeroFigure.PixelsPerUnit - 0.1f;
            cameraObject.Transform.LocalPosition = new Vector3(0f, skeletonMiddle, -10f);
            var camera = cameraObject.AddComponent<Camera>();
            camera.TargetTexture = rig.PreviewTexture;
            camera.OrthographicSize = PreviewOrthographicSize;
            camera.CullingMask = 1 << PreviewLayer;
            camera.BackgroundColor = PreviewBackground;

            var figure = HeroFigure.Build(writer, "Preview Hero", PreviewLayer);
            figure.Transform.SetParent(go.Transform, false);
            rig.playerAnimator = figure.GetComponent<Engine.Animation.Skeletal.SkeletonAnimation>();
            rig.charAttachPoints = figure.GetComponent<CharacterAttachPoints>();
            return rig;
        }
    }
}
