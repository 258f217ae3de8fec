/// <summary>Ids of the input-mapping configuration: actions, map categories, layouts, players and the touch controller.</summary>
public static class InputConsts
{
    /// <summary>
    /// The groups share one number space: no id occurs twice across them, so a new action needs a
    /// number unused in every group, not just its own. The ids have to agree with the input-mapping
    /// configuration. Within InputConsts the name Action means this class, not the System delegate.
    /// </summary>
    public static class Action
    {
        public static class Village
        {
            public const int MOVEMENT_X = 5, MOVEMENT_Y = 6, INTERACT = 7, MENU = 46, CHATCONTINUE = 93;
        }

        public static class Gameplay
        {
            /// <summary>
            /// The numbering has gaps because ids are not handed out per group: 89 and 90, between
            /// CAMERAZOOM_OUT and TOGGLE_PLAYMODE, belong to Menu.
            /// </summary>
            public const int TOY_PLACEMENT = 8, X = 9, Y = 10, INPUT = 11, GROUNDPOUND = 12, SIDESWIPE = 13,
                SELECTIONCURSOR_X = 78, SELECTIONCURSOR_Y = 79, TOY_SELECT = 80, TOY_DELETE = 81, TOY_CYCLE_LEFT = 82,
                TOY_CYCLE_RIGHT = 83, PAUSE = 84, CAMERAMOVE_X = 85, CAMERAMOVE_Y = 86, CAMERAZOOM_IN = 87,
                CAMERAZOOM_OUT = 88, TOGGLE_PLAYMODE = 91, UPSWIPE = 100;
        }

        public static class Menu
        {
            public const int CONFIRM = 30, CANCEL = 31, SELECTIONMOVE_X = 32, SELECTIONMOVE_Y = 33, NEXTPAGE = 42,
                PREVPAGE = 43, SPECIALACTION1 = 58, SPECIALACTION2 = 59, UIHORIZONTAL = 68, UIVERTICAL = 69,
                MENU_SELECT = 89, MENU_START = 90, SKIP = 92;
        }

        public static class VirtualCursor
        {
            public const int CURSORMOVE_X = 37, CURSORMOVE_Y = 38, CURSOR_LEFTCLICK = 39, CURSOR_RIGHTCLICK = 40, UISUBMIT = 41;
        }

        public static class Draw_Tool
        {
            public const int CANVASMOVE_X = 47, CANVASMOVE_Y = 48, UNDO = 49, ZOOMIN = 55, ZOOMOUT = 56, CYCLEBRUSH = 57,
                REDO = 64, SELECTION_UP = 71, SELECTION_RIGHT = 72, SELECTION_DOWN = 73, SELECTION_LEFT = 74,
                CATEGORY_UP = 75, CATEGORY_DOWN = 76, CYCLEDRAWSPEED = 77, CYCLETOOL = 96, STICKERSELECT = 98,
                CYCLETOOL_PREV = 99;
        }
    }

    /// <summary>
    /// Category ids are numbered apart from action ids, so 5 is DRAW_TOOL here but MOVEMENT_X among
    /// the actions.
    /// </summary>
    public static class Category
    {
        public const int DEFAULT = 0, MENU = 3, VIRTUAL_CURSOR = 4, DRAW_TOOL = 5, VILLAGE = 6, GAMEPLAY = 7;
    }

    /// <summary>
    /// A layout id is only meaningful together with its controller type, since DEFAULT is 0 in all
    /// four.
    /// </summary>
    public static class Layout
    {
        public static class Keyboard { public const int DEFAULT = 0, INGAMELAYOUT = 1, AZERTY = 2; }
        public static class Joystick { public const int DEFAULT = 0; }
        public static class Mouse { public const int DEFAULT = 0; }
        public static class CustomController { public const int DEFAULT = 0; }
    }

    public static class Player
    {
        /// <summary>
        /// SYSTEM lies far outside the ordinary numbering, so player ids cannot serve as indexes
        /// into a small array.
        /// </summary>
        public const int PLAYER0 = 0, SYSTEM = 9999999;
    }

    public static class CustomController
    {
        /// <summary>The on-screen stick and touch zone of the phone controls.</summary>
        public static class VirtualStickAndButton
        {
            /// <summary>
            /// SOURCEID and the element ids below are separate numberings; both contain 1.
            /// </summary>
            public const int SOURCEID = 1;
            public const string NAME = "VirtualStickAndButton";
            /// <summary>
            /// A Guid cannot be const, so this is parsed at run time and cannot be used in
            /// attributes or case labels.
            /// </summary>
            public static readonly Guid TYPEGUID = new("5b1e8f0c-3d7a-4c2e-9a61-0f4d2b7c8e13");
            // Axes of the virtual stick.
            public const int X = 0, Y = 1;
            // Tap and swipes of the touch zone.
            public const int INTERACT = 2, DOWNSWIPE = 3, RIGHTSWIPE = 4, LEFTSWIPE = 5, UPSWIPE = 6;
        }
    }
}
