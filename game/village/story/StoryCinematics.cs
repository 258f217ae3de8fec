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

        /// <summary>The cinematic's villager, nameless: body with its animator, shadow, speech bubble.</summary>
        static (VillageNPC villager, Animator body) Villager(Transform parent)
        {
            var villager = VillagerBuilder.Build(NPCName.None, parent);
            villager.Transform.Position = WalkFrom;
            return (villager, villager.animator);
        }
    }
}
