namespace Velkin.Engine.Rendering;

/// <summary>The number of bones that may move one vertex.</summary>
public enum SkinWeights
{
    OneBone = 1,
    TwoBones = 2,
    FourBones = 4,
}
