using System.Collections.Concurrent;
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

    public static ClipBinding Bind(AnimationClip clip, GameObject root)
    {
        var binding = new ClipBinding();
        foreach (var group in clip.trackList.GroupBy(t => (t.path, t.type, Base(t.property))))
        {
            var (path, type, property) = group.Key;
            var accessor = Resolve(root, path, type, property);
            if (accessor is null) continue;
            var curves = group.Select(t => (Index(t.property), t.curve)).ToArray();
            binding.groups.Add((accessor.Value.read, accessor.Value.write, curves));
        }
        return binding;
    }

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
        var m = access.Value;
        return (() => m.Read(component), v => m.Write(component, v));
    }

    /// <summary>A field or property of a supported value type, read and written as a Vector4.</summary>
    private readonly record struct MemberAccess(Type valueType, Func<object, object?> get, Action<object, object?>? set)
    {
        private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

        public static MemberAccess? Find(Type type, string name)
        {
            for (var t = type; t is not null; t = t.BaseType)
            {
                var p = t.GetProperty(name, Flags | BindingFlags.DeclaredOnly);
                if (p is not null && p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0 && Supported(p.PropertyType))
                    return new MemberAccess(p.PropertyType, p.GetValue, p.SetValue);
                var f = t.GetField(name, Flags | BindingFlags.DeclaredOnly);
                if (f is not null && !f.IsInitOnly && Supported(f.FieldType))
                    return new MemberAccess(f.FieldType, f.GetValue, f.SetValue);
            }
            return null;
        }

        private static bool Supported(Type t) =>
            t == typeof(float) || t == typeof(int) || t == typeof(bool) || t == typeof(Vector2) || t == typeof(Vector3)
            || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color);

        public Vector4 Read(object target) => get(target) switch
        {
            float f => new Vector4(f, 0, 0, 0),
            int i => new Vector4(i, 0, 0, 0),
            bool b => new Vector4(b ? 1 : 0, 0, 0, 0),
            Vector2 v2 => new Vector4(v2, 0, 0),
            Vector3 v3 => new Vector4(v3, 0),
            Vector4 v4 => v4,
            Quaternion q => new Vector4(q.X, q.Y, q.Z, q.W),
            Color c => new Vector4(c.r, c.g, c.b, c.a),
            _ => Vector4.Zero,
        };

        public void Write(object target, Vector4 v)
        {
            if (set is null) return;
            object value = valueType == typeof(float) ? v.X
                : valueType == typeof(int) ? (int)MathF.Round(v.X)
                : valueType == typeof(bool) ? v.X > 0.5f
                : valueType == typeof(Vector2) ? new Vector2(v.X, v.Y)
                : valueType == typeof(Vector3) ? new Vector3(v.X, v.Y, v.Z)
                : valueType == typeof(Quaternion) ? Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W))
                : valueType == typeof(Color) ? new Color(v.X, v.Y, v.Z, v.W)
                : v;
            set(target, value);
        }
    }
}
