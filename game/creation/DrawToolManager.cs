namespace Vantor.MenuSystem
{
    /// <summary>
    /// The drawing page of the creation tool. Minimal until its own issue lands: a menu whose
    /// IsActive gates the canvas input of the screen camera controller.
    /// </summary>
    public class DrawToolManager : Menu
    {
    }
}
