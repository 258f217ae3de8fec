/*
 * Connects one animation curve to the member it drives, turning the curve's float into the
 * member's own type and back. Bind and BindObject resolve a path, component type and member name
 * by reflection, and return null after a warning when a step fails. Numeric bindings then go
 * through delegates compiled once per member and kept in a static cache, with plain reflection as
 * the fallback. Object-valued bindings use reflection only, through ReadObject and WriteObject.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Animation;

/// <summary>
/// Reads and writes one animated member found by reflection: a float, int or bool field or property,
/// a float field of a struct member (Vector3.X, Color.A) or the object's active flag.
/// </summary>
internal sealed class PropertyBinding
{
    readonly object target;
    /// <summary>
    /// Null only for the active flag, which Read and Write handle through the GameObject itself.
    /// </summary>
    readonly MemberInfo member;
    /// <summary>
    /// The struct field being animated, such as X of a Vector3; null when the member is written
    /// whole.
    /// </summary>
    readonly FieldInfo part;
    /// <summary>
    /// Type of the value finally written: the part's type when there is a part, otherwise the
    /// member's.
    /// </summary>
    readonly Type valueType;
    /// <summary>
    /// Null, together with compiledWrite, for object bindings, the active flag and members whose
    /// accessors could not be built.
    /// </summary>
    readonly Func<object, float> compiledRead;
    readonly Action<object, float> compiledWrite;
    /// <summary>
    /// Keyed without the value type because member and part already determine it. Only touched
    /// under its own lock.
    /// </summary>
    static readonly Dictionary<(MemberInfo, FieldInfo), (Func<object, float>, Action<object, float>)> accessors = new();

    /// <summary>The value when the animator bound it, written back where a cross-fade lacks a curve.</summary>
    public float Default;
    public object DefaultObject;

    PropertyBinding(object target, MemberInfo member, FieldInfo part, Type valueType, bool numeric = false)
    {
        this.target = target;
        this.member = member;
        this.part = part;
        this.valueType = valueType;
        if (numeric && member != null) (compiledRead, compiledWrite) = Accessors(member, part, valueType);
    }

    static bool IsNumeric(Type t) => t == typeof(float) || t == typeof(int) || t == typeof(bool) || t == typeof(double);

    /// <summary>Compiled read and write of a numeric member, shared by every binding of it; reflection is the fallback.</summary>
    static (Func<object, float>, Action<object, float>) Accessors(MemberInfo member, FieldInfo part, Type valueType)
    {
        // The lock spans lookup, compilation and storing, so two threads binding the same member
        // cannot compile it twice or corrupt the dictionary.
        lock (accessors)
        {
            if (accessors.TryGetValue((member, part), out var found)) return found;
            try
            {
                var obj = Expression.Parameter(typeof(object), "target");
                var value = Expression.Parameter(typeof(float), "value");
                // The delegates take a plain object and cast to the declaring type, so one pair
                // serves that class and its subclasses.
                var typed = Expression.Convert(obj, member.DeclaringType!);
                Expression Access() => Expression.MakeMemberAccess(typed, member);
                Expression read = part == null ? Access() : Expression.Field(Access(), part);
                // Expression trees have no conversion from bool to float, so a bool is mapped to 1
                // or 0 by a condition.
                Expression asFloat = valueType == typeof(bool)
                    ? Expression.Condition(read, Expression.Constant(1f), Expression.Constant(0f))
                    : Expression.Convert(read, typeof(float));
                // These rules must match FromFloat, or a member would change behaviour on the
                // fallback path. A bool needs more than 0.5, so 0.5 itself is false; an int rounds
                // with ties to even, so 2.5 gives 2 and 3.5 gives 4.
                Expression converted = valueType == typeof(bool) ? Expression.GreaterThan(value, Expression.Constant(0.5f))
                    : valueType == typeof(int) ? Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), new[] { typeof(float) })!, value), typeof(int))
                    : Expression.Convert(value, valueType);
                Expression write;
                if (part == null) write = Expression.Assign(Access(), converted);
                else
                {
                    // Structs come back as copies: change the field of a local copy, then store it.
                    var copy = Expression.Variable(Access().Type, "copy");
                    write = Expression.Block(new[] { copy },
                        Expression.Assign(copy, Access()),
                        Expression.Assign(Expression.Field(copy, part), converted),
                        Expression.Assign(Access(), copy));
                }
                found = (Expression.Lambda<Func<object, float>>(asFloat, obj).Compile(),
                    Expression.Lambda<Action<object, float>>(write, obj, value).Compile());
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                // The null pair is cached too, so a member that cannot be compiled is tried once
                // and then uses reflection.
                found = (null, null);
            }
            return accessors[(member, part)] = found;
        }
    }

    /// <summary>
    /// A target that is not an EngineObject counts as alive; otherwise the object's own conversion
    /// to bool decides. Both write methods do nothing when this is false.
    /// </summary>
    public bool IsAlive => target is not EngineObject eo || eo;

    /// <summary>Finds the member on the object at the binding's path, or null with the reason logged.</summary>
    public static PropertyBinding Bind(GameObject root, CurveBinding b, string clipName)
    {
        // An empty path means the root itself.
        var holder = string.IsNullOrEmpty(b.Path) ? root.Transform : root.Transform.Find(b.Path);
        if (holder == null)
        {
            Log.Warning($"Clip {clipName} animates missing child \"{b.Path}\" of {root.Name}");
            return null;
        }
        object target = b.Type == typeof(GameObject) ? holder.GameObject : holder.GameObject.GetComponent(b.Type);
        if (target == null)
        {
            Log.Warning($"Clip {clipName} animates a missing {b.Type.Name} on {holder.GameObject.Name}");
            return null;
        }
        if (target is GameObject && (b.Property == "Active" || b.Property == "ActiveSelf" || b.Property == "IsActive"))
            return new PropertyBinding(target, null, null, typeof(bool));

        var names = b.Property.Split('.');
        var m = FindMember(target.GetType(), names[0]);
        // One level of nesting is the limit: "Position.X" splits into member and part, while
        // "A.B.C" is refused.
        if (m == null || names.Length > 2)
        {
            Log.Warning($"Clip {clipName}: {target.GetType().Name} has no animatable member {b.Property}");
            return null;
        }
        var memberType = m is PropertyInfo p ? p.PropertyType : ((FieldInfo)m).FieldType;
        FieldInfo part = null;
        var valueType = memberType;
        if (names.Length == 2)
        {
            // Case is ignored for the part only, so "Color.r" can find a field R; the member name
            // before the dot must match exactly.
            part = memberType.GetField(names[1], BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase);
            // The part must belong to a struct, since writing works by changing a copy and storing
            // the whole value back.
            if (part == null || !memberType.IsValueType)
            {
                Log.Warning($"Clip {clipName}: {memberType.Name} has no field {names[1]} to animate");
                return null;
            }
            valueType = part.FieldType;
        }
        if (!IsNumeric(valueType))
        {
            Log.Warning($"Clip {clipName}: {target.GetType().Name}.{b.Property} is a {valueType.Name}, not a number to animate");
            return null;
        }
        return new PropertyBinding(target, m, part, valueType, numeric: true);
    }

    /// <summary>Finds an object-valued member (sprite swaps and the like).</summary>
    public static PropertyBinding BindObject(GameObject root, CurveBinding b, string clipName)
    {
        var holder = string.IsNullOrEmpty(b.Path) ? root.Transform : root.Transform.Find(b.Path);
        object target = holder == null ? null : holder.GameObject.GetComponent(b.Type);
        var m = target == null ? null : FindMember(target.GetType(), b.Property);
        if (m == null)
        {
            Log.Warning($"Clip {clipName}: no {b.Type.Name}.{b.Property} at \"{b.Path}\" of {root.Name}");
            return null;
        }
        var type = m is PropertyInfo p ? p.PropertyType : ((FieldInfo)m).FieldType;
        // Leaving numeric false skips the compiled accessors; valueType is kept for the type check
        // in WriteObject.
        return new PropertyBinding(target, m, null, type);
    }

    static MemberInfo FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Walks up from the most derived class one level at a time, because reflection does not
        // return a base class's private members from a derived type. The nearest usable
        // declaration wins.
        for (var t = type; t != null; t = t.BaseType)
        {
            var prop = t.GetProperty(name, flags | BindingFlags.DeclaredOnly);
            // A property lacking a getter or setter is passed over, so the search goes on to a
            // field of that name and then to the base classes.
            if (prop != null && prop.CanRead && prop.CanWrite && prop.GetIndexParameters().Length == 0) return prop;
            var field = t.GetField(name, flags | BindingFlags.DeclaredOnly);
            if (field != null && !field.IsInitOnly) return field;
        }
        return null;
    }

    object GetMember() => member is PropertyInfo p ? p.GetValue(target) : ((FieldInfo)member).GetValue(target);

    void SetMember(object value)
    {
        if (member is PropertyInfo p) p.SetValue(target, value);
        else ((FieldInfo)member).SetValue(target, value);
    }

    public float Read()
    {
        if (member == null) return ((GameObject)target).ActiveSelf ? 1f : 0f;
        if (compiledRead != null) return compiledRead(target);
        var value = GetMember();
        if (part != null) value = part.GetValue(value);
        return ToFloat(value);
    }

    public void Write(float value)
    {
        if (!IsAlive) return;
        if (member == null)
        {
            ((GameObject)target).SetActive(value > 0.5f);
            return;
        }
        if (compiledWrite != null)
        {
            compiledWrite(target, value);
            return;
        }
        if (part == null)
        {
            SetMember(FromFloat(value, valueType));
            return;
        }
        var boxed = GetMember(); // a boxed copy of the struct: change the field, then store it back
        part.SetValue(boxed, FromFloat(value, valueType));
        SetMember(boxed);
    }

    public object ReadObject() => GetMember();

    public void WriteObject(object value)
    {
        if (!IsAlive) return;
        // Null is let through and clears the member; a value of the wrong type is ignored without
        // a log line.
        if (value != null && !valueType.IsInstanceOfType(value)) return;
        SetMember(value);
    }

    static float ToFloat(object v) => v switch
    {
        float f => f,
        bool b => b ? 1f : 0f,
        int i => i,
        double d => (float)d,
        _ => 0f,
    };

    /// <summary>
    /// Boxes the value in the member's exact type, because reflection will not store a float in an
    /// int or bool member.
    /// </summary>
    static object FromFloat(float v, Type type)
    {
        if (type == typeof(bool)) return v > 0.5f;
        if (type == typeof(int)) return (int)MathF.Round(v);
        if (type == typeof(double)) return (double)v;
        return v;
    }
}
