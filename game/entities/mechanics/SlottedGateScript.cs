using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Physics;

/// <summary>
/// A door that opens once enough keys (gems) are brought to it: each key its carrier brings in lights a
/// slot, and after the last one the slots flash, the door shakes open and is gone.
/// </summary>
public class SlottedGateScript : TerrainLevelMechanic
{
    public int NumOfKeys = 1;
    public SpriteRenderer[] allGems, allEmpty;
    /// <summary>One picture per key count (entry i has i + 1 slots); a picture's children are its slot lights.</summary>
    public GameObject[] allGates;
    public float timeToOpen = 0.75f;          // seconds from the door's opening to its disappearance
    public float timeAfterLastGem;            // seconds
    public float timeAfterAllFlash;           // seconds
    /// <summary>Keys still missing.</summary>
    public int currentKeys = 1;

    public const string InsertSound = "INSERT_GATE_GEM", OpenSound = "SLOTTED_GATE_OPEN";

    public override void OnMechanicOverlapEnter(Collider2D other)
    {
        if (!other || CheckIfIgnore(other) || !isActive || currentKeys <= 0) return;
        // A carried key hangs under its carrier.
        foreach (var key in other.GetComponentsInChildren<SlottedKeyScript>())
        {
            InsertKey();
            key.KeyInserted();
        }
    }

    /// <summary>One more key in: a slot lights; with none missing the door opens (again for every further key).</summary>
    public void InsertKey()
    {
        currentKeys--;
        var picture = ShownPicture();
        if (picture)
        {
            var slots = picture.Transform;
            for (int i = 0; i < slots.ChildCount; i++)
            {
                var slot = slots.GetChild(i).GameObject;
                if (slot.ActiveSelf) continue;
                slot.SetActive(true);
                break;
            }
        }
        ToySounds.Play(InsertSound);
        if (currentKeys <= 0) StartCoroutine(OpenGate());
    }

    public IEnumerator OpenGate()
    {
        yield return new PausableYield(timeAfterLastGem);
        var picture = ShownPicture();
        if (NumOfKeys > 1 && picture)
        {
            foreach (var light in picture.GetComponentsInChildren<Animator>())
                if (light.GameObject != picture) light.Play(TerrainAnimators.Activate, 0, 0f);
        }
        yield return new PausableYield(timeAfterAllFlash);
        if (myAnimator) myAnimator.Play(TerrainAnimators.Activate);
        yield return new PausableYield(timeToOpen);
        ToySounds.Play(OpenSound);
        if (myCollider) myCollider.Enabled = false;
        if (spriteParent) spriteParent.GameObject.SetActive(false);
    }

    /// <summary>The first picture variant that is shown.</summary>
    GameObject ShownPicture()
    {
        if (allGates == null) return null;
        foreach (var picture in allGates)
            if (picture && picture.ActiveSelf) return picture;
        return null;
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        if (myCollider) myCollider.Enabled = true;
        if (spriteParent) spriteParent.GameObject.SetActive(true);
        currentKeys = NumOfKeys;
        if (allGates == null) return;
        for (int i = 0; i < allGates.Length; i++)
        {
            var picture = allGates[i];
            if (!picture) continue;
            var slots = picture.Transform;
            for (int s = 0; s < slots.ChildCount; s++) slots.GetChild(s).GameObject.SetActive(false);
            picture.SetActive(i == NumOfKeys - 1);
        }
    }
}
