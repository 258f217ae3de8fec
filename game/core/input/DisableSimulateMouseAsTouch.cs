using Engine;

/// <summary>
/// Makes sure a touch is not also seen as a mouse click. The engine never turns touches into mouse
/// events, so there is nothing to switch off; the component stays for the scenes that carry it.
/// </summary>
public class DisableSimulateMouseAsTouch : Component { }
