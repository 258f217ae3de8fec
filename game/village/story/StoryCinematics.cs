using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Cinema;
using Engine.Graphics;
using Engine.UI;
using Vantor.MenuSystem;
using Vantor.Village;

namespace Vantor.MetaSystems
{
    /// <summary>
    /// The story's cinematic templates: each carries its director, its listener, its actors and its
    /// timeline, built here with the tracks bound to the template's own objects.
    /// </summary>
    public static class StoryCinematics
    {
        const float WalkSeconds = 6f;                    // length of the village walk
        static readonly Vector3 WalkFrom = new(-7f, -1.5f, 0f);
        static readonly Vector2 WalkTo = new(-1.5f, -1.5f);
        public const string GreetingTerm = "STORY/WALK/Greeting";

        /// <summary>A villager walks in from the left as the screen clears, stops and greets the player in a speech bubble.</summary>
        public static GameObject BuildVillageWalk()
        {
            var root = new GameObject("Village Walk");
            var director = root.AddComponent<CinemaDirector>();
            director.PlayOnStart = true;
            director.WrapMode = DirectorWrapMode.None;
            root.AddComponent<PlayableListener>();

            var fade = FadeImage(root.Transform);
            var (villager, body) = Villager(root.Transform);

            var timeline = new TimelineAsset("Village Walk") { FixedDuration = WalkSeconds };
            var fading = timeline.CreateTrack<FadePanelTrack>("Fade");
            var clear = fading.CreateClip<FadePanelClip>(0, 1);
            clear.template.StartColor = Color.Black;
            clear.template.EndColor = new Color(0, 0, 0, 0);
            director.SetGenericBinding(fading, fade);

            var walking = timeline.CreateTrack<PositionTweenTrack>("Walk");
            walking.CreateClip<PositionTweenClip>(0.5, 3).template.EndPosition = WalkTo;
            director.SetGenericBinding(walking, villager.Transform);

            var animation = timeline.CreateTrack<NPCAnimationTrack>("Animation");
            animation.CreateClip<NPCAnimationClip>(0.5, 3).template.AnimationName = NPCAnimationName.Walking;
            director.SetGenericBinding(animation, body);

            var speech = timeline.CreateTrack<NotificationTrack>("Speech");
            var greeting = speech.CreateMarker<ChatboxMarker>(3.8);
            greeting.ChatTextId = GreetingTerm;
            greeting.AnimationToPlay = NPCAnimationName.Greeting;
            director.SetGenericBinding(speech, villager.GameObject);

            director.Asset = timeline;
            return root;
        }

        static Image FadeImage(Transform parent)
        {
            var canvasObject = new GameObject("Fade Canvas");
            canvasObject.Transform.SetParent(parent, false);
            canvasObject.AddComponent<RectTransform>();
            canvasObject.AddComponent<Canvas>().SortingOrder = 50;    // over the village, under the menus
            canvasObject.AddComponent<CanvasScaler>();
            var panel = MenuLayout.Rect("Fade", canvasObject.Transform, Vector2.Zero, Vector2.Zero);
            MenuLayout.Stretch(panel);
            var image = panel.GameObject.AddComponent<Image>();
            image.Color = Color.Black;
            image.RaycastTarget = false;
            return image;
        }

        /// <summary>A villager as the cinematic needs one: body with its animator, shadow, speech bubble.</summary>
        static (VillageNPC villager, Animator body) Villager(Transform parent)
        {
            var root = new GameObject("Villager");
            root.Transform.SetParent(parent, false);
            root.Transform.Position = WalkFrom;
            var villager = root.AddComponent<VillageNPC>();
            root.AddComponent<ChatboxReceiver>();

            var bodyObject = new GameObject("Body");
            bodyObject.Transform.SetParent(root.Transform, false);
            bodyObject.AddComponent<SpriteRenderer>().Sprite = VillagerPictures.Body();
            var body = bodyObject.AddComponent<Animator>();
            body.Controller = VillagerPictures.Controller;
            villager.animator = body;

            var shadowObject = new GameObject("Shadow");
            shadowObject.Transform.SetParent(bodyObject.Transform, false);
            shadowObject.Transform.LocalPosition = new Vector3(0f, -0.55f, 0f);
            var shadow = shadowObject.AddComponent<SpriteRenderer>();
            shadow.Sprite = VillagerPictures.Shadow();
            shadow.SortingOrder = -1;
            shadowObject.AddComponent<VillageNPCShadow>();

            var bubble = new GameObject("Chat Box");
            bubble.Transform.SetParent(root.Transform, false);
            bubble.AddComponent<VillageChatBox>();
            return (villager, body);
        }
    }

    /// <summary>The cinematic villager's painted pictures and animator parameters.</summary>
    static class VillagerPictures
    {
        static AnimatorController controller;

        /// <summary>The floats "XDir" and "YDir", and one bool per villager animation.</summary>
        public static AnimatorController Controller => controller ??= BuildController();

        static AnimatorController BuildController()
        {
            var c = new AnimatorController("Villager");
            c.AddParameter("XDir", AnimatorControllerParameterType.Float);
            c.AddParameter("YDir", AnimatorControllerParameterType.Float);
            foreach (var name in Enum.GetNames<NPCAnimationName>().Where(n => n != nameof(NPCAnimationName.None)))
                c.AddParameter(name, AnimatorControllerParameterType.Bool);
            c.BaseLayer.AddState("Idle");
            return c;
        }

        public static Sprite Body()
        {
            var t = new Texture2D(64, 96) { Name = "Villager" };
            MenuPainter.Fill(t, new Color32(0, 0, 0, 0));
            MenuPainter.Circle(t, 32, 30, 24, new Color32(90, 140, 200, 255));       // coat
            MenuPainter.Circle(t, 32, 68, 20, new Color32(245, 214, 180, 255));      // face
            MenuPainter.Circle(t, 25, 71, 3, new Color32(40, 32, 48, 255));
            MenuPainter.Circle(t, 39, 71, 3, new Color32(40, 32, 48, 255));
            MenuPainter.Rect(t, 14, 84, 36, 8, new Color32(150, 80, 60, 255));       // cap
            t.Apply();
            return Sprite.Create(t);
        }

        public static Sprite Shadow()
        {
            var t = new Texture2D(48, 12) { Name = "Villager Shadow" };
            MenuPainter.Fill(t, new Color32(0, 0, 0, 0));
            for (int x = 6; x < 42; x += 4) MenuPainter.Circle(t, x, 6, 5, new Color32(0, 0, 0, 90));
            t.Apply();
            return Sprite.Create(t);
        }
    }
}
