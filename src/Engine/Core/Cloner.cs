using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Cityborne.Engine;

/// <summary>Creates components through a compiled constructor per type.</summary>
internal static class ComponentFactory
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ComponentRecipe> recipes = new();

    public static Component Create(Type t) => For(t).create();

    /// <summary>How to make and fill a component of the type; one lookup serves a copy's whole component.</summary>
    public static ComponentRecipe For(Type t) => recipes.TryGetValue(t, out var r) ? r : Make(t);

    private static ComponentRecipe Make(Type t)
    {
        ComponentRecipe? r;
        lock (recipes)
        {
            if (!recipes.TryGetValue(t, out r))
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract)
                    throw new ArgumentException($"{t.Name} is not a concrete component type");
                if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes) == null)
                    throw new ArgumentException($"{t.Name} needs a public parameterless constructor to be added to an object");
                // A compiled constructor call: a generic new() goes through the activator on every copy.
                r = new ComponentRecipe(t, Expression.Lambda<Func<Component>>(Expression.New(t)).Compile());
                recipes[t] = r;
            }
        }
        return r;
    }
}

internal sealed class ComponentRecipe(Type type, Func<Component> create)
{
    public readonly Func<Component> create = create;
    private Action<object, object, CloneContext>? fill;

    /// <summary>Copies the authored fields; built on the first copy, since most types are only ever added.</summary>
    public Action<object, object, CloneContext>? Fill => type == typeof(Transform) ? null : fill ??= FieldPlan.ForComponent(type);
}

/// <summary>Maps originals to copies while a tree is being copied.</summary>
internal sealed class CloneContext(int capacity)
{
    public readonly Dictionary<object, object> map = new(capacity, ReferenceEqualityComparer.Instance);

    public object? Remap(object? o) => o != null && map.TryGetValue(o, out var c) ? c : o;

    private enum ValueKind { Shared, PlainArray, Array, List, Record }

    // What a value's type is to a copy, found once per type: a copy makes no reflection queries.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ValueKind> kinds = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Func<int, IList>> listMakers = new();

    private static ValueKind KindOf(Type t) => kinds.GetOrAdd(t, static t =>
    {
        if (t.IsArray) return t.GetArrayRank() == 1 && FieldPlan.IsPlainType(t.GetElementType()!) ? ValueKind.PlainArray : ValueKind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ValueKind.List;
        if (t.IsDefined(typeof(SerializableAttribute), false) && !typeof(IEnumerable).IsAssignableFrom(t)) return ValueKind.Record;
        return ValueKind.Shared;
    });

    private static IList NewList(Type t, int capacity) => listMakers.GetOrAdd(t, static t =>
    {
        var n = Expression.Parameter(typeof(int), "n");
        return Expression.Lambda<Func<int, IList>>(Expression.Convert(Expression.New(t.GetConstructor([typeof(int)])!, n), typeof(IList)), n).Compile();
    })(capacity);

    /// <summary>A field of a plain element array type: the array is copied flat, once however often it is referred to.</summary>
    public T[]? CopyPlainArray<T>(T[]? a)
    {
        if (a == null) return null;
        if (map.TryGetValue(a, out var done)) return (T[])done;
        // A new array and a span copy: Clone goes through the runtime's slow allocation path.
        var copy = new T[a.Length];
        a.AsSpan().CopyTo(copy);
        map[a] = copy;
        return copy;
    }

    /// <summary>Deep-copies authored data: arrays, lists and serializable records; assets are shared.</summary>
    public object? CopyValue(object? v)
    {
        if (v == null) return null;
        if (v is EngineObject) return Remap(v);
        if (v is string) return v;
        if (v is Delegate) return null;
        var t = v.GetType();
        if (t.IsValueType) return v;
        var kind = KindOf(t);
        if (kind == ValueKind.Shared) return v;
        if (map.TryGetValue(v, out var done)) return done;
        switch (kind)
        {
            case ValueKind.PlainArray:
            {
                var flat = ((Array)v).Clone();
                map[v] = flat;
                return flat;
            }
            case ValueKind.Array:
            {
                var arr = (Array)v;
                var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
                map[v] = copy;
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i)), i);
                return copy;
            }
            case ValueKind.List:
            {
                var src = (IList)v;
                var copy = NewList(t, src.Count);
                map[v] = copy;
                for (int i = 0; i < src.Count; i++) copy.Add(CopyValue(src[i]));
                return copy;
            }
            default:
            {
                var copy = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(t);
                map[v] = copy;
                FieldPlan.ForRecord(t)(v, copy, this);
                return copy;
            }
        }
    }
}

