using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Sketchbound.Testing;

public abstract partial class WorldTest
{
    partial void ResetProjectStatics() => GameStatics.Restore();
}

/// <summary>
/// Every static field of the game (the current save, the data manager's lists, the remote tuning values,
/// the mutable constants, the pausable clock and whatever comes later) as the program starts with it.
/// The values are taken once, before the first test changes any, and put back around every test:
/// values, texts and delegates as they were, lists and arrays as fresh copies of their first contents,
/// other objects as new ones when they can be made without arguments (so no test sees the handlers
/// another test added), else the first object itself.
/// </summary>
static class GameStatics
{
    static readonly (FieldInfo field, object value)[] initial = Snapshot();

    public static void Restore()
    {
        foreach (var (field, value) in initial) field.SetValue(null, Fresh(value));
    }

    static (FieldInfo, object)[] Snapshot() =>
        typeof(Vantor.Managers.GameManager).Assembly.GetTypes()
            .Where(t => !t.ContainsGenericParameters && !t.IsDefined(typeof(CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly)
            .Select(f => (f, Fresh(f.GetValue(null))))
            .ToArray();

    static object Fresh(object value)
    {
        switch (value)
        {
            case null or string or Delegate: return value;
            case Array array: return array.Clone();
            case IList list:
                var copy = (IList)Activator.CreateInstance(list.GetType());
                foreach (var item in list) copy.Add(item);
                return copy;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        return type.GetConstructor(Type.EmptyTypes) != null ? Activator.CreateInstance(type) : value;
    }
}
