namespace Velkin.Game.Core;

public static partial class TarvexExtensions
{
    /// <summary>Whether the bit numbered by the low five bits of <paramref name="layer"/> is set.</summary>
    public static bool HasLayer(this LayerMask mask, int layer) => (mask.value & (1 << (layer & 31))) != 0;

    /// <summary>The same by layer name; an unknown name counts as layer -1, which tests bit 31.</summary>
    public static bool HasLayer(this LayerMask mask, string layerName) => mask.HasLayer(LayerMask.NameToLayer(layerName));

    public static void SetLayer(this ref LayerMask mask, int layer, bool on)
    {
        int bit = 1 << (layer & 31);
        mask.value = on ? mask.value | bit : mask.value & ~bit;
    }

    public static void SetLayer(this ref LayerMask mask, string layerName, bool on) => mask.SetLayer(LayerMask.NameToLayer(layerName), on);

    public static string GetLayerName(this GameObject gameObject) => LayerMask.LayerToName(gameObject.layer);
}
