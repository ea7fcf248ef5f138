/*
 * SetColor and the add methods all end in SyncColor, which compares color with lastColor and
 * writes to the listed targets if they differ. UIColorGroup and UIColorGroupSet also call it every
 * frame, so a direct write to color takes effect at their next Update.
 */
namespace Velkin.Game.UI;

public partial class UIColorGroup
{
    /// <summary>A colour and the graphics and shadows it is applied to, only when it differs from the last applied.</summary>
    [Serializable]
    public class ColorGroup
    {
        public Color color = Color.white;
        /// <summary>
        /// Both colours start white, so a group left white does not touch its targets' own colours.
        /// </summary>
        private Color lastColor = Color.white;
        public List<Graphic?> elements = new();
        public List<Shadow?> shadows = new();

        public void SyncColor()
        {
            if (Approximately(color, lastColor)) return;
            // Empty entries and destroyed targets are passed over and stay in the list.
            foreach (var e in elements)
                if (e is not null && e) e.color = color;
            foreach (var s in shadows)
                if (s is not null && s) s.effectColor = color;
            lastColor = color;
        }

        public void SetColor(Color c)
        {
            color = c;
            SyncColor();
        }

        public void AddElement(Graphic element)
        {
            elements.Add(element);
            SyncColor();
        }

        public void AddShadow(Shadow shadow)
        {
            shadows.Add(shadow);
            SyncColor();
        }

        private static bool Approximately(Color a, Color b)
        {
            float dr = a.r - b.r, dg = a.g - b.g, db = a.b - b.b, da = a.a - b.a;
            // This is a squared distance, so the limit is about 0.00001 in colour space. One step
            // of 1/255 in a channel gives 0.000015 squared and counts as a change.
            return dr * dr + dg * dg + db * db + da * da < 9.99999944E-11f;
        }
    }
}
