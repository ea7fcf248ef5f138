using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Velkin.Engine.Animation;

/// <summary>
/// A clip's tracks resolved against one object tree: each animated property is read once, has its animated
/// components replaced and is written once per sample, so x, y and z tracks of one vector do not fight.
/// Tracks whose child or component is missing are skipped.
/// </summary>
internal sealed class ClipBinding
{
    private static readonly ConcurrentDictionary<(Type, string), MemberAccess?> Members = new();

    private readonly List<(Func<Vector4> read, Action<Vector4> write, (int index, AnimationCurve curve)[] curves)> groups = new();

    private ClipBinding() { }

    /// <summary>Whether every animated property found its child and member.</summary>
    public bool complete { get; private set; } = true;

    public static ClipBinding Bind(AnimationClip clip, GameObject root)
    {
        var binding = new ClipBinding();
        var properties = new AnimatedProperties();
        properties.Add(clip.trackList);
        for (int i = 0; i < properties.count; i++)
        {
            string path = properties.paths[i], property = properties.names[i];
            var type = properties.types[i];
            var accessor = Resolve(root, path, type, property);
            if (accessor is null)
            {
                binding.complete = false;
                continue;
            }
            binding.groups.Add((accessor.Value.read, accessor.Value.write, Curves(clip.trackList, path, type, property)));
        }
        return binding;
    }

    /// <summary>
    /// The component curves of <paramref name="tracks"/> that animate one property, in the tracks' order. Plain
    /// loops here and in <see cref="AnimatedProperties"/>: the queries over tuples of tracks compiled about 30 methods
    /// at the first animator of a start.
    /// </summary>
    internal static (int index, AnimationCurve curve)[] Curves(IReadOnlyList<AnimationTrack> tracks, string path, Type type, string property)
    {
        int count = 0;
        for (int i = 0; i < tracks.Count; i++)
            if (Animates(tracks[i], path, type, property)) count++;
        var curves = new (int index, AnimationCurve curve)[count];
        count = 0;
        for (int i = 0; i < tracks.Count; i++)
            if (Animates(tracks[i], path, type, property)) curves[count++] = (Index(tracks[i].property), tracks[i].curve);
        return curves;
    }

    private static bool Animates(AnimationTrack track, string path, Type type, string property) =>
        track.path == path && track.type == type && Base(track.property) == property;

    /// <summary>The read and write of one animated property under <paramref name="root"/>, or null when the child or member is missing.</summary>
    internal static (Func<Vector4> read, Action<Vector4> write)? Resolve(GameObject root, string path, Type type, string property)
    {
        var target = path.Length == 0 ? root.transform : root.transform.Find(path);
        return target is null ? null : Resolve(target, type, property);
    }

    public void Apply(float time)
    {
        foreach (var (read, write, curves) in groups)
        {
            var v = read();
            foreach (var (index, curve) in curves) v[index] = curve.Evaluate(time);
            write(v);
        }
    }

    /// <summary>The property name without its component suffix.</summary>
    internal static string Base(string property)
    {
        int dot = property.LastIndexOf('.');
        return dot > 0 && Suffix(property[(dot + 1)..]) >= 0 ? property[..dot] : property;
    }

    /// <summary>The vector component a property's suffix names (0 without one).</summary>
    internal static int Index(string property)
    {
        int dot = property.LastIndexOf('.');
        return dot > 0 ? Math.Max(0, Suffix(property[(dot + 1)..])) : 0;
    }

    private static int Suffix(string s) => s switch
    {
        "x" or "r" => 0,
        "y" or "g" => 1,
        "z" or "b" => 2,
        "w" or "a" => 3,
        _ => -1,
    };

