using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Matgo.Engine;

/// <summary>
/// Marks a component field as run-time state: a copy of the component keeps the value its constructor
/// gave (caches, playheads, registrations, a playing voice).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonCopiedAttribute : Attribute;

public abstract partial class EngineObject
{
    /// <summary>
    /// A copy of <paramref name="original"/> with its children and components, named "name(Clone)".
    /// Under <paramref name="parent"/> it keeps the original's local placement, or its world placement
    /// with <paramref name="worldPositionStays"/>; without a parent it is a root at the original's world
    /// position. Fields that point into the copied tree point into the copy; see <see cref="ObjectCopier"/>.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
        => ObjectCopier.Copy(original, parent, worldPositionStays || parent is null, null);

    /// <summary>A copy placed at a world position, under <paramref name="parent"/> when one is given.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Transform? parent = null)
        => ObjectCopier.Copy(original, parent, false, position);

    /// <summary>Copies the component's object and answers the copy's component at the same place.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var copy = ObjectCopier.Copy(original.SceneObject, parent, worldPositionStays || parent is null, null, out var map);
        return (T)map[original];
    }
}

/// <summary>
/// Copies an object tree. Each object gets the original's name, active state and placement; each
/// component a new instance of its type with the original's fields: engine objects of the copied tree
/// map to their copies (others are shared), arrays and lists are copied with their elements mapped,
/// delegates and read-only containers stay the new instance's own (listeners added at run time belong
/// to the original), and <see cref="NonCopiedAttribute"/> fields keep their fresh values. The copy's
/// behaviours wake up together once the whole tree is built, as a template's do.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    public static SceneObject Copy(SceneObject original, Transform? parent, bool keepWorld, Vector3? position)
        => Copy(original, parent, keepWorld, position, out _);

    public static SceneObject Copy(SceneObject original, Transform? parent, bool keepWorld, Vector3? position,
        out Dictionary<EngineObject, EngineObject> map)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.DestroyedFlag) throw new ArgumentException($"\"{original.Name}\" has been destroyed and cannot be copied.", nameof(original));
        var lifecycle = EngineHost.Current.Lifecycle;
        map = new Dictionary<EngineObject, EngineObject>();
        lifecycle.BeginBuild();
        var created = lifecycle.BeginCreationLog();
        try
        {
            var root = CopyTree(original, null, map);
            root.Name = original.Name + "(Clone)";
            var pairs = map.Where(p => p.Key is Component and not Transform).Select(p => ((Component)p.Key, (Component)p.Value)).ToList();
            foreach (var (from, to) in pairs) CopyFields(from, to, map);
            foreach (var (from, to) in pairs)
            {
                ((SceneObject)map[from.SceneObject]).AttachCopied(to);
                to.OnCopied(from);
            }
            Place(original.Transform, root.Transform, parent, keepWorld, position);
            return root;
        }
        catch
        {
            foreach (var o in created)
                if (!o.DestroyedFlag) lifecycle.DestroyNow(o);
            throw;
        }
        finally
        {
            lifecycle.EndCreationLog(created);
            lifecycle.EndBuild();
            lifecycle.CompactIfNeeded();
        }
    }

    // Objects and transforms first, then bare component instances, so every field can be mapped.
    private static SceneObject CopyTree(SceneObject from, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var to = new SceneObject(from.Name, ui: from.Transform is RectTransform);
        map[from] = to;
        map[from.Transform] = to.Transform;
        if (parent != null) to.Transform.SetParent(parent, false);
        CopyPlacement(from.Transform, to.Transform);
        if (!from.ActiveSelf) to.SetActive(false);
        foreach (var c in from.Components)
        {
            if (c is Transform || c.DestroyedFlag) continue;
            var type = c.GetType();
            if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not { } ctor)
                throw new InvalidOperationException($"\"{from.Name}\": component {type.Name} has no constructor without arguments and cannot be copied.");
            map[c] = (Component)ctor.Invoke(null);
        }
        foreach (var child in from.Transform.Children.ToArray())
            if (!child.SceneObject.DestroyedFlag && !child.SceneObject.DestroyPending) CopyTree(child.SceneObject, to.Transform, map);
        return to;
    }

    private static void CopyPlacement(Transform from, Transform to)
    {
        if (from is RectTransform rf && to is RectTransform rt)
        {
            rt.AnchorMin = rf.AnchorMin;
            rt.AnchorMax = rf.AnchorMax;
            rt.Pivot = rf.Pivot;
            rt.SizeDelta = rf.SizeDelta;
            rt.AnchoredPosition = rf.AnchoredPosition;
            rt.LocalEulerAngles = rf.LocalEulerAngles;
            rt.LocalPosition = rt.LocalPosition with { Z = rf.LocalPosition.Z };
        }
        else
        {
            to.LocalPosition = from.LocalPosition;
            to.LocalRotation = from.LocalRotation;
        }
        to.LocalScale = from.LocalScale;
    }

    private static void Place(Transform original, Transform copy, Transform? parent, bool keepWorld, Vector3? position)
    {
        if (parent != null) copy.SetParent(parent, false);
        if (position is { } at) copy.Position = at;
        else if (keepWorld && copy.Parent != original.Parent)
        {
            copy.Position = original.Position;
            copy.Rotation = original.Rotation;
        }
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in FieldsByType.GetOrAdd(from.GetType(), CopiedFields))
        {
            var value = field.GetValue(from);
            switch (value)
            {
                case EngineObject o:
                    field.SetValue(to, map.TryGetValue(o, out var mapped) ? mapped : o);
                    break;
                case Array array when array.Rank == 1:
                    var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (int i = 0; i < array.Length; i++) copy.SetValue(Mapped(array.GetValue(i), map), i);
                    field.SetValue(to, copy);
                    break;
                case IList list when IsList(value.GetType()):
                    var newList = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list) newList.Add(Mapped(item, map));
                    field.SetValue(to, newList);
                    break;
                default:
                    // A read-only container of the component's own (its dictionaries, its events) stays the copy's.
                    if (field.IsInitOnly && value != null && !value.GetType().IsValueType && value is not string) break;
                    field.SetValue(to, value);
                    break;
            }
        }
        if (from is Behaviour bf && to is Behaviour bt) bt.Enabled = bf.Enabled;
    }

    private static object? Mapped(object? item, Dictionary<EngineObject, EngineObject> map)
        => item is EngineObject o && map.TryGetValue(o, out var m) ? m : item;

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    // The fields of the component's own classes, below the engine's object, component and behaviour bases.
    private static FieldInfo[] CopiedFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NonCopiedAttribute)) && !typeof(Delegate).IsAssignableFrom(f.FieldType)) fields.Add(f);
        return fields.ToArray();
    }
}
