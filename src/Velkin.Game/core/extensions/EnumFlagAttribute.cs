namespace Velkin.Game.Core;

/// <summary>Marks a field that holds a flag enumeration, for editors and inspectors; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class EnumFlagAttribute : Attribute
{
    public EnumFlagAttribute()
    {
    }

    public EnumFlagAttribute(string name) => enumName = name;

    public string? enumName { get; }
}
