using Engine;
using Vantor.Managers;
using Vantor.MenuSystem;
using Vantor.MetaSystems;
using Vantor.Village;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// The story's pictures held still in the real window, reached from the title as a player would:
/// the opening cinematic on the stage (its typed lines and video, which have their own window test,
/// left out), the drawing tool it opens for the hero, and the ending cinematic in Deredezed with its
/// last line typed out (the bubbles before it closed as a player's click would).
/// </summary>
public static class StoryTestScene
{
    public const string Opening = "StoryTestScene";
    public const string Drawing = "StoryTestScene.Drawing";
    public const string Ending = "StoryTestScene.Ending";
    public const string LogPrefix = "Story test scene: ";
    public const int EndingStep = 103;
    public const float OpeningHoldSeconds = 4.6f;     // into the opening cinematic: the storyteller has walked in
    public const int DrawingHoldFrames = 90;          // the tool has finished opening
    public const int EndingBubbles = 3;               // the last line of the ending is the third bubble

    enum Mode { Opening, Drawing, Ending }

    public static void Register()
    {
        Register(Opening, Mode.Opening);
        Register(Drawing, Mode.Drawing);
        Register(Ending, Mode.Ending);
    }

    static void Register(string name, Mode mode) => SceneManager.Register(name, _ =>
    {
        var driver = new GameObject("Story Test Driver");
        driver.AddComponent<Driver>().mode = mode;
        EngineObject.DontDestroyOnLoad(driver);
        SceneManager.LoadSceneAsync(GameManager.MainSceneName, LoadSceneMode.Single);
    });

    sealed class Driver : Component
    {
        public Mode mode;
        bool started, frozen, announced;
        int bubblesClosed, framesHeld;

        protected internal override void Update()
        {
            if (frozen) return;
            if (!started) StartFromTitle();
            else if (mode == Mode.Ending) FollowTheEnding();
            else FollowTheOpening();
        }

        void StartFromTitle()
        {
            var menu = FindObjectOfType<MainMenu>();
            var story = SequenceManager.Instance;
            if (GameSave.CurrentSave == null || menu == null || !menu.IsActive || GameManager.Instance.SceneOperationRunning || story == null) return;
            started = true;
            if (mode == Mode.Ending)
            {
                var save = GameSave.CurrentSave;
                save.CurrentSequenceId = EndingStep;
                // A player this far has seen the village tutorials long ago.
                save.ChallengeLevelTutorialPlayed = save.VillageTransitionTutorialPlayed = true;
                menu.StartGame();
                Log.Info(LogPrefix + "continued the story at step " + EndingStep);
                return;
            }
            // The opening step without its typed lines and video.
            var opening = story.Sequences[0];
            story.DEBUG_Sequence = new EventSequence
            {
                SequenceId = opening.SequenceId,
                EventSequenceList = opening.EventSequenceList.Where(e => e is not OverlayTextEvent and not VideoplayerEvent).ToList(),
            };
            menu.CloseMenu(() => story.StartDebugSequence());
            Log.Info(LogPrefix + "playing the opening");
        }

        void FollowTheOpening()
        {
            if (mode == Mode.Opening)
            {
                var director = FindObjectOfType<CinematicCast>()?.GetComponent<Engine.Cinema.CinemaDirector>();
                if (director == null) return;
                if (!announced)
                {
                    announced = true;
                    Log.Info(LogPrefix + "opening cinematic playing");
                }
                if (director.Time >= OpeningHoldSeconds) Freeze("opening cinematic held");
                return;
            }
            var tool = FindObjectOfType<CreationToolMenu>();
            if (tool == null || !tool.IsActive) return;
            if (++framesHeld == 1) Log.Info(LogPrefix + "drawing tool open on " + tool._CurrentCreationItem?.CreationId);
            if (framesHeld >= DrawingHoldFrames) Freeze("drawing tool held");
        }

        /// <summary>Closes each bubble of the ending once typed, as a click would, and holds the last one.</summary>
        void FollowTheEnding()
        {
            foreach (var bubble in FindObjectsOfType<VillageChatBox>())
            {
                if (!bubble.IsActive || !bubble.WaitingForInput) continue;
                if (bubblesClosed + 1 == EndingBubbles)
                {
                    Freeze("last line of the ending: " + bubble.Text);
                    return;
                }
                bubblesClosed++;
                bubble.CloseBox();
            }
        }

        /// <summary>Stops time, so the rest of the run shows this moment.</summary>
        void Freeze(string what)
        {
            frozen = true;
            Time.TimeScale = 0f;
            Log.Info(LogPrefix + what + " at frame " + Time.FrameCount);
        }
    }
}
