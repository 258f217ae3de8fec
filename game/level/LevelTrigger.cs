using Engine;

/// <summary>What a level trigger counts.</summary>
public enum TriggerType { Player = 0, Zidude = 1, Enemy = 2 }

/// <summary>
/// A zone of a section that counts the hero, the protected character or chosen enemies entering it in
/// play. Minimal until its own issue lands: it carries its designer settings from the section's map and
/// counts nothing, so a goal over it sees no possible target.
/// </summary>
public class LevelTrigger : Component
{
    public string TriggerId;
    public bool StayTriggered;
    public TriggerType ToTarget;
    public EntityCategoryType categories;
    public int width = 1, height = 1;             // world units of the zone's picture
    public string Mechanic_Id_Target;
    public bool MustGetALL;
    public bool DoGrabToy;
    public List<GameObject> BarToys = new();
    int _countPossible;

    public int CountPossible => _countPossible;

    public void ResetZone() => _countPossible = 0;
}
