namespace CreationTool
{
    /// <summary>The drawing tool's tool kinds, carried by its tool buttons and by the line configuration.</summary>
    public enum SelectableTools
    {
        None = 0,
        Pen = 1,
        Eraser = 2,
        Fill = 3,
        EyeDropper = 4,
        Stamp = 10,
        Template = 12,
        Pattern = 14,
        Preview = 15,
        Clear = 16,
    }
}
