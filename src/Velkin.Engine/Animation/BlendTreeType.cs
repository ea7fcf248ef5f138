namespace Velkin.Engine.Animation;

/// <summary>How a blend tree turns its parameters into child weights.</summary>
public enum BlendTreeType
{
    /// <summary>One parameter against sorted thresholds: the two neighbours share the weight linearly.</summary>
    Simple1D = 0,
    /// <summary>Two parameters; children are directions (at most one at the origin), two neighbours and the centre share it.</summary>
    SimpleDirectional2D = 1,
    /// <summary>Two parameters; gradient bands in polar space, so children may share a direction at different speeds.</summary>
    FreeformDirectional2D = 2,
    /// <summary>Two parameters; gradient bands in plain x and y, for parameters that are not directions.</summary>
    FreeformCartesian2D = 3,
}
