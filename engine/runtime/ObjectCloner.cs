using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// Deep copy of a live object tree. Public and [SerializeField] fields and public { get; set; }
/// properties are copied; references into the copied tree are pointed at the copy, references outside
/// keep pointing where they did. Lists, arrays, dictionaries, hash sets and [Serializable] plain
/// classes are copied; handlers bound to components of the tree are bound to their copies; other
/// objects (textures, sprites, lambdas) are shared.
/// </summary>
internal static class ObjectCloner
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Clone(GameObject original, Transform parent, bool worldPositionStays,
        Vector3? position = null, Quaternion? rotation = null)
    {
        // A missing original is usually a missing reference in data: report it, the game goes on.
        if (original == null)
        {
            Log.Error("Instantiate of a missing object");
            return null;
        }
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // Build the whole copy inactive so no hook runs before every reference is in place.
        var holder = new GameObject("__clone_holder");
        holder.SetActive(false);
        var copy = CopyTree(original, holder.Transform, map);
        copy.Name = original.Name + "(Clone)";
        foreach (var (src, dst) in map.ToArray())
            if (src is Component sc && dst is Component dc && sc is not Transform)
                CopyFields(sc, dc, map);

        var t = copy.Transform;
        if (position.HasValue || rotation.HasValue)
        {
            // The holder sits at the origin, so local values here are the wanted world values.
            if (position.HasValue) t.LocalPosition = position.Value;
            if (rotation.HasValue) t.LocalRotation = rotation.Value;
            worldPositionStays = true;
        }
        else if (worldPositionStays)
        {
            t.LocalPosition = original.Transform.Position;
            t.LocalRotation = original.Transform.Rotation;
        }
        t.SetParent(parent, worldPositionStays);
        EngineObject.DestroyImmediate(holder);

        // The copy now sits in the world; if it is active there, its components wake in tree order.
        if (copy.ActiveInHierarchy) Lifecycle.HierarchyActivationChanged(copy, true);
        return copy;
    }

    /// <summary>The copy of a component that sits on the copied object itself (the root of the copy).</summary>
    public static Component Counterpart(Component original, GameObject copyRoot)
    {
        int index = original.GameObject.components.IndexOf(original);
        return copyRoot.components[index];
    }

    static GameObject CopyTree(GameObject src, Transform parent, Dictionary<object, object> map)
    {
        var dst = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        dst.Transform.SetParent(parent, false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var made = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            made.Enabled = c.Enabled;
            dst.AttachComponent(made);
            map[c] = made;
        }
        foreach (var child in src.Transform.children)
            CopyTree(child.GameObject, dst.Transform, map);
        return dst;
    }

    static FieldInfo[] CopiedFields(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral) continue;
                    if (f.GetCustomAttribute<NonSerializedCopyAttribute>() != null) continue;
                    if (f.GetCustomAttribute<NonSerializedAttribute>() != null) continue;
                    if (f.IsPublic || f.GetCustomAttribute<SerializeFieldAttribute>() != null || IsPublicAutoProperty(t, f)) list.Add(f);
                }
            }
            return fieldCache[type] = list.ToArray();
        }
    }

    /// <summary>
    /// A handler bound to a component of the copied tree (button.Clicked = menu.Close) is bound to
    /// that component's copy; lambdas and handlers on outside objects stay as they are.
    /// </summary>
    static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate result = null;
        bool changed = false;
        foreach (var part in d.GetInvocationList())
        {
            var mapped = part;
            if (part.Target is EngineObject target && map.TryGetValue(target, out var copyTarget))
            {
                mapped = Delegate.CreateDelegate(part.GetType(), copyTarget, part.Method);
                changed = true;
            }
            result = Delegate.Combine(result, mapped);
        }
        return changed ? result : d;
    }

    /// <summary>
    /// The hidden field behind a public { get; set; } property: builders set such properties like
    /// public fields, so copies keep them too.
    /// </summary>
    static bool IsPublicAutoProperty(Type owner, FieldInfo f)
    {
        const string suffix = ">k__BackingField";
        if (!f.Name.StartsWith('<') || !f.Name.EndsWith(suffix, StringComparison.Ordinal)) return false;
        var property = owner.GetProperty(f.Name[1..^suffix.Length], BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return property?.GetMethod?.IsPublic == true && property.SetMethod?.IsPublic == true;
    }

    internal static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in CopiedFields(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
    }

    static object CopyValue(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var inside) ? inside : eo;
            case Delegate d: return RemapDelegate(d, map);
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        if (type.IsValueType) return value; // structs of plain data copy by value
        if (map.TryGetValue(value, out var already)) return already;
        if (value is Array arr)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            map[value] = copy;
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type)!;
            map[value] = copy;
            foreach (var item in src) copy.Add(CopyValue(item, map));
            return copy;
        }
        // Lookup tables of a template must not be shared by its copies, or one copy's change shows in all.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var src = (IDictionary)value;
            var copy = (IDictionary)Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
            map[value] = copy;
            foreach (DictionaryEntry e in src) copy[CopyValue(e.Key, map)!] = CopyValue(e.Value, map);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            var copy = Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
            map[value] = copy;
            var add = type.GetMethod("Add")!;
            foreach (var item in (IEnumerable)value) add.Invoke(copy, new[] { CopyValue(item, map) });
            return copy;
        }
#pragma warning disable SYSLIB0050 // [Serializable] still marks the plain classes a copy must duplicate
        if ((type.Attributes & System.Reflection.TypeAttributes.Serializable) != 0 && type.GetConstructor(Type.EmptyTypes) != null && !typeof(Delegate).IsAssignableFrom(type))
#pragma warning restore SYSLIB0050
        {
            var copy = Activator.CreateInstance(type)!;
            map[value] = copy;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (f.IsInitOnly) continue;
                f.SetValue(copy, CopyValue(f.GetValue(value), map));
            }
            return copy;
        }
        return value; // assets and services are shared, as a copy of a prefab shares its textures
    }
}

/// <summary>Calls a named method on every component of an object (animation events, SendMessage).</summary>
internal static class MessageDispatch
{
    static readonly Dictionary<(Type, string), MethodInfo[]> cache = new();

    public static bool Send(GameObject target, string methodName, object argument)
    {
        bool any = false;
        foreach (var c in target.components.ToArray())
        {
            if (c.destroyed || c is Transform) continue;
            foreach (var m in Find(c.GetType(), methodName))
            {
                var ps = m.GetParameters();
                object[] args;
                if (ps.Length == 0) args = Array.Empty<object>();
                else if (ps.Length == 1 && (argument == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(argument))) args = new[] { argument };
                else continue;
                any = true;
                try { m.Invoke(c, args); }
                catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"{c.GetType().Name}.{methodName}"); }
                break;
            }
        }
        return any;
    }

    static MethodInfo[] Find(Type type, string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue((type, name), out var found)) return found;
            var list = new List<MethodInfo>();
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                list.AddRange(t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(m => m.Name == name && m.GetParameters().Length <= 1));
            return cache[(type, name)] = list.ToArray();
        }
    }
}
