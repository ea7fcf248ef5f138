namespace Velkin.Engine.Rendering.Terrains;

/// <summary>One planted tree: where on the terrain (x and z from 0 to 1 across it; it stands on the ground), which kind, its size and turn.</summary>
public struct TreeInstance
{
    public Vector3 position;
    public int prototypeIndex;
    public float widthScale;
    public float heightScale;

    /// <summary>Turn about the up axis, in radians.</summary>
    public float rotation;
}
