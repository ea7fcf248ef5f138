namespace Velkin.Engine.Scenes;

/// <summary>Marks a field that Instantiate must not copy (native handles, caches rebuilt on wake).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute
{
}