/// <summary>Compiled field copiers per type: which fields a copy takes and how.</summary>
internal static class FieldPlan
{
    // Read on every copy of every component, so looked up without a lock; built once per type under one.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Action<object, object, CloneContext>> components = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Action<object, object, CloneContext>> records = new();
    private static readonly HashSet<Type> engineBases = [typeof(EngineObject), typeof(Component), typeof(Script), typeof(Transform)];
    private static readonly MethodInfo remap = typeof(CloneContext).GetMethod(nameof(CloneContext.Remap))!;
    private static readonly MethodInfo copyValue = typeof(CloneContext).GetMethod(nameof(CloneContext.CopyValue))!;
    private static readonly MethodInfo copyPlainArray = typeof(CloneContext).GetMethod(nameof(CloneContext.CopyPlainArray))!;

    public static Action<object, object, CloneContext> ForComponent(Type t) =>
        components.TryGetValue(t, out var a) ? a : BuildForComponent(t);

    private static Action<object, object, CloneContext> BuildForComponent(Type t)
    {
        lock (components)
        {
            if (!components.TryGetValue(t, out var a))
            {
                var fields = new List<FieldInfo>();
                // The engine's own bases hold run state and are passed over; a behaviour's authored on-off switch is copied.
                for (var x = t; x != null; x = x.BaseType)
                    if (!engineBases.Contains(x))
                        foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                            if ((f.IsPublic || f.IsDefined(typeof(AuthoredAttribute))) && !f.IsDefined(typeof(NotCopiedAttribute)) && !f.IsDefined(typeof(NonSerializedAttribute)))
                                fields.Add(f);
                a = Build(t, fields);
                components[t] = a;
            }
            return a;
        }
    }

    public static Action<object, object, CloneContext> ForRecord(Type t) =>
        records.TryGetValue(t, out var a) ? a : BuildForRecord(t);

    private static Action<object, object, CloneContext> BuildForRecord(Type t)
    {
        lock (records)
        {
            if (!records.TryGetValue(t, out var a))
            {
                var fields = new List<FieldInfo>();
                for (var x = t; x != null && x != typeof(object); x = x.BaseType)
                    foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        if (!f.IsDefined(typeof(NonSerializedAttribute))) fields.Add(f);
                a = Build(t, fields);
                records[t] = a;
            }
            return a;
        }
    }

    private static bool IsPlain(Type t) => t == typeof(string) || IsUnmanaged(t);
    public static bool IsPlainType(Type t) => IsPlain(t);

    private static bool IsUnmanaged(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer) return true;
        if (!t.IsValueType) return false;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!IsUnmanaged(f.FieldType)) return false;
        return true;
    }

    private static Action<object, object, CloneContext> Build(Type t, List<FieldInfo> fields)
    {
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var ctx = Expression.Parameter(typeof(CloneContext), "ctx");
        var s = Expression.Variable(t, "s");
        var d = Expression.Variable(t, "d");
        var body = new List<Expression> { Expression.Assign(s, Expression.Convert(src, t)), Expression.Assign(d, Expression.Convert(dst, t)) };
        var slow = new List<FieldInfo>();
        foreach (var f in fields)
        {
            var ft = f.FieldType;
            if (typeof(Delegate).IsAssignableFrom(ft)) continue;
            if (f.IsInitOnly || t.IsValueType) { slow.Add(f); continue; }
            Expression value = Expression.Field(s, f);
            if (IsPlain(ft)) { }
            else if (typeof(EngineObject).IsAssignableFrom(ft))
                value = Expression.Convert(Expression.Call(ctx, remap, value), ft);
            else if (ft.IsSZArray && ft.GetElementType() is { IsPointer: false } elem && IsPlain(elem))
                value = Expression.Call(ctx, copyPlainArray.MakeGenericMethod(elem), value);
            else if (ft.IsValueType)
                value = Expression.Unbox(Expression.Call(ctx, copyValue, Expression.Convert(value, typeof(object))), ft);
            else
                value = Expression.Convert(Expression.Call(ctx, copyValue, value), ft);
            body.Add(Expression.Assign(Expression.Field(d, f), value));
        }
        var fast = Expression.Lambda<Action<object, object, CloneContext>>(Expression.Block(new[] { s, d }, body), src, dst, ctx).Compile();
        if (slow.Count == 0) return fast;
        var slowArr = slow.ToArray();
        return (a, b, c) =>
        {
            fast(a, b, c);
            foreach (var f in slowArr) f.SetValue(b, c.CopyValue(f.GetValue(a)));
        };
    }
}

