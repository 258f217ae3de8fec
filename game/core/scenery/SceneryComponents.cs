using System.Numerics;
using Engine;

/// <summary>Remembers where an object started so its owner can put it back.</summary>
public class SaveInitialTransform : Component
{
    public Vector3 Position;
    public Quaternion LocalRotation;
    public Vector3 LocalScale;

    protected override void Start()
    {
        Position = Transform.Position;
        LocalScale = Transform.LocalScale;
        LocalRotation = Transform.LocalRotation;
    }
}

/// <summary>Shows one of its loading icons: the village's own in a village, else one at random.</summary>
public class ActivateLoadingIcon : Component
{
    public List<GameObject> IconObjects = new();

    protected override void Awake()
    {
        var village = Vantor.Village.VillageManager.Instance;
        if (village != null)
        {
            int index = village.VillageType == VillageType.Village_Zevevedir ? 0 : 1;
            if (index < IconObjects.Count) IconObjects[index]?.SetActive(true);
            return;
        }
        if (IconObjects.Count == 0) return;
        IconObjects[GameRandom.Range(0, IconObjects.Count)]?.SetActive(true);
    }

    public void DeactivateLoadingIcons()
    {
        foreach (var icon in IconObjects) icon?.SetActive(false);
    }
}

/// <summary>Shows a piece of scenery from a point of the story on.</summary>
public class ActivateObjectsBySequenceId : Component
{
    public int SequenceIdToActivateIn;
    public Engine.Graphics.SpriteRenderer spriteRenderer;

    protected override void Start()
    {
        if (spriteRenderer == null) return;
        int current = GameSave.CurrentSave?.CurrentSequenceId ?? -1;
        spriteRenderer.Enabled = current >= SequenceIdToActivateIn;
    }
}
