/*
 * Gives the animation code a single-float view of a component's member or of an object's active
 * flag. Create finds the member by reflection, checks its type and component, and wraps a typed
 * getter and setter in a MemberChannel of that type, while ActiveChannel handles the flag. The
 * reflection is done once, at binding; after that Get and Set go through delegates. ClipBinding
 * reads channels when it captures a pose and writes them when it applies one.
 */
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Engine.Animation;

/// <summary>One float of an object's state that a curve drives, read and written without boxing.</summary>
abstract class ValueChannel
{
    public abstract float Get();
    public abstract void Set(float value);

    /// <summary>
    /// Types must match exactly, so an enum or a nullable float is refused. A type added here also
    /// needs a branch in MemberChannel's Get and Set, which treat whatever is left as a Color, and
    /// the right scalar or size entry in Create.
    /// </summary>
    static readonly Type[] supported =
        [typeof(float), typeof(double), typeof(int), typeof(bool), typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color)];

    /// <summary>Binds a member of a component; null with the reason when that is not possible.</summary>
    public static ValueChannel? Create(object target, string member, int component, out string? problem)
    {
        problem = null;
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase;
        var type = target.GetType();
        Type valueType;
        Delegate getter, setter;
        // Properties are tried before fields, and the name's case is ignored. Indexers and
        // properties without a public getter and setter fall through to the field test.
        if (type.GetProperty(member, flags) is { CanRead: true, CanWrite: true } p && p.GetIndexParameters().Length == 0
            && p.GetMethod!.IsPublic && p.SetMethod!.IsPublic)
        {
            valueType = p.PropertyType;
            if (Array.IndexOf(supported, valueType) < 0) { problem = $"{type.Name}.{p.Name} is a {valueType.Name}, which curves cannot drive"; return null; }
            // The delegates are closed over this target, so a channel serves one component
            // instance and keeps it referenced.
            getter = Delegate.CreateDelegate(typeof(Func<>).MakeGenericType(valueType), target, p.GetMethod);
            setter = Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(valueType), target, p.SetMethod);
        }
        else if (type.GetField(member, flags) is { IsInitOnly: false, IsLiteral: false } f)
        {
            valueType = f.FieldType;
            if (Array.IndexOf(supported, valueType) < 0) { problem = $"{type.Name}.{f.Name} is a {valueType.Name}, which curves cannot drive"; return null; }
            // A field has no accessor to make a delegate from, so small typed lambdas are compiled
            // instead; FieldInfo.GetValue would box on each read.
            var instance = Expression.Constant(target);
            var value = Expression.Parameter(valueType);
            getter = Expression.Lambda(typeof(Func<>).MakeGenericType(valueType), Expression.Field(instance, f)).Compile();
            setter = Expression.Lambda(typeof(Action<>).MakeGenericType(valueType), Expression.Assign(Expression.Field(instance, f), value), value).Compile();
        }
        else { problem = $"{type.Name} has no public writable member '{member}'"; return null; }

        bool scalar = valueType == typeof(float) || valueType == typeof(double) || valueType == typeof(int) || valueType == typeof(bool);
        // MemberChannel indexes without a check of its own, so bad components must be refused
        // here: .z is 2, which is not below a Vector2's size of 2.
        int size = valueType == typeof(Vector2) ? 2 : valueType == typeof(Vector3) ? 3 : 4;
        if (scalar && component != AnimatedProperty.NoComponent) { problem = $"{type.Name}.{member} is a single value and has no .x/.y/.z/.w"; return null; }
        if (!scalar && (component == AnimatedProperty.NoComponent || component >= size)) { problem = $"{type.Name}.{member} needs one of its components, such as .x"; return null; }
        // The type argument is known only at run time. The arguments must follow the order of
        // MemberChannel's constructor.
        return (ValueChannel)Activator.CreateInstance(typeof(MemberChannel<>).MakeGenericType(valueType), getter, setter, component)!;
    }
}

/// <summary>Drives the active flag of an object: on above 0.5.</summary>
sealed class ActiveChannel(GameObject target) : ValueChannel
{
    public override float Get() => target.ActiveSelf ? 1 : 0;
    /// <summary>
    /// Exactly 0.5 counts as off, so a blend from off to on switches only after its halfway point.
    /// </summary>
    public override void Set(float value) => target.SetActive(value > 0.5f);
}

sealed class MemberChannel<T>(Func<T> get, Action<T> set, int component) : ValueChannel
{
    // typeof(T) tests are folded away by the JIT for each value type.
    public override float Get()
    {
        var v = get();
        if (typeof(T) == typeof(float)) return (float)(object)v!;
        if (typeof(T) == typeof(double)) return (float)(double)(object)v!;
        if (typeof(T) == typeof(int)) return (int)(object)v!;
        if (typeof(T) == typeof(bool)) return (bool)(object)v! ? 1 : 0;
        if (typeof(T) == typeof(Vector2)) { var x = (Vector2)(object)v!; return x[component]; }
        if (typeof(T) == typeof(Vector3)) { var x = (Vector3)(object)v!; return x[component]; }
        if (typeof(T) == typeof(Vector4)) { var x = (Vector4)(object)v!; return x[component]; }
        if (typeof(T) == typeof(Quaternion)) { var x = (Quaternion)(object)v!; return x[component]; }
        var c = (Color)(object)v!;
        return component switch { 0 => c.R, 1 => c.G, 2 => c.B, _ => c.A };
    }

    public override void Set(float value)
    {
        if (typeof(T) == typeof(float)) { set((T)(object)value); return; }
        if (typeof(T) == typeof(double)) { set((T)(object)(double)value); return; }
        // MathF.Round takes halves to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
        if (typeof(T) == typeof(int)) { set((T)(object)(int)MathF.Round(value)); return; }
        if (typeof(T) == typeof(bool)) { set((T)(object)(value > 0.5f)); return; }
        // The whole value is read first so that only one component changes. Channels for .x and .y
        // of one member can therefore run in turn, each keeping what the other wrote.
        var v = get();
        if (typeof(T) == typeof(Vector2)) { var x = (Vector2)(object)v!; x[component] = value; set((T)(object)x); return; }
        if (typeof(T) == typeof(Vector3)) { var x = (Vector3)(object)v!; x[component] = value; set((T)(object)x); return; }
        if (typeof(T) == typeof(Vector4)) { var x = (Vector4)(object)v!; x[component] = value; set((T)(object)x); return; }
        if (typeof(T) == typeof(Quaternion)) { var x = (Quaternion)(object)v!; x[component] = value; set((T)(object)x); return; }
        var c = (Color)(object)v!;
        set((T)(object)(component switch { 0 => c with { R = value }, 1 => c with { G = value }, 2 => c with { B = value }, _ => c with { A = value } }));
    }
}
