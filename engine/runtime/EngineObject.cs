namespace Engine;

/// <summary>Marks a private field that Instantiate copies like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Marks a public field that Instantiate leaves at its default in the copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedCopyAttribute : Attribute { }

/// <summary>
/// Base of everything that lives in the world (objects and components). A destroyed object compares
/// equal to null, so game code can test "is it still there" with a plain null check.
/// </summary>
public abstract class EngineObject
{
    static long nextInstanceId;

    public string Name = "";
    internal bool destroyed;
    internal bool destroyQueued;
    public readonly long InstanceId = Interlocked.Increment(ref nextInstanceId);

    public bool IsDestroyed => destroyed;

    public static bool operator ==(EngineObject a, EngineObject b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject a, EngineObject b) => !(a == b);

    public static implicit operator bool(EngineObject o) => o is not null && !o.destroyed;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys at the end of this frame, or after a delay in scaled seconds.</summary>
    public static void Destroy(EngineObject obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.destroyed) return;
        World.Current.QueueDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys now, inside the call; for tools and tests, not for gameplay.</summary>
    public static void DestroyImmediate(EngineObject obj)
    {
        if (obj is null || obj.destroyed) return;
        World.Current.DestroyNow(obj);
    }

    public static GameObject Instantiate(GameObject original, Transform parent = null, bool worldPositionStays = false) =>
        ObjectCloner.Clone(original, parent, worldPositionStays);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform parent = null)
    {
        var copy = ObjectCloner.Clone(original, parent, false, position, rotation);
        return copy;
    }

    public static T Instantiate<T>(T original, Transform parent = null) where T : Component
    {
        if (original == null || original.GameObject == null)
        {
            Log.Error($"Instantiate of a missing {typeof(T).Name}");
            return null;
        }
        var copy = ObjectCloner.Clone(original.GameObject, parent, false);
        return (T)ObjectCloner.Counterpart(original, copy);
    }

    /// <summary>Builds the prefab registered under a resource path and places a copy in the world.</summary>
    public static GameObject Instantiate(string prefabPath, Transform parent = null)
    {
        var prefab = Resources.Load<GameObject>(prefabPath);
        if (prefab == null)
        {
            Log.Error($"No prefab registered at \"{prefabPath}\"");
            return null;
        }
        return Instantiate(prefab, parent);
    }

    public static T FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        World.Current.FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        World.Current.FindObjectsOfType<T>(includeInactive);

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go == null) return;
        SceneManager.MoveToDontDestroyOnLoad(go.Transform.Root.GameObject);
    }
}
