namespace Engine;

/// <summary>
/// The order within each phase of the frame (the phases themselves are in <see cref="PlayerLoop"/>).
/// Every world system takes its <see cref="IWorldSystem.Order"/> from here, the game's systems too, and
/// no two systems of one phase share a value, so nothing depends on which system happened to be made
/// first. Lower runs first. No value is 0, the default, so a system that forgot to pick one stands out.
/// </summary>
public static class FrameOrder
{
    /// <summary><see cref="IEarlyUpdateSystem"/>: right after the devices, before any Start.</summary>
    public static class Early
    {
        /// <summary>Last frame's screen draw list is emptied before anything of this frame can add to it.</summary>
        public const int ScreenDrawList = -1000;
        /// <summary>The device feed becomes this frame's keys, pointer, touches and pads; all below read them.</summary>
        public const int RawInput = -900;
        /// <summary>Actions are evaluated from the raw input (and code-fed controllers) before anyone reads them.</summary>
        public const int InputMapping = -800;
        /// <summary>Gestures follow this frame's touches, after the raw input made them.</summary>
        public const int Gestures = -700;
        /// <summary>Keyed loads complete once input is in, so their callbacks see the frame's input like everyone.</summary>
        public const int AssetLoads = -600;
        /// <summary>The game's own clocks advance last, before any Start or Update of this frame reads them.</summary>
        public const int GameClocks = -500;
    }

    /// <summary><see cref="IFixedStepSystem"/>: inside each physics step, after every FixedUpdate.</summary>
    public static class Fixed
    {
        /// <summary>Triggers are computed once every FixedUpdate of the step has moved its colliders.</summary>
        public const int Physics = 100;
    }

    /// <summary><see cref="IUpdateSystem"/>: after Update and the routines, before LateUpdate.</summary>
    public static class Update
    {
        /// <summary>Timelines act like scripted game logic: what they start or set is played below in the same frame.</summary>
        public const int Directors = 100;
        /// <summary>Animators pose their objects from the state this frame's logic and timelines left.</summary>
        public const int Animators = 200;
        /// <summary>Tweens after animators, so a tween on an animated value wins for the frame.</summary>
        public const int Tweens = 300;
        /// <summary>Skeletons pose after the animators and tweens that set their animations and transforms.</summary>
        public const int Skeletons = 400;
        /// <summary>Videos show the frame for this time, including one a timeline started above.</summary>
        public const int Videos = 500;
        /// <summary>The mixer's fades and the silent voices move last, once the frame's sounds are started.</summary>
        public const int Audio = 600;
    }

    /// <summary><see cref="IRenderSystem"/>: after LateUpdate, turning the frame into pictures.</summary>
    public static class Render
    {
        /// <summary>The cameras draw the world first: everything else is drawn over it.</summary>
        public const int WorldCameras = 100;
        /// <summary>Canvases cover the world.</summary>
        public const int Interface = 200;
        /// <summary>Full-screen effects cover the finished frame, interface included.</summary>
        public const int ScreenEffects = 300;
    }

    /// <summary>Component execution orders the engine's own components need (the default is 0).</summary>
    public static class Components
    {
        /// <summary>The UI input module reads the pointer and keys before the game's updates, so they know this frame's click.</summary>
        public const int UiInput = -900;
        /// <summary>The camera brain moves the camera after every other component moved what it follows.</summary>
        public const int CameraBrain = 10000;
    }
}