/// <summary>Copies an object tree; hooks of the copy run before the copy is handed back.</summary>
internal static class Cloner
{
    public static T Instantiate<T>(T original, Transform? parent, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation, bool worldPositionStays) where T : EngineObject
    {
        if (original is null || original.destroyed) throw new ArgumentException("the object to copy is missing or destroyed");
        var srcRoot = original as GameObject ?? (original as Component)?.gameObject
            ?? throw new ArgumentException($"{original.GetType().Name} cannot be copied");
        // Sized up front: growing the map and the list as the tree is walked cost as much as the copying.
        int parts = CountParts(srcRoot, out int objects);
        var ctx = new CloneContext(Math.Max(parts + objects + 8, srcRoot.copyMapSize));
        var fills = new List<(Component from, Component to, Action<object, object, CloneContext> fill)>(parts);
        var copyRoot = CopyTree(srcRoot, ctx, fills);
        copyRoot.name = srcRoot.name + "(Clone)";
        // Fields after the whole tree exists, so references inside it land on the copies.
        foreach (var (from, to, fill) in fills) fill(from, to, ctx);
        // The copied arrays and records join the map too: the next copy of this tree sizes it for them.
        srcRoot.copyMapSize = ctx.map.Count;
        var tr = copyRoot.transformRef;
        // Place and pose before activation, so Awake sees the final pose.
        if (parent != null) tr.Reparent(parent, !position.HasValue && worldPositionStays, refreshActivation: false);
        else PlaceInScene(copyRoot);
        if (position.HasValue) tr.SetPositionAndRotation(position.Value, rotation ?? System.Numerics.Quaternion.Identity);
        Activation.Refresh(copyRoot);
        if (original is GameObject) return (T)(object)copyRoot;
        return (T)ctx.Remap(original)!;
    }

    /// <summary>Components (transforms included) in the tree, and objects.</summary>
    private static int CountParts(GameObject root, out int objects)
    {
        objects = 1;
        int parts = root.components.Count;
        foreach (var child in root.transformRef.children)
        {
            parts += CountParts(child.owner, out int below);
            objects += below;
        }
        return parts;
    }

    private static void PlaceInScene(GameObject root)
    {
        var scene = EngineHost.Current.Scenes.CreationTarget;
        Transform.SetSceneRecursive(root, scene);
        scene.AddRoot(root);
    }

    private static GameObject CopyTree(GameObject src, CloneContext ctx, List<(Component, Component, Action<object, object, CloneContext>)> fills)
    {
        var go = new GameObject(src.name, (Scene?)null, null, src.components.Count) { tag = src.tag, layer = src.layer };
        go.activeSelfFlag = src.activeSelfFlag;
        ctx.map[src] = go;
        var srcTr = src.transformRef;
        Transform tr;
        if (srcTr.GetType() != typeof(Transform))
        {
            // A specialised transform (UI layout) replaces the plain one.
            var recipe = ComponentFactory.For(srcTr.GetType());
            tr = (Transform)recipe.create();
            tr.Attach(go);
            go.components[0] = tr;
            go.transformRef = tr;
            fills.Add((srcTr, tr, recipe.Fill!));
        }
        else tr = go.transformRef;
        tr.CopyLocalFrom(srcTr);
        ctx.map[srcTr] = tr;
        ScriptMethods methods = 0;
        // The transform is always the first component and the only one.
        var comps = src.components;
        for (int i = 1; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            var recipe = ComponentFactory.For(c.GetType());
            var copy = recipe.create();
            copy.Attach(go);
            go.components.Add(copy);
            if (copy is Script sc) methods |= sc.methods;
            ctx.map[c] = copy;
            fills.Add((c, copy, recipe.Fill!));
        }
        go.SetScriptMethods(methods);
        foreach (var child in srcTr.children)
        {
            var cc = CopyTree(child.owner, ctx, fills);
            cc.transformRef.Reparent(tr, false, refreshActivation: false);
        }
        return go;
    }
}
