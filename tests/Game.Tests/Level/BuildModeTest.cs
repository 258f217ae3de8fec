using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.Physics;
using Engine.UI;
using Vantor.Mechanics;
using Vantor.UI;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Game.Tests.Level;

/// <summary>
/// The fixture level with its build-mode panel under the hub: its two bar toys have a one-cell box on
/// the toys' layer, a tap interaction and the switched placement rule; the sounds the game starts are noted.
/// </summary>
public abstract class BuildModeTest : LevelTest
{
    protected readonly List<string> Sounds = new();
    protected BuildModeUI Panel => Hub.buildModeUI;

    protected BuildModeTest()
    {
        foreach (var id in new[] { ToyA, ToyB }) Resources.RegisterPrefab("Toys/" + id, () => BoxedToy(id));
        AudioManager.Current.EventStarted += Sounds.Add;
    }

    static GameObject BoxedToy(string id)
    {
        var toy = new GameObject(id) { Layer = Layers.EnemyNumber };
        var mechanic = toy.AddComponent<DummyMechanicScript>();
        toy.AddComponent<SwitchedPlacementRule>();
        var box = toy.AddComponent<BoxCollider2D>();
        box.Size = Vector2.One;
        box.Offset = new Vector2(0.5f, 0.5f);
        // The test toy skips the toy base's waking, which would find its interaction.
        mechanic._MechanicInteraction = toy.AddComponent<TapToInteractMechanic>();
        return toy;
    }

    /// <summary>The level in build mode with its panel open (its opening has played).</summary>
    protected void OpenBuildMode(Action<Vantor.Managers.LevelManager> beforeStart = null)
    {
        LoadLevel(State.Intro, level =>
        {
            var go = Hub.GameObject;
            go.AddComponent<RectTransform>();
            go.AddComponent<Canvas>();
            go.AddComponent<CanvasScaler>();
            Hub.buildModeUI = BuildModeTemplates.Panel(Hub.Transform);
            beforeStart?.Invoke(level);
        });
        ToBuildMode();
        Frames(30);
        Assert.True(Panel.IsActive, "the panel opened");
    }

    protected static InputFeed Feed => Engine.Input.Input.Feed;

    /// <summary>Where a slot lies on the screen (pixels, y down).</summary>
    protected Vector2 SlotScreen(int slot) => ScreenOf(Panel._CurrentToySelections[slot].Transform);

    protected Vector2 ScreenOf(Transform uiObject) =>
        RectTransformUtility.WorldToScreenPoint(Hub.GetComponent<Canvas>(), uiObject.Position);

    /// <summary>The middle of a cell of the current section on the screen.</summary>
    protected Vector2 CellScreen(Vector2Int cell)
    {
        var p = Level.CameraController.MainCamera.WorldToScreenPoint(new Vector3(cell.X + 0.5f, cell.Y + 0.5f, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A finger held on a point for some frames.</summary>
    protected static void Hold(int finger, Vector2 at, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Feed.SetTouch(finger, at);
            Frames(1);
        }
    }

    /// <summary>A finger moved from one point to another over some frames, still down.</summary>
    protected static void Slide(int finger, Vector2 from, Vector2 to, int frames = 8)
    {
        for (int i = 1; i <= frames; i++)
        {
            Feed.SetTouch(finger, Vector2.Lerp(from, to, i / (float)frames));
            Frames(1);
        }
    }

    protected static void Lift(int finger)
    {
        Feed.EndTouch(finger);
        Frames(1);
    }

    /// <summary>Drags a new toy from a slot to a cell and lets go; its placement rule answers as told.</summary>
    protected IMechanic DragFromSlot(int slot, Vector2Int cell, bool valid = true)
    {
        var start = SlotScreen(slot);
        Hold(1, start, 3);
        var toy = Panel.BarDraggedMechanic;
        Assert.NotNull(toy);
        toy.GetComponent<SwitchedPlacementRule>().Valid = valid;
        Slide(1, start, CellScreen(cell));
        Hold(1, CellScreen(cell), 2);
        Lift(1);
        return toy;
    }

    protected IMechanic ToyAt(Vector2Int cell) =>
        Level._PlacedToys.Keys.FirstOrDefault(t => t && t.Transform.Position == new Vector3(cell.X, cell.Y, 0f));
}
