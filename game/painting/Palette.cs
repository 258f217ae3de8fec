using Engine;

/// <summary>The colours the game's own pictures and menus share, so a sketch, a menu and a logo match.</summary>
public static class Palette
{
    /// <summary>The dark violet of outlines and text.</summary>
    public static readonly Color32 Ink = new(41, 33, 51, 255);
    /// <summary>The warm white of cards, panels and pages.</summary>
    public static readonly Color32 Paper = new(250, 242, 219, 255);
    /// <summary>The yellow of the start button, headings, rings and the pencil.</summary>
    public static readonly Color32 Gold = new(250, 199, 64, 255);
}
