/*
 * Pairs a key with a boxed value and a tag for its type. The public constructors choose the tag
 * from the argument type, so the two agree, and the getters convert the value with the invariant
 * culture.
 */
using System.Globalization;

namespace Velkin.Game.Online.Services;

public static partial class Analytics
{
    /// <summary>One typed pair of a structured event.</summary>
    public readonly struct KVP
    {
        public enum Type
        {
            STRING = 0,
            INTEGER = 1,
            FLOAT = 2,
            BOOLEAN = 3,
        }

        public readonly string key;
        public readonly object obj;
        public readonly Type type;

        /// <summary>
        /// A null string is stored as "", so obj is not null here.
        /// </summary>
        public KVP(string key, string value) : this(key, value ?? "", Type.STRING)
        {
        }

        public KVP(string key, int value) : this(key, value, Type.INTEGER)
        {
        }

        public KVP(string key, float value) : this(key, value, Type.FLOAT)
        {
        }

        public KVP(string key, bool value) : this(key, value, Type.BOOLEAN)
        {
        }

        private KVP(string key, object obj, Type type)
        {
            this.key = key;
            this.obj = obj;
            this.type = type;
        }

        public string GetString() => Convert.ToString(obj, CultureInfo.InvariantCulture) ?? "";

        /// <summary>
        /// Converts without checking the tag: true gives 1, 2.5f rounds to the even 2, and
        /// non-numeric text throws.
        /// </summary>
        public int GetInt() => Convert.ToInt32(obj, CultureInfo.InvariantCulture);

        public float GetFloat() => Convert.ToSingle(obj, CultureInfo.InvariantCulture);

        public bool GetBool() => Convert.ToBoolean(obj, CultureInfo.InvariantCulture);
    }
}
