using System.Numerics;
using Engine;
using Engine.Animation;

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

/// <summary>Animator state behaviour that asks for haptics; desktop has none, so it does nothing.</summary>
public class HapticsHit : StateMachineBehaviour
{
    public HapticFeedbackTypes type = HapticFeedbackTypes.HEAVY;
}

/// <summary>Asset loading lives in the data layer; this type only keeps the name that templates carry.</summary>
public class AssetLoadUtils { }
