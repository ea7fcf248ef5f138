/*
 * Describes a picture by address or by an in-memory object, with its tint and scale. The shorter
 * constructors fill in defaults, such as scale 1 and white, and end in one of two full ones, which
 * set one source and blank the other. Parse fills url, sdf and color from JSON instead and leaves
 * image and scale alone; its result tells the enclosing record whether it is still valid.
 */
using Velkin.Game.Base;

namespace Velkin.Game.Online.Messages;

public static partial class TarvexMessages
{
    /// <summary>An image reference: a remote or "res:" address, or an in-memory picture, with tint and scale.</summary>
    public struct ImageInfo
    {
        public string? url;
        public object? image;
        public bool sdf;
        public Color color;
        public float scale;

        public ImageInfo(string url, bool sdf) : this(url, 1f, sdf, new Color(1f, 1f, 1f, 1f)) { }
        public ImageInfo(string url, float scale, bool sdf) : this(url, scale, sdf, new Color(1f, 1f, 1f, 1f)) { }
        public ImageInfo(string url, bool sdf, Color color) : this(url, 1f, sdf, color) { }

        public ImageInfo(string url, float scale, bool sdf, Color color)
        {
            this.url = url;
            image = null;
            this.scale = scale;
            this.sdf = sdf;
            this.color = color;
        }

        /// <summary>
        /// A string argument binds to the url constructors; text held in a variable of type object
        /// lands here as a picture.
        /// </summary>
        public ImageInfo(object image, bool sdf) : this(image, 1f, sdf, new Color(1f, 1f, 1f, 1f)) { }
        public ImageInfo(object image, float scale, bool sdf) : this(image, scale, sdf, new Color(1f, 1f, 1f, 1f)) { }
        public ImageInfo(object image, bool sdf, Color color) : this(image, 1f, sdf, color) { }

        public ImageInfo(object image, float scale, bool sdf, Color color)
        {
            url = "";
            this.image = image;
            this.scale = scale;
            this.sdf = sdf;
            this.color = color;
        }

        /// <summary>
        /// Fills from a JSON value, its problems said under <paramref name="where"/>; a wrong "sdf" or a null "color"
        /// makes the enclosing record invalid.
        /// </summary>
        internal bool Parse(object? value, string where)
        {
            if (value is not IReadOnlyDictionary<string, object?> map)
            {
                // A value that is no object is reported but accepted, with the fields left as they
                // were.
                DataReport.Report(where, "an image that is no object");
                return true;
            }
            var record = new DataRecord(map, where);
            if (record.Has("url")) url = record.String("url");
            // The count is taken after url was read, so only a wrong sdf can raise it and reject
            // the image.
            int mistyped = record.mistyped;
            sdf = record.Bool("sdf");
            if (record.mistyped > mistyped) return false;
            if (!MessageJson.ReadColor(record, "color", out color)) return false;
            record.Done();
            return true;
        }
    }
}