    private static (Func<Vector4> read, Action<Vector4> write)? Resolve(Transform target, Type type, string property)
    {
        if (type == typeof(GameObject))
        {
            if (property is not ("active" or "m_IsActive" or "isActive")) return null;
            var go = target.gameObject;
            return (() => new Vector4(go.activeSelf ? 1f : 0f, 0, 0, 0), v =>
            {
                bool on = v.X > 0.5f;
                if (go.activeSelf != on) go.SetActive(on);
            });
        }
        if (type == typeof(Transform))
        {
            switch (property)
            {
                case "localPosition" or "m_LocalPosition":
                    return (() => new Vector4(target.localPosition, 0f), v => target.localPosition = new Vector3(v.X, v.Y, v.Z));
                case "localScale" or "m_LocalScale":
                    return (() => new Vector4(target.localScale, 0f), v => target.localScale = new Vector3(v.X, v.Y, v.Z));
                case "localEulerAngles" or "localEulerAnglesRaw":
                    return (() => new Vector4(target.localEulerAngles, 0f), v => target.localEulerAngles = new Vector3(v.X, v.Y, v.Z));
                case "localRotation" or "m_LocalRotation":
                    return (() => { var q = target.localRotation; return new Vector4(q.X, q.Y, q.Z, q.W); },
                        v => target.localRotation = Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W)));
            }
        }
        var component = target.gameObject.GetComponent(type);
        if (component is null) return null;
        var access = Members.GetOrAdd((component.GetType(), property), static key => MemberAccess.Find(key.Item1, key.Item2));
        if (access is null) return null;
        var m = access;
        return (() => m.Read(component), v => m.Write(component, v));
    }

    /// <summary>
    /// A field or property of a supported value type, read and written as a Vector4 through compiled accessors:
    /// reflection's get and set would box the value and allocate on every sample.
    /// </summary>
    private sealed class MemberAccess(Func<object, Vector4> read, Action<object, Vector4>? write)
    {
        private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

        public static MemberAccess? Find(Type type, string name)
        {
            for (var t = type; t is not null; t = t.BaseType)
            {
                var p = t.GetProperty(name, Flags | BindingFlags.DeclaredOnly);
                if (p is not null && p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0 && Supported(p.PropertyType))
                    return Compile(t, p.PropertyType, o => Expression.Property(o, p));
                var f = t.GetField(name, Flags | BindingFlags.DeclaredOnly);
                if (f is not null && !f.IsInitOnly && Supported(f.FieldType))
                    return Compile(t, f.FieldType, o => Expression.Field(o, f));
            }
            return null;
        }

        private static MemberAccess Compile(Type owner, Type valueType, Func<Expression, MemberExpression> member)
        {
            var target = Expression.Parameter(typeof(object), "target");
            var value = Expression.Parameter(typeof(Vector4), "v");
            var access = member(Expression.Convert(target, owner));
            var toVector = typeof(Conversions).GetMethod(nameof(Conversions.ToVector4), [valueType])!;
            var fromVector = typeof(Conversions).GetMethod("To" + valueType.Name, [typeof(Vector4)])!;
            var read = Expression.Lambda<Func<object, Vector4>>(Expression.Call(toVector, access), target).Compile();
            var write = Expression.Lambda<Action<object, Vector4>>(Expression.Assign(access, Expression.Call(fromVector, value)), target, value).Compile();
            return new MemberAccess(read, write);
        }

        private static bool Supported(Type t) =>
            t == typeof(float) || t == typeof(int) || t == typeof(bool) || t == typeof(Vector2) || t == typeof(Vector3)
            || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color);

        public Vector4 Read(object target) => read(target);

        public void Write(object target, Vector4 v) => write?.Invoke(target, v);
    }

    /// <summary>Each supported value type to and from the Vector4 a sample works in.</summary>
    private static class Conversions
    {
        public static Vector4 ToVector4(float f) => new(f, 0, 0, 0);
        public static Vector4 ToVector4(int i) => new(i, 0, 0, 0);
        public static Vector4 ToVector4(bool b) => new(b ? 1 : 0, 0, 0, 0);
        public static Vector4 ToVector4(Vector2 v) => new(v, 0, 0);
        public static Vector4 ToVector4(Vector3 v) => new(v, 0);
        public static Vector4 ToVector4(Vector4 v) => v;
        public static Vector4 ToVector4(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
        public static Vector4 ToVector4(Color c) => new(c.r, c.g, c.b, c.a);

        public static float ToSingle(Vector4 v) => v.X;
        public static int ToInt32(Vector4 v) => (int)MathF.Round(v.X);
        public static bool ToBoolean(Vector4 v) => v.X > 0.5f;
        public static Vector2 ToVector2(Vector4 v) => new(v.X, v.Y);
        public static Vector3 ToVector3(Vector4 v) => new(v.X, v.Y, v.Z);
        public static Quaternion ToQuaternion(Vector4 v) => Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
        public static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    }
}
