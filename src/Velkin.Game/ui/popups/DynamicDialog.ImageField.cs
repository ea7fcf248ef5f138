/*
 * Shows one picture in whichever of two child images suits its kind, plain or distance-field. The
 * constructor finds both children and empties the slot; Set then enables one image, disables the
 * other and switches the slot's object on, or off for a null sprite.
 */
using Velkin.Game.Base;
namespace Velkin.Game.UI;

public partial class DynamicDialog
{
    /// <summary>An image slot with a plain child "Image" and a signed-distance-field child "SDF".</summary>
    public sealed class ImageField
    {
        public readonly GameObject? obj;
        public readonly Image? img;
        public readonly Image? sdf;

        public ImageField(Transform? root)
        {
            // With no root the fields stay null and Set does nothing, so the result of a failed
            // lookup can be passed in.
            if (root is null) return;
            obj = root.gameObject;
            img = root.Find(ContentPaths.Popup.FieldImage)?.GetComponent<Image>();
            sdf = root.Find(ContentPaths.Popup.FieldSdf)?.GetComponent<Image>();
            Clear();
        }

        public void Set(Sprite? sprite, float scale, bool isSdf)
        {
            if (obj is null) return;
            var size = new Vector3(scale, scale, scale);
            if (sprite is null)
            {
                // Hiding keeps the old sprite assigned; the next real sprite replaces it before
                // the object is shown again.
                obj.SetActive(false);
                if (img is not null) img.transform.localScale = size;
                if (sdf is not null) sdf.transform.localScale = size;
                return;
            }
            if (img is not null)
            {
                img.enabled = !isSdf;
                img.sprite = sprite;
                img.transform.localScale = size;
            }
            if (sdf is not null)
            {
                sdf.enabled = isSdf;
                sdf.sprite = sprite;
                sdf.transform.localScale = size;
            }
            obj.SetActive(true);
        }

        public void Clear() => Set(null, 1f, true);
    }
}
